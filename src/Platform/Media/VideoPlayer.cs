/*
 * Runs as a small state machine stepped by OnUpdate. Prepare, or Play on an unprepared player,
 * only leaves a request; the next update checks the address and raises PrepareCompleted or
 * ErrorReceived. Once playing, each update advances Time, handles the end of a pass and repaints
 * Frame. Events are raised synchronously, so a handler may call back into the player in the middle
 * of a step.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Media;

/// <summary>
/// A stand-in video player: it decodes nothing. A local file or an https address is "played" by real
/// time over <see cref="LengthSeconds"/>, with prepared, started and loop-point notices, and a generated
/// placeholder frame (a moving bar) that a raw image can show.
/// </summary>
public sealed class VideoPlayer : Component
{
    const int FrameSize = 64;
    readonly Dictionary<ushort, bool> m_mutedTracks = new();
    bool m_preparing;
    /// <summary>
    /// Remembers a Play made before preparation; OnUpdate uses it up once the source check
    /// succeeds.
    /// </summary>
    bool m_playWhenPrepared;

    public bool PlayOnAwake { get; set; } = true;
    public bool IsLooping { get; set; }
    public VideoSource Source { get; set; } = VideoSource.Url;
    public string Url { get; set; }
    public RenderTexture TargetTexture { get; set; }
    public VideoAspectRatio AspectRatio { get; set; } = VideoAspectRatio.FitInside;
    /// <summary>How long one pass lasts (the stand-in reads no file header).</summary>
    public float LengthSeconds { get; set; } = 10f;
    public float Time { get; private set; }
    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public int LoopCount { get; private set; }
    public string Error { get; private set; }
    public Sprite Frame { get; } = Sprite.FromPixels("VideoFrame", FrameSize, FrameSize, new byte[FrameSize * FrameSize * 4]);

    public event Action<VideoPlayer> PrepareCompleted;
    public event Action<VideoPlayer> Started;
    public event Action<VideoPlayer> LoopPointReached;
    public event Action<VideoPlayer, string> ErrorReceived;

    public void SetDirectAudioMute(ushort track, bool mute) => m_mutedTracks[track] = mute;
    /// <summary>
    /// A track that was never set counts as unmuted.
    /// </summary>
    public bool GetDirectAudioMute(ushort track) => m_mutedTracks.TryGetValue(track, out var m) && m;

    public void Prepare()
    {
        // Repeated calls change nothing. A failed check leaves both flags false, so Prepare can be
        // called again afterwards.
        if (IsPrepared || m_preparing) return;
        m_preparing = true;
    }

    public void Play()
    {
        if (IsPlaying) return;
        if (!IsPrepared)
        {
            m_playWhenPrepared = true;
            Prepare();
            return;
        }
        IsPlaying = true;
        Started?.Invoke(this);
    }

    /// <summary>
    /// Time is kept, so a later Play resumes from the same point and raises Started again.
    /// </summary>
    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        // IsPrepared stays true, so the next Play starts at once, from zero.
        Time = 0f;
    }

    protected internal override void OnStart()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnUpdate()
    {
        if (m_preparing)
        {
            // Cleared before any handler runs, so an ErrorReceived handler can call Prepare again
            // and have it count.
            m_preparing = false;
            if (!SourceExists())
            {
                Error = "The video source cannot be opened.";
                Log.Warning("Video player: " + Error);
                ErrorReceived?.Invoke(this, Error);
                return;
            }
            IsPrepared = true;
            PrepareCompleted?.Invoke(this);
            if (m_playWhenPrepared)
            {
                m_playWhenPrepared = false;
                Play();
            }
            // Time does not move in the preparing update; it starts with the next one.
            return;
        }
        if (!IsPlaying) return;
        Time += SceneObject.Loop.Time.UnscaledDelta;
        // With a length of zero or less no loop point is reached and Time just keeps growing.
        if (LengthSeconds > 0f && Time >= LengthSeconds)
        {
            // Handlers run before the wrap: they still see Time at or past the end, and a change
            // they make to IsLooping decides the branch below.
            LoopPointReached?.Invoke(this);
            if (IsLooping)
            {
                // Subtracting instead of zeroing keeps the overshoot: 10.02 in a 10 second pass
                // goes on from 0.02.
                Time -= LengthSeconds;
                LoopCount++;
            }
            else
            {
                Time = LengthSeconds;
                IsPlaying = false;
            }
        }
        PaintFrame();
    }

    bool SourceExists()
    {
        if (string.IsNullOrEmpty(Url)) return false;
        // An https address passes on its form alone, with no request made; anything else must be
        // an existing file.
        if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps) return true;
        var path = Url.StartsWith("file://", StringComparison.Ordinal) ? Url.Substring("file://".Length) : Url;
        return File.Exists(path);
    }

    void PaintFrame()
    {
        var pixels = new byte[FrameSize * FrameSize * 4];
        // Width of the progress bar in pixels: 2.5 of 10 seconds gives 16 of 64.
        int bar = LengthSeconds > 0f ? (int)(FrameSize * Math.Clamp(Time / LengthSeconds, 0f, 1f)) : 0;
        for (int y = 0; y < FrameSize; y++)
        for (int x = 0; x < FrameSize; x++)
        {
            // Four bytes per pixel, row by row: x 1, y 1 starts at (64 + 1) * 4 = 260.
            int i = (y * FrameSize + x) * 4;
            bool inBar = y >= FrameSize - 6 && x < bar;
            // The background gradient stays within a byte: at most 30 + 63 * 2 = 156 here and 90 +
            // 63 = 153 below.
            pixels[i] = (byte)(inBar ? 255 : 30 + x * 2);
            pixels[i + 1] = (byte)(inBar ? 255 : 40);
            pixels[i + 2] = (byte)(inBar ? 255 : 90 + y);
            pixels[i + 3] = 255;
        }
        Frame.SetPixels(pixels);
    }
}
