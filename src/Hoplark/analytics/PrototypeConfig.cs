using Engine;

namespace TLCore;

/// <summary>The start-up configuration component: the maker's app ids. Start-up hands none to analytics.</summary>
public sealed class PrototypeConfig : Component
{
    public string tovrelAppID;
    public string itunesAppID;
}
