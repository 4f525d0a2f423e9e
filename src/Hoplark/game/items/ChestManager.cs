using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using TLCore.UI;
using TLCore.Utils;

/// <summary>
/// Whether a run drops a chest, the drop over the resting spot, the opening, and the hand-over to the
/// results with the run's coins plus the chest's.
/// </summary>
public sealed partial class ChestManager : MonoSingleton<ChestManager>, RunChests.IChests
{
    public sealed class ChestConfig
    {
        public HatInventoryItem item;
        public bool isRare;
        public int coinReward;
    }

    public const float GAME_OVER_DELAY = 2.0f;

    public Template m_normalChest;
    public Template m_rareChest;
    public float m_chestClampX;
    public float m_chestSpawnY = 12f;
    public float m_chestOffsetZ = 2f;
    public float m_chestDropDownTime = 0.8f;
    public AnimationCurve m_dropCurve;

    Chest m_currentChest;
    string m_clientIDOfHat = "";
    int m_chestCoinReward;
    int m_roundsSinceLastChest;

    public int RoundsSinceLastChest => m_roundsSinceLastChest;
    public Chest CurrentChest => ChestActive() ? m_currentChest : null;

    protected override void Init() { }

    // Its own wake step in place of the singleton's: it joins the restart and runs no duplicate check.
    protected override void OnWake()
    {
        m_normalChest ??= new Template(Chest.NORMAL_TEMPLATE);
        m_rareChest ??= new Template(Chest.RARE_TEMPLATE);
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
        RunChests.Current = this;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
        if (ReferenceEquals(RunChests.Current, this)) RunChests.Reset();
    }

    public void TrySpawnChest(Vector3 pos)
    {
        int k = GameSettingsReader.Group(s => s.chestSettings).numRoundsBetweenChest;
        var config = new ChestConfig();
        HatManager.Instance.GetNextHatUnlock(pos.Z, ref config);
        if (m_roundsSinceLastChest < k || config.item == null) return;
        var before = m_currentChest;
        SpawnChest(config.isRare ? Chest.ChestType.RARE : Chest.ChestType.NORMAL, pos, config.item.clientID, config.coinReward);
        // No chest could be made: the rounds keep counting, so the next run tries again.
        if (m_currentChest == null || ReferenceEquals(m_currentChest, before)) return;
        m_chestCoinReward = config.coinReward;
        m_roundsSinceLastChest = -1;
    }

    public void SpawnChest(Chest.ChestType type, Vector3 position, string clientID, int coins)
    {
        var template = type == Chest.ChestType.RARE ? m_rareChest : m_normalChest;
        var chest = template?.Instantiate<Chest>();
        if (chest == null)
        {
            Log.Warning($"ChestManager: no chest template for {type}; no chest drops.");
            return;
        }
        m_currentChest = chest;
        m_clientIDOfHat = clientID ?? "";
        var origin = new Vector3(position.X, m_chestSpawnY, position.Z + m_chestOffsetZ);
        var target = new Vector3(position.X, m_chestClampX, position.Z + m_chestOffsetZ);
        chest.Transform.Position = origin;
        chest.ConfigHatToUnlock(clientID, coins);
        StartRoutine(MoveTo(chest.Transform, origin, target, m_chestDropDownTime, m_dropCurve, OpenCurrentChest, true));
    }

    public IEnumerator MoveTo(Transform movingTransform, Vector3 origin, Vector3 target, float duration, AnimationCurve curve, Action callBack, bool clamp)
    {
        float journey = 0f;
        while (journey <= duration)
        {
            journey += Time.Delta;
            float t = duration > 0f ? journey / duration : 1f;
            if (clamp) t = Math.Clamp(t, 0f, 1f);
            float e = t;
            if (curve != null)
            {
                e = curve.Evaluate(t);
                if (clamp) e = Math.Clamp(e, 0f, 1f);
            }
            if (movingTransform != null) movingTransform.Position = origin + (target - origin) * e;
            yield return null;
        }
        if (movingTransform != null) movingTransform.Position = target;
        callBack?.Invoke();
    }

    public void OpenCurrentChest()
    {
        if (!ChestActive()) return;
        GameSounds.Play(ItemSounds.ChestLand);
        m_currentChest.OpenChest(ChestOpen);
    }

    public void ChestOpen() => StartRoutine(GameOverDelay());

    /// <summary>Seconds of real time without a full-screen ad after which an unanswered interstitial counts as finished.</summary>
    public const float INTERSTITIAL_GIVE_UP = 3f;

    public IEnumerator GameOverDelay()
    {
        yield return new WaitSeconds(GAME_OVER_DELAY);
        bool finished = false;
        void Finish()
        {
            if (finished) return;
            finished = true;
            OnInterstitialFinished();
        }
        GameAdRequests.ShowInterstitial(IntersitialLocations.AFTER_CHEST_COLLECTED, Finish);
        // An interstitial that neither shows nor answers (no fill without a clearing pop-up) must not
        // leave the run without its results.
        float idle = 0f;
        while (!finished)
        {
            idle = GameAdRequests.IsAdShowing() ? 0f : idle + Time.UnscaledDelta;
            if (idle >= INTERSTITIAL_GIVE_UP)
            {
                Log.Warning("ChestManager: the interstitial after the chest never answered; the results open.");
                Finish();
                yield break;
            }
            yield return null;
        }
    }

    public void OnInterstitialFinished()
    {
        PopUpResults.TryShowIntersitial();
        int d = RunResultsLink.GetRoundedDistance();
        // A run that ends with a chest is a play like any other.
        Tovrel.RecordNewPlay();
        var results = PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME);
        if (results == null) return;
        results.Configure(d + m_chestCoinReward);
        results.DisplayCollectButton();
        results.ShowBestDistance(d);
    }

    /// <summary>Whether this run's chest lies on the floor: the run then leaves the results to the chest.</summary>
    public bool HasChest() => GetCurrentChestType() != Chest.ChestType.NONE;

    public bool ChestActive() => m_currentChest != null && !m_currentChest.IsDestroyed;

    public Chest.ChestType GetCurrentChestType() => ChestActive() ? m_currentChest.GetChestType() : Chest.ChestType.NONE;

    public string GetClientIDOfHat() => m_clientIDOfHat;

    /// <summary>
    /// The hat this run's chest gave, "" when none: asked of the run's chest manager, which registers as
    /// the singleton only once something has asked for <see cref="MonoSingleton{T}.Instance"/>.
    /// </summary>
    public static string HatWonThisRun() => RunChests.Current is ChestManager chests && !chests.IsDestroyed ? chests.m_clientIDOfHat : "";

    public int GetChestCoinReward() => m_chestCoinReward;

    void GameplayEvents_RestartedGame()
    {
        m_roundsSinceLastChest += 1;
        if (ChestActive()) SceneObject.Destroy(m_currentChest.SceneObject);
        m_currentChest = null;
        m_clientIDOfHat = "";
    }
}
