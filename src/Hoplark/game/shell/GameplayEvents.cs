/*
 * Lets one part of the game announce something without knowing who listens. Listeners subscribe to
 * an event, and the code where the thing happens calls the matching Send method, which hands the
 * current handlers, any argument and its own name to EventField.Raise. The handler lists are
 * static, so they outlive screens and last until a listener unsubscribes or Reset clears them.
 * GameStatics.ResetAll calls Reset along with the other static clean-ups.
 */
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
    /// <summary>
    /// The list is a reference shared by the handlers, so one that changes it changes what the
    /// others see.
    /// </summary>
    public delegate void InitialMultiplier(List<int> initialValues);
    public delegate void EndlLevelMoneyData(int moneyBase, int multiplier);
    public delegate void IntDelegate(int integer);
    public delegate void BoolDelegate(bool boolean);
    public delegate void FloatDelegate(float floatValue);
    public delegate void StringDelegate(string text);
    public delegate void LongDelegate(long longInteger);

    /// <summary>
    /// A static event keeps its subscribers reachable, so an object with a shorter life has to
    /// unsubscribe with the same handler when it goes.
    /// </summary>
    public static event BasicDelegate DummyEvent;
    /// <summary>
    /// Raised by UpgradeManager.HandlePurchaseUpgrade once the new level is set, for free and paid
    /// levels alike; a refused or unsaved spend returns before raising it.
    /// </summary>
    public static event UpgradeDelegate UpgradePurchased;
    public static event BasicDelegate JetpackStarted;
    public static event BasicDelegate HatChanged;
    public static event JumpDelegate PlayerJumped;
    public static event BasicDelegate PlayerReady;
    public static event BasicDelegate NewHighscore;
    public static event BasicDelegate VIPHatUnlocked;
    public static event BasicDelegate ResultsOpened;
    public static event InitialMultiplier InitialMultiplierValues;
    public static event FloatDelegate NeedleSpeed;
    public static event BoolDelegate StopNeedle;
    public static event IntDelegate MoneyBase;
    /// <summary>
    /// Raised by SendMoneyMultiplier, whose name differs from the event's; MoneyBase is a separate
    /// event that carries the base alone.
    /// </summary>
    public static event EndlLevelMoneyData MoneyData;
    public static event IntDelegate MoneyCollectedQTE;
    public static event IntDelegate MoneyArrivedCounter;
    public static event BasicDelegate LevelComplete;
    public static event BasicDelegate StageComplete;
    public static event BasicDelegate GameOver;
    public static event BasicDelegate RestartedGame;
    /// <summary>
    /// StartScreen.StartGame raises this after storing the new jump count but before replacing the
    /// screen, so a handler that reads NUM_JUMPS already gets the increased number.
    /// </summary>
    public static event BasicDelegate GameStarted;

    /// <summary>
    /// The field is null while nobody is subscribed, and that null is passed on to Raise. The
    /// static lambda captures nothing, so raising needs no closure; nameof keeps the reported name
    /// in step if the method is renamed.
    /// </summary>
    public static void SendDummyEvent() => EventField.Raise(Volatile.Read(ref DummyEvent), static h => h(), nameof(SendDummyEvent));
    /// <summary>
    /// The argument travels beside the lambda as its second parameter, because a static lambda
    /// cannot capture type. The other senders with one argument follow the same pattern.
    /// </summary>
    public static void SendUpgradePurchased(UpgradeManager.UpgradeType type) => EventField.Raise(Volatile.Read(ref UpgradePurchased), type, static (h, a) => h(a), nameof(SendUpgradePurchased));
    public static void SendJetpackStarted() => EventField.Raise(Volatile.Read(ref JetpackStarted), static h => h(), nameof(SendJetpackStarted));
    public static void SendHatChanged() => EventField.Raise(Volatile.Read(ref HatChanged), static h => h(), nameof(SendHatChanged));
    public static void SendPlayerJumped(JumpLine.Quality quality) => EventField.Raise(Volatile.Read(ref PlayerJumped), quality, static (h, a) => h(a), nameof(SendPlayerJumped));
    public static void SendPlayerReady() => EventField.Raise(Volatile.Read(ref PlayerReady), static h => h(), nameof(SendPlayerReady));
    public static void SendNewHighscore() => EventField.Raise(Volatile.Read(ref NewHighscore), static h => h(), nameof(SendNewHighscore));
    public static void SendVIPHatUnlocked() => EventField.Raise(Volatile.Read(ref VIPHatUnlocked), static h => h(), nameof(SendVIPHatUnlocked));
    public static void SendResultsOpened() => EventField.Raise(Volatile.Read(ref ResultsOpened), static h => h(), nameof(SendResultsOpened));
    public static void SendInitialMultiplierValues(List<int> initialValues) => EventField.Raise(Volatile.Read(ref InitialMultiplierValues), initialValues, static (h, a) => h(a), nameof(SendInitialMultiplierValues));
    public static void SendNeedleSpeed(float speed) => EventField.Raise(Volatile.Read(ref NeedleSpeed), speed, static (h, a) => h(a), nameof(SendNeedleSpeed));
    public static void SendStopNeedle(bool stop) => EventField.Raise(Volatile.Read(ref StopNeedle), stop, static (h, a) => h(a), nameof(SendStopNeedle));
    public static void SendMoneyBase(int moneyBase) => EventField.Raise(Volatile.Read(ref MoneyBase), moneyBase, static (h, a) => h(a), nameof(SendMoneyBase));
    /// <summary>
    /// Raise carries a single argument, so the two numbers are packed in a tuple and unpacked for
    /// each handler. Nothing is multiplied here: (50, 3) reaches handlers as moneyBase 50 and
    /// multiplier 3.
    /// </summary>
    public static void SendMoneyMultiplier(int moneyBase, int multiplier) => EventField.Raise(Volatile.Read(ref MoneyData), (moneyBase, multiplier), static (h, a) => h(a.moneyBase, a.multiplier), nameof(SendMoneyMultiplier));
    public static void SendMoneyCollectedQTE(int moneyCollected) => EventField.Raise(Volatile.Read(ref MoneyCollectedQTE), moneyCollected, static (h, a) => h(a), nameof(SendMoneyCollectedQTE));
    public static void SendMoneyArrivedCounter(int money) => EventField.Raise(Volatile.Read(ref MoneyArrivedCounter), money, static (h, a) => h(a), nameof(SendMoneyArrivedCounter));
    public static void SendLevelCompleteEvent() => EventField.Raise(Volatile.Read(ref LevelComplete), static h => h(), nameof(SendLevelCompleteEvent));
    public static void SendStageCompleteEvent() => EventField.Raise(Volatile.Read(ref StageComplete), static h => h(), nameof(SendStageCompleteEvent));
    public static void SendGameOverEvent() => EventField.Raise(Volatile.Read(ref GameOver), static h => h(), nameof(SendGameOverEvent));
    public static void SendRestartGameEvent() => EventField.Raise(Volatile.Read(ref RestartedGame), static h => h(), nameof(SendRestartGameEvent));
    public static void SendGameStartedEvent() => EventField.Raise(Volatile.Read(ref GameStarted), static h => h(), nameof(SendGameStartedEvent));

    /// <summary>Drops every handler; the test host calls it between tests.</summary>
    internal static void Reset()
    {
        // Setting an event to null drops its whole handler list at once, which C# allows only
        // inside the declaring class. A newly added event needs its own line here, or its handlers
        // carry over from one test to the next.
        DummyEvent = null;
        UpgradePurchased = null;
        JetpackStarted = null;
        HatChanged = null;
        PlayerJumped = null;
        PlayerReady = null;
        NewHighscore = null;
        VIPHatUnlocked = null;
        ResultsOpened = null;
        InitialMultiplierValues = null;
        NeedleSpeed = null;
        StopNeedle = null;
        MoneyBase = null;
        MoneyData = null;
        MoneyCollectedQTE = null;
        MoneyArrivedCounter = null;
        LevelComplete = null;
        StageComplete = null;
        GameOver = null;
        RestartedGame = null;
        GameStarted = null;
    }
}
