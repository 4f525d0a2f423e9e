using System.Globalization;
using Engine;

namespace TLCore.Utils;

public static class FileUtils
{
    /// <summary>The largest text file read; a larger one reads as none.</summary>
    public const int MAX_TEXT_BYTES = 16 * 1024 * 1024;

    /// <summary>The file's text, else that of the name plus ".txt"; null when neither can be read.</summary>
    public static string ReadTextFile(string sFileName)
    {
        try
        {
            if (File.Exists(sFileName)) return Engine.Storage.OwnerOnly.ReadBoundedText(sFileName, MAX_TEXT_BYTES, out _);
            if (File.Exists(sFileName + ".txt")) return Engine.Storage.OwnerOnly.ReadBoundedText(sFileName + ".txt", MAX_TEXT_BYTES, out _);
        }
        catch (Exception e)
        {
            Log.Warning($"Text file '{sFileName}' could not be read: {e.Message}");
        }
        return null;
    }

    public static void CreateWriteTextFile(string sFilePath, string sFileName, string sTextContents)
    {
        var path = Path.Combine(sFilePath, sFileName);
        try
        {
            // Owner-only and never through a link under the name, as every file the app writes.
            Engine.Storage.OwnerOnly.EnsureFolder(sFilePath);
            Engine.Storage.OwnerOnly.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(sTextContents ?? ""));
        }
        catch (Exception e)
        {
            Log.Error($"Text file '{path}' could not be written: {e.Message}");
            throw;
        }
    }

    public static void CreateWriteTextFile(string sFilePath, string sFileName, long value) =>
        CreateWriteTextFile(sFilePath, sFileName, value.ToString(CultureInfo.InvariantCulture));
}
