using TLCore;

/// <summary>Pointer queries over the gated input: false while input is blocked.</summary>
public static class TLInput
{
    public static bool GetMouseButtonDown(int fingerIndex) => Zozidovi.Core?.GetMouseButtonDown(fingerIndex) ?? false;
    public static bool GetMouseButton(int fingerIndex) => Zozidovi.Core?.GetMouseButton(fingerIndex) ?? false;
    public static bool GetMouseButtonUp(int fingerIndex) => Zozidovi.Core?.GetMouseButtonUp(fingerIndex) ?? false;
}
