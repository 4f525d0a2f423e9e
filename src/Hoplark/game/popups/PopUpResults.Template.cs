using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore.UI;

public partial class PopUpResults
{
    /// <summary>
    /// The results card: the coin (or the hat won) and the amount, the best-distance ribbon, the tip, the
    /// double or triple button with the collect link, and the reward QTE panel in their place on its rounds.
    /// </summary>
    /// <summary>Where the tip sits: under the earnings on a plain round, at the card's foot (under the dial's buttons) on a QTE round.</summary>
    internal static readonly Vector2 TipSlot = new(0f, -112f);
    internal static readonly Vector2 QteFootSlot = new(0f, -296f);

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

    public static new SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("PopupResults");
        var popup = root.AddComponent<PopUpResults>();
        var card = BuildCard(root, popup, ResultsTexts.Get("PopupEarnings.GameOverTitle"));
        var earnings = BuildEarningsPanel(card, popup);
        popup.m_earningsPanel = earnings.SceneObject;
        HatPictures(earnings, new Vector2(230f, 230f), new Vector2(0f, 92f), popup.m_3dModels);

        // On a QTE round the dial takes the earnings panel's place: the hat won shows in a row at the card's foot.
        var qteHat = GameUI.RoundedPanel("QTEHatUnlocked", card, new Vector2(400f, 70f), QteFootSlot, GameUI.Gold, small: true, shadow: false);
        HatPictures(qteHat, new Vector2(64f, 64f), new Vector2(-150f, 2f), popup.m_qteHatModels);
        GameUI.Label("Text", qteHat, ResultsTexts.Get("PopupEarnings.HatUnlocked"), 28f, new Vector2(300f, 60f), new Vector2(36f, 0f), Color.FromBytes(120, 70, 0));
        qteHat.SceneObject.SetActive(false);
        popup.m_qteHatRow = qteHat.SceneObject;

        var best = GameUI.RoundedPanel("BestDistance", card, new Vector2(300f, 60f), new Vector2(0f, 262f), GameUI.Red, small: true, shadow: false);
        GameUI.Label("Text", best, ResultsTexts.Get("PopupResult.NewBest"), 36f, new Vector2(290f, 56f), Vector2.Zero, Color.White, true);
        best.SceneObject.SetActive(false);
        popup.m_bestDistance = best.SceneObject;

        popup.m_tip = GameUI.Label("Tip", card, "", 26f, new Vector2(430f, 64f), TipSlot, GameUI.SkyDeep);
        popup.m_tip.AutoSize = true;
        popup.m_tip.AutoSizeMin = 16f;
        popup.m_tip.AutoSizeMax = 26f;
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
