using Engine;
using Hoplark.Tests.Ads;
using TLAds.Ads;
using TLAds.UI;
using TLCore;
using Vendors.Mediation;

namespace Hoplark.Tests.Game;

/// <summary>
/// The real ads manager in the game host, on a simulated SDK that loads at once, with the start delays and
/// cool-downs of the current settings at 0. A player in front of it keeps the placement of every ad the SDK
/// shows and closes each interstitial once its countdown allows, and each clear-interstitial pop-up, unless
/// <see cref="Hold"/> is set.
/// </summary>
public sealed class GameAds
{
    public const long EPOCH_START = 1_800_000_000_000;

    public MediationSdk Sdk { get; }
    public AdsManager Manager { get; }
    readonly List<string> m_interstitials = new();
    readonly List<string> m_videos = new();
    int m_callsSeen;

    /// <summary>The placement of every interstitial the SDK showed, in order.</summary>
    public IReadOnlyList<string> Interstitials
    {
        get
        {
            Look();
            return m_interstitials;
        }
    }

    /// <summary>The placement of every rewarded video the SDK showed, in order.</summary>
    public IReadOnlyList<string> Videos
    {
        get
        {
            Look();
            return m_videos;
        }
    }
    /// <summary>How many rewarded videos the ads manager has answered as watched or skipped.</summary>
    public int VideosAnswered { get; private set; }
    /// <summary>While set, the player leaves a showing interstitial and a clear-interstitial pop-up open.</summary>
    public bool Hold;

    readonly GameHost m_game;

    /// <param name="loads">False: the SDK answers no load within a test (an hour), so no ad is ever ready and no load fails.</param>
    internal GameAds(GameHost game, bool loads)
    {
        m_game = game;
        var settings = GameSettingsReader.Current();
        AdsStep.WithoutWaits(settings);
        // The ads' refusals are debug events, which the analytics keep only in debug mode.
        settings.firehoseSettings.debugMode = true;
        if (Zozidovi.GameSettings == null) SettingsDocument.Install(settings);
        // The ads' time rules read the wall clock: it follows the stepped clock.
        game.Host.Clock.StartUtcAt(EPOCH_START);
        Sdk = new MediationSdk { LoadDelaySeconds = loads ? 0f : 3600f, InitialisationDelaySeconds = 0f, InterstitialCountdownSeconds = 0f, RewardedVideoSeconds = 0.25f };
        MediationSdk.Current = Sdk;
        AdEvents.RewardAdShown += _ => VideosAnswered++;
        var kept = new SceneObject("AdsInterface");
        kept.KeepAcrossLoads();
        Manager = AdsStep.Manager(AdsStep.Interface(game.Loop, kept));
        Manager.SceneObject.KeepAcrossLoads();
        var player = new SceneObject("AdPlayer");
        player.KeepAcrossLoads();
        player.AddComponent<Player>().Ads = this;
        AdsStep.StepUntilLoaded(game.Loop, Manager, loaded: loads);
        Look();
    }

    /// <summary>The causes of the interstitial requests refused so far, in order.</summary>
    public List<string> Refusals => AdsStep.Rejections(m_game.Analytics.Events, AdSystemBase.FORMAT_FULLSCREEN);

    /// <summary>The player's close button on the held interstitial, and the frames until the game hears of it.</summary>
    public void CloseInterstitial(EngineLoop loop)
    {
        Sdk.CloseShowingAd();
        Assert.True(loop.StepUntil(() => !Zozidovi.Ads.IsAdShowing(), 60));
    }

    /// <summary>Takes the ad on screen for each show the SDK was asked for since the last look (a show that failed shows none).</summary>
    void Look()
    {
        for (; m_callsSeen < Sdk.Calls.Count; m_callsSeen++)
        {
            string call = Sdk.Calls[m_callsSeen];
            if (call == "ShowInterstitial" && Sdk.ShowingAdUnit == MediationAdUnits.INTERSTITIAL) m_interstitials.Add(Sdk.ShowingPlacement);
            else if (call == "ShowRewardedVideo" && Sdk.ShowingAdUnit == MediationAdUnits.REWARDED_VIDEO) m_videos.Add(Sdk.ShowingPlacement);
        }
    }

    sealed class Player : Component
    {
        public GameAds Ads;

        protected internal override void OnUpdate()
        {
            var sdk = Ads.Sdk;
            Ads.Look();
            if (Ads.Hold) return;
            if (sdk.IsShowing && sdk.ShowingAdUnit == MediationAdUnits.INTERSTITIAL) sdk.CloseShowingAd();
            ClearInterstitialPopUp.ClosePopUp();
        }
    }
}
