using System.Numerics;
using static PlayerCharacter.State;

namespace Hoplark.Tests.Game.Run;

/// <summary>How the character looks in flight: the jetpack's random spin tips it but never turns it over.</summary>
public class FlightLookTests
{
    [Theory]
    [InlineData(0.6f)]     // the shipped spin
    [InlineData(6f)]
    [InlineData(40f)]      // a spin strong enough to turn it over many times
    public void The_thrusting_character_never_turns_upside_down(float torque)
    {
        using var run = new RunHost();
        var gameplay = GameSettingsReader.Current().gameplaySettings;
        gameplay.torqueStrengthJetpack = torque;
        gameplay.torqueStrengthBoost = torque * 3f;
        run.PlayToFreeFall();
        run.Press();
        float worst = 0f;
        // Held through the bounce too, whose spin adds to the jetpack's.
        for (int frame = 0; frame < 3000 && run.State == FREE_FALL; frame++)
        {
            run.Step();
            var up = Vector3.Transform(Vector3.UnitY, run.Player.Body.Rotation);
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(up), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI);
        }
        run.Release();
        Assert.True(worst <= PlayerCharacter.MAX_FLIGHT_TILT + 1f, $"tipped {worst:F0} degrees from upright");
    }
}

/// <summary>Nothing of the world hides the character from the camera while a ring tap is due.</summary>
public class RingSightTests : IDisposable
{
    public void Dispose() => Engine.Screen.SetSize(540, 960);

    [Theory]
    [InlineData(1920, 1080, -0.2f, 0.3f)]
    [InlineData(1920, 1080, -8f, 1.5f)]     // an early, weak jump: the rings come close to the line
    [InlineData(1920, 1080, 2.5f, 0.3f)]
    [InlineData(540, 960, -8f, 1.5f)]
    [InlineData(480, 1200, -8f, 1.5f)]
    public void Nothing_stands_between_the_camera_and_the_character_when_a_ring_tap_is_due(int width, int height, float lineOffset, float ringHeight)
    {
        Engine.Screen.SetSize(width, height);
        using var run = new RunHost();
        run.PressStart();
        run.TapLineAt(MainSceneRun.LINE_Z + lineOffset);
        var player = run.Player.Transform;
        int due = 0;
        for (int frame = 0; frame < 2000 && (run.State == JUMP_1 || run.State == JUMP_2); frame++)
        {
            run.Step();
            if (!run.Rings.CanJump()) continue;
            due++;
            var eye = Engine.Rendering.Camera.Main.Transform.Position;
            var body = run.Player.Transform.Position + new Vector3(0f, 1f, 0f);
            // Anything standing between the camera and the character (the ground under both is no cover).
            foreach (var r in Engine.SceneObject.FindAllOfType<Engine.Rendering.MeshRenderer>())
                if (r.IsVisible && r.Material.Color.A > 0.5f && !r.Transform.IsChildOf(player) && Crosses(r.WorldBounds, eye, body) && Hits(r, eye, body))
                    Assert.Fail($"{r.SceneObject.Name} of {r.Transform.Parent?.SceneObject.Name} hides the character at z {run.Z:F1} in {width} x {height}");
            if (run.Rings.m_diff < ringHeight) run.Tap();
        }
        Assert.True(due > 0, "no ring tap was due");
    }

    /// <summary>Whether the segment from a to b passes through one of the renderer's triangles.</summary>
    static bool Hits(Engine.Rendering.MeshRenderer r, Vector3 a, Vector3 b)
    {
        if (r.Mesh == null || !Matrix4x4.Invert(r.Transform.LocalToWorld, out var toLocal)) return false;
        var p = Vector3.Transform(a, toLocal);
        var d = Vector3.Transform(b, toLocal) - p;
        var positions = r.Mesh.Positions;
        var indices = r.Mesh.Indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var v0 = positions[indices[i]];
            var e1 = positions[indices[i + 1]] - v0;
            var e2 = positions[indices[i + 2]] - v0;
            var h = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = p - v0;
            float u = Vector3.Dot(s, h) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) / det;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 0f && t < 1f) return true;
        }
        return false;
    }

    /// <summary>Whether the segment from a to b passes through the box.</summary>
    static bool Crosses(Engine.Rendering.Bounds box, Vector3 a, Vector3 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i], v = d[i], min = box.Min[i], max = box.Max[i];
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float u0 = (min - o) / v, u1 = (max - o) / v;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1) return false;
        }
        return true;
    }
}
