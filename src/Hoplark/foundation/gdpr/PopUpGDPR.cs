/*
 * Asks the player for consent and records the answer. Configure fills the texts from the data
 * asset and must have received data before an answer counts, since OnAgreePressed does nothing
 * while m_data is null. OnTickPressed then enables the OK button, and OnAgreePressed saves the
 * answer, sends it to the server and either closes the pop-up or turns the same card into the
 * follow-up card. The list m_text links the two stages: Configure collects there the texts that
 * the follow-up card must not keep.
 */
using Engine;
using Engine.Device;
using Engine.UI;
using TLCore;
using TLCore.SaveData;
using TLCore.UI;
using TLCore.Utils;
using TLGDPR.GDPR;
using TLServer.Requests;
using TLUserInterface;

namespace TLGDPR.UI;

/// <summary>
/// The consent pop-up: the texts of the data asset, a tick box that enables OK, an optional no-thanks
/// button; an answer is saved under the text's version and sent to the backend at once.
/// </summary>
public partial class PopUpGDPR : PopUpBase
{
    public const string CLOSE_TYPE_NO_THANKS = "No Thanks";
    public const string CLOSE_TYPE_AGREE = "Agree";

    // ----- editor-set -----
    public Text m_title;
    public Text m_body;
    public Text m_link;
    public Text m_footer;
    public Transform m_textGroup;
    public SceneObject m_tick;
    public Button m_ok;
    public Text m_textOk;
    public SceneObject m_acceptGroup;
    public SceneObject m_revokeGroup;
    public SceneObject m_noThanks;

    // ----- run time -----
    GDPRData m_data;
    GDPRServer m_server;
    Color m_textOkStartColor;
    bool m_textOkColorKnown;
    /// <summary>
    /// Holds the links and the copied bodies but not m_body, which is reused for the follow-up
    /// text. Three bodies and two links give four entries: two body copies and both links.
    /// </summary>
    readonly List<Text> m_text = new();

    internal IReadOnlyList<Text> RemovableTexts => m_text;

    protected override void OnWake()
    {
        CreateSchema();
        m_server = new GDPRServer();
        RememberOkColour();
    }

    // A template built in code sets its fields after the component wakes, so the colour may come later.
    void RememberOkColour()
    {
        if (m_textOkColorKnown || m_textOk == null) return;
        m_textOkStartColor = m_textOk.Color;
        m_textOkColorKnown = true;
    }

    public void Configure(GDPRData data)
    {
        m_data = data;
        RememberOkColour();
        if (data == null) return;
        // A player who rejected tracking gets the no-tracking wording for title and bodies;
        // without a core the ordinary wording is used.
        bool rejected = Zozidovi.Core?.IsIDFARejected() ?? false;
        if (m_title != null) m_title.Value = Localise(rejected ? data.titleNoTrackingKey : data.titleKey);

        int bodies = 0, links = 0;
        foreach (var bodyLink in data.bodyLinks ?? Array.Empty<BodyLink>())
        {
            if (bodyLink == null) continue;
            var bodyKey = rejected ? bodyLink.bodyNoTrackingKey : bodyLink.bodyKey;
            if (!string.IsNullOrEmpty(bodyKey))
            {
                // The first entry with a key takes the template's own text and later ones get a
                // copy. The counter rises even when no text could be made.
                var body = bodies++ == 0 ? m_body : CopyOf(m_body, "BodyCopy");
                if (body != null)
                {
                    body.Value = Localise(bodyKey);
                    if (body != m_body) m_text.Add(body);
                }
            }
            if (!string.IsNullOrEmpty(bodyLink.linkKey))
            {
                var linkText = links++ == 0 ? m_link : CopyOf(m_link, "LinkCopy");
                if (linkText != null)
                {
                    linkText.Value = Localise(bodyLink.linkKey);
                    var target = bodyLink.link;
                    var button = linkText.GetComponent<Button>() ?? linkText.SceneObject.AddComponent<Button>();
                    // The link text may already carry a button, so its listeners are cleared to
                    // leave one action per tap.
                    button.OnClick.RemoveAllListeners();
                    button.OnClick.AddListener(() => OnLinkPressed(target));
                    m_text.Add(linkText);
                }
            }
        }
        // Slots the asset leaves empty are not shown with the template's placeholder text.
        if (bodies == 0) m_body?.SceneObject.SetActive(false);
        if (links == 0) m_link?.SceneObject.SetActive(false);

        bool allowNoConsent = Zozidovi.GameSettings?.GetGameSettings()?.gdpr?.allowNoConsent ?? false;
        m_noThanks?.SetActive(allowNoConsent);
        m_footer?.SceneObject.SetActive(allowNoConsent);
        if (m_footer != null && !string.IsNullOrEmpty(data.footerKey)) m_footer.Value = Localise(data.footerKey);
    }

    /// <summary>Opens the settings' privacy-policy address, and only when it is an absolute https address.</summary>
    public void OnLinkPressed(string link)
    {
        var url = Zozidovi.GameSettings?.GetGameSettings()?.gdpr?.privacyPolicyLink;
        SafeLinks.OpenHttps(url);
    }

    /// <summary>
    /// The tick object's active state is itself the flag: switching it on enables OK and turns its
    /// text white, switching it off disables OK and brings back the remembered colour.
    /// </summary>
    public void OnTickPressed()
    {
        if (m_tick == null) return;
        // Must run before the colour is overwritten below, or white would be remembered as the
        // resting colour.
        RememberOkColour();
        m_tick.SetActive(!m_tick.ActiveSelf);
        bool interactable = m_tick.ActiveSelf;
        if (m_ok != null) m_ok.Interactable = interactable;
        if (m_textOk != null) m_textOk.Color = interactable ? new Color(1f, 1f, 1f, 1f) : m_textOkStartColor;
    }

    // The consent card waits for an answer; the follow-up card, once agreed, closes as its close control does.
    public override bool AllowHardBackButtonPress() => IsLive(m_revokeGroup);

    public void OnAgreePressed(bool agreed)
    {
        if (m_data == null) return;
        // Taken once, so the saved record and the server request carry the same time.
        long now = TimeUtils.GetEpochTimeMills();
        var core = Zozidovi.Core;
        core?.SetBool(BucketGDPR.AGREED_PREFIX, agreed, m_data.version ?? "");
        core?.SetLong(BucketGDPR.TIME_AGREED_PREFIX, now, m_data.version ?? "");
        core?.SaveBucketData();
        m_server.UpdateGDPRAgreed(m_data.version, agreed, now);

        if (!agreed)
        {
            // The close type is set before Close, so that it is in the schema when closing starts.
            GetSchema()?.SetCloseType(CLOSE_TYPE_NO_THANKS);
            Close(true);
            return;
        }
        foreach (var text in m_text)
            if (text != null && !text.IsDestroyed) SceneObject.Destroy(text.SceneObject);
        m_text.Clear();
        if (m_body != null)
        {
            // Configure hides m_body when the asset has no body text, so it is shown again before
            // it carries the follow-up text.
            m_body.SceneObject.SetActive(true);
            m_body.Value = Localise(RevokeKey(Zozidovi.Core?.IsIDFARejected() ?? false));
        }
        m_footer?.SceneObject.SetActive(false);
        m_acceptGroup?.SetActive(false);
        m_noThanks?.SetActive(false);
        m_revokeGroup?.SetActive(true);
        // The card stays open after agreement; the close type is stored now for when the player
        // closes it.
        GetSchema()?.SetCloseType(CLOSE_TYPE_AGREE);
    }

    /// <summary>
    /// Tracking rejection changes the wording on iPhone alone; other platforms share the Android
    /// key.
    /// </summary>
    string RevokeKey(bool rejected)
    {
        if (DeviceInfo.Platform == DevicePlatform.IPhone) return rejected ? m_data.revokeConsentIosNoTrackingKey : m_data.revokeConsentIosKey;
        return m_data.revokeConsentAndroidKey;
    }

    /// <summary>
    /// Falls back to the key itself, so a missing translation shows up as its key instead of an
    /// empty text.
    /// </summary>
    static string Localise(string key) => Zozidovi.Localisation?.GetLocalisedString(key) ?? key;

    /// <summary>
    /// Takes over anchors, size and style, but neither the anchored position nor the value, which
    /// the caller sets. Returns null when the template has no original to copy.
    /// </summary>
    Text CopyOf(Text original, string name)
    {
        if (original == null) return null;
        var parent = m_textGroup ?? original.Transform.Parent;
        var source = (RectTransform)original.Transform;
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = source.AnchorMin;
        rt.AnchorMax = source.AnchorMax;
        rt.SizeDelta = source.SizeDelta;
        var copy = obj.AddComponent<Text>();
        copy.FontSize = original.FontSize;
        copy.Bold = original.Bold;
        copy.Color = original.Color;
        copy.Alignment = original.Alignment;
        copy.Wrap = original.Wrap;
        copy.RaycastTarget = original.RaycastTarget;
        return copy;
    }
}
