using System.Globalization;
using Engine;
using Engine.Net;

namespace Vendors.Mediation;

/// <summary>
/// A simulated ad-mediation SDK. It loads interstitials, rewarded videos and banners after a short delay
/// with a fill rate, shows an honest "Simulated ad" panel, and answers every call with callbacks delivered
/// on a later frame of the engine's main thread: one ready or load-failed per load, a close for every
/// opened ad, and for a rewarded video watched to the end the reward and the close within 0.5 s. Tests
/// script the outcomes of loads and shows.
/// </summary>
public sealed class MediationSdk
{
    /// <summary>The time between a rewarded video's end and its close (well inside the 0.5 s pairing).</summary>
    public const float REWARD_TO_CLOSE_SECONDS = 0.2f;

    static MediationSdk s_current;

    /// <summary>The SDK the game talks to; a test puts a fresh one in place.</summary>
    public static MediationSdk Current
    {
        get => s_current ??= new MediationSdk();
        set => s_current = value;
    }

    readonly List<Pending> m_pending = new();
    readonly Dictionary<string, Queue<MediationLoadScript>> m_loadScripts = new();
    readonly Dictionary<string, Queue<MediationShowScript>> m_showScripts = new();
    readonly List<string> m_calls = new();
    readonly Random m_random;
    MediationSdkRunner m_runner;
    MediationAdInfo m_interstitial;
    MediationAdInfo m_rewarded;
    MediationAdInfo m_banner;
    ShowState m_show;
    int m_auction;

    public MediationSdk(int seed = 1) => m_random = new Random(seed);

    // ----- settings of the stand-in -----

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;
    /// <summary>Real seconds from initialise to the initialisation-complete notice.</summary>
    public float InitialisationDelaySeconds { get; set; } = 0.1f;
    /// <summary>The chance that an unscripted load fills, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>The revenue (US dollars) of an unscripted fill.</summary>
    public double Revenue { get; set; } = 0.01;
    public float InterstitialCountdownSeconds { get; set; } = 5f;
    public float RewardedVideoSeconds { get; set; } = 15f;

    // ----- what the caller has told it -----

    public bool IsInitialised { get; private set; }
    public bool InitialiseCalled { get; private set; }
    /// <summary>Kept for the caller's own checks; the stand-in never writes it anywhere.</summary>
    public string AppKey { get; private set; }
    public IReadOnlyList<string> AdUnits { get; private set; } = Array.Empty<string>();
    public bool? Consent { get; private set; }
    public bool NetworkStateTracking { get; private set; }
    public bool ManualRewardedLoading { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>The names of the calls made, in order, without their values.</summary>
    public IReadOnlyList<string> Calls => m_calls;
    public int InterstitialLoadRequests { get; private set; }
    public int RewardedLoadRequests { get; private set; }
    public int BannerLoadRequests { get; private set; }

    // ----- what it shows -----

    public bool IsShowing => m_show != null;
    public string ShowingAdUnit => m_show?.AdUnit;
    public string ShowingPlacement => m_show?.Placement;
    /// <summary>Of the ad on screen: 0 at its start, 1 at its end (the countdown or the video).</summary>
    public float ShowProgress => m_show == null ? 0f : Math.Clamp((float)((Now - m_show.StartedAt) / m_show.Duration), 0f, 1f);
    /// <summary>Seconds since the ad on screen opened.</summary>
    public float ShowSecondsElapsed => m_show == null ? 0f : (float)Math.Max(0, Now - m_show.StartedAt);
    public float ShowSecondsLeft => m_show == null ? 0f : (float)Math.Max(0, m_show.Duration - (Now - m_show.StartedAt));
    public bool IsBannerShown { get; private set; }
    public MediationBannerPosition BannerPosition { get; private set; } = MediationBannerPosition.BOTTOM;

    // ----- callbacks -----

    public event Action InitializationCompleted;
    public event Action<MediationImpressionData> ImpressionDataReady;

    public event Action<MediationAdInfo> InterstitialReady;
    public event Action<MediationError> InterstitialLoadFailed;
    public event Action<MediationAdInfo> InterstitialOpened;
    public event Action<MediationAdInfo> InterstitialClicked;
    public event Action<MediationAdInfo> InterstitialShowSucceeded;
    public event Action<MediationError, MediationAdInfo> InterstitialShowFailed;
    public event Action<MediationAdInfo> InterstitialClosed;

    public event Action<MediationAdInfo> RewardedReady;
    public event Action<MediationError> RewardedLoadFailed;
    public event Action<MediationAdInfo> RewardedOpened;
    public event Action<MediationError, MediationAdInfo> RewardedShowFailed;
    public event Action<string, MediationAdInfo> RewardedClicked;
    public event Action<string, MediationAdInfo> RewardedRewarded;
    public event Action<MediationAdInfo> RewardedClosed;

    public event Action<MediationAdInfo> BannerLoaded;
    public event Action<MediationError> BannerLoadFailed;
    public event Action<MediationAdInfo> BannerClicked;
    public event Action<MediationAdInfo> BannerScreenPresented;
    public event Action<MediationAdInfo> BannerScreenDismissed;
    public event Action<MediationAdInfo> BannerLeftApplication;

    // ----- scripting -----

    /// <summary>The answer to the next load of the ad unit; unscripted loads follow the fill rate.</summary>
    public void ScriptLoad(string adUnit, MediationLoadScript script) => Queue(m_loadScripts, adUnit).Enqueue(script);

    /// <summary>The course of the next show of the ad unit; unscripted shows wait for the player (rewarded videos play to the end).</summary>
    public void ScriptShow(string adUnit, MediationShowScript script) => Queue(m_showScripts, adUnit).Enqueue(script);

    static Queue<T> Queue<T>(Dictionary<string, Queue<T>> table, string adUnit)
    {
        if (!table.TryGetValue(adUnit, out var q)) table[adUnit] = q = new Queue<T>();
        return q;
    }

    // ----- start-up -----

    public void SetNetworkStateTracking(bool enabled)
    {
        m_calls.Add("SetNetworkStateTracking");
        NetworkStateTracking = enabled;
    }

    public void SetManualRewardedLoading(bool enabled)
    {
        m_calls.Add("SetManualRewardedLoading");
        ManualRewardedLoading = enabled;
    }

    public void SetConsent(bool consent)
    {
        m_calls.Add("SetConsent");
        Consent = consent;
    }

    public void Initialize(string appKey, params string[] adUnits)
    {
        m_calls.Add("Initialize");
        AppKey = appKey;
        AdUnits = adUnits?.ToArray() ?? Array.Empty<string>();
        if (InitialiseCalled) return;
        InitialiseCalled = true;
        Log.Info("Simulated mediation SDK: initialising " + (string.IsNullOrEmpty(appKey) ? "without an app key" : "with an app key") +
                 " for " + AdUnits.Count.ToString(CultureInfo.InvariantCulture) + " ad units");
        After(InitialisationDelaySeconds, () =>
        {
            IsInitialised = true;
            InitializationCompleted?.Invoke();
            // Without manual loading the SDK keeps a rewarded video loaded by itself.
            if (!ManualRewardedLoading && HasUnit(MediationAdUnits.REWARDED_VIDEO)) LoadRewardedVideo();
        });
    }

    public void OnPause(bool paused)
    {
        m_calls.Add("OnPause");
        IsPaused = paused;
    }

    bool HasUnit(string unit) => AdUnits.Contains(unit);

    // ----- interstitials -----

    public void LoadInterstitial()
    {
        m_calls.Add("LoadInterstitial");
        InterstitialLoadRequests++;
        Load(MediationAdUnits.INTERSTITIAL, info => { m_interstitial = info; InterstitialReady?.Invoke(info); },
            error => InterstitialLoadFailed?.Invoke(error), () => m_interstitial);
    }

    public bool IsInterstitialReady() => IsInitialised && m_interstitial != null;

    public void ShowInterstitial(string placement)
    {
        m_calls.Add("ShowInterstitial");
        var info = m_interstitial;
        m_interstitial = null;
        Show(MediationAdUnits.INTERSTITIAL, placement, info, InterstitialCountdownSeconds,
            (error, i) => InterstitialShowFailed?.Invoke(error, i),
            i => { InterstitialOpened?.Invoke(i); InterstitialShowSucceeded?.Invoke(i); },
            i => InterstitialClosed?.Invoke(i));
    }

    // ----- rewarded videos -----

    public void LoadRewardedVideo()
    {
        m_calls.Add("LoadRewardedVideo");
        RewardedLoadRequests++;
        Load(MediationAdUnits.REWARDED_VIDEO, info => { m_rewarded = info; RewardedReady?.Invoke(info); },
            error => RewardedLoadFailed?.Invoke(error), () => m_rewarded);
    }

    public bool IsRewardedVideoAvailable() => IsInitialised && m_rewarded != null && !IsOffline;

    public void ShowRewardedVideo(string placement)
    {
        m_calls.Add("ShowRewardedVideo");
        var info = m_rewarded;
        m_rewarded = null;
        Show(MediationAdUnits.REWARDED_VIDEO, placement, info, RewardedVideoSeconds,
            (error, i) => RewardedShowFailed?.Invoke(error, i),
            i => RewardedOpened?.Invoke(i),
            i => RewardedClosed?.Invoke(i));
    }

    // ----- banners -----

    public void LoadBanner(MediationBannerSize size, MediationBannerPosition position)
    {
        m_calls.Add("LoadBanner");
        BannerLoadRequests++;
        BannerPosition = position;
        Load(MediationAdUnits.BANNER, info =>
        {
            m_banner = info;
            IsBannerShown = true;
            Runner()?.ShowBanner(position);
            BannerLoaded?.Invoke(info);
            ImpressionDataReady?.Invoke(new MediationImpressionData(MediationAdUnits.BANNER, info.ToJson()));
        }, error => BannerLoadFailed?.Invoke(error), () => null);
    }

    public void DestroyBanner()
    {
        m_calls.Add("DestroyBanner");
        m_banner = null;
        IsBannerShown = false;
        m_runner?.HideBanner();
    }

    /// <summary>The player taps the banner: it opens its full-screen view for a second, or leaves for the advertiser's page.</summary>
    public void ClickBanner(bool leavesApplication = false)
    {
        var info = m_banner;
        if (info == null) return;
        Later(() =>
        {
            BannerClicked?.Invoke(info);
            if (leavesApplication) BannerLeftApplication?.Invoke(info);
            else BannerScreenPresented?.Invoke(info);
        });
        if (!leavesApplication) After(1f, () => BannerScreenDismissed?.Invoke(info));
    }

    // ----- the player on the ad -----

    /// <summary>The ad's close button: an interstitial closes once its countdown is over; a rewarded video
    /// closed before its end is skipped.</summary>
    public void CloseShowingAd()
    {
        var show = m_show;
        if (show == null || show.Closed) return;
        if (show.AdUnit == MediationAdUnits.INTERSTITIAL && ShowProgress < 1f) return;
        Close(show);
    }

    /// <summary>A tap on the ad itself.</summary>
    public void ClickShowingAd()
    {
        var show = m_show;
        if (show == null || show.Closed) return;
        if (show.AdUnit == MediationAdUnits.INTERSTITIAL) Later(() => InterstitialClicked?.Invoke(show.Info));
        else Later(() => RewardedClicked?.Invoke(show.Placement, show.Info));
    }

    // ----- the flow -----

    bool IsOffline => NetworkStateTracking && Network.Reachability == Reachability.NotReachable;

    void Load(string unit, Action<MediationAdInfo> ready, Action<MediationError> failed, Func<MediationAdInfo> held)
    {
        MediationLoadScript script = null;
        if (m_loadScripts.TryGetValue(unit, out var q) && q.Count > 0) script = q.Dequeue();
        if (!IsInitialised)
        {
            Later(() => failed(new MediationError(MediationError.NOT_INITIALISED, "Not initialised")));
            return;
        }
        After(LoadDelaySeconds, () =>
        {
            if (script == null && IsOffline)
            {
                failed(new MediationError(MediationError.NO_INTERNET, "No internet connection"));
                return;
            }
            var have = held();
            if (script == null && have != null)
            {
                ready(have);
                return;
            }
            bool fills = script?.Fills ?? m_random.NextDouble() < FillRate;
            if (!fills)
            {
                failed(new MediationError(script?.Code ?? MediationError.NO_FILL, script?.Description ?? "No fill"));
                return;
            }
            ready(NewAdInfo(unit, script == null ? Revenue : script.Revenue));
        });
    }

    MediationAdInfo NewAdInfo(string unit, double? revenue)
    {
        m_auction++;
        return new MediationAdInfo("sim-auction-" + m_auction.ToString(CultureInfo.InvariantCulture), unit, "GB", "SimulatedNetwork",
            revenue, "ESTIMATED");
    }

    void Show(string unit, string placement, MediationAdInfo info, float duration, Action<MediationError, MediationAdInfo> failed,
        Action<MediationAdInfo> opened, Action<MediationAdInfo> closed)
    {
        MediationShowScript script = null;
        if (m_showScripts.TryGetValue(unit, out var q) && q.Count > 0) script = q.Dequeue();
        MediationError error = null;
        if (IsOffline) error = new MediationError(MediationError.NO_INTERNET, "No internet connection");
        else if (script?.Ending == MediationShowEnding.Fail) error = new MediationError(script.Code, script.Description);
        else if (info == null || !IsInitialised) error = new MediationError(MediationError.NOT_LOADED, "No ads to show");
        else if (m_show != null) error = new MediationError(MediationError.NOT_LOADED, "An ad is already showing");
        if (error != null)
        {
            var shown = info ?? new MediationAdInfo(null, unit, null, null, null, null);
            Later(() => failed(error, shown));
            return;
        }
        Log.Info("Simulated mediation SDK: showing a simulated " + unit + " ad");
        var show = new ShowState
        {
            AdUnit = unit,
            Placement = placement,
            Info = info,
            Duration = Math.Max(0.01f, duration),
            StartedAt = Now,
            Script = script,
            OnClosed = closed,
        };
        m_show = show;
        Runner()?.ShowPanel(this);
        Later(() =>
        {
            opened(info);
            ImpressionDataReady?.Invoke(new MediationImpressionData(unit, info.ToJson()));
        });
        if (script?.Ending == MediationShowEnding.CloseEarly) After(script.Seconds, () => Close(show));
    }

    /// <summary>Called every frame by the runner: the ad's timeline and the due callbacks.</summary>
    internal void Tick()
    {
        var show = m_show;
        if (show != null && !show.Closed && !show.ReachedEnd && Now - show.StartedAt >= show.Duration - 1e-6)
        {
            show.ReachedEnd = true;
            ReachEnd(show);
        }
        RunDue();
    }

    void ReachEnd(ShowState show)
    {
        var ending = show.Script?.Ending;
        if (show.AdUnit == MediationAdUnits.INTERSTITIAL)
        {
            // Unscripted, the player closes it with the button once the countdown is over.
            if (ending != null) Close(show);
            return;
        }
        switch (ending)
        {
            case MediationShowEnding.CloseThenReward:
                float delay = show.Script.Seconds;
                Close(show);
                After(delay, () => RewardedRewarded?.Invoke(show.Placement, show.Info));
                break;
            case MediationShowEnding.CloseWithoutReward:
                Close(show);
                break;
            default:
                show.Rewarded = true;
                Later(() => RewardedRewarded?.Invoke(show.Placement, show.Info));
                After(REWARD_TO_CLOSE_SECONDS, () => Close(show));
                break;
        }
    }

    void Close(ShowState show)
    {
        if (show.Closed) return;
        show.Closed = true;
        if (ReferenceEquals(m_show, show))
        {
            m_show = null;
            m_runner?.HidePanel();
        }
        Later(() => show.OnClosed(show.Info));
    }

    // ----- delivery on later frames -----

    double Now => m_runner != null && !m_runner.IsDestroyed ? m_runner.SceneObject.Loop.Time.RealSinceStartup : EngineLoop.Current?.Time.RealSinceStartup ?? 0;
    int Frame => m_runner != null && !m_runner.IsDestroyed ? m_runner.SceneObject.Loop.Time.FrameCount : EngineLoop.Current?.Time.FrameCount ?? 0;

    void Later(Action action) => After(0f, action);

    void After(float seconds, Action action)
    {
        Runner();
        m_pending.Add(new Pending { Due = Now + Math.Max(0f, seconds), AfterFrame = Frame, Action = action });
    }

    void RunDue()
    {
        if (m_pending.Count == 0) return;
        double now = Now;
        int frame = Frame;
        var due = new List<Pending>();
        for (int i = 0; i < m_pending.Count; i++)
        {
            var p = m_pending[i];
            if (frame > p.AfterFrame && now >= p.Due - 1e-6) due.Add(p);
        }
        if (due.Count == 0) return;
        foreach (var p in due) m_pending.Remove(p);
        // In the order they were scheduled by due time, so a reward scheduled before its close stays first.
        due.Sort((a, b) => a.Due.CompareTo(b.Due));
        foreach (var p in due)
        {
            try { p.Action(); }
            catch (Exception e) { Log.Exception(e, "Simulated mediation SDK: a callback handler"); }
        }
    }

    MediationSdkRunner Runner()
    {
        if (m_runner != null && !m_runner.IsDestroyed) return m_runner;
        var loop = EngineLoop.Current;
        if (loop == null) return null;
        var obj = new SceneObject("MediationSdk");
        obj.KeepAcrossLoads();
        m_runner = obj.AddComponent<MediationSdkRunner>();
        m_runner.m_sdk = this;
        return m_runner;
    }

    sealed class Pending
    {
        public double Due;
        public int AfterFrame;
        public Action Action;
    }

    sealed class ShowState
    {
        public string AdUnit;
        public string Placement;
        public MediationAdInfo Info;
        public float Duration;
        public double StartedAt;
        public MediationShowScript Script;
        public Action<MediationAdInfo> OnClosed;
        public bool ReachedEnd;
        public bool Rewarded;
        public bool Closed;
    }
}
