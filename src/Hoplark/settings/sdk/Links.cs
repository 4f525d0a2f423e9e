/*
 * Holds four link strings, two for app stores and two for publishing, and pairs them with their
 * keys in AddMappings.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>The game's store pages and the publisher's link and banner.</summary>
public partial class Links : ServerObjectBase
{
    /// <summary>
    /// These strings have no initialisers, so an entry that was not assigned reads as null, not as
    /// empty text.
    /// </summary>
    public string appstoreIOSURL;
    public string appstoreAndroidURL;
    public string publishingLink;
    public string publishingBannerURI;

    protected override void AddMappings()
    {
        AddMapping("appstoreIOSURL", nameof(appstoreIOSURL), false);
        AddMapping("appstoreAndroidURL", nameof(appstoreAndroidURL), false);
        AddMapping("publishingLink", nameof(publishingLink), false);
        AddMapping("publishingBannerURI", nameof(publishingBannerURI), false);
    }
}
