using Engine;
using static PlayerCharacter.State;

namespace Hoplark.Tests.Game.Run;

/// <summary>The chest dropped at the end of a run lies in the character's way: the sliding character runs into it.</summary>
public class ChestContactTests
{
    [Fact]
    public void In_the_main_scene_the_sliding_character_meets_the_chest_and_is_thrown_back_off_it()
    {
        using var run = new RunHost();
        var device = run.Game.FeelHaptics();
        GameSettingsReader.Current().chestSettings.numRoundsBetweenChest = 0;   // a chest is due on the first run
        run.PlayToFreeFall();
        Assert.True(run.StepUntil(() => ChestManager.Instance.ChestActive(), 20000), $"no chest dropped; state {run.State}");
        var chest = ChestManager.Instance.CurrentChest;
        Assert.Equal(PlayerCharacter.CHEST_TAG, chest.SceneObject.Tag);

        // Frame by frame until the character is thrown back: the contact's own effects show in that frame.
        var marker = DistanceManager.Instance.GetDistanceMarker();
        int haptics = device.HapticPulses;
        bool Hit() => run.Player.Body.Velocity.Z < 0f;
        Assert.True(run.StepUntil(Hit, 2000), $"never met the chest: character z {run.Z:F1}, chest z {chest.Transform.Position.Z:F1}; {run.State}");
        Assert.Equal(-5f, run.Player.Body.Velocity.Z, 0.5f);
        Assert.True(device.HapticPulses > haptics);
        Assert.False(run.Player.m_trailRenderer.Emitting);
        Assert.False(marker.FollowsPlayer);

        // The character does not pass through: it comes to rest before the chest, and the marker stays behind it.
        float markerZ = marker.Transform.Position.Z;
        Assert.True(run.StepUntil(() => run.Player.Body.Velocity.Length() < 0.1f, 2000));
        Assert.True(run.Z < chest.Transform.Position.Z, $"character z {run.Z:F1} past the chest at {chest.Transform.Position.Z:F1}");
        Assert.Equal(markerZ, marker.Transform.Position.Z, 0.01f);
    }
}
