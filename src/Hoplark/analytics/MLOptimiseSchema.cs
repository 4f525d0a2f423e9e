using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"ml_optimise": a model's answer to a question and the player's treatment group.</summary>
public sealed class MLOptimiseSchema : ClosedSchema
{
    public const string EVENT_NAME = "ml_optimise";

    public MLOptimiseSchema(string mlName, string mlValue, string mlQuestion, string mlTreatmentGroup)
    {
        m_eventName = EVENT_NAME;
        SetDictValue<GameMLName>(mlName);
        SetDictValue<GameMLValue>(mlValue);
        SetDictValue<GameMLQuestion>(mlQuestion);
        SetDictValue<GameMLTreatmentGroup>(mlTreatmentGroup);
    }
}
