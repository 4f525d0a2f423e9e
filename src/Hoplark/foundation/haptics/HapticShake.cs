using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace TLHaptics.Haptics;

/// <summary>
/// The desktop's stand-in for a vibration: a pulse shakes what the window draws for a moment. The offset is
/// added after the frame's late calls and taken off again at the end of the frame, so it reaches only the
/// drawing, never the game's own positions.
/// </summary>
public sealed class HapticShake : Component
{
    public const float DURATION = 0.12f;
    public const float AMPLITUDE_PIXELS = 5f;

    readonly Random m_random = new();
    readonly List<(RectTransform target, Vector2 offset)> m_applied = new();
    Camera m_camera;
    Vector3 m_cameraOffset;
    float m_remaining;
    bool m_restoring;

    /// <summary>Pulses recorded by this loop's shake.</summary>
    public int Pulses { get; private set; }

    public bool IsShaking => m_remaining > 0f;

    /// <summary>Records a pulse on the current loop's shake, when there is one.</summary>
    public static void Pulse()
    {
        var shake = SceneObject.FindFirstOfType<HapticShake>();
        if (shake == null) return;
        shake.Pulses++;
        shake.m_remaining = DURATION;
    }

    protected override void OnLateUpdate()
    {
        if (m_remaining <= 0f) return;
        m_remaining -= Engine.Time.UnscaledDelta;
        float strength = Math.Clamp(m_remaining / DURATION, 0f, 1f) * AMPLITUDE_PIXELS;
        var offset = new Vector2((float)(m_random.NextDouble() * 2 - 1), (float)(m_random.NextDouble() * 2 - 1)) * strength;

        foreach (var canvas in SceneObject.Loop.UI.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            foreach (var child in canvas.Transform.Children)
            {
                if (child is not RectTransform rt) continue;
                rt.AnchoredPosition += offset;
                m_applied.Add((rt, offset));
            }
        }
        m_camera = Camera.Main;
        if (m_camera != null)
        {
            m_cameraOffset = new Vector3(offset.X, offset.Y, 0f) * 0.01f;
            m_camera.Transform.Position += m_cameraOffset;
        }
        if (!m_restoring)
        {
            m_restoring = true;
            StartRoutine(RestoreAtEndOfFrame());
        }
    }

    IEnumerator RestoreAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        Restore();
    }

    void Restore()
    {
        foreach (var (target, offset) in m_applied)
            if (target != null && !target.SceneObject.IsDestroyed) target.AnchoredPosition -= offset;
        m_applied.Clear();
        if (m_camera != null && !m_camera.IsDestroyed) m_camera.Transform.Position -= m_cameraOffset;
        m_camera = null;
        m_restoring = false;
    }

    protected override void OnDisabled() => Restore();
}
