/*
 * Shows the tracking question and notes the answer as the schema's close type. OnStart creates the
 * schema, picks the decline button and fills in the texts; each button handler then closes the
 * pop-up.
 */
using Engine;
using Engine.UI;
using TLCore.UI;

namespace TLCore;

/// <summary>The advertising-tracking consent pop-up; nothing on this platform opens it.</summary>
public sealed partial class TLIDFAPopUp : PopUpBase
{
    public SceneObject m_declineButton;
    public SceneObject m_fakeDeclineButton;
    public Text m_titleText;
    public Text m_descriptionText;
    public Text m_declineText;
    public Text m_declineFakeText;
    public Text m_acceptText;

    // A consent question waits for its answer.
    public override bool AllowHardBackButtonPress() => false;

    public void Init(bool placement) => GetSchema()?.SetValue(placement ? 0 : 1);

    protected override void OnStart()
    {
        CreateSchema();
        // When the setting is on, the fake decline button replaces the real one; without settings
        // the real one is shown.
        bool softForceAccept = Zozidovi.GameSettings?.GetGameSettings()?.idfaSettings?.softForceAccept ?? false;
        m_declineButton?.SetActive(!softForceAccept);
        m_fakeDeclineButton?.SetActive(softForceAccept);
        SetText(m_titleText, "IDFA.Title");
        SetText(m_descriptionText, "IDFA.Description");
        SetText(m_declineText, "IDFA.DontAllowButton");
        SetText(m_declineFakeText, "IDFA.DontAllowButton");
        SetText(m_acceptText, "IDFA.Accept");
    }

    /// <summary>
    /// Leaves the template's text in place when there is no localisation or no string for the key.
    /// </summary>
    static void SetText(Text text, string key)
    {
        var value = Zozidovi.Localisation?.GetLocalisedString(key);
        if (text != null && value != null) text.Value = value;
    }

    public void OnAcceptPressed()
    {
        // Set before Close, so the answer is in the schema when closing starts.
        GetSchema()?.SetCloseType("accept");
        Close(true);
    }

    public void OnDeclinePressed()
    {
        GetSchema()?.SetCloseType("reject");
        Close(true);
    }

    /// <summary>
    /// Closes without setting a close type, so neither accept nor reject is recorded.
    /// </summary>
    public void SoftPopupClosed() => Close(true);
}
