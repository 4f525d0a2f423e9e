/*
 * Shows a spinner while its count of pending requests is above zero, so each AddRequest needs a
 * matching RemoveRequest, unless Clear drops them all.
 */
using Engine;
using TLCore.Utils;

namespace TLCore.UI;

/// <summary>A spinner shown while requests are pending.</summary>
public sealed class LoadingSpinnerWidget : BaseBehaviour
{
    public SceneObject[] m_turnOnObjects = Array.Empty<SceneObject>();
    int m_numPendingRequests;

    public int PendingRequests => m_numPendingRequests;

    protected override void OnWake() => ActivateSpinner(false);

    public void AddRequest()
    {
        m_numPendingRequests++;
        ActivateSpinner(true);
    }

    public void RemoveRequest()
    {
        m_numPendingRequests--;
        if (m_numPendingRequests > 0) return;
        // Absorbs a surplus removal: the count goes from 0 to -1 and back to 0, so the next
        // AddRequest still shows the spinner.
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    public void Clear()
    {
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    public void ActivateSpinner(bool active)
    {
        ActivateTurnOnObjects(active);
        // Switches this component's own object as well.
        SceneObject.SetActive(active);
    }

    public void ActivateTurnOnObjects(bool active)
    {
        if (m_turnOnObjects == null) return;
        foreach (var o in m_turnOnObjects) o?.SetActive(active);
    }
}
