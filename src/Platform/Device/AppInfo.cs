namespace Engine.Device;

/// <summary>Facts about the app build.</summary>
public static class AppInfo
{
    public const string Version = "1.5.3.2076";
    public const string PackageId = "com.tovrel.hoplark";
    public const string ProductName = "Hoplark";
}
