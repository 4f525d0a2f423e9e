/*
 * Forwards each call to the store that PreferenceStore.Current returns at that moment and keeps no
 * state itself, so callers need no reference to a store.
 */
namespace Engine.Storage;

/// <summary>The running app's preference store, <see cref="PreferenceStore.Current"/>, by static calls.</summary>
public static class Preferences
{
    /// <summary>
    /// Leaving out the default passes 0 on, so the store cannot tell an omitted default from a
    /// given 0.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => PreferenceStore.Current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => PreferenceStore.Current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => PreferenceStore.Current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => PreferenceStore.Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => PreferenceStore.Current.SetFloat(key, value);
    public static void SetString(string key, string value) => PreferenceStore.Current.SetString(key, value);
    public static bool HasKey(string key) => PreferenceStore.Current.HasKey(key);
    public static void DeleteKey(string key) => PreferenceStore.Current.DeleteKey(key);
    public static void DeleteAll() => PreferenceStore.Current.DeleteAll();
    /// <summary>
    /// Hands back the store's own result; the setters and deletes above report nothing.
    /// </summary>
    public static bool Save() => PreferenceStore.Current.Save();
}
