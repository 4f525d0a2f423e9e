/*
 * Plays the demo scene through a hand-stepped loop and checks what it draws and how it answers
 * input. Each test calls Load, which attaches a scripted pointer and loads the scene, then finds
 * objects by name and taps or drags through that pointer. Input and animation move on only when
 * the loop is stepped, so a check follows the steps that make its effect visible. The publisher
 * test also serves a banner from a local content server, which has to be set up before Load.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Hoplark.Scenes;
using Hoplark.Tests.Foundation;
using Hoplark.Tests.WebResources;

namespace Hoplark.Tests.Smoke;

public class DemoSceneTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();
    readonly FakeContentServer m_content = new();
    ScriptedPointerSource m_pointer;

    /// <summary>
    /// xUnit disposes the instance after each test. RecordOnly is static and would outlive it, so
    /// it is switched off here for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        Engine.Net.UrlOpener.RecordOnly = false;
        m_content.Dispose();
        m_host.Dispose();
    }

    EngineLoop Loop => m_host.Loop;

    void Load()
    {
        m_pointer = ScriptedPointerSource.Attach(Loop);
        DemoScene.Register(Loop.Scenes);
        Loop.Scenes.Load(DemoScene.Name);
        Loop.Step(30);
    }

    /// <summary>
    /// Needs Load first, which creates the pointer, and the name of a UI object, since the cast
    /// fails on a plain transform. The steps let the loop handle the tap before the caller checks
    /// its effect.
    /// </summary>
    void Tap(string name)
    {
        m_pointer.Tap((RectTransform)SceneObject.Find(name).Transform);
        Loop.Step(3);
    }

    [Fact]
    public void The_demo_draws_its_world_and_its_button_counts_presses()
    {
        Load();
        var list = RenderList.Build(Loop, Camera.Main);
        Assert.Contains(list.Items, i => i.Primitive == PrimitiveKind.Capsule);
        Assert.Contains(list.Items, i => i.Primitive == PrimitiveKind.Torus);
        Assert.Contains(list.Items, i => i.Kind == DrawKind.Particles);
        Assert.Contains(list.Items, i => i.Kind == DrawKind.Trail);
        Assert.True(list.OpaqueCount > 150);
        Assert.NotEqual(Vector4.Zero, list.Bend.Amount);

        var counter = SceneObject.Find("Counter").GetComponent<Text>();
        for (int i = 0; i < 3; i++) Tap("Button");
        Assert.StartsWith("Presses: 3", counter.PlainText);

        var items = new List<UIDrawItem>();
        Loop.UI.CollectDrawList(items);
        Assert.Contains(items, i => i.Kind == UIDrawKind.Image && i.IsRadialFill);
        Assert.Contains(items, i => i.Kind == UIDrawKind.Text && i.Runs.Any(r => r.Color != null));
    }

    [Fact]
    public void The_demonstration_components_act_where_the_demo_places_them()
    {
        Load();
        // The big button squashes the figure through its animator helper, which then goes back to idle.
        var squash = SceneObject.Find("Figure").GetComponent<AnimatorHelper>();
        Tap("Button");
        Assert.Equal(DemoScene.SQUASH, squash.GetCurrentStateName());
        Loop.StepSeconds(0.6);
        Assert.Equal(DemoScene.IDLE, squash.GetCurrentStateName());

        // The ring's look button cycles its materials.
        var ring = SceneObject.Find("Ring").GetComponent<MeshRenderer>();
        var gold = ring.SharedMaterial;
        // One tap gives another material and three bring the first back, so the cycle is three
        // long.
        Tap(DemoScene.LOOK_BUTTON);
        Assert.NotSame(gold, ring.SharedMaterial);
        Tap(DemoScene.LOOK_BUTTON);
        Tap(DemoScene.LOOK_BUTTON);
        Assert.Same(gold, ring.SharedMaterial);

        // The flares turn, the stream scrolls, the sun shimmers within its range.
        var flares = SceneObject.Find(DemoScene.FLARES).Transform;
        var stream = SceneObject.Find(DemoScene.STREAM).GetComponentInChildren<MeshRenderer>().Material;
        var sun = Light.MainOf(Loop);
        // Taken before the frames run, to compare with the values after them.
        var (turn, offset) = (flares.LocalRotation, stream.MainTextureOffset);
        // Distinct intensities: more than 10 in 60 frames shows that the light really varies,
        // which the range check alone would not.
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            Loop.Step();
            seen.Add(sun.Intensity);
            Assert.InRange(sun.Intensity, 0.559f, 0.681f);
        }
        Assert.NotEqual(turn, flares.LocalRotation);
        Assert.NotEqual(offset, stream.MainTextureOffset);
        Assert.True(seen.Count > 10);

        // A drag turns the camera about the point it looks at, at the same distance.
        var camera = Camera.Main.Transform;
        var before = camera.Position;
        // The point is the one the camera orbits; an orbit changes the position but keeps this
        // distance, compared below to two decimals.
        float distance = Vector3.Distance(before, new Vector3(0, 1.6f, 5f));
        m_pointer.Press(new Vector2(100, 600));
        Loop.Step();
        // Moves from x = 120 to x = 300 in steps of 20, one frame each, so the loop sees a
        // gradual, purely horizontal drag.
        for (int i = 1; i <= 10; i++)
        {
            m_pointer.MoveTo(new Vector2(100 + i * 20, 600));
            Loop.Step();
        }
        m_pointer.Release();
        Loop.Step(2);
        Assert.True(Vector3.Distance(before, camera.Position) > 0.5f, "the drag did not turn the camera");
        Assert.Equal(distance, Vector3.Distance(camera.Position, new Vector3(0, 1.6f, 5f)), 2);
    }

    [Fact]
    public void The_publisher_button_shows_its_downloaded_banner_and_opens_the_settings_link()
    {
        Engine.Net.UrlOpener.RecordOnly = true;
        TLCore.WebResources.WebResourcesManager.ContentServerUrl = m_content.BaseUrl;
        m_content.Serve("publishing/banner.png", TestPng.Solid(24, 8, 200, 40, 40));
        Load();
        var publish = SceneObject.Find(DemoScene.PUBLISH_BUTTON).GetComponent<PublishButton>();
        Assert.Equal("https://hoplark.example/more-games", publish.Url);   // the shipped settings' link

        // The download runs in real time, not on the loop's clock, so the wait has a wall-clock
        // limit of ten seconds and keeps stepping the loop meanwhile.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (publish.m_banner.Texture == null && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            Loop.Step();
        }
        Assert.True(publish.m_banner.Texture is Texture { Width: 24 }, "the banner never arrived");
        Assert.Equal(1, m_content.Hits("publishing/banner.png"));

        Tap(DemoScene.PUBLISH_BUTTON);
        Assert.Equal(publish.Url, Engine.Net.UrlOpener.Opened.Last());
    }
}
