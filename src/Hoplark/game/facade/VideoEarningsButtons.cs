/*
 * Runs the claim step of an earnings pop-up. Config stores the callbacks and starts two
 * independent delays, one ending in the collect button, the other in either the double or the
 * triple offer. Collect finishes at once, while an offer goes through a rewarded ad and finishes
 * only on its success. Both ways end in CallCloseCallback, which updates the saved ignore count
 * and reports the pressed button. Config has to run before a button is pressed, because the ad
 * calls read m_settings.
 */
using System.Collections;
using Engine;
using TLCore.Utils;
using TLGameSettings.GameSettings;

/// <summary>
/// Collect, double and triple buttons of an earnings pop-up: the offers appear after their delays, the
/// double and triple ask for a rewarded ad, and a saved count of ignored doubles brings up the triple.
/// </summary>
public partial class VideoEarningsButtons : BaseBehaviour
{
    public const string IGNORE_COUNT_KEY = "double_button_ignore_count";

    /// <summary>
    /// The numbers matter: CallCloseCallback passes the pressed value cast to int as the second
    /// callback argument, so COLLECT reports 1, DOUBLE 2 and TRIPLE 3.
    /// </summary>
    public enum ButtonTypePressed { COLLECT = 1, DOUBLE = 2, TRIPLE = 3 }

    public ButtonConfig m_doubleButton = new();
    public ButtonConfig m_tripleButton = new();
    public ButtonConfig m_collectButton = new();
    public long m_amount;
    public ButtonTypePressed m_rewardPressed;
    /// <summary>
    /// The offer on show, which can differ from the button pressed: collect taken beside a triple
    /// leaves TRIPLE here and COLLECT in m_rewardPressed.
    /// </summary>
    public ButtonTypePressed m_videoRewardTryingToShow;
    public Action<ButtonTypePressed, int> m_videoSuccess;
    public Action m_onAdFailed;
    public Action<ButtonTypePressed> m_onButtonClicked;
    public Routine m_collectButtonDelay;
    public GameSettings.VideoRewardButtonSettings m_settings;

    public void Config(long amount, GameSettings.VideoRewardButtonSettings settings, Action<ButtonTypePressed> onButtonClicked,
        Action<ButtonTypePressed, int> onVideoSuccess, bool forceTriple = false, Action onAdFailed = null, float claimDelayOverrideSeconds = -1f)
    {
        m_amount = amount;
        m_settings = settings ?? new GameSettings.VideoRewardButtonSettings();
        m_onButtonClicked = onButtonClicked;
        m_videoSuccess = onVideoSuccess;
        m_onAdFailed = onAdFailed;
        StartRoutine(DoubleButtonDelay(forceTriple));
        // Only an override above zero counts, so the default -1 and also 0 fall back to the delay
        // in the settings.
        ShowCollectButton(claimDelayOverrideSeconds > 0f ? claimDelayOverrideSeconds : m_settings.collectButtonDelayTime);
    }

    public void UpdateAmount(long amount) => m_amount = amount;

    public bool HasInternetConnection() => Tovrel.IsInternetReachable();

    IEnumerator DoubleButtonDelay(bool forceTriple)
    {
        m_doubleButton.SetActive(false);
        m_tripleButton.SetActive(false);
        // This setting is divided by 1000 before the wait, while the collect delay is passed on
        // undivided, so the two are not in the same unit.
        yield return new WaitSeconds(m_settings.doubleTripleButtonDelayTime / 1000);
        TryShowTriple(forceTriple);
    }

    IEnumerator CollectButtonDelay(float delay)
    {
        yield return new WaitSeconds(delay);
        m_collectButton.SetActive(true);
    }

    void ShowCollectButton(float delay)
    {
        m_collectButton.SetButtonText(Tovrel.GetLocalisedText("Generic.CollectButton", m_amount));
        // A repeated Config restarts the collect delay instead of letting the older one show the
        // button early.
        if (m_collectButtonDelay != null) StopRoutine(m_collectButtonDelay);
        m_collectButtonDelay = StartRoutine(CollectButtonDelay(delay));
    }

    void TryShowTriple(bool forceTriple)
    {
        // With a target of 3, saved counts 0 to 2 show the double and 3 or more the triple;
        // forceTriple skips the count.
        if (forceTriple || GetNumberOfTimesIgnoredDouble() >= m_settings.ignoreDoubleTargetShowTriple) ShowTripleButton();
        else ShowDoubleButton();
    }

    void ShowDoubleButton() => ShowOffer(ButtonTypePressed.DOUBLE, m_doubleButton, m_tripleButton, "Generic.DoubleButton");

    void ShowTripleButton() => ShowOffer(ButtonTypePressed.TRIPLE, m_tripleButton, m_doubleButton, "Generic.TripleButton");

    void ShowOffer(ButtonTypePressed offer, ButtonConfig shown, ButtonConfig other, string textKey)
    {
        m_videoRewardTryingToShow = offer;
        Tovrel.IncreaseRewardAdOfferedCount();
        other.SetActive(false);
        shown.SetActive(true);
        shown.SetButtonText(Tovrel.GetLocalisedText(textKey, m_amount));
        shown.SetButtonInteractable(true);
    }

    public int GetNumberOfTimesIgnoredDouble() => Tovrel.GetInt(IGNORE_COUNT_KEY, 0, m_settings?.earningsType);

    void ResetIgnoreCount() => Tovrel.SetInt(IGNORE_COUNT_KEY, 0, m_settings?.earningsType);

    public void OnCollectPressed() => OnButtonPressed(ButtonTypePressed.COLLECT);

    public void OnDoublePressed()
    {
        if (HasInternetConnection()) OnButtonPressed(ButtonTypePressed.DOUBLE);
        else Tovrel.ShowPopUpInfo(null);
    }

    public void OnTriplePressed()
    {
        if (HasInternetConnection()) OnButtonPressed(ButtonTypePressed.TRIPLE);
        else Tovrel.ShowPopUpInfo(null);
    }

    void OnButtonPressed(ButtonTypePressed type)
    {
        m_onButtonClicked?.Invoke(type);
        GameSounds.PlayOneShot(GameSounds.ButtonPositive);
        // Must be set before the switch: CallCloseCallback reads it, and the ad's success callback
        // carries no button of its own.
        m_rewardPressed = type;
        switch (type)
        {
            case ButtonTypePressed.COLLECT:
                CallCloseCallback();
                break;
            case ButtonTypePressed.DOUBLE:
                OnRewardAdPressed(ButtonTypePressed.DOUBLE);
                break;
            case ButtonTypePressed.TRIPLE:
                // Reset before asking: an ad that answers at once then still adds its one on top.
                ResetIgnoreCount();
                OnRewardAdPressed(ButtonTypePressed.TRIPLE);
                break;
        }
    }

    void OnRewardAdPressed(ButtonTypePressed type) =>
        Tovrel.ShowRewardAd(type == ButtonTypePressed.DOUBLE ? m_settings.adLocationDouble : m_settings.adLocationTriple, OnVideoSuccess, AdFailed);

    void OnVideoSuccess() => CallCloseCallback();

    /// <summary>
    /// A failed ad adds nothing to the ignore count and does not reach m_videoSuccess.
    /// </summary>
    void AdFailed() => m_onAdFailed?.Invoke();

    void CallCloseCallback()
    {
        // Collect and triple both add one. From a count of 2, collect beside a double saves 3; a
        // triple press has already reset to 0, so its success saves 1, or 0 when the next line
        // resets again.
        if (m_rewardPressed != ButtonTypePressed.DOUBLE) Tovrel.IncrementAndSetInt(IGNORE_COUNT_KEY, m_settings?.earningsType);
        if (m_videoRewardTryingToShow == ButtonTypePressed.TRIPLE && m_settings != null && m_settings.resetDoubleIgnoreCount) ResetIgnoreCount();
        m_videoSuccess?.Invoke(m_rewardPressed, (int)m_rewardPressed);
    }
}
