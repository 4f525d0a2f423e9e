using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>What the settings manager reads of one backend answer: its helper objects and its hits, as the response cache holds them.</summary>
public interface IGameSettingsAnswer
{
    /// <summary>The first helper object whose class is <typeparamref name="T"/> or derives from it; null when none.</summary>
    T GetHelperObject<T>() where T : ServerObjectBase;

    /// <summary>The document under the id when it is a <typeparamref name="T"/>; null otherwise.</summary>
    T GetHit<T>(string key) where T : ServerObjectBase;
}
