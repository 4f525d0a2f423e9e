using System.Reflection;
using Engine;
using Engine.Android;
using TLCore.Native.Huq.Desktop;

namespace TLCore.Native.Huq;

/// <summary>The location-data vendor's Java recorder: made with no arguments, started with the activity and the API key.</summary>
public class TLHuqAndroidNative : ITLAndroidNative
{
    public const string RECORDER_CLASS = "io.huq.hsa.HandsetRecorder";
    public const string START_METHOD = "startRecording";
    public const string API_KEY_METADATA = "HuqApiKey";

    /// <summary>The vendor key, supplied with the build configuration (the "HuqApiKey" build property); never logged.</summary>
    public static readonly string HUQ_API_KEY = ReadBuildKey();

    JavaObject huqAndroidLibrary;

    public TLHuqAndroidNative()
    {
        HandsetRecorderPlugin.EnsureRegistered();
        huqAndroidLibrary = new JavaClass(RECORDER_CLASS).New();
    }

    public void Initialize()
    {
        if (!IsGuidForm(HUQ_API_KEY))
        {
            Log.Warning("[Huq] no location-data API key of the right form is configured in this build; recording not started.");
            return;
        }
        huqAndroidLibrary?.Call(START_METHOD, GetCurrentActivity(), HUQ_API_KEY);
    }

    public JavaObject GetCurrentActivity() => new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField);

    /// <summary>36 characters: hexadecimal groups of 8, 4, 4, 4 and 12 joined by "-".</summary>
    public static bool IsGuidForm(string key) => key != null && key.Length == 36 && Guid.TryParseExact(key, "D", out _);

    static string ReadBuildKey()
    {
        foreach (var meta in typeof(TLHuqAndroidNative).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (meta.Key == API_KEY_METADATA) return meta.Value?.Trim();
        return null;
    }
}
