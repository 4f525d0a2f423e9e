using TLCore.Utils;

/// <summary>A platform ad icon marker; it does nothing on this platform.</summary>
public sealed class AndroidAdIcon : BaseBehaviour
{
}
