using System.Numerics;
using Engine;
using Engine.UI;
using Hoplark.Tests.Game;

namespace Hoplark.Tests.Game.Run;

/// <summary>
/// The real main scene with the run in it, on a stepped clock, and a finger: taps at the centre of the
/// screen, holds, and the start button. It records the states and the time scales it sees frame by frame.
/// </summary>
public sealed class RunHost : IDisposable
{
    public static readonly Vector2 Finger = new(270f, 420f);

    public GameHost Game { get; }
    public EngineLoop Loop => Game.Loop;
    public PlayerCharacter Player { get; private set; }
    public readonly List<PlayerCharacter.State> States = new();
    public readonly List<float> TimeScales = new();
    public readonly List<string> Trace = new();
    public float MaxZ;
    public bool Verbose;
    /// <summary>Frames of the run in which the character's middle was outside the camera's view.</summary>
    public int FramesOutOfView;
    public float MinViewX = 1f, MaxViewX, MinViewY = 1f, MaxViewY;
    Engine.Rendering.Camera m_camera;

    /// <param name="language">A shipped language to show the game in; none leaves the built-in English texts.</param>
    public RunHost(bool tutorialDone = true, int jetpackLevel = 0, int jumpLevel = 0, bool withAudio = false, string language = null)
    {
        RunStatics.ResetAll();
        Game = new GameHost();
        if (language != null) ShippedLanguage.Use(language);
        if (withAudio) Audio = Game.UseAudio(TLAudio.AudioSoundList.CreateDefault());
        Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, tutorialDone);
        Tovrel.SetInt(BucketUpgrades.UPGRADE_LEVEL, jetpackLevel, UpgradeManager.UpgradeType.JETPACK.ToString());
        Tovrel.SetInt(BucketUpgrades.UPGRADE_LEVEL, jumpLevel, UpgradeManager.UpgradeType.JUMP.ToString());
        Game.LoadMainScene();
        Player = SceneObject.FindFirstOfType<PlayerCharacter>();
    }

    /// <summary>The audio service, when the host was made with one.</summary>
    public TLAudio.AudioManager Audio { get; }

    public PlayerCharacter.State State => Player.GetCharacterState();
    public float Z => Player.Transform.Position.Z;
    public JumpRings Rings => Player.m_jumpRings;
    public JumpLine Line => SceneObject.FindFirstOfType<JumpLine>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.Step();
            var s = State;
            if (States.Count == 0 || States[^1] != s)
            {
                States.Add(s);
                Trace.Add($"{s}@z{Z:F1},y{Player.Transform.Position.Y:F1},t{Loop.Time.UnscaledNow:F2}");
            }
            float scale = Time.Scale;
            if (TimeScales.Count == 0 || MathF.Abs(TimeScales[^1] - scale) > 1e-4f) TimeScales.Add(scale);
            MaxZ = MathF.Max(MaxZ, Z);
            m_camera ??= Engine.Rendering.Camera.Main;
            if (m_camera != null && s != PlayerCharacter.State.IDLE)
            {
                var v = m_camera.WorldToViewportPoint(Player.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f));
                if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) FramesOutOfView++;
                MinViewX = MathF.Min(MinViewX, v.X); MaxViewX = MathF.Max(MaxViewX, v.X);
                MinViewY = MathF.Min(MinViewY, v.Y); MaxViewY = MathF.Max(MaxViewY, v.Y);
            }
            if (Verbose && Loop.Time.FrameCount % 15 == 0 && (s == PlayerCharacter.State.FREE_FALL || s == PlayerCharacter.State.PET_KICK || s == PlayerCharacter.State.DEATH))
                Trace.Add($"  {s} z{Z:F1} y{Player.Transform.Position.Y:F1} v{Player.Body.Velocity} up{Player.Transform.Up} w{Player.Body.AngularVelocity} fuel{Player.GetCurrentFuel():F0} ts{Time.Scale:F2}");
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PressStart()
    {
        var start = Game.Find<StartScreen>();
        var button = start.SceneObject.Transform.Find("StartButton").SceneObject.GetComponent<Button>();
        Game.Pointer.Tap((RectTransform)button.Transform);
        Step(3);
    }

    /// <summary>A tap: pressed this frame, released the next.</summary>
    public void Tap()
    {
        Game.Pointer.Tap(Finger);
        Step(2);
    }

    public void Press()
    {
        Game.Pointer.Press(Finger);
        Step();
    }

    public void Release()
    {
        Game.Pointer.Release();
        Step();
    }

    /// <summary>Taps the line when the character is at <paramref name="z"/> or past it.</summary>
    public void TapLineAt(float z)
    {
        Assert.True(StepUntil(() => State == PlayerCharacter.State.RUN && Z >= z), $"never reached z {z}; state {State}");
        Tap();
    }

    /// <summary>Taps a ring once the character falls to <paramref name="height"/> above the ring floor.</summary>
    public void TapRingAt(float height)
    {
        var state = State;
        Assert.True(StepUntil(() => State != state || (Rings.CanJump() && Rings.m_diff <= height)), $"no ring tap at {height} in {state}");
        Assert.Equal(state, State);
        Tap();
    }

    /// <summary>A clean start: three perfect taps, and on to the fuel flight.</summary>
    public void PlayToFreeFall()
    {
        PressStart();
        TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        TapRingAt(0.3f);
        TapRingAt(0.3f);
        Assert.True(StepUntil(() => State == PlayerCharacter.State.FREE_FALL), $"no free fall; state {State}");
    }

    /// <summary>A whole run: taps at the given line z and ring heights, holds the thrust, and waits for the rest.</summary>
    public void PlayRun(float lineZ, float ringHeight, float ringHeight2, bool hold = true)
    {
        PressStart();
        TapLineAt(lineZ);
        TapRingAt(ringHeight);
        TapRingAt(ringHeight2);
        Assert.True(StepUntil(() => State == PlayerCharacter.State.FREE_FALL), $"no free fall; state {State}");
        if (hold)
        {
            Press();
            StepUntil(() => Player.GetCurrentFuel() <= 0f || State != PlayerCharacter.State.FREE_FALL);
            Release();
        }
        Assert.True(StepUntil(() => RunResults.WaitingForRestart || RunResults.HandOffs > 0, 20000), $"the run never ended; state {State}");
    }

    public void Dispose()
    {
        RunStatics.ResetAll();
        Game.Dispose();
    }
}
