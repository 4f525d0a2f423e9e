/*
 * Checks how images and texts turn their settings into what is drawn: cut quads and UVs for filled
 * images, pictures that keep their aspect, runs from rich text tags, and font sizes chosen to fit.
 * Element cases set up a UIFixture and read properties or the items from Draw, while parser cases
 * call RichText.Parse directly. The constructor sets the screen to 540 x 960 before a test runs,
 * so pixel results are half the canvas units.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Tests.UI;

[Collection("Global state")]
public class ImageAndTextTests
{
    public ImageAndTextTests() => Screen.SetSize(540, 960);

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 25, 40)]     // grows from the left
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75, 0, 25, 40)]    // grows from the right
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 0, 100, 20)]       // grows from the bottom
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 20, 100, 20)]      // grows from the top
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 0, 0, 100, 40)]     // over 1 is full
    public void Linear_fill_cuts_the_drawn_quad_and_its_uv(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var f = new UIFixture();
        var gauge = f.Add<Image>("Gauge", null, Vector2.Zero, new Vector2(200, 80)); // 100 x 40 px on screen
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = method;
        gauge.FillOrigin = origin;
        gauge.FillAmount = amount;

        var item = Assert.Single(f.Draw());
        var origin0 = new Vector2(270 - 50, 480 - 20);
        // With origin 1 and amount 0.25 across, the quad is 25 px wide and starts 75 px in, at 100
        // x (1 - 0.25).
        Assert.Equal(origin0 + new Vector2(x, y), item.BottomLeft);
        Assert.Equal(new Vector2(w, h), item.Size);
        Assert.False(item.IsRadialFill);
        // The UVs shrink with the quad along the fill axis; Min covers the row whose amount of 1.7
        // is held to 1.
        Assert.Equal(Math.Min(amount, 1f), method == FillMethod.Horizontal ? item.Uv.Width : item.Uv.Height, 4);
    }

    /// <summary>
    /// NaN needs its own care: Math.Clamp would hand it straight back, while the property has to
    /// store 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Fill_amount_is_kept_in_range(float given, float kept)
    {
        var f = new UIFixture();
        var img = f.Add<Image>("Img", null, Vector2.Zero, new Vector2(10, 10));
        img.FillAmount = given;
        Assert.Equal(kept, img.FillAmount);
    }

    [Fact]
    public void Radial_and_empty_fills_and_preserved_aspect()
    {
        var f = new UIFixture();
        var dial = f.Add<Image>("Dial", null, Vector2.Zero, new Vector2(100, 100));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.FillAmount = 0.6f;
        var empty = f.Add<Image>("Empty", null, Vector2.Zero, new Vector2(100, 100));
        empty.Type = ImageType.Filled;
        // An amount of 0 leaves no area, so this image gives no item and Wide becomes items[1].
        empty.FillAmount = 0f;
        var wide = f.Add<Image>("Wide", null, Vector2.Zero, new Vector2(200, 200));
        wide.Sprite = Sprite.RoundedBox("Pill", 200, 100, 20);
        wide.PreserveAspect = true;

        var items = f.Draw();
        Assert.Equal(new[] { "Dial", "Wide" }, items.Select(i => i.Graphic.Name));
        Assert.True(items[0].IsRadialFill);
        Assert.Equal(0.6f, items[0].FillAmount);
        Assert.Equal(2, items[0].FillOrigin);
        Assert.Equal(new Vector2(100, 50), items[1].Size);   // 200 x 100 units at 0.5 px per unit
        Assert.Equal(new Vector2(270, 480), items[1].Center);
        Assert.Equal(10f, items[1].CornerRadius, 3);          // the picture halved, corners with it
    }

    /// <summary>
    /// A row holds the source, the run texts and the run colours as RRGGBBAA, with an empty string
    /// for a run that has no colour of its own. Three-digit colours double their digits (#00F to
    /// 0000FF), a missing alpha becomes FF, and a closing tag returns to the enclosing colour. An
    /// unclosed tag lasts to the end, while an unknown tag or a stray closer stays as plain text.
    /// </summary>
    public static TheoryData<string, string[], string[]> RichCases => new()
    {
        { "plain", new[] { "plain" }, new[] { "" } },
        { "a<color=#FF0000>b</color>c", new[] { "a", "b", "c" }, new[] { "", "FF0000FF", "" } },
        { "<color=#00F>x<color=red>y</color>z</color>", new[] { "x", "y", "z" }, new[] { "0000FFFF", "FF0000FF", "0000FFFF" } },
        { "<color=#11223380>half", new[] { "half" }, new[] { "11223380" } },
        { "<colour=nope>x</color>", new[] { "<colour=nope>x</color>" }, new[] { "" } },
        { "a</color>b", new[] { "a</color>b" }, new[] { "" } },
        { "1 < 2 > 0", new[] { "1 < 2 > 0" }, new[] { "" } },
        { "<b>bold</b> <i>it</i>", new[] { "bold", " ", "it" }, new[] { "", "", "" } },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_tags_become_runs(string text, string[] parts, string[] colours)
    {
        var runs = RichText.Parse(text, 36f);
        Assert.Equal(parts, runs.Select(r => r.Text));
        Assert.Equal(colours, runs.Select(r => r.Color is { } c ? Hex(c) : ""));
    }

    [Fact]
    public void Run_styles_and_sizes_and_plain_text()
    {
        var runs = RichText.Parse("<b>A<size=72>B</size></b><i>C", 36f);
        Assert.Equal(new TextRun("A", null, true, false), runs[0]);
        // 72 over the base size of 36 is a scale of 2; B also stays bold from the enclosing tag.
        Assert.Equal(new TextRun("B", null, true, false, 2f), runs[1]);
        Assert.Equal(new TextRun("C", null, false, true), runs[2]);

        var f = new UIFixture();
        var label = f.Add<Text>("Label", null, Vector2.Zero, new Vector2(100, 50));
        label.Value = "<color=#FFFFFF>99</color> coins";
        Assert.Equal("99 coins", label.PlainText);
        label.RichText = false;
        Assert.Equal("<color=#FFFFFF>99</color> coins", Assert.Single(label.Runs).Text);
    }

    [Fact]
    public void A_text_set_from_characters_reads_and_draws_as_its_string_and_makes_none_until_read()
    {
        var f = new UIFixture();
        var label = f.Add<Text>("Label", null, Vector2.Zero, new Vector2(200, 50));
        label.SetValue("12.3m");
        Assert.Equal("12.3m", label.Value);
        var runs = Assert.Single(f.Draw()).Runs;
        Assert.Equal("12.3m", Assert.Single(runs).Text);
        // The same text again, either way, keeps the runs the window's layout is kept by.
        label.SetValue("12.3m");
        label.Value = "12.3m";
        Assert.Same(runs, Assert.Single(f.Draw()).Runs);
        label.SetValue("12.4m");
        var changed = Assert.Single(f.Draw()).Runs;
        Assert.NotSame(runs, changed);
        Assert.Equal("12.4m", Assert.Single(changed).Text);
        label.SetValue("<b>a</b>b");
        Assert.Equal("ab", label.PlainText);
        label.Value = "plain";
        Assert.Equal("plain", label.PlainText);

        // Three characters go in before measuring, more than 0 to 99 need, so storage that grows
        // to fit need not grow in the loop.
        label.SetValue("000");
        Assert.Equal(0, Allocations.Least(() =>
        {
            Span<char> chars = stackalloc char[8];
            for (int i = 0; i < 100; i++)
            {
                i.TryFormat(chars, out int n);
                label.SetValue(chars[..n]);
            }
        }));
        // Reading Value may build the string, so it stays outside the measured block.
        Assert.Equal("99", label.Value);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        var f = new UIFixture();
        var label = f.Add<Text>("Label", null, Vector2.Zero, new Vector2(200, 100));
        label.Value = "ABCDEFGHIJ"; // 10 characters: 5 x size wide by the rough measure
        label.AutoSize = true;
        label.AutoSizeMin = 12;
        label.AutoSizeMax = 60;
        label.Wrap = false;
        // 5 x size must fit in 200, which gives 40; that also fits the height of 100.
        Assert.Equal(40f, label.ResolvedFontSize);
        // 100 characters are 50 x size wide and would need size 4, so the minimum wins and the
        // text overflows.
        label.Value = new string('x', 100);
        Assert.Equal(12f, label.ResolvedFontSize); // never below the minimum
        // This measure asks for a square of the font size, which would fit the box up to 100, so
        // the maximum of 60 is the limit. The text is unchanged, so the result has to follow a new
        // measure too.
        f.Loop.UI.TextMeasure = (s, size, wrap) => new Vector2(size, size);
        Assert.Equal(60f, label.ResolvedFontSize, 3); // a real measure is used when the renderer gives one
    }

    /// <summary>
    /// Writes the channels as two hex digits in RGBA order; rounding keeps a float just under a
    /// whole step from losing one.
    /// </summary>
    static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
}
