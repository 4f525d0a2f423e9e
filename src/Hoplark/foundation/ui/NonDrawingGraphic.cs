using Engine.UI;

namespace TLCore.UI;

/// <summary>An invisible UI element that only catches touches: it draws nothing and builds no mesh.</summary>
public sealed class NonDrawingGraphic : Graphic
{
    public override bool Draws => false;
}
