using Engine;
using Engine.Media;
using TLGameSettings.GameSettings;

/// <summary>
/// Sits on an object of the in-game advertising SDK and switches it on or off, once when it starts, from
/// the settings' in-game ad switches: off without in-game ads, and off for a video placement without videos.
/// </summary>
public sealed class AdmixSettingsCheck : Component
{
    public GameSettings m_gameSettings = new();
    public bool m_AdmixOn = true;
    public bool m_AdmixVideosOn = true;

    protected override void OnStart()
    {
        m_gameSettings = Tovrel.GetGameSettings();
        GameSettingsReceived();
        CheckNoAdsAndAdmix();
    }

    /// <summary>Without the group in-game ads stay off: nothing on the server allowed them.</summary>
    void GameSettingsReceived()
    {
        var group = m_gameSettings?.admixGameSetting;
        if (group == null)
        {
            Log.Info("AdmixSettingsCheck: no in-game ad settings; in-game ads are off.");
            m_AdmixOn = false;
            m_AdmixVideosOn = false;
            return;
        }
        m_AdmixOn = group.adMixEnabled;
        m_AdmixVideosOn = group.adMixVideosEnabled;
    }

    void CheckNoAdsAndAdmix()
    {
        if (!m_AdmixOn)
        {
            SceneObject.SetActive(false);
            return;
        }
        var player = SceneObject.GetComponentInChildren<VideoPlayer>(true);
        var line = "Rero: " + (player?.ToString() ?? "") + (m_AdmixVideosOn ? "True" : "False");
        Log.Info(line);
        if (player != null && !m_AdmixVideosOn)
        {
            SceneObject.SetActive(false);
            Log.Info(line);
            return;
        }
        SceneObject.SetActive(true);
    }
}
