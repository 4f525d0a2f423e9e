using System.Numerics;
using Engine;
using Engine.UI;

namespace Vendors.StoreReview;

/// <summary>
/// The stand-in store's review card: on a canvas of its own above everything else, a labelled panel that
/// says what a store would show here. A tap anywhere closes it, and the launched flow then ends.
/// </summary>
public sealed class ReviewPanel : Component
{
    public const string OBJECT_NAME = "StoreReview";
    public const string PANEL_NAME = "StoreReviewPanel";
    /// <summary>Above the game's canvases and pop-ups, as the store's own card is.</summary>
    public const int SORTING_ORDER = 32001;

    static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    static readonly Color Card = new(0.98f, 0.98f, 0.99f, 1f);
    static readonly Color Ink = new(0.13f, 0.14f, 0.2f, 1f);
    static readonly Color Muted = new(0.42f, 0.44f, 0.52f, 1f);
    static readonly Color Star = new(1f, 0.74f, 0.12f, 1f);

    readonly List<Action> m_onClosed = new();
    SceneObject m_panel;

    /// <summary>True while the card is up.</summary>
    public bool IsShowing => m_panel != null && !m_panel.IsDestroyed && m_panel.ActiveSelf;

    /// <summary>Shows the card on the loop's kept object; <paramref name="closed"/> runs when the player taps it away.</summary>
    internal static void Show(EngineLoop loop, Action closed)
    {
        var obj = SceneObject.Find(OBJECT_NAME);
        var panel = obj?.GetComponent<ReviewPanel>();
        if (panel == null)
        {
            obj = new SceneObject(OBJECT_NAME);
            obj.KeepAcrossLoads();
            panel = obj.AddComponent<ReviewPanel>();
        }
        panel.Open(closed);
    }

    void Open(Action closed)
    {
        if (closed != null) m_onClosed.Add(closed);
        if (m_panel == null || m_panel.IsDestroyed) Build();
        m_panel.SetActive(true);
    }

    /// <summary>The player's tap: the card goes and every waiting flow ends.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        m_panel.SetActive(false);
        var closed = m_onClosed.ToArray();
        m_onClosed.Clear();
        foreach (var c in closed)
        {
            try { c(); }
            catch (Exception e) { Log.Exception(e, "Store review stand-in: a closed handler"); }
        }
    }

    void Build()
    {
        var canvas = Canvas.CreatePortrait("StoreReviewCanvas", Transform, SORTING_ORDER);

        m_panel = SceneObject.Create<RectTransform>(PANEL_NAME, canvas.Transform);
        ((RectTransform)m_panel.Transform).Stretch();
        m_panel.AddComponent<Image>().Color = Shade;
        // The whole window closes it, as a tap outside the store's card does.
        var tap = m_panel.AddComponent<Button>();
        tap.Colors = ColorBlock.Default;
        tap.OnClick.AddListener(Close);

        var card = StandInUI.Box("Card", m_panel.Transform, new Vector2(440f, 360f), Vector2.Zero, Card);
        var cardImage = card.SceneObject.GetComponent<Image>();
        cardImage.Sprite = Sprite.RoundedBox("StoreReviewCard", 64, 64, 24);
        cardImage.Type = ImageType.Sliced;
        cardImage.RaycastTarget = false;
        StandInUI.Label("Title", card, "Store review", 40f, new Vector2(400f, 60f), new Vector2(0f, 130f), Ink).Bold = true;
        StandInUI.Label("StandIn", card, "Stand-in: this desktop has no store", 20f, new Vector2(400f, 34f), new Vector2(0f, 88f), Muted);
        StandInUI.Label("Stars", card, "★ ★ ★ ★ ★", 46f, new Vector2(400f, 70f), new Vector2(0f, 25f), Star);
        StandInUI.Label("Note", card, "A store would ask here for a star rating and a short review of this app.", 22f,
            new Vector2(390f, 80f), new Vector2(0f, -55f), Ink);
        StandInUI.Label("Hint", card, "Tap anywhere to close", 22f, new Vector2(400f, 40f), new Vector2(0f, -135f), Muted);
    }
}
