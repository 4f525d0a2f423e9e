using TLCore.Utils;

/// <summary>Counts this process's results pop-ups for the reward QTE's cadence; never saved.</summary>
public sealed class RoundManager : MonoSingleton<RoundManager>
{
    public int m_countedRounds;
    public bool m_hasSeenQte;
    public int m_everyRoundValue;

    protected override void Init() { }

    protected override void OnStart() => m_everyRoundValue = GameSettingsReader.Qte().rewardQTEEveryXRounds;

    public void IncrementRounds()
    {
        m_countedRounds += 1;
        if (!m_hasSeenQte && m_countedRounds > m_everyRoundValue) m_hasSeenQte = true;
    }

    public int GetCurrentRound => m_countedRounds;

    public bool IsFirstRound => !m_hasSeenQte;

    /// <summary>Whether the results pop-up of the current count shows the QTE.</summary>
    public bool IsQteRound => m_everyRoundValue != 0 && m_countedRounds % m_everyRoundValue == 0;
}
