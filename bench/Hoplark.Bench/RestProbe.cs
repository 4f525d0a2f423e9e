using Engine;
using Engine.Window;

namespace Hoplark.Bench;

/// <summary>
/// Whether a still picture is exact: <c>rest ROUNDS</c> lets the start screen's hero idle a little on the stepped clock,
/// stops the clock until its portrait has come to rest (drawn again in part, where it changed), and holds that
/// picture against the same pose drawn whole, as many times; it prints the texels that differ each time.
/// </summary>
public static class RestProbe
{
    public static int Run(WindowSize size, int rounds)
    {
        using var game = new GameScreens("start", size);
        var window = new GameWindow(size.Options());
        if (!window.Open(game.Loop)) return 1;
        int differ = 0, total = 0;
        try
        {
            for (int i = 0; i < 60; i++) window.RunFrame();
            var portrait = SceneObject.FindFirstOfType<HeroPortrait>().PortraitCamera.TargetTexture;
            for (int r = 0; r < rounds; r++)
            {
                for (int i = 0; i < 37 + r % 11; i++) window.RunFrame();
                game.Loop.Time.Scale = 0f;
                for (int i = 0; i < 20; i++) window.RunFrame();
                var rested = Pixels(window, portrait);
                portrait.Release();
                window.RunFrame();
                var whole = Pixels(window, portrait);
                int d = 0;
                for (int k = 0; k < rested.Length; k += 4)
                    if (rested[k] != whole[k] || rested[k + 1] != whole[k + 1] || rested[k + 2] != whole[k + 2] || rested[k + 3] != whole[k + 3]) d++;
                total++;
                if (d > 0) differ++;
                Console.WriteLine($"round {r}: {d} texels differ");
                game.Loop.Time.Scale = 1f;
            }
        }
        finally
        {
            window.Close();
        }
        Console.WriteLine($"rest: {differ} of {total} frozen pictures differ from the one drawn whole");
        return 0;
    }

    static unsafe byte[] Pixels(GameWindow window, Engine.Rendering.RenderTexture texture)
    {
        window.TryGetRenderTexture(texture, out var gpu);
        var image = Raylib_cs.Raylib.LoadImageFromTexture(gpu.Texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, texture.Width * texture.Height * 4).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
