namespace Engine.Audio;

/// <summary>The device with no speakers: on servers, virtual displays and in tests. Everything still plays in the model.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public string Name => "null";
    public bool IsAudible => false;
    public int Started { get; private set; }
    public void Start(AudioVoice voice) => Started++;
    public void Restart(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
    public void SetMasterVolume(float volume) { }
    public void Dispose() { }
}
