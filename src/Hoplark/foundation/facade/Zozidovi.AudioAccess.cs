namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Audio; channel 1 is music, channel 2 sound effects. Silent until the audio manager exists.</summary>
    public sealed class AudioAccess
    {
        public void SetChannelVolume(int channel, float volume) { }
        public void SetChannelVolumeInTime(int channel, float volume, float time) { }
        public void Stop(int channel) { }
    }
}
