/*
 * Config fills the picture and name and sets how the pop-up ends. After that either the close
 * button or the optional delayed routine finishes it, and both go through TryAwardPrize before
 * closing. The m_closed flag is shared by the two, so the cosmetic is awarded by whichever comes
 * first.
 */
using System.Collections;
using Engine;
using Engine.UI;
using TLCore.UI;

namespace TLGameplay;

/// <summary>Shows one cosmetic; may award it when it closes, and may close itself after a delay.</summary>
public partial class PopUpCosmeticUnlock : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpCosmeticUnlock";
    public const float CLOSED_DELAY = 2f;

    public Image m_displayImage;
    public Text m_displayName;
    Action m_closeCallback;
    bool m_autoAwardUnlock;
    CosmeticData m_unlockData;
    bool m_closed;

    public override bool AllowHardBackButtonPress() => false;

    public void Config(CosmeticData unlockData, Action closeCallback, bool autoClose, bool awardOnClose)
    {
        m_unlockData = unlockData;
        m_closeCallback = closeCallback;
        m_autoAwardUnlock = awardOnClose;
        if (m_displayImage != null && unlockData?.displayImage != null) m_displayImage.Sprite = unlockData.displayImage;
        if (m_displayName != null && unlockData != null) m_displayName.Value = Tovrel.GetLocalisedText(unlockData.localKey);
        if (autoClose) StartRoutine(CloseAfterDelay());
    }

    IEnumerator CloseAfterDelay()
    {
        yield return new WaitSeconds(CLOSED_DELAY);
        // The button may have been pressed during the wait, in which case the award is already
        // done.
        if (m_closed) yield break;
        m_closed = true;
        // Awarded before the callback, which can therefore rely on the new unlock state.
        TryAwardPrize();
        m_closeCallback?.Invoke();
        Close(true);
    }

    public void OnCloseButtonPressed()
    {
        if (m_closed) return;
        m_closed = true;
        TryAwardPrize();
        Close(true);
    }

    void TryAwardPrize()
    {
        // The true also equips the cosmetic. One already unlocked is neither added nor equipped
        // again.
        if (m_autoAwardUnlock && m_unlockData != null) CosmeticManager.Instance.UnlockItemWithClientID(m_unlockData.clientID, true);
    }
}
