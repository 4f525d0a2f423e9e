namespace Engine.Device;

/// <summary>The platform the app reports. The desktop build reports Android, the platform it stands in for.</summary>
public enum DevicePlatform { Android, IPhone, Desktop }
