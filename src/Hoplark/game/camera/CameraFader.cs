/*
 * Lists tagged objects as they enter the trigger, lowers their material's "_Transparency" value on
 * stay callbacks, and puts it back to 1 when they leave. The listed objects share one fade
 * progress and one current value, which an exit resets.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using TLCore.Utils;

/// <summary>A trigger volume that fades out objects of one tag while they are inside it.</summary>
public class CameraFader : BaseBehaviour
{
    public const float TRANSPARENCY_MAX = 1f;
    public const float TRANSPARENCY_MIN = 0f;
    public const float LERP_TIME_MAX = 1f;
    public const float LERP_TIME_MIN = 0f;
    const string TRANSPARENCY = "_Transparency";

    readonly List<SceneObject> m_objectsHit = new();
    float m_lerpTime;
    float m_transparencyValue = 1f;
    public float m_fadeRate = 2f;
    public string m_fadeObjectTag = "Fadeable";

    public IReadOnlyList<SceneObject> ObjectsHit => m_objectsHit;
    public float TransparencyValue => m_transparencyValue;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other?.SceneObject;
        // The Contains check keeps an object that enters again, for instance with a second
        // collider, from being listed twice.
        if (obj != null && obj.Tag == m_fadeObjectTag && !m_objectsHit.Contains(obj)) m_objectsHit.Add(obj);
    }

    protected override void OnTriggerStay(Collider other)
    {
        for (int i = 0; i < m_objectsHit.Count; i++)
        {
            // Once the last value is 0.1 or less, the fade snaps to 0 and stays there until an
            // exit resets it: progress 0.92 gives 0.08, and the next pass gives 0.
            float value = m_transparencyValue > 0.1f ? 1f - Mathf.Clamp01(m_lerpTime) : 0f;
            m_transparencyValue = value;
            SetTransparency(m_objectsHit[i], value);
            if (m_lerpTime < LERP_TIME_MAX) m_lerpTime += m_fadeRate * Time.Delta;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var obj = other?.SceneObject;
        if (obj == null || !m_objectsHit.Contains(obj)) return;
        SetTransparency(obj, TRANSPARENCY_MAX);
        m_objectsHit.Remove(obj);
        m_lerpTime = LERP_TIME_MIN;
        m_transparencyValue = TRANSPARENCY_MAX;
    }

    static void SetTransparency(SceneObject obj, float value)
    {
        // A listed object may be destroyed before it leaves the trigger, so it is skipped here.
        if (obj == null || obj.IsDestroyed) return;
        var renderer = obj.GetComponent<Renderer>();
        renderer?.Material?.SetFloat(TRANSPARENCY, value);
    }
}
