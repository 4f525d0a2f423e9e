/// <summary>What the run's HUD reads of the player: its fuel, and whether the jetpack flies freely (free fall, not kicked by the pet).</summary>
public interface IRunView
{
    float Fuel { get; }
    bool ShowsFuelGauge { get; }
}
