/*
 * Describes a pop-up that is filled in while it is open. The join key is not a field but the
 * stored pop-up type read back, so the type must be set before SetAsNewInstance or
 * ApplySpecialParams asks for the key.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The event "player_popup" of a pop-up, joined by its pop-up type.</summary>
public sealed class PlayerPopupSchema : OpenSchema
{
    public const string EVENT_NAME = "player_popup";

    public PlayerPopupSchema() => m_eventName = EVENT_NAME;

    public PlayerPopupSchema(string popupType) : this() => SetDictValue<AppActionType>(popupType);

    /// <summary>
    /// Changing the type also changes the join key, so a join id drawn under the former type is no
    /// longer the one looked up.
    /// </summary>
    public void SetPopupType(string popupType) => SetDictValue<AppActionType>(popupType);
    public void SetCloseType(string closeType) => SetDictValue<AppActionContext>(closeType);
    public void SetValue(int value) => SetDictValue<AppActionValue>(value);
    public void SetAppActionID(string id) => SetDictValue<AppActionID>(id);

    public bool HasSetCloseType() => !string.IsNullOrEmpty(GetDictValue<AppActionContext, string>());

    public override string GetUniqueKeyForJoin() => GetDictValue<AppActionType, string>();
}
