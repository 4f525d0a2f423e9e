/*
 * Checks how materials hold colour, named parameters and the blended state, and how renderers
 * share or copy them. One test puts one material on two renderers and changes it through one of
 * them. The rest work on materials alone: the inputs that decide blending, lookup by name or by
 * id, and interpolation between two materials. Only the renderer test builds an engine loop,
 * because renderers belong to the current one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_of_the_shared_one()
    {
        // Constructing the loop also makes it current, and the renderers created below join it.
        _ = new EngineLoop(new ManualClock());
        var shared = new Material(Color.Red);
        shared.SetFloat("_Glow", 2f);
        var a = MeshRenderer.Create("a", PrimitiveKind.Box, Color.White);
        var b = MeshRenderer.Create("b", PrimitiveKind.Box, Color.White);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of a.Material copies the shared material and puts the copy on a alone, so
        // these writes reach neither shared nor b.
        a.Material.SetFloat("_Transparency", 0.5f);
        a.Material.Color = Color.Blue;

        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.False(shared.HasFloat("_Transparency"));
        Assert.Equal(2f, a.Material.GetFloat("_Glow"));
        Assert.Same(a.Material, a.Material);   // the copy is made once
        Assert.True(a.Material.IsBlended);
        Assert.False(b.SharedMaterial.IsBlended);
    }

    [Theory]
    [InlineData(2000, false, 1f, 1f, false)]
    [InlineData(2000, true, 1f, 1f, true)]
    [InlineData(3000, false, 1f, 1f, true)]
    [InlineData(2000, false, 0.99f, 1f, true)]   // colour alpha below 1
    [InlineData(2000, false, 1f, 0.5f, true)]    // faded by "_Transparency"
    public void What_draws_blended(int queue, bool transparent, float alpha, float transparency, bool blended)
    {
        var m = new Material(Color.White.WithAlpha(alpha)) { RenderQueue = queue };
        if (transparent) m.Transparent = true;
        m.SetFloat("_Transparency", transparency);
        Assert.Equal(blended, m.IsBlended);
        // The two fades multiply: alpha 1 with transparency 0.5 gives 0.5.
        Assert.Equal(alpha * transparency, m.EffectiveColor.A, 5);
    }

    [Fact]
    public void Named_parameters_by_name_and_id()
    {
        var m = new Material();
        int id = Shader.PropertyToId("_Scroll");
        m.SetVector(id, new Vector4(1, 2, 3, 4));
        // "_Color" and "_MainTex" are the names behind the Color and MainTextureOffset properties,
        // so a value written by name reads back through the property.
        m.SetColor("_Color", Color.Green);
        m.SetColor("_Rim", Color.Blue);
        m.SetTextureOffset("_MainTex", new Vector2(0, 0.5f));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Scroll"));
        Assert.Equal(Color.Green, m.Color);
        Assert.Equal(Color.Blue, m.GetColor("_Rim"));
        Assert.Equal(new Vector2(0, 0.5f), m.MainTextureOffset);
        Assert.Equal(1f, m.Transparency);                 // absent means solid
        Assert.Equal(7f, m.GetFloat("_Missing", 7f));
        Assert.Equal(id, Shader.PropertyToId("_Scroll"));
    }

    [Fact]
    public void Lerp_blends_colour_and_shared_parameters()
    {
        var from = new Material(Color.Black);
        from.SetFloat("_X", 0f);
        var to = new Material(Color.White);
        to.SetFloat("_X", 10f);
        to.SetFloat("_OnlyHere", 5f);
        var m = new Material(from);
        // Only parameters present on both sides are blended: "_X" goes from 0 to 10 and gives 5
        // halfway, while "_OnlyHere" is missing from the first material and is not added.
        m.Lerp(from, to, 0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), m.Color);
        Assert.Equal(5f, m.GetFloat("_X"));
        Assert.False(m.HasFloat("_OnlyHere"));
    }
}
