using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore.UI;

public partial class PopUpResults
{
    /// <summary>Where the tip sits: under the gold badge on a plain round, at the card's foot (under the dial's buttons) on a QTE round.</summary>
    internal static readonly Vector2 TipSlot = new(0f, -140f);
    internal static readonly Vector2 QteFootSlot = new(0f, -305f);

    static void HatPictures(Transform parent, Vector2 size, Vector2 position, List<ResultModelID> into)
    {
        foreach (var id in HatLooks.Ids)
        {
            var picture = GameUI.Rect("Hat_" + id, parent, size, position);
            picture.SceneObject.AddComponent<Image>().Sprite = HatLooks.Icon(id);
            var model = picture.SceneObject.AddComponent<ResultModelID>();
            model.m_modelID = id;
            picture.SceneObject.SetActive(false);
            into.Add(model);
        }
    }

    /// <summary>
    /// The results card, each element in a row of its own from the top: the run's distance, the new-best
    /// ribbon, the coin (or the hat won), the description, the amount, the gold badge, the tip, the double or
    /// triple button and the collect link; on a QTE round the dial takes the place of the earnings and buttons.
    /// </summary>
    public static new SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("PopupResults");
        var popup = root.AddComponent<PopUpResults>();
        var card = BuildCard(root, popup, ResultsTexts.Get("PopupEarnings.GameOverTitle"));
        popup.m_distanceText = GameUI.Fit(GameUI.Label("Distance", card, "", 34f, new Vector2(420f, 44f), new Vector2(0f, 290f), GameUI.SkyDeep), 18f);
        var earnings = BuildEarningsPanel(card, popup);
        popup.m_earningsPanel = earnings.SceneObject;
        HatPictures(earnings, new Vector2(150f, 150f), CoinSlot, popup.m_3dModels);

        // On a QTE round the dial takes the earnings panel's place: the hat won shows in a row at the card's foot.
        var qteHat = GameUI.RoundedPanel("QTEHatUnlocked", card, new Vector2(400f, 64f), QteFootSlot, GameUI.Gold, small: true, shadow: false);
        HatPictures(qteHat, new Vector2(56f, 56f), new Vector2(-150f, 0f), popup.m_qteHatModels);
        GameUI.Fit(GameUI.Label("Text", qteHat, ResultsTexts.Get("PopupEarnings.HatUnlocked"), 28f, new Vector2(300f, 56f), new Vector2(36f, 0f), Color.FromBytes(120, 70, 0)), 14f);
        qteHat.SceneObject.SetActive(false);
        popup.m_qteHatRow = qteHat.SceneObject;

        var best = GameUI.RoundedPanel("BestDistance", card, new Vector2(300f, 50f), new Vector2(0f, 240f), GameUI.Red, small: true, shadow: false);
        GameUI.Fit(GameUI.Label("Text", best, ResultsTexts.Get("PopupResult.NewBest"), 34f, new Vector2(284f, 46f), Vector2.Zero, Color.White, true), 16f);
        best.SceneObject.SetActive(false);
        popup.m_bestDistance = best.SceneObject;

        popup.m_tip = GameUI.Fit(GameUI.Label("Tip", card, "", 24f, new Vector2(430f, 60f), TipSlot, GameUI.SkyDeep), 12f, wrap: true);
        popup.m_tip.SceneObject.SetActive(false);

        popup.m_commonPanel = BuildCommonPanel(card, popup).SceneObject;
        var qte = RewardQTEController.BuildPanel(root.Transform, popup);
        qte.SetActive(false);
        popup.m_qtePanel = qte;

        AddGoldState(root, popup);
        var animator = root.GetComponent<Animator>();
        var newBest = new AnimationClip(ANIM_NEWBESTPOPUP, 0.6f)
            .AnimateUniformScale("Card/BestDistance", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 1.25f), new Keyframe(0.6f, 1f)));
        animator.GetLayer(0).AddState(newBest).AddEvent(0.01f, "ShowBest", () => popup.m_bestDistance?.SetActive(true));
        root.GetComponent<UIAnimator>().m_animStates.Add(new UIAnimState(ANIM_NEWBESTPOPUP));
        return root;
    }
}
