/// <summary>What the run's HUD reads of the player: its fuel, whether the jetpack flies freely (free fall, not kicked by the pet), and whether a tap is due now.</summary>
public interface IRunView
{
    float Fuel { get; }
    bool ShowsFuelGauge { get; }
    /// <summary>True while a tap would jump: in the jump line's slow motion and while a ring can be jumped from.</summary>
    bool TapDue { get; }
}
