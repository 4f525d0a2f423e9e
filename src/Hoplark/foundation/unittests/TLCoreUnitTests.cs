using TLCore.Utils;

namespace TLCore.UnitTest;

/// <summary>The SDK's own in-game checks of the small utilities that stored data depends on.</summary>
public static class TLCoreUnitTests
{
    [TLUnitTest(UnitTestType.EDIT_MODE, "Core", "MD5 of a known text", 0)]
    public static void Md5OfKnownText(TLUnitTestCallback callback)
    {
        if (Encryption.CalculateMD5Hash("abc") == "900150983CD24FB0D6963F7D28E17F72") callback.Success();
        else callback.Failed();
    }

    [TLUnitTest(UnitTestType.EDIT_MODE, "Core", "JSON text survives a round trip", 1)]
    public static void JsonRoundTrip(TLUnitTestCallback callback)
    {
        var once = JsonSerializer.JsonEncode(JsonSerializer.JsonDecode("{\"a\":[1,2,\"x\"],\"b\":true}"));
        var twice = JsonSerializer.JsonEncode(JsonSerializer.JsonDecode(once));
        if (once != null && once.Contains("\"x\"") && once == twice) callback.Success();
        else callback.Failed();
    }

    [TLUnitTest(UnitTestType.EDIT_MODE, "WebImage", "Address keys are stable across runs", 0)]
    public static void AddressKeyIsStable(TLUnitTestCallback callback)
    {
        // The disk cache of images is found again after a restart only while this value holds.
        if (WebImage.GetHashCodeInt64("ab") == 0x2B24D0449D2C3F7FUL) callback.Success();
        else callback.Failed();
    }
}
