using System.Collections;
using Engine;
using TLCore.Events;
using TLCore.UI;
using TLGameCore;
using TLGameSettings.GameSettings;

namespace TLCore;

/// <summary>
/// Runs the splash on the start-up object, starts loading the main scene (held back) once the settings arrive
/// or the wait runs out, and lets it in when the splash has closed and the load has reached 90 percent.
/// </summary>
public sealed class SplashScreenInterface : Component
{
    public const float SPLASH_LOAD_VALUE = 0.9f;

    public string m_mainSceneName = "MainScene";
    public float m_splashLength = 2.0f;
    public Template m_splashScreenPrefab;
    public bool m_waitForCanvasOverride = true;

    bool m_hasGameSettings;
    bool m_splashHasFinished;
    bool m_sceneIsLoading;
    bool m_activationAllowed;
    bool m_completed;
    bool m_subscribed;
    SceneLoad m_asyncOperation;
    SplashScreenUI m_splash;

    public bool HasGameSettings => m_hasGameSettings;
    public bool SplashHasFinished => m_splashHasFinished;
    public bool SceneIsLoading => m_sceneIsLoading;
    public bool Completed => m_completed;
    public SceneLoad AsyncOperation => m_asyncOperation;

    public Template GetSplashPrefab() => m_splashScreenPrefab;

    public void Initialise()
    {
        Zozidovi.Core?.SetCanvasDontDestroy();
        TLLoadGameSettings.OnTimerRunOut += OnGameSettingsReceived;
        GameSettingsEvents.GameSettingsUpdated += OnGameSettingsReceived;
        m_subscribed = true;
        StartSplash();
    }

    void StartSplash()
    {
        Zozidovi.GameCore?.RegisterObject(this);
        m_splash = PopUpBase.ShowPopup<SplashScreenUI>(m_splashScreenPrefab, DisableSplash);
        if (m_splash == null)
        {
            // No splash could open (no template or no canvas): nothing would ever close it, so it counts as run.
            Log.Warning("Splash: no splash pop-up could open; start-up goes on without it.");
            m_splashHasFinished = true;
            return;
        }
        m_splash.StartRoutine(m_splash.LerpLogoColour(m_splashLength));
    }

    void OnGameSettingsReceived()
    {
        if (!m_sceneIsLoading)
        {
            m_sceneIsLoading = true;
            LoadMainScene();
        }
        m_hasGameSettings = true;
    }

    public void LoadScene()
    {
        if (m_sceneIsLoading) return;
        m_sceneIsLoading = true;
        LoadMainScene();
    }

    void LoadMainScene()
    {
        if (m_waitForCanvasOverride) CoreEvents.OnCanvasChanged += OnCanvasChanged;
        m_asyncOperation = SceneObject.Loop.Scenes.LoadAsync(m_mainSceneName, LoadMode.Single);
        if (m_asyncOperation == null)
        {
            // An unknown scene would hold the gate for ever: the splash completes and the gate may close.
            Log.Error($"Splash: the main scene '{m_mainSceneName}' cannot be loaded.");
            SendCompletedEvent();
            return;
        }
        m_asyncOperation.AllowActivation = false;
        StartRoutine(WaitForSceneReady());
    }

    IEnumerator WaitForSceneReady()
    {
        while (!(m_hasGameSettings && m_splashHasFinished && m_asyncOperation.Progress >= SPLASH_LOAD_VALUE)) yield return null;
        OnSceneLoadFinished();
    }

    void DisableSplash()
    {
        m_splashHasFinished = true;
        if (m_hasGameSettings && !m_sceneIsLoading)
        {
            m_sceneIsLoading = true;
            LoadMainScene();
        }
    }

    void OnSceneLoadFinished()
    {
        m_activationAllowed = true;
        m_asyncOperation.AllowActivation = true;
        if (!m_waitForCanvasOverride) SendCompletedEvent();
    }

    // Only the new scene's canvas counts: a canvas change before activation is the old scene's.
    void OnCanvasChanged()
    {
        if (m_activationAllowed) SendCompletedEvent();
    }

    void SendCompletedEvent()
    {
        if (m_completed) return;
        m_completed = true;
        CoreEvents.OnCanvasChanged -= OnCanvasChanged;
        Zozidovi.GameCore?.UnregisterObject(this);
        CoreEvents.SendOnSplashScreenCompleted(true);
    }

    protected override void OnDestroyed()
    {
        CoreEvents.OnCanvasChanged -= OnCanvasChanged;
        if (!m_subscribed) return;
        m_subscribed = false;
        GameSettingsEvents.GameSettingsUpdated -= OnGameSettingsReceived;
        TLLoadGameSettings.OnTimerRunOut -= OnGameSettingsReceived;
    }
}
