/*
 * The offset is computed from the current time instead of accumulated, so it does not depend on
 * frame rate: at speed 0.5, ten seconds give 5.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Scrolls its material's main texture over game time, vertically unless told otherwise.</summary>
public sealed class UVOffset : Component
{
    public float scrollSpeed = 0.5f;
    public bool scrollY = true;
    MeshRenderer m_renderer;

    protected override void OnWake() => m_renderer = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        // Without a renderer or material the frame is skipped.
        var material = m_renderer?.Material;
        if (material == null) return;
        float offset = Time.Now * scrollSpeed;
        material.MainTextureOffset = scrollY ? new Vector2(0f, offset) : new Vector2(offset, 0f);
    }
}
