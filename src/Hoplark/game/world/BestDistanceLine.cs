/*
 * Fades the marker by its z distance to the character. OnWake hides the parts and finds the
 * character, then OnUpdate chooses between FadeIn and FadeOut, which both replace the running
 * routines with one per mesh and text. FadeIn sets m_fading, which holds OnUpdate back until a
 * text routine reaches its end and clears it.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TLCore.Utils;

/// <summary>A line at the best distance that fades in as the character nears it and out once it is past.</summary>
public partial class BestDistanceLine : BaseBehaviour
{
    /// <summary>
    /// Measured on both sides of the line: with the line at z 200, fading in starts once the
    /// character is past z 120.
    /// </summary>
    public const float Z_DISTANCE_TO_SHOW = 80f;
    /// <summary>
    /// Measured on the far side only: a line at z 200 fades out once the character is past z 204.
    /// </summary>
    public const float Z_DISTANCE_TO_FADE = 4f;
    public const float LERP_TIME = 0.75f;

    public List<MeshRenderer> m_visuals = new();
    public List<Text> m_texts = new();
    public SceneObject m_vfx;
    Transform m_player;
    bool m_fading;
    bool m_fadeIn = true;
    List<Routine> m_fadeRoutines;

    public bool Fading => m_fading;

    protected override void OnWake()
    {
        m_fadeRoutines = new List<Routine>();
        foreach (var sprite in m_visuals)
            if (sprite != null) SetAlpha(sprite, 0f);
        foreach (var text in m_texts)
            if (text != null) text.Color = text.Color.WithAlpha(0f);
        m_player = SceneObject.FindFirstOfType<PlayerCharacter>()?.Transform;
        GameplayEvents.RestartedGame += HandleRestartedGame;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.RestartedGame -= HandleRestartedGame;
    }

    protected override void OnUpdate()
    {
        if (m_fading || m_player == null) return;
        float pz = m_player.Position.Z;
        float lz = Transform.Position.Z;
        if (MathF.Abs(pz - lz) < Z_DISTANCE_TO_SHOW)
        {
            FadeIn();
            m_fadeIn = true;
        }
        else if (!m_fadeIn) return;
        // Just past the line both fades are called in one update, and FadeOut wins because it
        // stops the routines FadeIn has just started. m_fading stays set from FadeIn until the
        // fade out ends.
        if (pz > lz + Z_DISTANCE_TO_FADE) FadeOut();
    }

    public void FadeIn()
    {
        m_fading = true;
        ClearFades();
        StartFades(1f, LERP_TIME);
    }

    public void FadeOut()
    {
        ClearFades();
        StartFades(0f, LERP_TIME);
    }

    void StartFades(float alpha, float duration)
    {
        foreach (var sprite in m_visuals)
            if (sprite != null) m_fadeRoutines.Add(StartRoutine(LerpSpriteColour(sprite, alpha, duration)));
        foreach (var text in m_texts)
            if (text != null) m_fadeRoutines.Add(StartRoutine(LerpTextMeshColour(text, alpha, duration)));
    }

    public void ClearFades()
    {
        // Old routines must stop first, or two would write the same colour with different goals.
        foreach (var r in m_fadeRoutines) StopRoutine(r);
        m_fadeRoutines.Clear();
    }

    static void SetAlpha(MeshRenderer sprite, float alpha)
    {
        var m = sprite.Material;
        if (m != null) m.Color = m.Color.WithAlpha(alpha);
    }

    public IEnumerator LerpSpriteColour(MeshRenderer target, float toAlpha, float duration)
    {
        var material = target.Material;
        if (material == null) yield break;
        var goal = material.Color.WithAlpha(toAlpha);
        float counter = 0f;
        while (counter < duration)
        {
            counter += Time.Delta;
            float t = Mathf.Clamp01(counter / duration);
            // Lerps from the current colour, not the starting one, so the change runs ahead of
            // linear: in four equal steps from 0 to 1 alpha goes 0.25, 0.625, 0.906, 1.
            material.Color = Color.Lerp(material.Color, goal, t);
            yield return null;
        }
        material.Color = goal;
    }

    public IEnumerator LerpTextMeshColour(Text target, float toAlpha, float duration)
    {
        var goal = target.Color.WithAlpha(toAlpha);
        float counter = 0f;
        while (counter < duration)
        {
            counter += Time.Delta;
            float t = Mathf.Clamp01(counter / duration);
            target.Color = Color.Lerp(target.Color, goal, t);
            yield return null;
        }
        target.Color = goal;
        // Only the text routines clear the flag, so m_texts needs a live entry for OnUpdate to
        // resume after a fade.
        m_fading = false;
    }

    void HandleRestartedGame()
    {
        if (!m_fadeIn) return;
        ClearFades();
        // A duration of 0 skips the lerp loops and sets alpha 0 at once; the text routine then
        // also clears an m_fading left set by the routines just stopped.
        StartFades(0f, 0f);
    }
}
