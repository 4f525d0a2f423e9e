using Engine;
using Engine.Input;
using Engine.Net;
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.UI;
using Hoplark.Tests.Foundation;
using Hoplark.Tests.Analytics;
using TLAnalytics.Analytics;

namespace Hoplark.Tests.Game;

/// <summary>
/// The facade's real market as the game host's tests read it: a balance, and each change made since the view
/// began, with its description, from the "currency_transaction" record the market sends once the change is
/// saved (its journal merges positive changes into one entry, so the journal cannot show them).
/// </summary>
public sealed class MarketView
{
    readonly RecordingAnalytics m_analytics;
    int m_from;

    public MarketView(TLMarket.Market.MarketManager manager, RecordingAnalytics analytics)
    {
        Manager = manager;
        m_analytics = analytics;
    }

    public TLMarket.Market.MarketManager Manager { get; }

    public int Coins => Balance(GameCoins.COIN);

    public int Balance(string currencyCode) => Manager.GetBalanceForCurrency(currencyCode);

    /// <summary>Brings the balance to <paramref name="balance"/> through a real transaction; the changes seen start after it.</summary>
    public void StartWith(int balance, string currencyCode = GameCoins.COIN)
    {
        int change = balance - Balance(currencyCode);
        if (change != 0) Manager.DoCurrencyTransaction(currencyCode, change, "test_balance");
        Assert.Equal(balance, Balance(currencyCode));
        m_from = m_analytics.Events.Count;
    }

    /// <summary>Every change saved since the view began (or since <see cref="StartWith"/>), in order.</summary>
    public IReadOnlyList<(string currency, int amount, string description)> Transactions =>
        m_analytics.Events.Skip(m_from).OfType<CurrencyTransactionSchema>().Select(t => (
            t.GetDictValue<AnalyticParameterTypes.GameCurrencyType, string>().Replace("soft_currency_", ""),
            (int)t.GetDictValue<AnalyticParameterTypes.GameCurrencyAdjustment, long>(),
            t.GetDictValue<AnalyticParameterTypes.GameCurrencyContext, string>())).ToList();
}

/// <summary>
/// The game over a fresh test host: save data with the game's buckets, a core canvas for pop-ups, the real
/// market and a recording analytics provider in the facade, and the main scene's templates; <see cref="LoadMainScene"/> builds the real main scene.
/// </summary>
public sealed class GameHost : IDisposable
{
    public TestHost Host { get; } = TestHost.Start();
    /// <summary>The analytics provider of the facade; every event the game sends.</summary>
    public RecordingAnalytics Analytics { get; }
    /// <summary>The economy's market in the facade, as start-up's market step puts it there; the game pays through it.</summary>
    public MarketView Market { get; }
    public SaveDataManager Save { get; private set; }
    public ScriptedPointerSource Pointer { get; private set; }
    public EngineLoop Loop => Host.Loop;

    /// <param name="withMarket">False leaves the facade without a market, as before start-up's market step.</param>
    public GameHost(bool online = true, bool withMarket = true)
    {
        Network.OverrideForThisFlow = online ? Reachability.ViaLocalNetwork : Reachability.NotReachable;
        Engine.Net.UrlOpener.RecordOnly = true;
        var saveInterface = new SceneObject("SaveDataInterface").AddComponent<ProjectSaveDataInterface>();
        Save = new SaveDataManager();
        Save.Initialise(saveInterface);
        var stats = new UseStatsManager();
        stats.Initialise(Save);
        var coreUI = new SceneObject("CoreUIInterface").AddComponent<TLCore.Interface.CoreUIInterface>();
        coreUI.m_infoPopUp = new Template(PopUpInfo.TEMPLATE_PATH);
        Loop.Templates.Register(PopUpInfo.TEMPLATE_PATH, PopUpInfo.BuildTemplate);
        Zozidovi.InitialiseCoreZozidovi(Save, stats, new CoreUI { m_delegate = coreUI });
        m_coreUI = coreUI;
        Analytics = RecordingAnalytics.Install();
        if (withMarket)
        {
            var market = new TLMarket.Market.MarketManager();
            Zozidovi.InitialiseMarketZozidovi(market);
            market.Initialise(null);
            Market = new MarketView(market, Analytics);
        }
        MainScene.RegisterTemplates(Loop.Templates);
    }

    readonly TLCore.Interface.CoreUIInterface m_coreUI;

    /// <summary>A canvas for pop-ups when the main scene is not loaded.</summary>
    public Engine.UI.Canvas UsePopUpCanvas()
    {
        var canvas = SceneObject.Create<Engine.UI.RectTransform>("PopUpCanvas").AddComponent<Engine.UI.Canvas>();
        m_coreUI.m_canvas = canvas;
        return canvas;
    }

    /// <summary>The audio service of start-up with the given sound list, on the silent device.</summary>
    public TLAudio.AudioManager UseAudio(TLAudio.AudioSoundList sounds)
    {
        var audio = new TLAudio.AudioManager();
        audio.Initialise(new SceneObject("Audio").AddComponent<TLAudio.Interface.AudioInterface>().UseDefaults(sounds));
        audio.Start();
        Zozidovi.InitialiseAudioZozidovi(audio);
        return audio;
    }

    /// <summary>The audio service with the built-in sounds, heard on a device that keeps the name of every clip it starts.</summary>
    public SoundLog HearSounds()
    {
        var log = SoundLog.Attach(Loop);
        UseAudio(TLAudio.AudioSoundList.CreateDefault());
        return log;
    }

    /// <summary>The haptics service, on the stand-in device activity that counts the pulses it is asked for.</summary>
    public Engine.Android.DesktopActivity FeelHaptics()
    {
        var activity = new Engine.Android.DesktopActivity();
        Engine.Android.JavaBridge.CurrentActivity = activity;
        Engine.Device.DeviceInfo.SystemMemoryMB = 4096;
        var haptics = new SceneObject(TLHaptics.Haptics.HapticsManager.OBJECT_NAME).AddComponent<TLHaptics.Haptics.HapticsManager>();
        haptics.Initialise();
        Zozidovi.InitialiseHapticsZozidovi(haptics);
        return activity;
    }

    /// <summary>A silent clip of half a second, long enough to outlast a tap.</summary>
    public static TLAudio.AudioClipReference HalfSecondClip(string name) => new(Engine.Audio.AudioClip.Create(name, 22_050, 1, 44_100));

    public void LoadMainScene()
    {
        MainScene.Register(Loop);
        Loop.Scenes.Load(MainScene.NAME);
        Pointer = ScriptedPointerSource.Attach(Loop);
        Loop.Step(2);
    }

    public T Find<T>() where T : class => SceneObject.FindFirstOfType<T>();

    /// <summary>The real ads manager on the simulated SDK (made on the first call), as start-up's ads step puts it in the facade.</summary>
    public GameAds UseAds(bool loads = true) => Ads ??= new GameAds(this, loads);

    /// <summary>The ads of <see cref="UseAds"/>; none before it.</summary>
    public GameAds Ads { get; private set; }

    static string BlockedTemp => Engine.Storage.PreferenceStore.Current.FilePath + ".tmp";

    /// <summary>While set, every save of the store fails (a folder stands where its temporary file goes), so the real market refuses each change.</summary>
    public static void SavesFail(bool fail)
    {
        if (Engine.Storage.PreferenceStore.Current == null) return;
        if (fail) Directory.CreateDirectory(BlockedTemp);
        else if (Directory.Exists(BlockedTemp)) Directory.Delete(BlockedTemp);
    }

    /// <summary>Taps the centre of the object's rectangle and lets the press and release run.</summary>
    public void Tap(Component target)
    {
        Pointer ??= ScriptedPointerSource.Attach(Loop);
        Pointer.Tap((Engine.UI.RectTransform)target.Transform);
        Loop.Step(3);
    }

    public void Dispose()
    {
        SavesFail(false);
        Network.OverrideForThisFlow = null;
        Engine.Net.UrlOpener.RecordOnly = false;
        Engine.Device.DeviceInfo.ResetSystemMemory();
        Host.Dispose();
    }
}
