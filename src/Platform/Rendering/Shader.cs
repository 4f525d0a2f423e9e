/*
 * Passes shader parameters by name or id to the settings of whichever loop is current. The id
 * overloads turn the id back into its name and call the name overloads, so a value set by name can
 * be read by id. Ids hold for the whole process, but values belong to one loop. With no current
 * loop, a write is dropped and a read gives zero or black.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Global shader parameters by name, over the current loop's <see cref="RenderSettings"/>.</summary>
public static class Shader
{
    public static int PropertyToId(string name) => ShaderProperty.Id(name);

    public static void SetGlobalFloat(string name, float value) => RenderSettings.Current?.SetFloat(name, value);
    /// <summary>
    /// Id 0, which PropertyToId gives for an empty name, has no name here; the null that results is
    /// ignored by RenderSettings.
    /// </summary>
    public static void SetGlobalFloat(int id, float value) => SetGlobalFloat(ShaderProperty.Name(id), value);
    public static void SetGlobalVector(string name, Vector4 value) => RenderSettings.Current?.SetVector(name, value);
    public static void SetGlobalVector(int id, Vector4 value) => SetGlobalVector(ShaderProperty.Name(id), value);
    public static void SetGlobalColor(string name, Color value) => RenderSettings.Current?.SetColor(name, value);
    public static void SetGlobalColor(int id, Color value) => SetGlobalColor(ShaderProperty.Name(id), value);

    public static float GetGlobalFloat(string name) => RenderSettings.Current?.GetFloat(name) ?? 0f;
    public static float GetGlobalFloat(int id) => GetGlobalFloat(ShaderProperty.Name(id));
    public static Vector4 GetGlobalVector(string name) => RenderSettings.Current?.GetVector(name) ?? Vector4.Zero;
    public static Vector4 GetGlobalVector(int id) => GetGlobalVector(ShaderProperty.Name(id));
    public static Color GetGlobalColor(string name) => RenderSettings.Current?.GetColor(name) ?? Color.Black;
}
