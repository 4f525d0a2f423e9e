using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Hoplark.Scenes;

namespace Hoplark.Tests.Smoke;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_draws_its_world_and_its_button_counts_presses()
    {
        var loop = new EngineLoop(new ManualClock());
        var pointer = ScriptedPointerSource.Attach(loop);
        DemoScene.Register(loop.Scenes);
        loop.Scenes.Load(DemoScene.Name);
        loop.Step(30);

        var list = RenderList.Build(loop, Camera.Main);
        Assert.Contains(list.Items, i => i.Primitive == PrimitiveKind.Capsule);
        Assert.Contains(list.Items, i => i.Primitive == PrimitiveKind.Torus);
        Assert.Contains(list.Items, i => i.Kind == DrawKind.Particles);
        Assert.Contains(list.Items, i => i.Kind == DrawKind.Trail);
        Assert.True(list.OpaqueCount > 150);
        Assert.NotEqual(Vector4.Zero, list.Bend.Amount);

        var counter = SceneObject.Find("Counter").GetComponent<Text>();
        var button = (RectTransform)SceneObject.Find("Button").Transform;
        for (int i = 0; i < 3; i++)
        {
            pointer.Tap(button);
            loop.Step(3);
        }
        Assert.StartsWith("Presses: 3", counter.PlainText);

        var items = new List<UIDrawItem>();
        loop.UI.CollectDrawList(items);
        Assert.Contains(items, i => i.Kind == UIDrawKind.Image && i.IsRadialFill);
        Assert.Contains(items, i => i.Kind == UIDrawKind.Text && i.Runs.Any(r => r.Color != null));
    }
}
