using Engine;
using Engine.Android;
using Engine.Storage;

namespace TLCore.Utils.Desktop;

/// <summary>
/// The advertising-id plug-in on a desktop: a random id made once and kept in the data folder, tracking
/// allowed; it answers "DeviceSettingsManager" through the message relay on a later frame.
/// </summary>
public static class AdvertisingIdPlugin
{
    public const string FILE_NAME = "advertising_id";
    const int MAX_FILE_BYTES = 256;

    public static JavaClassHandler Create()
    {
        var plugin = new JavaObject(AndroidDeviceSettings.ADVERTISING_ID_CLASS);
        plugin.OnCall("methodName", (Action<object[]>)(_ =>
            NativeMessageRelay.Send(DeviceSettingsManager.OBJECT_NAME, "_OnAdvertisingIDReceived", ReadOrMakeId() + "~True")));
        return new JavaClassHandler(AndroidDeviceSettings.ADVERTISING_ID_CLASS).OnStatic("getInstance", _ => plugin);
    }

    /// <summary>The kept id; a missing or unreadable file gets a new one, written whole before it is used.</summary>
    internal static string ReadOrMakeId()
    {
        string folder;
        try { folder = DataFolder.Current.PersistentDataPath; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Advertising id: the data folder is not available ({e.Message}); this run uses a new id.");
            return Guid.NewGuid().ToString();
        }
        var file = Path.Combine(folder, FILE_NAME);
        try
        {
            // A kept id is one line; anything larger is not one (a link to a device, say) and is replaced.
            if (File.Exists(file) && Guid.TryParse(OwnerOnly.ReadBoundedText(file, MAX_FILE_BYTES, out _)?.Trim(), out var kept))
            {
                OwnerOnly.NarrowFile(file);
                return kept.ToString();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Advertising id: the kept id could not be read ({e.Message}).");
        }
        var id = Guid.NewGuid().ToString();
        try
        {
            OwnerOnly.WriteAtomically(file, System.Text.Encoding.UTF8.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Advertising id: the new id could not be kept ({e.Message}).");
        }
        return id;
    }
}
