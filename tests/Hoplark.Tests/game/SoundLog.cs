using Engine;
using Engine.Audio;

namespace Hoplark.Tests.Game;

/// <summary>An output device with no speakers that keeps the name of every clip it is told to start, in order.</summary>
public sealed class SoundLog : IAudioDevice
{
    readonly List<string> m_started = new();

    public IReadOnlyList<string> Started => m_started;

    /// <summary>The device the loop's sounds are heard on from now.</summary>
    public static SoundLog Attach(EngineLoop loop)
    {
        var log = new SoundLog();
        loop.Audio.UseDevice(log);
        return log;
    }

    public string Name => "log";
    public bool IsAudible => false;
    public void Start(AudioVoice voice) => m_started.Add(voice.Clip?.Name);
    public void Restart(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
    public void SetMasterVolume(float volume) { }
    public void Dispose() { }
}
