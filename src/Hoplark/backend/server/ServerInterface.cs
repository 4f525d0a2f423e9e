/*
 * Hands the backend the prefabs, test settings and overwrite flag held in its public fields,
 * returned just as they were set, so a field left unset gives null, or false for the flag.
 */
using Engine;

namespace TLServer.Server;

/// <summary>The start-up object's backend delegate, set up by the scene builder.</summary>
public class ServerInterface : Component, Server.IDelegate
{
    public Template m_prefabForceUpgradePopUp;
    public Template m_prefabForceABSystem;
    public ClientABTestScriptable m_clientAB;
    public bool m_overwriteGameIdOnUpdate;

    public bool OverwriteGameIdOnUpdate() => m_overwriteGameIdOnUpdate;
    public void RegisterServerObjects() { }
    public Template GetForceUpgradePopUp() => m_prefabForceUpgradePopUp;
    public Template GetForceABSystemPrefab() => m_prefabForceABSystem;
    public ClientABTestScriptable GetClientAB() => m_clientAB;
}
