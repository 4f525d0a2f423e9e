/*
 * Carries an event whose name, join key and parameters are chosen at run time. The constructor
 * stamps the current level and stage, then the sender names the event and fills slots; the typed
 * setters share one generic helper, so slot 2 as an int and slot 2 as a string are different
 * parameter types.
 */
using TLCore;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>An open event named by its sender, with up to five numbered parameters of each type.</summary>
public sealed class GenericEvent : OpenSchema
{
    string m_uniqueKeyForJoin;

    public GenericEvent()
    {
        // With no game core or progress manager, level and stage are both stored as 0.
        var progress = Zozidovi.GameCore?.ProgressManager;
        SetDictValue<GameLevelValue>(progress?.GetCurrentLevel() ?? 0);
        SetDictValue<GameStageValue>(progress?.GetCurrentStage() ?? 0);
    }

    /// <summary>Sets the name; the name is also the join key until one is set.</summary>
    public void SetEventName(string name)
    {
        m_eventName = name;
        // Fills the key just while it is null: naming the event "a" and then "b" leaves the join
        // key at "a".
        m_uniqueKeyForJoin ??= name;
    }

    public void SetUniqueKeyForJoin(string key) => m_uniqueKeyForJoin = key;

    public override string GetUniqueKeyForJoin() => m_uniqueKeyForJoin;

    public void SetStringParam(int index, string value) => SetGeneric<string>(index, value);
    public void SetIntParam(int index, int value) => SetGeneric<int>(index, value);
    public void SetBoolParam(int index, bool value) => SetGeneric<bool>(index, value);
    public void SetFloatParam(int index, float value) => SetGeneric<float>(index, value);

    void SetGeneric<T>(int index, T value)
    {
        // Slots run from 0 to 4; another index matches no case and stores nothing.
        switch (index)
        {
            case 0: SetDictValue<GenericParameter0<T>>(value); break;
            case 1: SetDictValue<GenericParameter1<T>>(value); break;
            case 2: SetDictValue<GenericParameter2<T>>(value); break;
            case 3: SetDictValue<GenericParameter3<T>>(value); break;
            case 4: SetDictValue<GenericParameter4<T>>(value); break;
        }
    }
}
