/*
 * Tells TouchArea's listeners whether a press began (DOWN) or was released (UP).
 */
namespace TLGameplay;

public sealed partial class TouchArea
{
    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }
}
