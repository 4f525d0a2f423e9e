/// <summary>The while-away earnings pop-up under its own name; it overrides nothing of the earnings pop-up.</summary>
public sealed class PopUpWhileAway : PopUpEarnings
{
}
