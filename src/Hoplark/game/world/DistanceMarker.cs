/*
 * Drives one run's distance readout from the character's Z position. Waking subscribes to the
 * jetpack and restart events and hides the visuals; the jetpack start shows them and loads the
 * saved best, and a restart destroys the object. Each update moves the marker, rewrites the label
 * and checks the best, all from the same offset distance, but does nothing until SetPlayer has
 * supplied a character.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.Utils;

/// <summary>
/// The run's distance label: rides beside the character from the jetpack start, shows the distance with one
/// decimal place, turns yellow and raises the new-best event when the saved best is passed.
/// </summary>
public partial class DistanceMarker : BaseBehaviour
{
    public const float COLOUR_LERP_TIME = 1.0f;
    public const string POSITION_KEY = "DistanceMarker.Position";
    static readonly Color White = new(1f, 1f, 1f, 1f);
    static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public Text m_distanceText;
    public Vector3 m_offset;
    public SceneObject m_visuals;
    public float m_yMax = 4f;
    Transform m_player;
    float m_bestDistance;
    bool m_bestScoreBeat;
    bool m_canShow;
    bool m_followPlayer = true;
    // The label is written only when the shown tenth changes.
    int m_shownTenths = int.MinValue;

    public bool BestScoreBeat => m_bestScoreBeat;
    public bool FollowsPlayer => m_followPlayer;

    protected override void OnWake()
    {
        GameplayEvents.JetpackStarted += HandleJetpackStarted;
        GameplayEvents.RestartedGame += HandleRestartedGame;
        m_visuals?.SetActive(false);
        m_format = PositionFormat();
    }

    string m_format;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Pairs with the subscriptions in OnWake: the events are reached through the type, so a
        // handler left there would still be called on a destroyed marker.
        GameplayEvents.JetpackStarted -= HandleJetpackStarted;
        GameplayEvents.RestartedGame -= HandleRestartedGame;
    }

    public void SetPlayer(Transform player) => m_player = player;
    /// <summary>
    /// Freezes the marker's position and label; the check against the best in OnUpdate goes on, and
    /// a new jetpack start turns following on again.
    /// </summary>
    public void StopMarkerFollowing() => m_followPlayer = false;

    public float GetDistance() => (m_player != null ? m_player.Position.Z : Transform.Position.Z) + m_offset.Z;

    /// <summary>The distance rounded to a whole number, an exact half to the even neighbour.</summary>
    public int GetRoundedDistance() => RoundToEven(GetDistance());

    public int GetBestDistance() => RoundToEven(m_bestDistance);

    public static int RoundToEven(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    public string GetFormattedZPos(float zPos) =>
        Tovrel.SafeFormat(PositionFormat(), zPos.ToString("F1", CultureInfo.InvariantCulture));

    /// <summary>The format of the label; without a text of its own (no place for the number) the plain "{0}m".</summary>
    public static string PositionFormat()
    {
        var format = Tovrel.GetLocalisedText(POSITION_KEY);
        // Searches for "{0" without the closing brace, so a text with a format part such as
        // "{0,6}" is accepted too.
        return format != null && format.Contains("{0", StringComparison.Ordinal) ? format : DEFAULT_POSITION_FORMAT;
    }

    public const string DEFAULT_POSITION_FORMAT = "{0}m";

    void HandleJetpackStarted()
    {
        m_canShow = true;
        m_followPlayer = true;
        m_visuals?.SetActive(true);
        m_bestDistance = Tovrel.GetFloat(BucketGameplay.BEST_DISTANCE, 0f);
    }

    void HandleRestartedGame() => SceneObject.Destroy(SceneObject);

    protected override void OnUpdate()
    {
        if (m_player == null) return;
        var p = m_player.Position;
        float d = p.Z + m_offset.Z;
        if (m_followPlayer)
        {
            Transform.Position = new Vector3(p.X + m_offset.X, m_yMax, d);
            // Compares whole tenths: 12.31 and 12.34 both become 123, so the text is left alone
            // between them.
            int tenths = (int)MathF.Round(d * 10f);
            if (m_distanceText != null && tenths != m_shownTenths)
            {
                m_shownTenths = tenths;
                DistanceLabels.Show(m_distanceText, m_format, tenths);
            }
        }
        // Until the jetpack starts m_bestDistance is still 0, so without m_canShow the event would
        // go out as soon as d reached 0. m_bestScoreBeat keeps it to one per marker; reaching the
        // best exactly counts.
        if (d >= m_bestDistance && !m_bestScoreBeat && m_canShow)
        {
            m_bestScoreBeat = true;
            if (m_distanceText != null) StartRoutine(LerpTextColour(m_distanceText, White, Yellow, COLOUR_LERP_TIME));
            GameplayEvents.SendNewHighscore();
        }
        if (d < 0f) m_visuals?.SetActive(false);
    }

    /// <summary>
    /// Adds the frame time before computing t, so the first step is already past fromColor; the
    /// last line sets toColor exactly, and at once when duration is 0.
    /// </summary>
    public IEnumerator LerpTextColour(Text target, Color fromColor, Color toColor, float duration)
    {
        float counter = 0f;
        while (counter < duration)
        {
            counter += Time.Delta;
            float t = Mathf.Clamp01(counter / duration);
            if (target != null) target.Color = Color.Lerp(fromColor, toColor, t);
            yield return null;
        }
        if (target != null) target.Color = toColor;
    }
}
