/*
 * Tags a pointer event so receivers and trigger entries can select by kind.
 */
namespace Engine.UI;

public enum PointerEventKind
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
}
