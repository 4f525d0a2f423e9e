using Engine;
using Engine.UI;

namespace TLGameplay;

/// <summary>The cosmetics this game ships for the kit: jetpack trails named by the built-in cosmetic order, and a plain default.</summary>
public static class KitCosmetics
{
    public const string DEFAULT_ID = "trail_white";

    static readonly (string id, Color color)[] s_trails =
    {
        (DEFAULT_ID, Color.White),
        ("trail_blue", Color.FromBytes(70, 140, 255)),
        ("trail_gold", Color.FromBytes(255, 200, 40)),
        ("trail_rainbow", Color.FromBytes(236, 72, 160)),
    };

    public static List<CosmeticData> BuiltIn()
    {
        var list = new List<CosmeticData>();
        foreach (var (id, color) in s_trails)
            list.Add(new CosmeticData { clientID = id, localKey = "Cosmetic." + id, displayImage = Picture(id, color) });
        return list;
    }

    /// <summary>A round badge in the trail's colour with a lighter streak across it.</summary>
    static Sprite Picture(string id, Color color)
    {
        const int size = 96;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f - size / 2f) / (size / 2f), dy = (y + 0.5f - size / 2f) / (size / 2f);
            if (dx * dx + dy * dy > 1f) continue;
            bool streak = MathF.Abs(dy + dx * 0.4f) < 0.18f;
            float k = streak ? 1.25f : 1f - 0.2f * (dx + dy);
            int o = (y * size + x) * 4;
            rgba[o] = (byte)Math.Clamp(color.R * k * 255f, 0f, 255f);
            rgba[o + 1] = (byte)Math.Clamp(color.G * k * 255f, 0f, 255f);
            rgba[o + 2] = (byte)Math.Clamp(color.B * k * 255f, 0f, 255f);
            rgba[o + 3] = 255;
        }
        return Sprite.FromPixels("Cosmetic_" + id, size, size, rgba);
    }
}
