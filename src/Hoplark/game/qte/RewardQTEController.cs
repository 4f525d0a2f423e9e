/*
 * Runs one reward round from the swinging needle to the payment. OnStart reads the settings, sends
 * them out as events and picks the buttons; the base and multiplied amounts come back in through
 * events. Accepting goes from StopNeedle through ShowAdRV and RVFinished, or straight on when
 * free, to FlyCoins, and the fifth coin's arrival pays. Declining pays the base in RejectQTE
 * without a flight. Both ways end in OnQTEFinished, which tells the earnings pop-up, and the
 * pressed, pending and paid flags let only one of them pay.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TLCore;
using TLCore.Utils;
using TLGameplay;
using TLGameSettings.GameSettings;

/// <summary>
/// The reward QTE panel: reads its settings, shows the button variants, and pays once: the results coins
/// times the needle's multiplier after a rewarded video (free on the very first QTE), or the plain coins
/// on decline. Five coins fly to the bank counter before the multiplied win is paid.
/// </summary>
public sealed partial class RewardQTEController : BaseBehaviour
{
    /// <summary>
    /// Names the rewarded video request and also the coin transaction, on decline as well as on
    /// accept.
    /// </summary>
    public const string REWARD_AD_QTE = "qte_reward";
    public const float COINS_RADIUS_SPAWN_ANIMATION = 150f;
    public const float COINS_MOVE_TIME = 0.5f;
    public const float COINS_ANIMATION_TO_DESTINY_TIME = 0.8f;
    /// <summary>
    /// Also the number of arrivals OnCoinArrivedToCounter waits for before it pays, so each spawned
    /// coin must report exactly once.
    /// </summary>
    public const int AMOUNT_COINS_SPAWN = 5;
    public const float DELAY_TO_COUNTER_MIN = 0.3f;
    public const float DELAY_TO_COUNTER_MAX = 0.8f;
    /// <summary>
    /// Real seconds between the stored payment and the end of the round.
    /// </summary>
    public const float DELAY_END_MONEY_ANIM = 2f;

    static readonly int[] s_defaultMultipliers = { 2, 3, 5, 3, 2 };
    const float DEFAULT_NEEDLE_SPEED = 1f;
    /// <summary>
    /// The length of the scale vector (0.5, 0.5, 0.5), that is the root of 3 * 0.25, about 0.866. A
    /// coin at full scale has length 1.73, so falling below this value means it is less than half
    /// size.
    /// </summary>
    static readonly float s_halfUnitScale = MathF.Sqrt(0.75f);

    public SceneObject m_textReward;
    public SceneObject m_rewardedButton_v1;
    public SceneObject m_rewardedButton_v2;
    public SceneObject m_declinedButton_v1;
    public SceneObject m_declinedButton_v2;
    public Template m_moneyIconTemplate;
    public RectTransform m_bankRectTransform;
    public Transform m_spawnPointMoney_v1;
    public Transform m_spawnPointMoney_v2;
    public PopUpEarnings m_popUpEarnings;

    List<int> m_rewardQTEMultiplier = new();
    float m_rewardQTENeedleSpeed = DEFAULT_NEEDLE_SPEED;
    bool m_rewardQTETextRVButton;
    bool m_rewardQTETextDeclineButton;
    bool m_rewardQTEFreeFirstTime;
    bool m_flyingMoneyInProgress;
    int m_coinsArrivedToCounter;
    /// <summary>
    /// Never worked out here: it is whatever the MoneyCollectedQTE event last brought, and it is
    /// the sum paid when the coins land.
    /// </summary>
    int m_amountToCollect;
    Transform m_activeButtonTransform;
    /// <summary>
    /// Shared by all the coins, so the first one to shrink below half sends the counter event and
    /// the others stay silent.
    /// </summary>
    bool m_hasShownIncreaseEffect;
    /// <summary>
    /// Set once the accept is sure to pay (free, or video finished), not at the tap; between the
    /// two m_videoPending does the guarding.
    /// </summary>
    bool m_rvButtonPressed;
    bool m_collectButtonPressed;
    int m_amountBase;

    // A video asked for and not answered yet, and a win paid: both shut the other button out.
    bool m_videoPending;
    /// <summary>
    /// Stays true once set, so this panel cannot pay a second time even after OnQTEFinished has
    /// cleared m_collectButtonPressed.
    /// </summary>
    bool m_paid;
    float m_videoIdle;

    /// <summary>Seconds of real time with a video asked for, none showing and no other pop-up open, after which the request counts as failed.</summary>
    public const float VIDEO_GIVE_UP = 3f;

    public int AmountBase => m_amountBase;
    public int AmountToCollect => m_amountToCollect;
    public IReadOnlyList<int> Multipliers => m_rewardQTEMultiplier;
    public float NeedleSpeed => m_rewardQTENeedleSpeed;
    public bool FlyingMoneyInProgress => m_flyingMoneyInProgress;
    public bool RvButtonPressed => m_rvButtonPressed;
    public bool Paid => m_paid;
    public Transform ActiveButtonTransform => m_activeButtonTransform;

    protected override void OnWake()
    {
        m_rewardQTETextRVButton = false;
        m_rewardQTETextDeclineButton = false;
        // Subscribed on wake and not on start, so amounts sent before OnStart are not missed.
        SubscribeEvents();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnSubscribeEvents();
    }

    protected override void OnStart()
    {
        // The order matters: the values must be read before they are sent out, and the button
        // choice depends on the text flags read here.
        OnReceiveValuesFromUAT();
        OnSendValuesFromUAT();
        OnSelectQTEMode();
    }

    public void SubscribeEvents()
    {
        GameplayEvents.MoneyCollectedQTE += OnMoneyCollectedQTE;
        GameplayEvents.MoneyBase += OnMoneyBaseReceived;
    }

    public void UnSubscribeEvents()
    {
        GameplayEvents.MoneyCollectedQTE -= OnMoneyCollectedQTE;
        GameplayEvents.MoneyBase -= OnMoneyBaseReceived;
    }

    public void OnMoneyBaseReceived(int amountBase) => m_amountBase = amountBase;

    public void OnMoneyCollectedQTE(int amountToCollect) => m_amountToCollect = amountToCollect;

    /// <summary>The QTE settings; a list of fewer than two multipliers or a speed that is not positive takes the defaults.</summary>
    public void OnReceiveValuesFromUAT()
    {
        var qte = GameSettingsReader.Qte();
        var builtIn = GameSettingsReader.BuiltIn()?.qteSettings;
        // Takes the first usable list: the current settings, then the built-in ones, then 2, 3, 5,
        // 3, 2. A list holding only {4} is passed over. The values are copied into a new list, so
        // the settings' array is not shared with the event's receivers.
        m_rewardQTEMultiplier = new List<int>(ValidMultipliers(qte.rewardQTEMultiplier) ?? ValidMultipliers(builtIn?.rewardQTEMultiplier) ?? s_defaultMultipliers);
        if (ValidMultipliers(qte.rewardQTEMultiplier) == null)
            Log.Warning($"RewardQTEController: {qte.rewardQTEMultiplier?.Length ?? 0} QTE multipliers are too few; the defaults are used.");
        float speed = qte.rewardQTENeedleSpeed;
        if (!ValidSpeed(speed))
        {
            Log.Warning($"RewardQTEController: QTE needle speed {speed} refused; the default is used.");
            // The built-in speed has to pass the same test before it is used; otherwise the
            // constant applies.
            speed = builtIn != null && ValidSpeed(builtIn.rewardQTENeedleSpeed) ? builtIn.rewardQTENeedleSpeed : DEFAULT_NEEDLE_SPEED;
        }
        m_rewardQTENeedleSpeed = speed;
        m_rewardQTETextRVButton = qte.rewardQTETextRVButton;
        m_rewardQTETextDeclineButton = qte.rewardQTETextDeclineButton;
        m_rewardQTEFreeFirstTime = qte.rewardQTEFreeFirstTime;
    }

    /// <summary>
    /// Gives null for an unusable list, which lets the caller chain its fallbacks with ??.
    /// </summary>
    static int[] ValidMultipliers(int[] values) => values != null && values.Length >= 2 ? values : null;

    /// <summary>
    /// NaN is refused as well, since any comparison with it is false.
    /// </summary>
    static bool ValidSpeed(float speed) => speed > 0f && !float.IsInfinity(speed);

    public void OnSendValuesFromUAT()
    {
        GameplayEvents.SendInitialMultiplierValues(m_rewardQTEMultiplier);
        GameplayEvents.SendNeedleSpeed(m_rewardQTENeedleSpeed);
    }

    public void OnSelectQTEMode()
    {
        if (IsQteFreeFirstTime)
        {
            // The free round offers nothing to decline: only the first accept button remains, told
            // through its component that it is free.
            var rewarded = m_rewardedButton_v1?.GetComponent<RewardedButtonQTE>();
            if (rewarded != null) rewarded.m_isRewardedFreeQTE = true;
            SetActive(m_rewardedButton_v1, true);
            SetActive(m_rewardedButton_v2, false);
            SetActive(m_declinedButton_v1, false);
            SetActive(m_declinedButton_v2, false);
            SetActive(m_textReward, false);
            m_activeButtonTransform = m_spawnPointMoney_v1;
            return;
        }
        SetActive(m_rewardedButton_v1, !m_rewardQTETextRVButton);
        SetActive(m_rewardedButton_v2, m_rewardQTETextRVButton);
        SetActive(m_declinedButton_v1, !m_rewardQTETextDeclineButton);
        SetActive(m_declinedButton_v2, m_rewardQTETextDeclineButton);
        SetActive(m_textReward, m_rewardQTETextRVButton);
        // Must name the variant that is shown, because the coins start from this transform.
        m_activeButtonTransform = m_rewardQTETextRVButton ? m_spawnPointMoney_v2 : m_spawnPointMoney_v1;
    }

    static void SetActive(SceneObject obj, bool active) => obj?.SetActive(active);

    /// <summary>
    /// Worked out on each read, so it turns false as soon as SetSeenFreeQte(true) has run. Code
    /// that needs the answer must ask before that call.
    /// </summary>
    public bool IsQteFreeFirstTime => m_rewardQTEFreeFirstTime && RoundManager.Instance.IsFirstRound && !HasSeenFreeQte;

    public bool HasSeenFreeQte => Tovrel.GetBool(BucketGameplay.HAS_SEEN_RV_QTE, false);

    public void SetSeenFreeQte(bool seen) => Tovrel.SetBool(BucketGameplay.HAS_SEEN_RV_QTE, seen);

    // ----- accept -----

    /// <summary>The accept button: stops the needle and takes the win, by video or for free.</summary>
    public void StopNeedle()
    {
        // A tap counts only while nothing has been chosen: no win accepted, no decline, no video
        // awaited and nothing paid.
        if (m_rvButtonPressed || m_collectButtonPressed || m_videoPending || m_paid) return;
        SetButtonsInteractable(false);
        GameplayEvents.SendStopNeedle(true);
        ShowAdRV();
    }

    public void ShowAdRV()
    {
        if (IsQteFreeFirstTime)
        {
            // The free QTE counts as the pressed accept: nothing else pays on this panel.
            m_rvButtonPressed = true;
            FlyCoins();
            SetSeenFreeQte(true);
            return;
        }
        // Set before the request, because an answer given inside the call clears it in RVFinished;
        // set afterwards, it would stay true with no answer left to come.
        m_videoPending = true;
        m_videoIdle = 0f;
        GameAdRequests.ShowRewardAd(REWARD_AD_QTE, RVFinished);
    }

    // A request that no ad answers (nothing to show and no waiting pop-up) would keep both buttons shut.
    protected override void OnUpdate()
    {
        if (!m_videoPending) return;
        // The panel's own pop-up counts as one, so more than one means that another is open and
        // the player may still be answering it.
        bool waiting = GameAdRequests.IsAdShowing() || TLCore.UI.PopUpBase.NumPopupsActive() > 1;
        // Only an unbroken wait counts: after 2 idle seconds, an ad that shows puts the count back
        // to 0 and the full 3 seconds start again.
        m_videoIdle = waiting ? 0f : m_videoIdle + Time.UnscaledDelta;
        if (m_videoIdle < VIDEO_GIVE_UP) return;
        Log.Warning("RewardQTEController: the QTE video never answered; both buttons work again.");
        // Takes back what StopNeedle did, so the player can choose again. An answer that still
        // comes later goes through RVFinished and its own checks.
        m_videoPending = false;
        SetButtonsInteractable(true);
        GameplayEvents.SendStopNeedle(false);
    }

    /// <summary>
    /// The accept and decline buttons are shut while a choice is under way (a video asked for, coins
    /// flying, a payment made) and open again only when a video did not pay.
    /// </summary>
    void SetButtonsInteractable(bool interactable)
    {
        // Goes over the hidden variants too, so it need not know which mode was chosen; missing
        // objects or buttons are passed over.
        foreach (var obj in new[] { m_rewardedButton_v1, m_rewardedButton_v2, m_declinedButton_v1, m_declinedButton_v2 })
        {
            var button = obj?.GetComponent<Button>();
            if (button != null) button.Interactable = interactable;
        }
    }

    void FlyCoins()
    {
        // The start is a world position and the goal a local one: SpawnCoin sets Position once and
        // then moves the coin in the panel's local space.
        var origin = m_activeButtonTransform != null ? m_activeButtonTransform.Position : Transform.Position;
        var destiny = m_bankRectTransform != null ? m_bankRectTransform.LocalPosition : Vector3.Zero;
        OnAnimateMoneyToCounter(origin, destiny, OnCoinArrivedToCounter);
    }

    public void RVFinished(Tovrel.RewardResult result)
    {
        // Cleared before the check below, so that even an ignored answer ends the countdown in
        // OnUpdate.
        m_videoPending = false;
        // An answer is dropped when the player has declined, the win is already paid or the panel
        // is gone.
        if (m_collectButtonPressed || m_paid || IsDestroyed) return;
        switch (result)
        {
            case Tovrel.RewardResult.Finished:
                m_rvButtonPressed = true;
                SetSeenFreeQte(true);
                FlyCoins();
                break;
            case Tovrel.RewardResult.Failed:
                // The buttons stay shut until the message's callback runs. The panel may be
                // destroyed by then, so the callback checks before it touches them.
                Zozidovi.Core?.ShowPopUpInfo(() =>
                {
                    GameplayEvents.SendStopNeedle(false);
                    m_rvButtonPressed = false;
                    if (!IsDestroyed) SetButtonsInteractable(true);
                }, ResultsTexts.Get("PopupNoConnection.NoAdToShow"));
                break;
            case Tovrel.RewardResult.FailedNoInternet:
                Zozidovi.Core?.ShowPopUpInfo(null, null);
                m_rvButtonPressed = false;
                SetButtonsInteractable(true);
                break;
            case Tovrel.RewardResult.Skipped:
                SetButtonsInteractable(true);
                break;
        }
    }

    // ----- coin flight -----

    public void OnAnimateMoneyToCounter(Vector3 origin, Vector3 destiny, Action<int> callback)
    {
        // A second call during a flight is ignored, since extra coins would upset the count of
        // arrivals.
        if (m_flyingMoneyInProgress) return;
        m_flyingMoneyInProgress = true;
        for (int i = 0; i < AMOUNT_COINS_SPAWN; i++) SpawnCoin(i, origin, destiny, callback);
    }

    void SpawnCoin(int index, Vector3 origin, Vector3 destiny, Action<int> callback)
    {
        var coin = m_moneyIconTemplate?.Instantiate(Transform);
        if (coin == null)
        {
            // Without a coin to show the flight still ends, so the win is still paid.
            m_flyingMoneyInProgress = false;
            // Reported as an arrival at once. If no coin can be made, the five calls in the loop
            // still reach the count that pays.
            callback?.Invoke(index);
            return;
        }
        var t = coin.Transform;
        t.Position = origin;
        // The coin first bursts to a point 150 from the panel's local origin, not from the button
        // it started on.
        var burst = RandomPointAround(COINS_RADIUS_SPAWN_ANIMATION);
        var tweens = SceneObject.Loop.Tweens;
        // The burst takes 0.5 s, a random wait 0.3 to 0.8 s and the flight to the bank 0.8 s, so
        // each coin lands 1.6 to 2.1 s after the start. The differing waits spread the arrivals,
        // and unscaled time keeps the flight going when the time scale is 0.
        tweens.LocalMove(t, new Vector3(burst.X, burst.Y, 0f), COINS_MOVE_TIME).SetEase(Ease.OutExpo).SetUnscaled()
            .OnComplete(() => StartRoutine(CoroutineUtils.DelayRealTime(
                DELAY_TO_COUNTER_MIN + (float)Random.Shared.NextDouble() * (DELAY_TO_COUNTER_MAX - DELAY_TO_COUNTER_MIN),
                () => ToCounter(t, index, destiny, callback))));
    }

    void ToCounter(Transform coin, int index, Vector3 destiny, Action<int> callback)
    {
        var tweens = SceneObject.Loop.Tweens;
        // Shrinks evenly to nothing in the time the move takes, so the coin vanishes as it lands.
        // Starting from full size it passes half after 0.4 s, and the counter event goes out then,
        // before any coin has landed.
        tweens.Scale(coin, Vector3.Zero, COINS_ANIMATION_TO_DESTINY_TIME).SetEase(Ease.Linear).SetUnscaled().OnUpdate(() =>
        {
            if (coin.LocalScale.Length() < s_halfUnitScale && !m_hasShownIncreaseEffect)
            {
                m_hasShownIncreaseEffect = true;
                GameplayEvents.SendMoneyArrivedCounter(m_amountToCollect);
            }
        });
        tweens.LocalMove(coin, destiny, COINS_ANIMATION_TO_DESTINY_TIME).SetEase(Ease.OutExpo).SetUnscaled().OnComplete(() =>
        {
            // The first coin to land already clears this. While the others are still flying,
            // m_rvButtonPressed keeps both buttons from acting.
            m_flyingMoneyInProgress = false;
            callback?.Invoke(index);
        });
    }

    public static Vector2 RandomPointAround(float radius)
    {
        Vector2 p;
        // Draws from the square until a point falls inside the unit circle, which makes all
        // directions equally likely. (0.9, 0.9) has a squared length of 1.62 and is drawn again.
        do p = new Vector2((float)Random.Shared.NextDouble() * 2f - 1f, (float)Random.Shared.NextDouble() * 2f - 1f);
        while (p.LengthSquared() > 1f);
        // The result lies on the circle, not within it: (0.3, 0.4) with radius 150 becomes (90,
        // 120). A point too near zero has no usable direction and gives the centre, which avoids
        // dividing by zero.
        return p.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(p) * radius;
    }

    public void OnCoinArrivedToCounter(int index)
    {
        m_coinsArrivedToCounter++;
        // Only the number of arrivals matters, not which coin came; the first four return here.
        if (m_coinsArrivedToCounter < AMOUNT_COINS_SPAWN) return;
        m_coinsArrivedToCounter = 0;
        if (m_paid) return;
        // Marked before the payment is asked for, so nothing can start a second one while it waits
        // to be stored.
        m_paid = true;
        CoinsNotStored.PayWhenStored(m_amountToCollect, REWARD_AD_QTE, () =>
        {
            // The round ends only once the payment has gone through, and only if the panel still
            // exists; the wait is in real time.
            if (!IsDestroyed) StartRoutine(CoroutineUtils.DelayRealTime(DELAY_END_MONEY_ANIM, OnQTEFinished));
        });
    }

    public void OnSendArrivalCounterEffect()
    {
        // Uses the same flag as the shrinking coins, so the event goes out once whichever of the
        // two comes first.
        if (m_hasShownIncreaseEffect) return;
        m_hasShownIncreaseEffect = true;
        GameplayEvents.SendMoneyArrivedCounter(m_amountToCollect);
    }

    // ----- decline -----

    /// <summary>The decline button: the plain coins at once; nothing once the accept has begun.</summary>
    public void RejectQTE()
    {
        if (m_collectButtonPressed || m_rvButtonPressed || m_videoPending || m_flyingMoneyInProgress || m_paid) return;
        // A base of 0 needs no transaction and simply ends the round. When the coins cannot be
        // stored the flags are still untouched, so the player can press either button again.
        if (m_amountBase > 0 && !GameCoins.DoTransaction(m_amountBase, REWARD_AD_QTE))
        {
            // Not stored: nothing was paid, the round stays open and says so.
            CoinsNotStored.Tell();
            return;
        }
        m_collectButtonPressed = true;
        m_paid = true;
        SetButtonsInteractable(false);
        // Reached only after the coins are stored, and asked for before the pop-up is told that
        // the round is over.
        GameAdRequests.ShowInterstitial(IntersitialLocations.EARNING_COLLECT);
        OnQTEFinished();
    }

    public void OnQTEFinished()
    {
        // Only the decline's mark is cleared; m_paid stays set, so a further tap on either button
        // does nothing.
        m_collectButtonPressed = false;
        m_popUpEarnings?.OnQTEFinished();
    }
}
