/*
 * Runs the rating pop-up from the star press to the close. OnStarPressed stores the rating,
 * replays the star fills and compares the number with the settings' threshold, which decides the
 * text and how soon the action button appears. OnConfirmPressed applies the same threshold,
 * sending a feedback mail and closing, or opening the store page. In the store case the input lock
 * and m_leftFeedback stay set until the next OnApplicationPause call, which clears both and closes
 * the pop-up.
 */
using System.Collections;
using System.Net;
using Engine;
using Engine.Animation;
using Engine.Device;
using Engine.Net;
using Engine.UI;
using TLCore;
using TLCore.UI;
using TLUserInterface;

namespace TLRating.UI;

/// <summary>
/// The five-star pop-up: a good rating offers the store page, a low one a feedback mail. The choice locks
/// at once for a good rating and when the feedback button shows for a low one.
/// </summary>
public partial class RatePopUp : PopUpBase
{
    public const string TEXT_TITLE = "RatingWidget.Title";
    public const string TEXT_GAMENAME = "Generic.GameName";
    public const string TEXT_PLEASERATE = "RatingWidget.PleaseRate";
    public const string RATING_LOW = "RatingWidget.Low";
    public const string RATING_HIGH = "RatingWidget.HighPrize";
    public const string TEXT_RATE = "RatingWidget.Rate";
    public const string TEXT_FEEDBACK = "RatingWidget.Feedback";
    public const string ANIM_EMPTY = "Empty";
    public const string ANIM_FILLEDIN = "FilledIn";
    public const float STAR_DELAY = 0.1f;
    public const float SHOW_BUTTON_DELAY = 1.5f;
    public const string CLOSE_TYPE_LEAVE_FEEDBACK = "Leave Feedback";
    public const string CLOSE_TYPE_NOT_NOW = "Not Now";

    const string FEEDBACK_RECIPIENT = "Feedback.EmailRecipient";
    const string FEEDBACK_SUBJECT = "Feedback.EmailSubject";
    const string FEEDBACK_BODY = "Feedback.EmailBody";

    // ----- editor-set -----
    public Animator[] m_stars = Array.Empty<Animator>();
    public Text m_title;
    public Text m_content;
    public Text m_buttonText;
    public Button m_button;
    public Button m_closeButton;
    public SceneObject m_lockInputLayer;

    // ----- run time -----
    int m_rating;
    /// <summary>
    /// True once the choice is locked; later star presses are ignored.
    /// </summary>
    bool m_rated;
    Routine m_showButtonsCoroutine;
    /// <summary>
    /// Despite its name, set when the store page has opened and not by the feedback mail;
    /// OnApplicationPause acts on it.
    /// </summary>
    bool m_leftFeedback;
    readonly List<Routine> m_starRoutines = new();

    internal int Rating => m_rating;
    internal bool Rated => m_rated;
    internal bool LeftFeedback => m_leftFeedback;

    protected override void OnWake() => CreateSchema();

    protected override void OnStart()
    {
        var name = Localise(TEXT_GAMENAME);
        // Unlike the template's title, this one passes the game name as an argument for the text.
        if (m_title != null) m_title.Value = Zozidovi.Localisation?.GetLocalisedString(TEXT_TITLE, name) ?? TEXT_TITLE;
        if (m_content != null) m_content.Value = Localise(TEXT_PLEASERATE);
        m_button?.SceneObject.SetActive(false);
    }

    public void OnStarPressed(int number)
    {
        if (m_rated) return;
        PlayButtonSound();
        m_rating = number;

        // Fills still running from an earlier press would light stars beyond the new choice.
        foreach (var routine in m_starRoutines) StopRoutine(routine);
        m_starRoutines.Clear();
        foreach (var star in m_stars) star?.Play(ANIM_EMPTY);
        // Star i begins filling i * 0.1 seconds after the press, so a rating of 4 starts its fills
        // at 0, 0.1, 0.2 and 0.3 seconds. The second bound covers a star array shorter than the
        // rating.
        for (int i = 0; i < number && i < m_stars.Length; i++) m_starRoutines.Add(StartRoutine(FillStar(m_stars[i], i * STAR_DELAY)));

        if (number < Threshold)
        {
            if (m_content != null) m_content.Value = Localise(RATING_LOW);
            // Each low press restarts the full 1.5 seconds, so the player can still change the
            // rating and only one routine is waiting to show the button.
            StopButtonDelay();
            m_showButtonsCoroutine = StartRoutine(ShowFeedbackButtonLater());
        }
        else
        {
            if (m_buttonText != null) m_buttonText.Value = Localise(TEXT_RATE);
            if (m_content != null) m_content.Value = Localise(RATING_HIGH);
            m_button?.SceneObject.SetActive(true);
            m_rated = true;
            // An earlier low press may have left its routine waiting; it would later replace the
            // "rate" text on the button with the feedback text.
            StopButtonDelay();
        }
    }

    static IEnumerator FillStar(Animator star, float delay)
    {
        yield return new WaitRealSeconds(delay);
        star?.Play(ANIM_FILLEDIN);
    }

    IEnumerator ShowFeedbackButtonLater()
    {
        yield return new WaitRealSeconds(SHOW_BUTTON_DELAY);
        if (m_buttonText != null) m_buttonText.Value = Localise(TEXT_FEEDBACK);
        m_button?.SceneObject.SetActive(true);
        m_rated = true;
        // The routine has ended by itself, so there is nothing left for StopButtonDelay to stop.
        m_showButtonsCoroutine = null;
    }

    void StopButtonDelay()
    {
        if (m_showButtonsCoroutine != null) StopRoutine(m_showButtonsCoroutine);
        m_showButtonsCoroutine = null;
    }

    public void OnConfirmPressed()
    {
        PlayButtonSound();
        // Offline, both the mail and the store path stop here, and the pop-up stays open so the
        // player can try again.
        if (Network.Reachability == Reachability.NotReachable)
        {
            Zozidovi.Core?.ShowPopUpInfo(null);
            return;
        }
        if (m_rating < Threshold)
        {
            LeaveFeedback();
            GetSchema()?.SetCloseType(CLOSE_TYPE_LEAVE_FEEDBACK);
            Close(true);
            return;
        }
        // The input lock waits for the player's return from the store, so it goes up only once the page opened.
        if (!SafeLinks.OpenHttps(AppStoreURL())) return;
        CreateLockInputLayer();
        m_leftFeedback = true;
    }

    /// <summary>
    /// The back action counts as "not now", so it records the same close type as the button.
    /// </summary>
    protected override void OnBackPressed() => OnNotNowPressed();

    public void OnNotNowPressed()
    {
        PlayButtonSound();
        GetSchema()?.SetCloseType(CLOSE_TYPE_NOT_NOW);
        Close(true);
    }

    /// <summary>
    /// Opens the store page without raising the input lock; on success the next pause callback
    /// closes the pop-up.
    /// </summary>
    public void OpenReviewPage()
    {
        if (SafeLinks.OpenHttps(AppStoreURL())) m_leftFeedback = true;
    }

    /// <summary>The store page of the game: the Android address on Android, the iOS one elsewhere.</summary>
    public string AppStoreURL()
    {
        // Missing settings or links yield a null address.
        var links = Zozidovi.GameSettings?.GetGameSettings()?.links;
        return DeviceInfo.Platform == DevicePlatform.Android ? links?.appstoreAndroidURL : links?.appstoreIOSURL;
    }

    /// <summary>Opens a feedback mail to the localised address, with the player id in the body.</summary>
    public static void LeaveFeedback()
    {
        PlayButtonSound();
        var playerId = Zozidovi.Server?.GetPlayerID() ?? "";
        var name = Localise(TEXT_GAMENAME);
        var localisation = Zozidovi.Localisation;
        var recipient = localisation?.GetLocalisedString(FEEDBACK_RECIPIENT, name) ?? "";
        // Escaping keeps a "&" or space in the text from breaking the mailto query: "A&B C"
        // becomes "A%26B%20C". A literal "+" is already "%2B" by then, so replacing "+" touches
        // only spaces.
        var subject = EscapeURL(localisation?.GetLocalisedString(FEEDBACK_SUBJECT, name) ?? "");
        var body = EscapeURL(localisation?.GetLocalisedString(FEEDBACK_BODY, playerId) ?? "");
        UrlOpener.Open("mailto:" + recipient + "?subject=" + subject + "&body=" + body);
    }

    /// <summary>Form-encodes the text, then writes every "+" (a space) as "%20".</summary>
    public static string EscapeURL(string text) => (WebUtility.UrlEncode(text ?? "") ?? "").Replace("+", "%20");

    public void CreateLockInputLayer() => m_lockInputLayer?.SetActive(true);

    public void RemoveLockInputLayer() => m_lockInputLayer?.SetActive(false);

    protected override void OnApplicationPause(bool paused)
    {
        if (!m_leftFeedback) return;
        // Cleared before closing, so that of a pause and the resume after it only the first
        // callback closes the pop-up.
        m_leftFeedback = false;
        RemoveLockInputLayer();
        Close(true);
    }

    /// <summary>
    /// Missing settings fall back to the default in a new RatingsSettings. Ratings are tested with
    /// "less than", so a threshold of 4 sends 1 to 3 stars to feedback and 4 or 5 to the store.
    /// </summary>
    static int Threshold => (Zozidovi.GameSettings?.GetGameSettings()?.ratingsSettings ?? new TLGameSettings.GameSettings.RatingsSettings()).ratingReviewThreshold;

    static void PlayButtonSound()
    {
        var audio = Zozidovi.Audio;
        audio?.PlaySFX(audio.AudioSoundList?.ButtonNegative);
    }

    static string Localise(string key) => Zozidovi.Localisation?.GetLocalisedString(key) ?? key;
}
