namespace TLCore.Native.Huq;

/// <summary>Creates the location-data SDK's Java side and starts it.</summary>
public class TLHuqNativeWrapper
{
    ITLAndroidNative m_huqAndroidNative;

    public TLHuqNativeWrapper() => Initialize();

    public void Initialize()
    {
        m_huqAndroidNative = new TLHuqAndroidNative();
        m_huqAndroidNative.Initialize();
    }
}
