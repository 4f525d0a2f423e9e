/*
 * Holds one constant, which the compiler copies into code using it.
 */
namespace TLCore.Utils;

public static class BuildTime
{
    public const long BUILD_TIME = 1669131322136;
}
