using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>A camera's view kept as drawn: it matches again only while nothing it would draw changed.</summary>
public class RenderListSnapshotTests
{
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("same colour set again", true)]
    [InlineData("moved", false)]
    [InlineData("colour", false)]
    [InlineData("material texture", false)]
    [InlineData("texture's pixels", false)]
    [InlineData("material float", false)]
    [InlineData("switched off", false)]
    [InlineData("camera turned", false)]
    [InlineData("camera background", false)]
    [InlineData("light", false)]
    [InlineData("ambient", false)]
    [InlineData("bend", false)]
    [InlineData("a line", false)]
    public void A_view_matches_until_what_it_draws_changes(string change, bool matches)
    {
        var loop = new EngineLoop(new ManualClock());
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(64, 64);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var box = MeshRenderer.Create("box", PrimitiveKind.Box, Color.Red);
        _ = box.Material;   // the renderer's own copy, made on first use
        var ball = MeshRenderer.Create("ball", PrimitiveKind.Sphere, Color.Blue);
        ball.Transform.Position = new Vector3(1, 0, 2);
        var picture = Texture.Solid(Color.White);
        ball.Material.MainTexture = picture;
        loop.Step();

        var snapshot = new RenderListSnapshot();
        var list = RenderList.Build(loop, cam);
        snapshot.Keep(list);
        switch (change)
        {
            case "same colour set again": box.Material.Color = Color.Red; break;
            case "moved": box.Transform.Position = new Vector3(0, 0.01f, 0); break;
            case "colour": box.Material.Color = Color.Green; break;
            case "material texture": box.Material.MainTexture = Texture.Checker(Color.Black, Color.White); break;
            case "texture's pixels": picture.SetPixel(0, 0, Color.Black); break;
            case "material float": ball.Material.SetFloat("_Glow", 2f); break;
            case "switched off": ball.Enabled = false; break;
            case "camera turned": camObj.Transform.Rotation = Rotation.Euler(0, 1, 0); break;
            case "camera background": cam.Background = Color.Black; break;
            case "light": sun.Intensity = 0.5f; break;
            case "ambient": RenderSettings.Of(loop).AmbientIntensity = 0.5f; break;
            case "bend": Shader.SetGlobalFloat(WorldBend.FalloffName, 3f); break;
            case "a line": new SceneObject("line").AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vector3.UnitY]); break;
        }
        loop.Step();
        list.Rebuild(loop, cam);
        Assert.Equal(matches, snapshot.Matches(list));

        // Kept again, it matches what it kept, but for lines, particles and trails, whose points are not kept.
        snapshot.Keep(list);
        list.Rebuild(loop, cam);
        Assert.Equal(change != "a line", snapshot.Matches(list));
        snapshot.Forget();
        Assert.False(snapshot.Matches(list));
    }
}
