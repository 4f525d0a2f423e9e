/*
 * Checks what a camera's render list contains and in which order it is drawn. Stage makes a loop
 * with a camera and a light, and Put adds a mesh straight ahead of that camera, so the expected
 * order can be worked out from z alone. Objects join whichever loop is current, so a stage has to
 * exist before anything is put on it. Tests then build a list, or rebuild one in place, and
 * compare names, counts and colours. The last tests cover removal of destroyed objects, the choice
 * of cameras and sprites.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public class RenderListTests
{
    // Camera at z = -10 looking along +Z; everything below sits at x = 0 so depth is z + 10.
    static (EngineLoop loop, Camera cam) Stage()
    {
        var loop = new EngineLoop(new ManualClock());
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.Background = new Color(0.5f, 0.8f, 1f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        // Turns the light's forward direction from +Z to straight down, which the list reports as
        // a Y of -1.
        sun.Transform.Rotation = Rotation.Euler(90, 0, 0);
        sun.Color = new Color(1, 0.5f, 0.5f);
        sun.Intensity = 2f;
        RenderSettings.Of(loop).AmbientColor = new Color(0.2f, 0.4f, 0.6f);
        RenderSettings.Of(loop).AmbientIntensity = 0.5f;
        return (loop, cam);
    }

    /// <summary>
    /// Joins the current loop, which is the one from the latest Stage call unless a test switches
    /// back.
    /// </summary>
    static MeshRenderer Put(string name, float z, Color color, PrimitiveKind kind = PrimitiveKind.Box)
    {
        var r = MeshRenderer.Create(name, kind, color);
        r.Transform.Position = new Vector3(0, 0, z);
        return r;
    }

    [Fact]
    public void Opaque_front_to_back_then_blended_back_to_front_with_colours_and_parameters()
    {
        var (loop, cam) = Stage();
        Put("far", 20, Color.Red);
        Put("near", 0, Color.Green);
        Put("middle", 10, Color.Blue, PrimitiveKind.Sphere);
        var glassNear = Put("glassNear", 2, new Color(1, 1, 1, 0.5f));
        var glassFar = Put("glassFar", 15, Color.White);
        glassFar.SharedMaterial.Transparent = true;
        var faded = Put("faded", 5, Color.Yellow);
        faded.Material.SetFloat("_Transparency", 0.25f);
        var late = Put("overlay", 30, Color.Grey);
        // At depth 40 it is the farthest of the blended ones and would come first among them if
        // only distance counted.
        late.SharedMaterial.RenderQueue = 4000;   // a later queue draws last whatever its distance

        var hidden = Put("hidden", 3, Color.Black);
        hidden.Enabled = false;
        // Depth -10, behind the camera, so it must not be listed.
        Put("behind", -20, Color.Black);
        var masked = Put("masked", 4, Color.Black);
        masked.SceneObject.Layer = 5;
        // Clears bit 5 and leaves the other layers visible, so only the object on layer 5 drops
        // out.
        cam.CullingMask = ~(1 << 5);

        Shader.SetGlobalVector("_BendAmount", new Vector4(0, -0.01f, 0, 0));
        Shader.SetGlobalVector("_BendOrigin", new Vector4(0, 0, 1, 0));
        Shader.SetGlobalFloat("_BendFalloff", 2f);
        loop.Step();

        var list = RenderList.Build(loop, cam);
        // Opaque depths rise, 10, 20, 30; blended ones fall, 25, 15, 12; then comes the later
        // queue.
        Assert.Equal(["near", "middle", "far", "glassFar", "faded", "glassNear", "overlay"], list.Items.Select(i => i.Name));
        // The count marks where the opaque part of the list ends and the blended part begins.
        Assert.Equal(3, list.OpaqueCount);
        Assert.All(list.Items.Take(3), i => Assert.False(i.Blended));
        Assert.Equal(PrimitiveKind.Sphere, list.Items[1].Primitive);

        var fadedItem = list.Items.Single(i => i.Name == "faded");
        Assert.Equal(0.25f, fadedItem.Transparency);
        // The fade is folded into the alpha of the item's colour: 1 x 0.25.
        Assert.Equal(Color.Yellow with { A = 0.25f }, fadedItem.Color);
        Assert.Equal(15f, fadedItem.Depth, 3);
        Assert.Equal(0.5f, list.Items.Single(i => i.Name == "glassNear").Color.A);

        Assert.Equal(new Color(0.5f, 0.8f, 1f), list.Background);
        // Colour times intensity: half of (0.2, 0.4, 0.6) here, and twice (1, 0.5, 0.5) for the
        // light below, which may go above 1.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), list.Ambient);
        Assert.Equal(new Color(2, 1, 1), list.LightColor);
        Assert.Equal(-1f, list.LightDirection.Y, 4);
        Assert.Equal(new Vector4(0, -0.01f, 0, 0), list.Bend.Amount);
        Assert.Equal(2f, list.Bend.Falloff);
    }

    [Fact]
    public void Level_layers_below_the_eye_are_drawn_after_what_stands_on_them_from_the_highest_down()
    {
        var (loop, cam) = Stage();
        // The eye is at height 20, which decides the layers affected: those on the ground are
        // below it and the ceiling at 30 is above.
        cam.Transform.Position = new Vector3(0, 20, -10);
        // Places a scaled mesh at the origin's x and z, so at depth 10 unless the caller moves it.
        MeshRenderer Layer(string name, float y, Vector3 scale, PrimitiveKind kind = PrimitiveKind.Box)
        {
            var r = Put(name, 0, Color.Green, kind);
            r.Transform.Position = new Vector3(0, y, 0);
            r.Transform.LocalScale = scale;
            return r;
        }
        // A floor round the camera: its centre is nearer than all that stands on it.
        Layer("floor", -0.3f, new Vector3(600, 1, 600), PrimitiveKind.Plane).Transform.Position = new Vector3(0, -0.3f, -10);
        Layer("ground", -0.06f, new Vector3(400, 0.1f, 60));
        Layer("road", -0.02f, new Vector3(7, 0.06f, 60));
        Put("house", 25, Color.Red).Transform.LocalScale = new Vector3(4, 4, 4);
        Put("tree", 5, Color.Red);
        // Flat and level but above the eye (a ceiling), and a thin wall standing up: both keep their place by depth (the same here).
        Layer("ceiling", 30f, new Vector3(50, 0.1f, 50));
        // Its centre is below the eye too, but it is 4 high and only 0.1 thick, so it is not a
        // level layer.
        Layer("wall", 2f, new Vector3(50, 4f, 0.1f));
        loop.Step();

        var list = RenderList.Build(loop, cam);
        // The first four go by depth: 10, 10, 15, 35. The layers follow by height, -0.02, -0.06,
        // -0.3, though by depth all three would come before the tree.
        Assert.Equal(["ceiling", "wall", "tree", "house", "road", "ground", "floor"], list.Items.Select(i => i.Name));
    }

    [Fact]
    public void Particles_trails_and_lines_join_the_blended_pass_only_with_something_to_draw()
    {
        var (loop, cam) = Stage();
        var sparks = new SceneObject("sparks").AddComponent<ParticleEmitter>();
        sparks.Transform.Position = new Vector3(0, 0, 4);
        // Without this the emitter could have particles after the first step, and its absence from
        // the first list would not be tested.
        sparks.PlayOnAwake = false;
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 1), new Vector3(0, 0, 3)]);
        loop.Step();

        var list = RenderList.Build(loop, cam);
        Assert.Equal(["line", "trail"], list.Items.Select(i => i.Name));
        Assert.False(list.Items[0].Blended);   // a solid line draws with the opaque pass

        sparks.Emit(3);
        // One see-through end is enough to move the whole line into the blended pass.
        line.EndColor = Color.White.WithAlpha(0.5f);
        list.Rebuild(loop, cam);
        // Back to front: particles at depth 14, the line between 11 and 13, the trail at 10. The
        // rebuild picks up the new particles and colour without a step in between.
        Assert.Equal([DrawKind.Particles, DrawKind.Line, DrawKind.Trail], list.Items.Select(i => i.Kind));
        Assert.All(list.Items, i => Assert.True(i.Blended));
    }

    [Fact]
    public void Each_loop_keeps_its_own_global_parameters_and_renderers()
    {
        var (a, camA) = Stage();
        Put("inA", 0, Color.Red);
        Shader.SetGlobalFloat("_BendFalloff", 3f);
        // The second Stage makes its own loop current, so the value set a moment ago reads as 0
        // and the first loop's box is not seen.
        var (b, camB) = Stage();
        Assert.Equal(0f, Shader.GetGlobalFloat("_BendFalloff"));
        Assert.Empty(RenderList.Build(b, camB).Items);
        // Switching back brings the first loop's values into view again; nothing was lost in
        // between.
        a.MakeCurrent();
        Assert.Equal(3f, Shader.GetGlobalFloat(Shader.PropertyToId("_BendFalloff")));
        Assert.Single(RenderList.Build(a, camA).Items);
    }

    [Fact]
    public void A_destroyed_renderer_leaves_the_list_at_the_end_of_the_frame()
    {
        var (loop, cam) = Stage();
        var r = Put("box", 0, Color.Red);
        SceneObject.Destroy(r.SceneObject);
        // Destroying only marks the object: it is still drawn until the step that ends the frame
        // removes it.
        Assert.Single(RenderList.Build(loop, cam).Items);
        loop.Step();
        Assert.Empty(RenderList.Build(loop, cam).Items);
    }

    [Fact]
    public void The_cameras_drawn_are_the_switched_on_ones_by_depth()
    {
        var (loop, main) = Stage();
        Camera Add(string name, float depth)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var overlay = Add("Overlay", 5f);
        var back = Add("Back", -1f);
        var twin = Add("Twin", 0f);          // the main camera's depth: drawn after it, switched on later
        var off = Add("Off", 2f);
        off.Enabled = false;
        var hidden = Add("Hidden", 3f);
        hidden.SceneObject.SetActive(false);
        var gone = Add("Gone", 4f);
        // Unlike the two that are only switched off, this one never comes back in the second
        // check.
        SceneObject.Destroy(gone.SceneObject);
        loop.Step();

        var into = new List<Camera>();
        Assert.Equal(new[] { back, main, twin, overlay }, RenderList.Cameras(loop, into));
        off.Enabled = true;
        hidden.SceneObject.SetActive(true);
        // Switching on takes effect without a step. The same list is passed again and the result
        // has just these six, so nothing is left over from the first call.
        Assert.Equal(new[] { back, main, twin, off, hidden, overlay }, RenderList.Cameras(loop, into));
    }

    [Fact]
    public void A_sprite_is_a_flat_rectangle_facing_the_camera_tinted_by_its_own_colour()
    {
        var (loop, cam) = Stage();
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Transform.Position = new Vector3(0, 0, 5);
        sprite.Size = new Vector2(2f, 1f);
        sprite.SharedMaterial = new Material(new Color(1f, 0.5f, 1f, 1f), "Sprite");
        // Multiplied with the material's colour channel by channel: (1 x 0.5, 0.5 x 1, 1 x 1, 1 x
        // 0.5) gives (0.5, 0.5, 1, 0.5).
        sprite.Color = new Color(0.5f, 1f, 1f, 0.5f);

        var item = RenderList.Build(loop, cam).Items.Single();
        Assert.Equal(PrimitiveKind.Plane, item.Primitive);
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), item.Color);
        Assert.Equal(sprite.Color, item.Tint);
        Assert.True(item.Blended);                      // the sprite's own alpha makes it see-through
        var bounds = sprite.WorldBounds;
        // The plane mesh is 10 by 10 and lies flat, so the item's matrix must both shrink it to 2
        // by 1 and stand it up, leaving no depth along Z.
        Assert.Equal(2f, bounds.Size.X, 3);
        Assert.Equal(1f, bounds.Size.Y, 3);
        Assert.Equal(0f, bounds.Size.Z, 3);
        // +Y is the flat plane's own normal; the camera is at z = -10, so the turned normal must
        // point to -Z.
        var normal = Vector3.TransformNormal(Vector3.UnitY, item.World);
        Assert.True(normal.Z < 0f, "it faces -Z, toward a camera behind it");
    }
}
