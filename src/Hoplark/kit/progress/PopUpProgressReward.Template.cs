/*
 * Builds the progress reward popup in code: the object tree, two short animations made from
 * curves, and the links from the PopUpProgressReward and ProgressRewardItem components to what
 * they drive. The picture, bar, percentage and animator go to the item component, while the two
 * buttons go to the popup and call its handlers. Both buttons are inactive in the template. The
 * clips find their target by object name, so the names here are part of the wiring.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore.UI;

namespace TLGameplay;

public partial class PopUpProgressReward
{
    /// <summary>A card with the next cosmetic's picture, the filling bar and its percentage, the video button and the no-thanks link.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("PopUpProgressReward");
        var popup = root.AddComponent<PopUpProgressReward>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(460f, 560f), Vector2.Zero, GameUI.Panel);
        var header = GameUI.RoundedPanel("Header", card, new Vector2(400f, 84f), new Vector2(0f, 280f), GameUI.SkyDeep);
        GameUI.Label("Title", header, ResultsTexts.Get("ProgressReward.Title"), 44f, new Vector2(380f, 80f), Vector2.Zero, Color.White, true);

        var item = GameUI.Rect("ProgressItem", card, new Vector2(420f, 320f), new Vector2(0f, 70f));
        var reward = item.SceneObject.AddComponent<ProgressRewardItem>();
        var picture = GameUI.Rect("Picture", item, new Vector2(170f, 170f), new Vector2(0f, 60f));
        reward.m_displayImage = picture.SceneObject.AddComponent<Image>();
        // The grey cover over the picture shrinks as the bar fills.
        var cover = GameUI.Rect("Cover", picture, new Vector2(170f, 170f), Vector2.Zero);
        // Same size as the picture and its child, so it covers it whole and moves with it in both
        // animations.
        var coverImage = cover.SceneObject.AddComponent<Image>();
        coverImage.Sprite = Sprite.Circle("ProgressCover", 96);
        coverImage.Color = new Color(0.25f, 0.27f, 0.35f, 0.8f);
        coverImage.Type = ImageType.Filled;
        coverImage.FillMethod = FillMethod.Vertical;
        reward.m_fillImageDisplay = coverImage;

        GameUI.RoundedPanel("BarBack", item, new Vector2(360f, 40f), new Vector2(0f, -70f), Color.FromBytes(220, 220, 230), small: true, shadow: false);
        // 8 units smaller than its backing both ways, which leaves a rim of 4 all round.
        var bar = GameUI.Rect("Bar", item, new Vector2(352f, 32f), new Vector2(0f, -70f));
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Color = GameUI.Green;
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = FillMethod.Horizontal;
        reward.m_fillImageBar = barImage;
        reward.m_progressDisplayText = GameUI.Label("Percent", item, "0%", 40f, new Vector2(300f, 56f), new Vector2(0f, -124f), GameUI.Ink);
        // A composite format: a value of 45 reads as 45%.
        reward.m_percentageFormat = "{0}%";
        popup.m_progressRewardItem = reward;

        var animator = item.SceneObject.AddComponent<Animator>();
        // Swells the picture from 1 to 1.3 at 0.3 s and back to 1 at 0.6 s, the clip's full
        // length, so it ends at its normal size. The path "Picture" must match the child's name
        // above.
        animator.GetLayer(0).AddState(new AnimationClip(ProgressRewardItem.UNLOCKED_ANIM, 0.6f)
            .AnimateUniformScale("Picture", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.3f), new Keyframe(0.6f, 1f))));
        // Only the third angle moves: it rocks to 8, -8 and 5 and ends at 0, so the picture is
        // left straight.
        animator.GetLayer(0).AddState(new AnimationClip(ProgressRewardItem.STILL_LOCKED_ANIM, 0.4f)
            .AnimateEuler("Picture", AnimationCurve.Constant(0f, 0.4f, 0f), AnimationCurve.Constant(0f, 0.4f, 0f),
                new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 8f), new Keyframe(0.2f, -8f), new Keyframe(0.3f, 5f), new Keyframe(0.4f, 0f))));
        var ui = item.SceneObject.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        // These entries must carry the same names as the animator's states, which link the two
        // components.
        ui.m_animStates.Add(new UIAnimState(ProgressRewardItem.UNLOCKED_ANIM));
        ui.m_animStates.Add(new UIAnimState(ProgressRewardItem.STILL_LOCKED_ANIM));
        reward.m_uiAnimator = ui;

        // Has no caption of its own, since the icon and label are placed apart: the label spans
        // -71 to 139, with the icon centred to its left at -104.
        var video = GameUI.Button("RewardVideoButton", card, null, new Vector2(320f, 96f), new Vector2(0f, -160f), GameUI.Green, popup.OnRewardVideoClicked);
        PopUpEarningsIcons.VideoIcon(video.Transform, new Vector2(-104f, 0f));
        GameUI.Label("Label", video.Transform, ResultsTexts.Get("LevelUpUI.Unlocked"), 34f, new Vector2(210f, 90f), new Vector2(34f, 0f), Color.White, true);
        video.SceneObject.SetActive(false);
        popup.m_rewardedVideoButton = video.SceneObject;

        var noThanks = GameUI.Rect("NoThanksButton", card, new Vector2(240f, 56f), new Vector2(0f, -240f));
        // Alpha 0 keeps the plate unseen, so the button shows as bare text.
        noThanks.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        noThanks.SceneObject.AddComponent<Button>().OnClick.AddListener(popup.OnNoThanksPressed);
        GameUI.Label("Label", noThanks, ResultsTexts.Get("LevelUpUI.NoThanks"), 30f, new Vector2(240f, 56f), Vector2.Zero, Color.FromBytes(120, 120, 140));
        noThanks.SceneObject.SetActive(false);
        popup.m_noThanksButton = noThanks.SceneObject;
        return root;
    }
}
