using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Hoplark.Tests.Game.Run;
using Vendors.Mediation;
using static Hoplark.Tests.Game.UIProbe;

namespace Hoplark.Tests.Game;

/// <summary>The start screen's hero is the run's character in the worn hat, and the banner strip hides nothing a player needs.</summary>
public class StartScreenLookTests
{
    static List<Renderer> SeenBy(Camera camera) =>
        SceneObject.FindAllOfType<Renderer>().Where(r => r.IsVisible && (camera.CullingMask & (1 << (r.SceneObject.Layer & 31))) != 0).ToList();

    static void AssertInView(Camera camera, IEnumerable<Renderer> renderers)
    {
        foreach (var r in renderers)
        {
            var b = r.WorldBounds;
            foreach (var corner in new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Max.Y, b.Min.Z), new Vector3(b.Max.X, b.Min.Y, b.Max.Z) })
            {
                var v = camera.WorldToViewportPoint(corner);
                Assert.True(v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f, $"{r.SceneObject.Name} leaves the portrait at {v}");
            }
        }
    }

    [Fact]
    public void The_hero_is_the_runs_character_in_the_worn_hat_and_the_swap_button_shows_that_hat()
    {
        using var run = new RunHost();
        run.Step(3);
        var start = run.Game.Find<StartScreen>();
        var portrait = start.SceneObject.GetComponentInChildren<HeroPortrait>();
        var camera = portrait.PortraitCamera;
        Assert.Same(run.Player, portrait.Character);
        Assert.Same(camera.TargetTexture, portrait.m_image.Texture);
        Assert.True(portrait.m_image.IsActiveAndEnabled);

        // The camera sees the character and its hat, and nothing else of the world.
        var hats = run.Game.Find<PlayerHatSpawner>();
        var worn = hats.CurrentHat;
        Assert.NotNull(worn);
        var seen = SeenBy(camera);
        Assert.All(seen, r => Assert.True(r.Transform.IsChildOf(run.Player.Transform), $"{r.SceneObject.Name} is not the character"));
        Assert.Contains(seen, r => r.Transform.IsChildOf(worn.Transform));
        AssertInView(camera, seen);

        // A hat the spawner puts on by itself (as when it starts) is in the picture on the next frame.
        run.Step(15 - (int)(run.Loop.Time.FrameCount % 15) + 1);
        hats.HatChanged();
        run.Step();
        Assert.Contains(SeenBy(camera), r => r.Transform.IsChildOf(hats.CurrentHat.Transform));
        worn = hats.CurrentHat;

        // Another hat: the hero wears it and the swap button shows it.
        HatManager.Instance.UnlockHat("cowboy_hat");
        var swap = start.SceneObject.GetComponentInChildren<SwapHatButton>();
        swap.ConfigVisuals();
        swap.OnButtonPress();
        run.Step(2);
        Assert.NotSame(worn, hats.CurrentHat);
        Assert.Contains(SeenBy(camera), r => r.Transform.IsChildOf(hats.CurrentHat.Transform));
        Assert.Same(HatManager.Instance.GetCurrentHat().hatSprite, swap.hatIcon.Sprite);

        // The upgrade cells' icons are pictures of what they upgrade: no "!" that reads as a warning.
        var icons = start.SceneObject.GetComponentsInChildren<UpgradeUICell>().Select(c => c.Transform.Find("Icon")).ToList();
        Assert.Equal(3, icons.Count);
        Assert.All(icons, i => Assert.DoesNotContain(i.SceneObject.GetComponentsInChildren<Text>(), t => t.Value.Contains('!')));

        // The run's own camera takes over: the portrait's camera draws nothing during the run.
        run.PressStart();
        run.Step(2);
        Assert.False(camera.IsActiveAndEnabled);
    }

    [Fact]
    public void After_a_run_the_hero_stands_on_the_hills_in_its_whole_hat_under_the_best_distance()
    {
        using var run = new RunHost();
        run.Game.Host.Clock.StartUtcAt(1_700_000_000_000L);
        void Look(string when)
        {
            var start = run.Game.Find<StartScreen>();
            var portrait = start.SceneObject.GetComponentInChildren<HeroPortrait>();
            var seen = SeenBy(portrait.PortraitCamera);
            Assert.Contains(seen, r => r.Transform.IsChildOf(run.Game.Find<PlayerHatSpawner>().CurrentHat.Transform));
            AssertInView(portrait.PortraitCamera, seen);
            var picture = ScreenBox(portrait.m_image);
            Assert.False(Overlap(picture, ScreenBox(start.SceneObject.Transform.Find("BestDistance"))), $"{when}: the best distance lies over the hero");
            // The feet are at the picture's foot, not floating above the hills.
            var feet = portrait.PortraitCamera.WorldToViewportPoint(run.Player.Transform.Position);
            Assert.True(feet.Y < 0.1f, $"{when}: the feet stand at {feet.Y:F2} of the picture");
        }
        run.Step(5);
        Look("at start-up");
        run.PlayRun(MainSceneRun.LINE_Z - 0.2f, 0.3f, 0.3f);
        var results = run.Game.Find<PopUpResults>();
        Assert.True(run.StepUntil(() => results.m_collectButton.SceneObject.ActiveSelf, 600));
        run.Game.Tap(results.m_collectButton);
        run.Step(120);
        Look("after a run");
    }

    [Fact]
    public void The_banner_strip_covers_neither_an_upgrade_button_nor_the_runs_distance_label()
    {
        using var run = new RunHost();
        var sdk = new MediationSdk { LoadDelaySeconds = 0f, InitialisationDelaySeconds = 0f };
        sdk.Initialize("", MediationAdUnits.BANNER);
        run.Step(2);
        sdk.LoadBanner(MediationBannerSize.BANNER, MediationBannerPosition.BOTTOM);
        run.Step(3);
        Assert.True(sdk.IsBannerShown);
        var banner = ScreenBox(SceneObject.Find("SimulatedBanner"));
        Assert.True(banner.Height > 40f && banner.Y <= 0.5f);

        var start = run.Game.Find<StartScreen>();
        var buttons = start.SceneObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        Assert.Contains(buttons, b => b.SceneObject.Name == "BuyButton");
        foreach (var button in buttons)
            Assert.False(Overlap(banner, ScreenBox(button)), $"the banner covers {button.SceneObject.Name}");

        // The distance label, held at the screen's foot while the character flies high, stays above the strip.
        run.PressStart();
        run.TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        run.TapRingAt(0.3f);
        run.TapRingAt(0.3f);
        Assert.True(run.StepUntil(() => run.State == PlayerCharacter.State.FREE_FALL));
        run.Press();
        int frames = 0;
        while (run.State == PlayerCharacter.State.FREE_FALL && frames++ < 600)
        {
            run.Step();
            var label = SceneObject.FindFirstOfType<DistanceMarker>()?.m_distanceText;
            if (label != null && label.SceneObject.ActiveInHierarchy)
                Assert.False(Overlap(banner, ScreenBox(label)), $"the banner covers the distance label at {ScreenBox(label)}");
        }
        run.Release();
    }
}
