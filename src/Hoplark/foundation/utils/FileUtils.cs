using System.Globalization;
using Engine;

namespace TLCore.Utils;

public static class FileUtils
{
    /// <summary>The file's text, else that of the name plus ".txt"; null when neither can be read.</summary>
    public static string ReadTextFile(string sFileName)
    {
        try
        {
            if (File.Exists(sFileName)) return File.ReadAllText(sFileName);
            if (File.Exists(sFileName + ".txt")) return File.ReadAllText(sFileName + ".txt");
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
            Directory.CreateDirectory(sFilePath);
            if (File.Exists(path)) File.Delete(path);
            File.WriteAllText(path, sTextContents);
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
