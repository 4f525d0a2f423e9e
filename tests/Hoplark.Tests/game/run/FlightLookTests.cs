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
