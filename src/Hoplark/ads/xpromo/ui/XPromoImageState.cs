using Engine;
using Engine.Media;
using Engine.UI;
using TLXPromo.XPromoAds;

namespace TLXPromo.UI;

/// <summary>A JPG or PNG stage: the cached picture over the whole overlay, aspect kept.</summary>
public sealed class XPromoImageState : XPromoMediaState
{
    public XPromoImageState(string assetType, string url, int skipMs, int closeMs, int durationMs, string clickUrl, string campaignID,
        string creativeID, bool isPortrait, bool hasCTA)
        : base(assetType, url, skipMs, closeMs, durationMs, clickUrl, campaignID, creativeID, isPortrait, hasCTA) { }

    public Image Picture { get; private set; }

    protected override void BuildMedia(RectTransform media)
    {
        Picture = media.SceneObject.AddComponent<Image>();
        Picture.RaycastTarget = false;
        Picture.PreserveAspect = true;
        Picture.Sprite = LoadSprite();
    }

    /// <summary>A file gone from the disk, or one that is no picture, shows a plain dark 2 x 2 picture.</summary>
    Sprite LoadSprite()
    {
        var path = TLCore.Zozidovi.Core?.GetCachedResource(m_url);
        try
        {
            if (path != null && File.Exists(path) && Engine.Storage.OwnerOnly.ReadBounded(path, ImageDecoder.MaxBytes, out _) is { } bytes &&
                ImageDecoder.TryDecode(bytes, out int w, out int h, out var rgba))
                return Sprite.FromPixels("XPromoImage", w, h, rgba);
        }
        catch (Exception e) { Log.Warning("[XPromo] a stage picture could not be read: " + e.Message); }
        Log.Warning("[XPromo] a stage picture is missing or unreadable; a plain picture is shown.");
        return Sprite.FromPixels("XPromoImage", 2, 2, new byte[] { 20, 20, 24, 255, 20, 20, 24, 255, 20, 20, 24, 255, 20, 20, 24, 255 });
    }
}
