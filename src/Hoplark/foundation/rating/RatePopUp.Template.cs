/*
 * Builds the rating pop-up's scene objects in code and wires them to a RatePopUp component.
 * BuildTemplate fills the fields that the rest of the class reads, such as the stars, labels,
 * buttons and lock layer, and connects each click to its handler. Every star carries a button, an
 * animator and a view that turns the animator's state into a colour. The star picture is computed
 * once, from a polygon test on each pixel, and shared by the stars.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore;
using TLCore.UI;

namespace TLRating.UI;

public partial class RatePopUp
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/RatePopUp";
    public const int STAR_COUNT = 5;

    static readonly Sprite s_star = StarSprite(96);

    /// <summary>A cream card: title banner, five stars, the content text, the action button (hidden) and "not now".</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("RatePopUp", resting: true);
        var popup = root.AddComponent<RatePopUp>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(480f, 560f), Vector2.Zero, GameUI.Panel);
        var header = GameUI.RoundedPanel("Header", card, new Vector2(440f, 96f), new Vector2(0f, 210f), GameUI.Orange, shadow: false);
        popup.m_title = GameUI.Label("Title", header, L(TEXT_TITLE), 38f, new Vector2(420f, 90f), Vector2.Zero, Color.White);
        popup.m_title.OutlineWidth = 2f;
        popup.m_title.OutlineColor = Color.FromBytes(150, 80, 10, 200);

        var stars = new Animator[STAR_COUNT];
        for (int i = 0; i < STAR_COUNT; i++)
        {
            // The click lambda needs its own copy: a for loop has one variable for all its
            // closures, so capturing i would leave every star with its final value, 5.
            int number = i + 1;
            // Subtracting 2 centres the row on the card: x runs -168, -84, 0, 84, 168, which
            // leaves 6 units between stars 78 wide.
            var rt = GameUI.Rect("Star" + number, card, new Vector2(78f, 78f), new Vector2((i - 2) * 84f, 90f));
            var image = rt.SceneObject.AddComponent<Image>();
            image.Sprite = s_star;
            image.Color = RatingStarView.Empty;
            rt.SceneObject.AddComponent<Button>().OnClick.AddListener(() => popup.OnStarPressed(number));
            var animator = rt.SceneObject.AddComponent<Animator>();
            // The state names must be the ones RatePopUp plays and RatingStarView compares, or the
            // stars would not change colour.
            animator.AddState(ANIM_EMPTY, 0f, loop: true);
            animator.AddState(ANIM_FILLEDIN, 0.2f);
            var view = rt.SceneObject.AddComponent<RatingStarView>();
            view.m_animator = animator;
            view.m_image = image;
            stars[i] = animator;
        }
        popup.m_stars = stars;

        popup.m_content = GameUI.Label("Content", card, L(TEXT_PLEASERATE), 28f, new Vector2(420f, 110f), new Vector2(0f, -20f), GameUI.Ink);
        var (button, buttonText) = PopUpTemplateParts.Button("ActionButton", card, L(TEXT_RATE), new Vector2(280f, 84f), new Vector2(0f, -140f),
            GameUI.Green, popup.OnConfirmPressed, 36f);
        popup.m_button = button;
        popup.m_buttonText = buttonText;
        // Hidden until a star is chosen; OnStarPressed or its delayed routine shows it.
        button.SceneObject.SetActive(false);

        var notNow = GameUI.Rect("NotNowButton", card, new Vector2(240f, 50f), new Vector2(0f, -235f));
        notNow.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        popup.m_closeButton = notNow.SceneObject.AddComponent<Button>();
        popup.m_closeButton.OnClick.AddListener(popup.OnNotNowPressed);
        GameUI.Label("Label", notNow, L("RatingWidget.NoThanks"), 24f, new Vector2(240f, 50f), Vector2.Zero, GameUI.Disabled);

        // Covers everything, the pop-up included, while the store page is open.
        var lockLayer = SceneObject.Create<RectTransform>("LockInputLayer", root.Transform);
        ((RectTransform)lockLayer.Transform).Stretch();
        lockLayer.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        lockLayer.SetActive(false);
        popup.m_lockInputLayer = lockLayer;
        return root;
    }

    /// <summary>
    /// Falls back to the key, so the template can be built without a localisation service; OnStart
    /// sets the title and content again.
    /// </summary>
    static string L(string key) => Zozidovi.Localisation?.GetLocalisedString(key) ?? key;

    /// <summary>A five-pointed white star with soft edges, tinted by the image colour.</summary>
    static Sprite StarSprite(int size)
    {
        var pixels = new byte[size * size * 4];
        var points = new Vector2[10];
        float outer = size * 0.48f, inner = outer * 0.45f, c = size / 2f;
        // Ten corners, 36 degrees apart, alternate between the outer and inner radius. For size 96
        // the centre is 48, the radii are 46.08 and 20.736, and corner 0, at 90 degrees, lies at
        // (48, 1.92): the minus sign puts that tip at the smallest y.
        for (int k = 0; k < 10; k++)
        {
            float angle = MathF.PI / 2f + k * MathF.PI / 5f;
            float r = k % 2 == 0 ? outer : inner;
            points[k] = new Vector2(c + r * MathF.Cos(angle), c - r * MathF.Sin(angle));
        }
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Four points per pixel are tested, at offsets 0.25 and 0.75 both ways, and the share
            // inside becomes the alpha: 0 to 4 hits give 0, 63, 127, 191 and 255. This softens the
            // edge.
            int hits = 0;
            for (int sy = 0; sy < 2; sy++)
            for (int sx = 0; sx < 2; sx++)
                if (Inside(points, new Vector2(x + 0.25f + sx * 0.5f, y + 0.25f + sy * 0.5f))) hits++;
            int i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(hits * 255 / 4);
        }
        return Sprite.FromPixels("RatingStar", size, size, pixels);
    }

    /// <summary>
    /// Even-odd test: each edge crossed by a ray from p towards greater x flips the result. Only
    /// edges with one end above p.Y and the other not are examined, so a horizontal edge never
    /// reaches the division by its zero height. Starting j at the last corner closes the outline.
    /// </summary>
    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y) &&
                p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        }
        return inside;
    }
}
