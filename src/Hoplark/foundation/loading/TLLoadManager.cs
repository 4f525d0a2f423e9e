using Engine;
using TLCore;
using TLGameCore.Interface;

namespace TLGameCore;

/// <summary>
/// The loading gate: the loading screen stays up until every registered object has unregistered, then it
/// goes and the closed event is raised, once.
/// </summary>
public sealed class TLLoadManager
{
    public const string WAIT_OBJECT_NAME = "TLLoadGameSettings";

    readonly List<object> m_objectsRegistered = new();
    SceneObject m_loadScreen;
    SceneObject m_waitObject;
    bool m_closed;

    public SceneObject LoadScreen => m_loadScreen;
    public IReadOnlyList<object> ObjectsRegistered => m_objectsRegistered;
    public bool IsClosed => m_closed;

    public void Initialise(GameCoreInterface gameCoreInterface, SceneObject tovrelCanvas)
    {
        var template = gameCoreInterface?.GetLoadingScreen();
        if (template != null && tovrelCanvas != null && !tovrelCanvas.IsDestroyed)
        {
            m_loadScreen = template.Instantiate(tovrelCanvas.Transform);
            if (m_loadScreen != null)
            {
                m_loadScreen.AddComponent<TLLoadGameSettings>();
                m_loadScreen.KeepAcrossLoads();
                return;
            }
            Log.Warning("Loading gate: the loading-screen template made nothing.");
        }
        // Without a loading screen the settings wait still runs, on an object of its own, so that start-up
        // goes on when no settings arrive.
        m_waitObject = new SceneObject(WAIT_OBJECT_NAME);
        m_waitObject.KeepAcrossLoads();
        m_waitObject.AddComponent<TLLoadGameSettings>();
        Zozidovi.Core?.TryShowIDFAPopUp(null);
    }

    public void AddObject(object objectReference)
    {
        if (objectReference == null || m_objectsRegistered.Contains(objectReference)) return;
        m_objectsRegistered.Add(objectReference);
    }

    public void UnregisterObject(object objectReference)
    {
        if (objectReference != null) m_objectsRegistered.Remove(objectReference);
        CheckIfAllObjectsDone();
    }

    public void CheckIfAllObjectsDone()
    {
        if (m_objectsRegistered.Count > 0 || m_closed) return;
        m_closed = true;
        if (m_loadScreen != null && !m_loadScreen.IsDestroyed) SceneObject.Destroy(m_loadScreen);
        if (m_waitObject != null && !m_waitObject.IsDestroyed) SceneObject.Destroy(m_waitObject);
        TLLoadEvents.SendLoadScreenClosedEvent();
    }
}
