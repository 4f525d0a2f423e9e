namespace Engine.UI;

/// <summary>Which of the kinds the UI's walks ask each element for a component is, if any.</summary>
internal enum UIPart
{
    None,
    Canvas,
    Group,
    Graphic,
    Layout,
}
