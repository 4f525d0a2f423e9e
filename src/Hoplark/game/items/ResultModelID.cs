using TLCore.Utils;

/// <summary>One hat's picture on the results pop-up, shown only for the hat a chest unlocked.</summary>
public sealed class ResultModelID : BaseBehaviour
{
    public string m_modelID;

    public void TrySetActive(string clientID) => SceneObject.SetActive(string.Equals(clientID, m_modelID, StringComparison.Ordinal));
}
