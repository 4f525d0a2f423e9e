namespace TLCore.Native.Huq;

/// <summary>A vendor SDK reached through the Java bridge, started by one call.</summary>
public interface ITLAndroidNative
{
    void Initialize();
}
