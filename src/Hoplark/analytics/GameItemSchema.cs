/*
 * Builds a complete event in its constructor; a null context or item ID leaves that parameter out,
 * because the base setter stores no nulls.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"game_item": an item gained or used.</summary>
public sealed class GameItemSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_item";

    public GameItemSchema(string itemID, int quantity, string context)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameItemContext>(context);
        SetDictValue<GameItemType>(itemID);
        SetDictValue<GameItemValue>(quantity);
    }
}
