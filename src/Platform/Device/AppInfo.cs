namespace Engine.Device;

/// <summary>Facts about the app build.</summary>
public static class AppInfo
{
    public const string Version = "1.5.3.2076";
    /// <summary>The package id of the product the game named at start.</summary>
    public static string PackageId => ProductIdentity.Current.PackageId;
    /// <summary>The name of the product the game named at start.</summary>
    public static string ProductName => ProductIdentity.Current.Name;
}
