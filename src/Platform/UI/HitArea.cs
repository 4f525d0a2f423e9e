namespace Engine.UI;

/// <summary>An invisible element that only catches presses.</summary>
public sealed class HitArea : Graphic
{
    public override bool Draws => false;
}
