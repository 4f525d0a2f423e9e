/*
 * Keeps one table of primitive parts per hat id and turns it into two things: a 3D model, made by
 * the builder registered for its template path, and a flat icon, painted pixel by pixel. Items
 * pairs both for each id, and HatManager takes that list when it has no hats of its own. Both
 * outputs read the same parts, so an edit to the table changes model and icon together. Icons are
 * cached under a lock, while the look table is only read.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The look of every hat of the built-in hat list, built of primitives: the same parts make the 3D model
/// worn by the character and shown on a chest, and are painted side-on into the hat's icon.
/// </summary>
public static class HatLooks
{
    /// <summary>
    /// RegisterTemplates and Items both build their paths from this prefix; the paths have to match
    /// for an item's template to find its model.
    /// </summary>
    public const string TEMPLATE_PREFIX = "Prefabs/Hats/";
    public const int ICON_SIZE = 96;

    /// <summary>
    /// Position and Scale are in hat units around the hat's origin, Scale being the full size, not
    /// the half. Roll is in degrees about z.
    /// </summary>
    public readonly record struct Part(PrimitiveKind Kind, Color Color, Vector3 Position, Vector3 Scale, float Roll = 0f);

    /// <summary>
    /// The colours must stay above s_looks: static fields are initialised in text order, and a
    /// table placed first would copy unset colours.
    /// </summary>
    static readonly Color Red = new(0.86f, 0.2f, 0.22f);
    static readonly Color White = new(0.97f, 0.97f, 0.95f);
    static readonly Color Silver = new(0.78f, 0.8f, 0.84f);
    static readonly Color Gold = new(1f, 0.78f, 0.2f);
    static readonly Color Horn = new(0.95f, 0.9f, 0.75f);
    static readonly Color Blue = new(0.2f, 0.45f, 0.9f);
    static readonly Color DarkBlue = new(0.12f, 0.28f, 0.62f);
    static readonly Color Brown = new(0.55f, 0.34f, 0.17f);
    static readonly Color DarkBrown = new(0.3f, 0.18f, 0.09f);
    static readonly Color Black = new(0.1f, 0.1f, 0.12f);
    static readonly Color Ruby = new(0.85f, 0.05f, 0.25f);

    /// <summary>
    /// The keys are the ids that the settings and the save use, and HatManager names default_hat
    /// and valkyrie_helm itself, so a renamed key loses its link to them. The icon ignores z, so
    /// pieces at the front have to come late in their list, like the tricorn's white sphere at z
    /// 0.42.
    /// </summary>
    static readonly Dictionary<string, Part[]> s_looks = new(StringComparer.Ordinal)
    {
        ["default_hat"] = new[]
        {
            new Part(PrimitiveKind.Sphere, Red, new(0f, 0.12f, 0f), new(0.95f, 0.7f, 0.95f)),
            new Part(PrimitiveKind.Cylinder, White, new(0f, 0f, 0f), new(1f, 0.16f, 1f)),
            new Part(PrimitiveKind.Sphere, White, new(0f, 0.5f, 0f), new(0.26f, 0.26f, 0.26f)),
        },
        ["valkyrie_helm"] = new[]
        {
            new Part(PrimitiveKind.Sphere, Silver, new(0f, 0.1f, 0f), new(1f, 0.8f, 1f)),
            new Part(PrimitiveKind.Cylinder, Gold, new(0f, -0.02f, 0f), new(1.04f, 0.14f, 1.04f)),
            new Part(PrimitiveKind.Capsule, Horn, new(-0.58f, 0.38f, 0f), new(0.16f, 0.5f, 0.16f), 30f),
            new Part(PrimitiveKind.Capsule, Horn, new(0.58f, 0.38f, 0f), new(0.16f, 0.5f, 0.16f), -30f),
        },
        ["baseball_cap"] = new[]
        {
            new Part(PrimitiveKind.Sphere, Blue, new(0f, 0.1f, 0f), new(0.95f, 0.65f, 0.95f)),
            new Part(PrimitiveKind.Box, DarkBlue, new(0.42f, -0.04f, 0.35f), new(0.7f, 0.06f, 0.55f)),
            new Part(PrimitiveKind.Sphere, White, new(0f, 0.43f, 0f), new(0.12f, 0.08f, 0.12f)),
        },
        ["cowboy_hat"] = new[]
        {
            new Part(PrimitiveKind.Cylinder, Brown, new(0f, 0f, 0f), new(1.7f, 0.06f, 1.7f)),
            new Part(PrimitiveKind.Cylinder, Brown, new(0f, 0.3f, 0f), new(0.8f, 0.55f, 0.8f)),
            new Part(PrimitiveKind.Cylinder, DarkBrown, new(0f, 0.1f, 0f), new(0.83f, 0.1f, 0.83f)),
        },
        ["top_hat"] = new[]
        {
            new Part(PrimitiveKind.Cylinder, Black, new(0f, 0f, 0f), new(1.3f, 0.06f, 1.3f)),
            new Part(PrimitiveKind.Cylinder, Black, new(0f, 0.5f, 0f), new(0.8f, 1f, 0.8f)),
            new Part(PrimitiveKind.Cylinder, Red, new(0f, 0.12f, 0f), new(0.83f, 0.14f, 0.83f)),
        },
        ["pirate_tricorn"] = new[]
        {
            new Part(PrimitiveKind.Box, Black, new(0f, 0.02f, 0f), new(1.6f, 0.1f, 1.1f)),
            new Part(PrimitiveKind.Sphere, Black, new(0f, 0.2f, 0f), new(0.95f, 0.6f, 0.85f)),
            new Part(PrimitiveKind.Box, Gold, new(0f, 0.08f, 0f), new(1.62f, 0.05f, 0.2f)),
            new Part(PrimitiveKind.Sphere, White, new(0f, 0.26f, 0.42f), new(0.2f, 0.2f, 0.06f)),
        },
        ["golden_crown"] = new[]
        {
            new Part(PrimitiveKind.Cylinder, Gold, new(0f, 0.1f, 0f), new(0.92f, 0.36f, 0.92f)),
            new Part(PrimitiveKind.Box, Gold, new(-0.34f, 0.38f, 0f), new(0.14f, 0.28f, 0.14f)),
            new Part(PrimitiveKind.Box, Gold, new(0f, 0.42f, 0f), new(0.14f, 0.34f, 0.14f)),
            new Part(PrimitiveKind.Box, Gold, new(0.34f, 0.38f, 0f), new(0.14f, 0.28f, 0.14f)),
            new Part(PrimitiveKind.Sphere, Ruby, new(0f, 0.12f, 0.46f), new(0.18f, 0.18f, 0.08f)),
        },
    };

    public static IReadOnlyCollection<string> Ids => s_looks.Keys;

    /// <summary>
    /// The null test comes first because a dictionary lookup with a null key throws.
    /// </summary>
    public static bool Has(string clientID) => clientID != null && s_looks.ContainsKey(clientID);

    public static IReadOnlyList<Part> PartsOf(string clientID) =>
        clientID != null && s_looks.TryGetValue(clientID, out var parts) ? parts : Array.Empty<Part>();

    /// <summary>The hat's model: one object with a child per part; none for an id without a look.</summary>
    public static SceneObject BuildModel(string clientID)
    {
        if (!Has(clientID)) return null;
        var root = new SceneObject("Hat_" + clientID);
        int i = 0;
        foreach (var part in PartsOf(clientID))
        {
            var r = MeshRenderer.Create($"Part{i++}", part.Kind, part.Color, root.Transform);
            r.Transform.LocalPosition = part.Position;
            r.Transform.LocalScale = part.Scale;
            if (part.Roll != 0f) r.Transform.LocalEulerAngles = new Vector3(0f, 0f, part.Roll);
        }
        return root;
    }

    /// <summary>Registers one model template per hat look under "Prefabs/Hats/" + id.</summary>
    public static void RegisterTemplates(TemplateRegistry registry)
    {
        foreach (var id in s_looks.Keys)
        {
            string hat = id;
            string path = TEMPLATE_PREFIX + hat;
            if (!registry.Contains(path)) registry.Register(path, () => BuildModel(hat));
        }
    }

    /// <summary>The hats of the look table as assets, in table order.</summary>
    public static List<HatInventoryItem> Items()
    {
        var items = new List<HatInventoryItem>();
        // Asking for the icons here means the first call paints those not yet cached; later calls
        // reuse them.
        foreach (var id in s_looks.Keys)
            items.Add(new HatInventoryItem { clientID = id, hatGO = new Template(TEMPLATE_PREFIX + id), hatSprite = Icon(id) });
        return items;
    }

    static readonly Dictionary<string, Sprite> s_icons = new(StringComparer.Ordinal);

    /// <summary>The hat painted side-on, parts in order (later parts on top); none for an id without a look.</summary>
    public static Sprite Icon(string clientID)
    {
        if (!Has(clientID)) return null;
        // The lock spans lookup, painting and storing, so two threads asking for the same hat
        // share one sprite, painted once.
        lock (s_icons)
        {
            if (s_icons.TryGetValue(clientID, out var cached)) return cached;
            var sprite = Sprite.FromPixels("HatIcon_" + clientID, ICON_SIZE, ICON_SIZE, Paint(PartsOf(clientID), ICON_SIZE));
            s_icons[clientID] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// Tests each pixel against the outline of each part, seen along z. Pixels that no part covers
    /// keep the zero bytes of the new array and stay transparent.
    /// </summary>
    static byte[] Paint(IReadOnlyList<Part> parts, int size)
    {
        var rgba = new byte[size * size * 4];
        // The look spans about x -0.9..0.9 and y -0.2..1.0 in hat units.
        float unit = size / 1.9f;
        // At size 96 a hat unit is about 50.5 pixels and the hat's origin sits at x 48, y 69.12,
        // leaving more room above than below. The top hat's upper edge at 1.0 lands near y 18.6,
        // as image rows count downwards.
        float cx = size / 2f, baseY = size * 0.72f;
        foreach (var part in parts)
        {
            float px = cx + part.Position.X * unit, py = baseY - part.Position.Y * unit;
            float hx = part.Scale.X * unit / 2f, hy = part.Scale.Y * unit / 2f;
            // A cylinder seen from the side is a rectangle, so it shares the box test; a capsule
            // is simplified to an ellipse.
            bool round = part.Kind is PrimitiveKind.Sphere or PrimitiveKind.Capsule or PrimitiveKind.Torus;
            float roll = -part.Roll * MathF.PI / 180f, cos = MathF.Cos(roll), sin = MathF.Sin(roll);
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - px, dy = y + 0.5f - py;
                // Turns the pixel's offset into the part's own axes, so tilted parts go through
                // the same upright test below.
                float lx = dx * cos - dy * sin, ly = dx * sin + dy * cos;
                // A part without width or height covers nothing, and skipping it avoids a division
                // by zero.
                if (hx <= 0f || hy <= 0f) continue;
                float nx = lx / hx, ny = ly / hy;
                bool inside = round ? nx * nx + ny * ny <= 1f : MathF.Abs(nx) <= 1f && MathF.Abs(ny) <= 1f;
                if (!inside) continue;
                // A soft top-left light so the flat icon still reads as a solid.
                float shade = Math.Clamp(1.08f - 0.18f * (nx + ny), 0.7f, 1.15f);
                int o = (y * size + x) * 4;
                rgba[o] = ToByte(part.Color.R * shade);
                rgba[o + 1] = ToByte(part.Color.G * shade);
                rgba[o + 2] = ToByte(part.Color.B * shade);
                rgba[o + 3] = 255;
            }
        }
        return rgba;
    }

    /// <summary>
    /// Lit colours can exceed 1: 0.97 at shade 1.15 gives 284, which is held at 255, where an
    /// unchecked cast alone would wrap to 28.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
