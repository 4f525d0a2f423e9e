namespace Engine.Audio;

/// <summary>
/// Where voices are heard. The audio model keeps every play state and time itself and tells the
/// device what changed; a device never decides when a sound ends.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    /// <summary>True when sound actually reaches speakers.</summary>
    bool IsAudible { get; }
    void Start(AudioVoice voice);
    /// <summary>Starts the voice over from the beginning of its clip (a loop wrapped).</summary>
    void Restart(AudioVoice voice);
    /// <summary>Stops the voice; what the device holds for it may be kept for the voice's next start.</summary>
    void Stop(AudioVoice voice);
    /// <summary>The voice will not play again: whatever the device holds for it goes.</summary>
    void Release(AudioVoice voice) { }
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    /// <summary>Volume and pitch may have changed.</summary>
    void Update(AudioVoice voice);
    void SetMasterVolume(float volume);
}
