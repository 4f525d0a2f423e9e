/*
 * Checks how a snapshot of a render list tells whether a later list would draw the same picture.
 * Each test builds a list, hands it to Keep, changes the scene, rebuilds the same list in place
 * and asks the snapshot about it. Matches gives a yes or no. FindChanges collects the boxes of
 * what changed and, when given room for them, also the kept boxes carried along with a moved
 * camera. The loop is stepped between a scene change and the rebuild, except where only the
 * camera's field of view changes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>A camera's view kept as drawn: it matches again only while nothing it would draw changed.</summary>
public class RenderListSnapshotTests
{
    /// <summary>
    /// Shared by the setup and the cases below, so that each case differs from the kept origin only
    /// in the components it names.
    /// </summary>
    static readonly Vector4 s_bendOrigin = new(0f, 2f, -3f, 0f);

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
    [InlineData("bend's origin further on", false)]
    [InlineData("bend's origin raised and moved sideways", true)]
    [InlineData("a line", false)]
    public void A_view_matches_until_what_it_draws_changes(string change, bool matches)
    {
        // Global shader parameters belong to a loop, so a fresh loop keeps one case's bend out of
        // the next.
        var loop = new EngineLoop(new ManualClock());
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(64, 64);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var box = MeshRenderer.Create("box", PrimitiveKind.Box, Color.Red);
        // Making it here keeps the case that sets the same colour again from also swapping the
        // box's material between the two lists.
        _ = box.Material;   // the renderer's own copy, made on first use
        var ball = MeshRenderer.Create("ball", PrimitiveKind.Sphere, Color.Blue);
        ball.Transform.Position = new Vector3(1, 0, 2);
        var picture = Texture.Solid(Color.White);
        ball.Material.MainTexture = picture;
        // Only the cases about the origin need a bend already in force. The plain "bend" case does
        // not start with "bend's": it changes the falloff while the amount is unset, and that
        // still counts as a change.
        if (change.StartsWith("bend's", StringComparison.Ordinal))
        {
            Shader.SetGlobalVector(WorldBend.AmountName, new Vector4(0.01f, -0.02f, 0f, 0f));
            Shader.SetGlobalVector(WorldBend.OriginName, s_bendOrigin);
        }
        loop.Step();

        var snapshot = new RenderListSnapshot();
        var list = RenderList.Build(loop, cam);
        // The list is rebuilt in place further down, so the snapshot must compare with values it
        // stored itself, not with this object.
        snapshot.Keep(list);
        // "nothing" has no case and passes through, which leaves a plain second rebuild to be
        // compared.
        switch (change)
        {
            case "same colour set again": box.Material.Color = Color.Red; break;
            case "moved": box.Transform.Position = new Vector3(0, 0.01f, 0); break;
            case "colour": box.Material.Color = Color.Green; break;
            case "material texture": box.Material.MainTexture = Texture.Checker(Color.Black, Color.White); break;
            // The ball still refers to the same texture object; only its contents differ, so
            // comparing references would miss this.
            case "texture's pixels": picture.SetPixel(0, 0, Color.Black); break;
            case "material float": ball.Material.SetFloat("_Glow", 2f); break;
            case "switched off": ball.Enabled = false; break;
            case "camera turned": camObj.Transform.Rotation = Rotation.Euler(0, 1, 0); break;
            case "camera background": cam.Background = Color.Black; break;
            case "light": sun.Intensity = 0.5f; break;
            case "ambient": RenderSettings.Of(loop).AmbientIntensity = 0.5f; break;
            case "bend": Shader.SetGlobalFloat(WorldBend.FalloffName, 3f); break;
            // The bend reads only the origin's depth: across it, the picture is the same.
            case "bend's origin further on": Shader.SetGlobalVector(WorldBend.OriginName, s_bendOrigin with { Z = 1f }); break;
            // X, Y and W change while Z stays at -3, so the view still matches; the case before it
            // moves Z from -3 to 1 and does not.
            case "bend's origin raised and moved sideways": Shader.SetGlobalVector(WorldBend.OriginName, s_bendOrigin + new Vector4(0.5f, 0.25f, 0f, 1f)); break;
            case "a line": new SceneObject("line").AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vector3.UnitY]); break;
        }
        loop.Step();
        list.Rebuild(loop, cam);
        Assert.Equal(matches, snapshot.Matches(list));

        // Kept again, it matches what it kept, but for lines, particles and trails, whose points are not kept.
        snapshot.Keep(list);
        list.Rebuild(loop, cam);
        Assert.Equal(change != "a line", snapshot.Matches(list));
        // After Forget there is nothing to compare with, so even the list just kept no longer
        // matches.
        snapshot.Forget();
        Assert.False(snapshot.Matches(list));
    }

    [Fact]
    public void Changes_are_found_in_any_order_and_a_ribbon_counts_as_changed_within_its_width()
    {
        var loop = new EngineLoop(new ManualClock());
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        var box = MeshRenderer.Create("box", PrimitiveKind.Box, Color.Red);
        var ball = MeshRenderer.Create("ball", PrimitiveKind.Sphere, Color.Blue);
        ball.Transform.Position = new Vector3(3, 0, 2);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-4, 0, 0), new Vector3(-4, 2, 0)]);
        // The width reaches half to each side, so 0.5 adds 0.25 all round the line's points.
        line.StartWidth = line.EndWidth = 0.5f;
        loop.Step();
        var list = RenderList.Build(loop, cam);
        var snapshot = new RenderListSnapshot();
        snapshot.Keep(list);
        // The camera looks along +Z from z = -10, so the box at depth 10 comes before the ball at
        // depth 12.
        Assert.Equal(["box", "ball"], list.Items.Where(i => i.Kind == DrawKind.Mesh).Select(i => i.Name));

        // The box goes behind the ball: the opaque pass sorts it after the ball now.
        box.Transform.Position = new Vector3(0, 0, 5);
        loop.Step();
        list.Rebuild(loop, cam);
        Assert.Equal(["ball", "box"], list.Items.Where(i => i.Kind == DrawKind.Mesh).Select(i => i.Name));
        var changed = new List<Bounds>();
        // The box has changed places with the ball in the list, so the snapshot has to pair
        // entries by more than their position.
        Assert.True(snapshot.FindChanges(list, changed));
        // The points span 2 in Y and nothing in X or Z; the width adds 0.5 to each size.
        var lineBox = new Bounds(new Vector3(-4, 1, 0), new Vector3(0.5f, 2.5f, 0.5f));
        // Each changed entry gives its old box and its new one. The line did not move but is
        // reported twice all the same, since its points are not kept; the ball is absent. Both
        // sides are sorted because the order of the results is not part of the check.
        Assert.Equal(new[] { lineBox, lineBox, new Bounds(Vector3.Zero, Vector3.One), new Bounds(new Vector3(0, 0, 5), Vector3.One) }.OrderBy(b => b.Center.X).ThenBy(b => b.Center.Z),
            changed.OrderBy(b => b.Center.X).ThenBy(b => b.Center.Z));

        // One renderer more is no longer the same list; nothing is reported for it.
        MeshRenderer.Create("another", PrimitiveKind.Box, Color.Green);
        loop.Step();
        list.Rebuild(loop, cam);
        // Emptied first, so that the check below can pass only if this call added nothing.
        changed.Clear();
        Assert.False(snapshot.FindChanges(list, changed));
        Assert.Empty(changed);
    }

    [Fact]
    public void A_camera_that_only_moved_moves_every_entry_and_carries_its_kept_box_to_where_the_camera_now_shows_it()
    {
        var loop = new EngineLoop(new ManualClock());
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.Transform.Rotation = Rotation.Euler(0, 20, 0);
        var cam = camObj.AddComponent<Camera>();
        var box = MeshRenderer.Create("box", PrimitiveKind.Box, Color.Red);
        box.Transform.Position = new Vector3(1, 2, 3);
        var ball = MeshRenderer.Create("ball", PrimitiveKind.Sphere, Color.Blue);
        loop.Step();
        var list = RenderList.Build(loop, cam);
        var snapshot = new RenderListSnapshot();
        snapshot.Keep(list);
        // Where the camera showed both centres before anything moved, box first and ball second;
        // the pairs in the loop below use the same indices.
        var keptView = new[] { cam.WorldToViewportPoint(box.Transform.Position), cam.WorldToViewportPoint(ball.Transform.Position) };

        // Moved and turned: the kept boxes' centres, carried, are where the camera now sees what it saw there.
        camObj.Transform.Position = new Vector3(0.5f, -0.25f, -9);
        camObj.Transform.Rotation = Rotation.Euler(5, 25, 0);
        // The box moves as well as the camera, so its carried box must start from the old place,
        // not this one.
        box.Transform.Position = new Vector3(1, 2.5f, 3);
        loop.Step();
        list.Rebuild(loop, cam);
        var changed = new List<Bounds>();
        var carried = new List<Bounds>();
        var moves = new List<RenderListSnapshot.Move>();
        // This overload accepts a moved camera. onlyMoved stays true although the box moved too,
        // because a change of place is all that happened.
        Assert.True(snapshot.FindChanges(list, changed, carried, moves, out bool onlyMoved));
        Assert.True(onlyMoved);
        // Even the ball gets an entry: it stood still in the world, but not as seen from the
        // camera.
        Assert.Equal(2, moves.Count);
        Assert.Equal(2, carried.Count);
        Assert.Equal(2, changed.Count);
        // The three result lists run parallel to the list's items, whose order depends on sorting,
        // so names are turned into indices.
        var order = list.Items.Select(i => i.Name).ToList();
        foreach (var (name, at) in new[] { ("box", 0), ("ball", 1) })
        {
            int i = order.IndexOf(name);
            // The carried centre, seen by the camera as it is now, must land where the old centre
            // was seen before.
            var seen = cam.WorldToViewportPoint(carried[i].Center);
            Assert.Equal(keptView[at].X, seen.X, 4);
            Assert.Equal(keptView[at].Y, seen.Y, 4);
            // The same check through matrices: Before puts the mesh's origin at its kept place in
            // the world, and Carried takes that along with the camera. Both meshes are centred on
            // their origin, so this is the box's centre again.
            var carriedPoint = Vector3.Transform(Vector3.Transform(Vector3.Zero, moves[i].Before), moves[i].Carried!.Value);
            Assert.Equal(keptView[at].X, cam.WorldToViewportPoint(carriedPoint).X, 4);
        }
        // The changed box is at the new place, while the carried one came from the old.
        Assert.Equal(new Vector3(1, 2.5f, 3), changed[order.IndexOf("box")].Center);

        // Without a place for the carried boxes, another view is no match, as before; nor is one with another field of view.
        changed.Clear();
        Assert.False(snapshot.FindChanges(list, changed));
        // A different field of view reshapes the picture, which no movement of the kept boxes can
        // make up for.
        cam.FieldOfView += 5f;
        list.Rebuild(loop, cam);
        Assert.False(snapshot.FindChanges(list, changed, carried, moves, out _));
    }
}
