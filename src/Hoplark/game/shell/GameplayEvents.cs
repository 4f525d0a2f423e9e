using TLCore.Events;

/// <summary>
/// The game's static event hub. Events swap their handler lists by compare-and-swap; each raiser reads the list
/// once, and a listener that throws is logged while the others still run, so one fault cannot stop a flow.
/// </summary>
public static class GameplayEvents
{
    public delegate void BasicDelegate();
    public delegate void UpgradeDelegate(UpgradeManager.UpgradeType type);
    public delegate void JumpDelegate(JumpLine.Quality type);
    public delegate void InitialMultiplier(List<int> initialValues);
    public delegate void EndlLevelMoneyData(int moneyBase, int multiplier);
    public delegate void IntDelegate(int integer);
    public delegate void BoolDelegate(bool boolean);
    public delegate void FloatDelegate(float floatValue);
    public delegate void StringDelegate(string text);
    public delegate void LongDelegate(long longInteger);

    static BasicDelegate s_dummyEvent;
    static UpgradeDelegate s_upgradePurchased;
    static BasicDelegate s_jetpackStarted;
    static BasicDelegate s_hatChanged;
    static JumpDelegate s_playerJumped;
    static BasicDelegate s_playerReady;
    static BasicDelegate s_newHighscore;
    static BasicDelegate s_vIPHatUnlocked;
    static BasicDelegate s_resultsOpened;
    static InitialMultiplier s_initialMultiplierValues;
    static FloatDelegate s_needleSpeed;
    static BoolDelegate s_stopNeedle;
    static IntDelegate s_moneyBase;
    static EndlLevelMoneyData s_moneyData;
    static IntDelegate s_moneyCollectedQTE;
    static IntDelegate s_moneyArrivedCounter;
    static BasicDelegate s_levelComplete;
    static BasicDelegate s_stageComplete;
    static BasicDelegate s_gameOver;
    static BasicDelegate s_restartedGame;
    static BasicDelegate s_gameStarted;

    public static event BasicDelegate DummyEvent { add => EventField.Add(ref s_dummyEvent, value); remove => EventField.Remove(ref s_dummyEvent, value); }
    public static event UpgradeDelegate UpgradePurchased { add => EventField.Add(ref s_upgradePurchased, value); remove => EventField.Remove(ref s_upgradePurchased, value); }
    public static event BasicDelegate JetpackStarted { add => EventField.Add(ref s_jetpackStarted, value); remove => EventField.Remove(ref s_jetpackStarted, value); }
    public static event BasicDelegate HatChanged { add => EventField.Add(ref s_hatChanged, value); remove => EventField.Remove(ref s_hatChanged, value); }
    public static event JumpDelegate PlayerJumped { add => EventField.Add(ref s_playerJumped, value); remove => EventField.Remove(ref s_playerJumped, value); }
    public static event BasicDelegate PlayerReady { add => EventField.Add(ref s_playerReady, value); remove => EventField.Remove(ref s_playerReady, value); }
    public static event BasicDelegate NewHighscore { add => EventField.Add(ref s_newHighscore, value); remove => EventField.Remove(ref s_newHighscore, value); }
    public static event BasicDelegate VIPHatUnlocked { add => EventField.Add(ref s_vIPHatUnlocked, value); remove => EventField.Remove(ref s_vIPHatUnlocked, value); }
    public static event BasicDelegate ResultsOpened { add => EventField.Add(ref s_resultsOpened, value); remove => EventField.Remove(ref s_resultsOpened, value); }
    public static event InitialMultiplier InitialMultiplierValues { add => EventField.Add(ref s_initialMultiplierValues, value); remove => EventField.Remove(ref s_initialMultiplierValues, value); }
    public static event FloatDelegate NeedleSpeed { add => EventField.Add(ref s_needleSpeed, value); remove => EventField.Remove(ref s_needleSpeed, value); }
    public static event BoolDelegate StopNeedle { add => EventField.Add(ref s_stopNeedle, value); remove => EventField.Remove(ref s_stopNeedle, value); }
    public static event IntDelegate MoneyBase { add => EventField.Add(ref s_moneyBase, value); remove => EventField.Remove(ref s_moneyBase, value); }
    public static event EndlLevelMoneyData MoneyData { add => EventField.Add(ref s_moneyData, value); remove => EventField.Remove(ref s_moneyData, value); }
    public static event IntDelegate MoneyCollectedQTE { add => EventField.Add(ref s_moneyCollectedQTE, value); remove => EventField.Remove(ref s_moneyCollectedQTE, value); }
    public static event IntDelegate MoneyArrivedCounter { add => EventField.Add(ref s_moneyArrivedCounter, value); remove => EventField.Remove(ref s_moneyArrivedCounter, value); }
    public static event BasicDelegate LevelComplete { add => EventField.Add(ref s_levelComplete, value); remove => EventField.Remove(ref s_levelComplete, value); }
    public static event BasicDelegate StageComplete { add => EventField.Add(ref s_stageComplete, value); remove => EventField.Remove(ref s_stageComplete, value); }
    public static event BasicDelegate GameOver { add => EventField.Add(ref s_gameOver, value); remove => EventField.Remove(ref s_gameOver, value); }
    public static event BasicDelegate RestartedGame { add => EventField.Add(ref s_restartedGame, value); remove => EventField.Remove(ref s_restartedGame, value); }
    public static event BasicDelegate GameStarted { add => EventField.Add(ref s_gameStarted, value); remove => EventField.Remove(ref s_gameStarted, value); }

    public static void SendDummyEvent() => EventField.Raise(Volatile.Read(ref s_dummyEvent), static h => h(), nameof(SendDummyEvent));
    public static void SendUpgradePurchased(UpgradeManager.UpgradeType type) => EventField.Raise(Volatile.Read(ref s_upgradePurchased), type, static (h, a) => h(a), nameof(SendUpgradePurchased));
    public static void SendJetpackStarted() => EventField.Raise(Volatile.Read(ref s_jetpackStarted), static h => h(), nameof(SendJetpackStarted));
    public static void SendHatChanged() => EventField.Raise(Volatile.Read(ref s_hatChanged), static h => h(), nameof(SendHatChanged));
    public static void SendPlayerJumped(JumpLine.Quality quality) => EventField.Raise(Volatile.Read(ref s_playerJumped), quality, static (h, a) => h(a), nameof(SendPlayerJumped));
    public static void SendPlayerReady() => EventField.Raise(Volatile.Read(ref s_playerReady), static h => h(), nameof(SendPlayerReady));
    public static void SendNewHighscore() => EventField.Raise(Volatile.Read(ref s_newHighscore), static h => h(), nameof(SendNewHighscore));
    public static void SendVIPHatUnlocked() => EventField.Raise(Volatile.Read(ref s_vIPHatUnlocked), static h => h(), nameof(SendVIPHatUnlocked));
    public static void SendResultsOpened() => EventField.Raise(Volatile.Read(ref s_resultsOpened), static h => h(), nameof(SendResultsOpened));
    public static void SendInitialMultiplierValues(List<int> initialValues) => EventField.Raise(Volatile.Read(ref s_initialMultiplierValues), initialValues, static (h, a) => h(a), nameof(SendInitialMultiplierValues));
    public static void SendNeedleSpeed(float speed) => EventField.Raise(Volatile.Read(ref s_needleSpeed), speed, static (h, a) => h(a), nameof(SendNeedleSpeed));
    public static void SendStopNeedle(bool stop) => EventField.Raise(Volatile.Read(ref s_stopNeedle), stop, static (h, a) => h(a), nameof(SendStopNeedle));
    public static void SendMoneyBase(int moneyBase) => EventField.Raise(Volatile.Read(ref s_moneyBase), moneyBase, static (h, a) => h(a), nameof(SendMoneyBase));
    public static void SendMoneyMultiplier(int moneyBase, int multiplier) => EventField.Raise(Volatile.Read(ref s_moneyData), (moneyBase, multiplier), static (h, a) => h(a.moneyBase, a.multiplier), nameof(SendMoneyMultiplier));
    public static void SendMoneyCollectedQTE(int moneyCollected) => EventField.Raise(Volatile.Read(ref s_moneyCollectedQTE), moneyCollected, static (h, a) => h(a), nameof(SendMoneyCollectedQTE));
    public static void SendMoneyArrivedCounter(int money) => EventField.Raise(Volatile.Read(ref s_moneyArrivedCounter), money, static (h, a) => h(a), nameof(SendMoneyArrivedCounter));
    public static void SendLevelCompleteEvent() => EventField.Raise(Volatile.Read(ref s_levelComplete), static h => h(), nameof(SendLevelCompleteEvent));
    public static void SendStageCompleteEvent() => EventField.Raise(Volatile.Read(ref s_stageComplete), static h => h(), nameof(SendStageCompleteEvent));
    public static void SendGameOverEvent() => EventField.Raise(Volatile.Read(ref s_gameOver), static h => h(), nameof(SendGameOverEvent));
    public static void SendRestartGameEvent() => EventField.Raise(Volatile.Read(ref s_restartedGame), static h => h(), nameof(SendRestartGameEvent));
    public static void SendGameStartedEvent() => EventField.Raise(Volatile.Read(ref s_gameStarted), static h => h(), nameof(SendGameStartedEvent));

    /// <summary>Drops every handler; the test host calls it between tests.</summary>
    internal static void Reset()
    {
        s_dummyEvent = null;
        s_upgradePurchased = null;
        s_jetpackStarted = null;
        s_hatChanged = null;
        s_playerJumped = null;
        s_playerReady = null;
        s_newHighscore = null;
        s_vIPHatUnlocked = null;
        s_resultsOpened = null;
        s_initialMultiplierValues = null;
        s_needleSpeed = null;
        s_stopNeedle = null;
        s_moneyBase = null;
        s_moneyData = null;
        s_moneyCollectedQTE = null;
        s_moneyArrivedCounter = null;
        s_levelComplete = null;
        s_stageComplete = null;
        s_gameOver = null;
        s_restartedGame = null;
        s_gameStarted = null;
    }
}
