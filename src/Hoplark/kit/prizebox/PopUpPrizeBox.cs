/*
 * Runs one visit to the prize box, from laying out the chests to paying out. Config builds the
 * cells and keys; a pressed cell then asks GetNextUnlockValue for its prize, reports it through
 * SetUnlockID or AddToPrizeMoney, and calls OpenBox to spend a key. When the keys run out, OpenBox
 * starts a routine that waits for the opening animations and then offers an ad or closes the box.
 * Winnings stay in fields until OnClosePrizePopUpPressed stores them, and OnDestroyed announces
 * the result. The static showing flag lets PrizeManager refuse a second box.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.Events;
using TLCore.UI;

namespace TLGameplay;

/// <summary>
/// Nine closed chests and three keys: each key opens a chest of the player's choice; after the third key
/// up to two reward ads give three more. Closing pays the coins into the kit's bank and unlocks the cosmetic won.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public partial class PopUpPrizeBox : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpPrizeBox";
    public const int NUMBER_OF_CELLS = 9;
    public const int NUMBER_OF_KEYS = 3;
    public const int MAX_CELLS_CAN_UNLOCK = 9;
    public const int MAX_REWARD_VIDEOS = 2;
    public const float TIME_BETWEEN_WIGGLES = 2.5f;
    public const float CLOSE_DELAY = 2.0f;
    public const string ANIM_MORE_KEYS_INTRO = "DoubleButton-Intro";
    public const string ANIM_MORE_KEYS_PULSE = "DoubleButton-Pulse";

    public delegate void ClosedDelegate(bool cosmeticUnlocked, long amountEarned);

    public Template m_cell;
    public Template m_key;
    public Transform m_cellGrid;
    public Transform m_keyGrid;
    public SceneObject m_moreKeys;
    public UIAnimator m_moreKeysAnim;
    public SceneObject m_closeButton;
    public Image m_bestUnlock;
    public SceneObject m_bestFallback;
    /// <summary>Columns the chests are laid out in under their grid; 0 leaves them where the template puts them.</summary>
    public int m_cellColumns;
    public Vector2 m_cellSpacing = new(130f, 130f);

    public int[] m_unlocks = Array.Empty<int>();
    public readonly List<PrizeBoxCell> m_cells = new();
    public readonly List<PrizeBoxKeyCell> m_keys = new();
    /// <summary>
    /// Openings made so far, and so the index of the next prize; it runs on across ad rounds,
    /// unlike m_keyIndex.
    /// </summary>
    public int m_unlockIndex;
    /// <summary>
    /// Index of the next key to spend, from last to first; -1 means none is left.
    /// </summary>
    public int m_keyIndex = 2;
    public int m_numberOfRewardVideosWatched;
    public string m_clientIDOfUnlock = "";
    public int m_prizeMoney;
    /// <summary>
    /// Openings whose animation has not ended. It can dip to -1, because a cell whose animation
    /// cannot play reports its end before OpenBox counts it.
    /// </summary>
    public int m_cellsWaitingToOpenFinish;
    public int m_attempts = 1;
    Routine m_closeDelay;
    public bool m_forceCosmeticApplied;
    bool m_closed;

    static bool s_isShowing;
    public static bool IsShowing => s_isShowing;

    public static event ClosedDelegate PopUpClosed;

    public static void SendPopUpClosed(bool cosmeticUnlocked, long amountEarned) => Volatile.Read(ref PopUpClosed)?.Invoke(cosmeticUnlocked, amountEarned);

    public override bool AllowHardBackButtonPress() => false;

    /// <summary>
    /// Call it once, right after the popup is shown: cells and keys are appended and a wiggle
    /// routine is started, so a second call would double them.
    /// </summary>
    public void Config(int[] unlocks)
    {
        m_moreKeys?.SetActive(false);
        m_closeButton?.SetActive(false);
        m_unlocks = unlocks ?? Array.Empty<int>();

        var best = GetBestUnlock();
        if (m_bestUnlock != null)
        {
            if (best?.displayImage != null) m_bestUnlock.Sprite = best.displayImage;
            m_bestUnlock.SceneObject.SetActive(best != null);
        }
        m_bestFallback?.SetActive(best == null);

        for (int i = 0; i < NUMBER_OF_CELLS; i++)
        {
            var cell = m_cell?.Instantiate(m_cellGrid ?? Transform)?.GetComponent<PrizeBoxCell>();
            if (cell == null) continue;
            cell.Config(this);
            Arrange(cell.Transform, i);
            m_cells.Add(cell);
        }
        for (int i = 0; i < NUMBER_OF_KEYS; i++)
        {
            var key = m_key?.Instantiate(m_keyGrid ?? Transform)?.GetComponent<PrizeBoxKeyCell>();
            if (key != null) m_keys.Add(key);
        }
        s_isShowing = true;
        StartRoutine(WiggleRoutine());
    }

    void Arrange(Transform cell, int i)
    {
        if (m_cellColumns <= 0 || cell is not RectTransform rt) return;
        // Rounds up, so a part-filled last row counts. With 3 columns, chest 5 is column 2, row 1
        // of 3, which gives x = 130 and y = 0; chest 0 gives -130 and 130.
        int rows = (NUMBER_OF_CELLS + m_cellColumns - 1) / m_cellColumns;
        float x = (i % m_cellColumns - (m_cellColumns - 1) / 2f) * m_cellSpacing.X;
        float y = ((rows - 1) / 2f - i / m_cellColumns) * m_cellSpacing.Y;
        rt.AnchoredPosition = new Vector2(x, y);
    }

    IEnumerator WiggleRoutine()
    {
        while (true)
        {
            yield return new WaitSeconds(TIME_BETWEEN_WIGGLES);
            m_cells.GetRandom()?.Wiggle();
        }
    }

    public CosmeticData GetBestUnlock() => CosmeticManager.Instance.GetNextUnlock(true);

    /// <summary>
    /// Returns the prize of the next opening and moves the index on: -1 for the cosmetic, else the
    /// coins, or 0 past the end of the list. The cosmetic comes at its planned opening, or at once
    /// when the visits without one have reached the settings' limit: with n = 3 and f = 3 the first
    /// opening gives it.
    /// </summary>
    public int GetNextUnlockValue()
    {
        int u = m_unlockIndex;
        int idx = GetCosmeticUnlockIndex();
        bool all = CosmeticManager.Instance.HasUnlockedAllItemsInCosmeticOrder();
        int n = Tovrel.GetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, 0);
        int f = PrizeManager.Settings()?.forceCosmeticAfterX ?? 0;
        bool best = GetBestUnlock() != null;
        int result;
        if (best && !all && !m_forceCosmeticApplied && (u == idx || n >= f))
        {
            // n does not change while the box is open, so without this flag the later openings
            // would qualify for the cosmetic too.
            if (n >= f) m_forceCosmeticApplied = true;
            result = -1;
        }
        else result = u >= 0 && u < m_unlocks.Length ? m_unlocks[u] : 0;
        m_unlockIndex = u + 1;
        return result;
    }

    /// <summary>The opening (from 0) that holds the cosmetic on this visit; -1 (none) for an empty order.</summary>
    public int GetCosmeticUnlockIndex()
    {
        var settings = PrizeManager.Settings();
        var order = settings?.cosmeticUnlockOrder;
        if (order == null || order.Length == 0) return -1;
        int v = Tovrel.GetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN, 0);
        // Visits past the end reuse the last entries: with 3 entries and a repeat of 2, visits 3,
        // 4 and 5 read entries 1, 2 and 1.
        return order[PrizeManager.WrapInto(v, order.Length, settings.repeatLastCosmeticUnlockOrder)];
    }

    public float GetNoThanksDelayTime() => (PrizeManager.Settings()?.timeBeforeNoThanksAppears ?? 0L) / 1000;

    public void SetUnlockID(string clientID) => m_clientIDOfUnlock = clientID ?? "";

    /// <summary>
    /// Adds as long, so a sum above int.MaxValue is capped instead of wrapping to a negative; the
    /// total never drops below 0.
    /// </summary>
    public void AddToPrizeMoney(int amount) => m_prizeMoney = (int)Math.Clamp((long)m_prizeMoney + amount, 0L, int.MaxValue);

    public void SendAnalyticEvent(int attempts, long currencyEarned, string clientId) { }

    public void OpenBox()
    {
        m_cellsWaitingToOpenFinish += 1;
        if (m_keyIndex >= 0 && m_keyIndex < m_keys.Count) m_keys[m_keyIndex].UseKey();
        m_keyIndex -= 1;
        if (m_keyIndex >= 0) return;
        // Two ads are allowed: after 0 or 1 watched another is offered, after 2 the box closes by
        // itself.
        if (m_numberOfRewardVideosWatched <= 1)
        {
            if (m_closeDelay != null) StopRoutine(m_closeDelay);
            m_closeButton?.SetActive(false);
            m_closeDelay = StartRoutine(DelayFlow(GetNoThanksDelayTime()));
        }
        else StartRoutine(DelayClose(CLOSE_DELAY));
    }

    public void OpenAnimFinished() => m_cellsWaitingToOpenFinish -= 1;

    public bool IsScreenResolved() => m_cellsWaitingToOpenFinish <= 0;

    public bool CanOpenMore() => m_keyIndex >= 0 && m_unlockIndex < MAX_CELLS_CAN_UNLOCK;

    IEnumerator DelayFlow(float delay)
    {
        yield return new WaitUntil(IsScreenResolved);
        ShowMoreKeysButton();
        yield return new WaitSeconds(delay);
        m_closeButton?.SetActive(true);
    }

    IEnumerator DelayClose(float delay)
    {
        yield return new WaitUntil(IsScreenResolved);
        yield return new WaitSeconds(delay);
        OnClosePrizePopUpPressed();
    }

    void ShowMoreKeysButton()
    {
        Tovrel.IncreaseRewardAdOfferedCount();
        m_moreKeys?.SetActive(true);
        m_moreKeysAnim?.PlayAnimation(ANIM_MORE_KEYS_INTRO);
    }

    public void OnMoreKeysPressed()
    {
        Tovrel.ShowRewardAd(PrizeManager.Settings()?.adLocation ?? "", OnAdSuccess, OnAdFailed);
        // Shown without waiting for the ad's answer, so the player can still leave if none comes.
        m_closeButton?.SetActive(true);
    }

    void OnAdSuccess()
    {
        // A late answer after closing, or more ads than the box allows, gives no keys.
        if (m_closed || IsDestroyed || m_numberOfRewardVideosWatched >= MAX_REWARD_VIDEOS) return;
        m_attempts += 1;
        m_numberOfRewardVideosWatched += 1;
        m_moreKeys?.SetActive(false);
        m_closeButton?.SetActive(false);
        // Refills all three keys; m_unlockIndex stays, so the second round takes prizes 3 to 5 and
        // the third 6 to 8.
        m_keyIndex = NUMBER_OF_KEYS - 1;
        foreach (var key in m_keys) key.ShowKey();
    }

    void OnAdFailed()
    {
        if (!m_closed && !IsDestroyed) m_closeButton?.SetActive(true);
    }

    public void OnClosePrizePopUpPressed()
    {
        // The close button and the close routine may both arrive: the box pays out once.
        if (m_closed) return;
        m_closed = true;
        // Moves the saved start by the openings made, so the next box carries on in the prize
        // order: six openings from 0 start it at 6.
        Tovrel.IncrementAndSetInt(PrizeManager.PRIZE_BOX_CURRENT_INDEX, null, m_unlockIndex);
        SimpleBank.Instance.AddMoney(m_prizeMoney);
        if (string.IsNullOrEmpty(m_clientIDOfUnlock)) Tovrel.IncrementAndSetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, null, 1);
        else
        {
            Tovrel.SetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, 0);
            CosmeticManager.Instance.UnlockItemWithClientID(m_clientIDOfUnlock, true);
        }
        // This count picks the next visit's cosmetic opening and scales later prizes, by visits +
        // 1.
        Tovrel.IncrementAndSetInt(PrizeManager.VISITS_TO_PRIZE_BOX_SCREEN, null, 1);
        Tovrel.SetInt(PrizeManager.PRIZE_BOX_KEYS, 0);
        Close(true);
    }

    protected override void OnDestroyed()
    {
        // Listeners run while IsShowing is still true, so TryDoUnlockFlow called from one returns
        // false.
        SendPopUpClosed(!string.IsNullOrEmpty(m_clientIDOfUnlock), m_prizeMoney);
        s_isShowing = false;
        base.OnDestroyed();
        StopAllRoutines();
    }

    internal static void ResetStatics()
    {
        s_isShowing = false;
        PopUpClosed = null;
    }
}
