/*
 * Steps a renderer through its material array. OnStart finds the renderer and applies the first
 * entry, and each press moves MatValue on by one, wrapping at the end. Without a renderer or
 * materials, presses do nothing.
 */
using Engine;
using Engine.Rendering;

/// <summary>Cycles its renderer through a list of materials, one per button press.</summary>
public sealed class ChangeShader : Component
{
    public Material[] material = Array.Empty<Material>();
    Renderer rend;
    int MatValue;

    public int CurrentMaterial => MatValue;

    protected override void OnStart()
    {
        rend = GetComponent<Renderer>();
        if (rend == null) return;
        rend.Enabled = true;
        if (material.Length > 0) rend.SharedMaterial = material[0];
    }

    public void ChangeShaderButtonClicked()
    {
        if (rend == null || material.Length == 0) return;
        MatValue = (MatValue + 1) % material.Length;
        rend.SharedMaterial = material[MatValue];
    }
}
