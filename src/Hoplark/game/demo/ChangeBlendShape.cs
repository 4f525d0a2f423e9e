/*
 * Fades a mesh from one blend shape to the next. ChangeBlend picks the next index and resets the
 * counters, then OnUpdate lowers the former shape's weight and raises the new one's until
 * blendFinished is set. The shape count is read in OnStart, so presses before that are ignored.
 */
using Engine;
using Engine.Rendering;

/// <summary>Blends from one shape of its mesh to the next on each press, a step per frame.</summary>
public sealed class ChangeBlendShape : Component
{
    int blendShapeCount;
    SkinnedMeshRenderer skinnedMeshRenderer;
    float blendCounter;
    public float blendSpeed = 10f;
    bool blendFinished = true;
    int CurrentBlend;
    float PreviosBlendCounter;
    int m_previousBlend = -1;

    public int Current => CurrentBlend;
    public bool Blending => !blendFinished;

    protected override void OnWake() => skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();

    protected override void OnStart() => blendShapeCount = skinnedMeshRenderer?.BlendShapeCount ?? 0;

    public void ChangeBlend()
    {
        if (skinnedMeshRenderer == null || blendShapeCount == 0) return;
        // The former shape fades from the weight it has now, which may be below 100 if the last
        // blend was cut short.
        PreviosBlendCounter = skinnedMeshRenderer.GetBlendShapeWeight(CurrentBlend);
        skinnedMeshRenderer.SetBlendShapeWeight(CurrentBlend, 0f);
        m_previousBlend = CurrentBlend;
        CurrentBlend = (CurrentBlend + 1) % blendShapeCount;
        blendCounter = 0f;
        blendFinished = false;
    }

    protected override void OnUpdate()
    {
        if (blendFinished || skinnedMeshRenderer == null) return;
        PreviosBlendCounter -= blendSpeed;
        if (PreviosBlendCounter > 0f && m_previousBlend >= 0) skinnedMeshRenderer.SetBlendShapeWeight(m_previousBlend, PreviosBlendCounter);
        skinnedMeshRenderer.SetBlendShapeWeight(CurrentBlend, blendCounter);
        // blendSpeed is added per frame, not per second: at 10 a blend takes ten updates, and a
        // higher frame rate shortens it.
        blendCounter += blendSpeed;
        if (blendCounter >= 100f) blendFinished = true;
    }
}
