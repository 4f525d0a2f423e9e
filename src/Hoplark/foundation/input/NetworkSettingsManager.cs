using Engine;
using TLCore.UI;

namespace TLCore;

/// <summary>Airplane mode, and before a play whether to ask for a connection first.</summary>
public sealed class NetworkSettingsManager
{
    NetworkSettings m_settings;
    CoreUI.IDelegate m_delegate;

    public NetworkSettings Settings => m_settings;

    public void Initialise(CoreUI.IDelegate del)
    {
        m_delegate = del;
        m_settings = new NetworkSettings();
    }

    public bool IsInAirplaneMode() => m_settings?.IsAirplaneMode() ?? false;

    /// <summary>False when the force-connection pop-up was shown instead of the play; any missing piece allows the play.</summary>
    public bool CheckCanPlay(Action closeCallback)
    {
        if (!IsInAirplaneMode()) return true;
        var template = m_delegate?.GetForceConnectionPopUp();
        if (template == null) return true;
        var group = Zozidovi.GameSettings?.GetGameSettings()?.forceConnectionSettings;
        if (group == null || !group.enabled) return true;
        var stats = Zozidovi.Core?.GetUseStats();
        if (stats != null && (stats.GetTotalNumberOfPlays() < group.showAfterXGames || stats.GetNumberOfBoots() < group.showAfterXBoots ||
                              stats.GetNumberOfSessions() < group.showAfterXSessions))
            return true;
        var popup = PopUpBase.ShowPopup<PopUpForceConnection>(template, closeCallback);
        if (popup == null)
        {
            Log.Warning("Network: the force-connection pop-up could not open; the play goes ahead.");
            return true;
        }
        return false;
    }
}
