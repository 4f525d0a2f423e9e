/*
 * Tags a preference with its kind: the argument's type picks the Of overload, which fills the
 * matching slot and leaves the others at 0 or null.
 */
namespace Engine.Storage;

public enum PreferenceKind { Int, Float, String }

/// <summary>One stored preference: its kind and its value.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string String)
{
    internal static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    internal static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    /// <summary>
    /// Null becomes an empty string here.
    /// </summary>
    internal static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value ?? "");
}
