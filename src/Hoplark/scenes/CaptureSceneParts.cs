/*
 * Builds the portrait canvas that the capture scenes share: a stretched touch area, a hint and a
 * level-complete screen. BuildCanvas creates them in that order under one root and lastly gives
 * the screen to CPICanvas. BuildHint assembles the hint while it is inactive and activates it once
 * its animator, fades and UI states are connected. The scenes call BuildCanvas before they
 * activate their animation player.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore.UI;
using TLGameplay;

namespace Hoplark.Scenes;

/// <summary>What every capture scene shares: the full-screen touch area, the touch hint and the level-complete screen.</summary>
public static class CaptureSceneParts
{
    public static readonly Color Coral = new(1f, 0.5f, 0.42f);

    public static void BuildCanvas()
    {
        var canvasObj = Canvas.CreatePortrait("Canvas").SceneObject;
        var root = canvasObj.Transform;

        var areaObj = SceneObject.Create<RectTransform>("TouchArea", root);
        ((RectTransform)areaObj.Transform).Stretch();
        areaObj.AddComponent<HitArea>();
        // Lets the touch area also poll for a release, so that a first press whose Up event does
        // not arrive still ends.
        areaObj.AddComponent<TouchArea>().m_workInScreenTransition = true;

        BuildHint(root);

        var screen = GameUI.Full("LevelCompleteScreen", root, GameUI.Dim);
        var card = GameUI.RoundedPanel("Card", screen, new Vector2(420f, 300f), new Vector2(0f, 40f), GameUI.Panel);
        GameUI.Label("Title", card, "Level Complete!", 46f, new Vector2(400f, 80f), new Vector2(0f, 80f), GameUI.Orange, outline: true);
        GameUI.Label("Stars", card, "★ ★ ★", 48f, new Vector2(400f, 70f), new Vector2(0f, 5f), GameUI.Gold);
        // Created before the button, whose press handler is a method of this component.
        var complete = screen.SceneObject.AddComponent<CPILevelCompleteScreen>();
        GameUI.Button("ContinueButton", card, "Continue", new Vector2(240f, 80f), new Vector2(0f, -90f), GameUI.Green, complete.PressedContinue, 38f);

        canvasObj.AddComponent<CPICanvas>().m_levelCompleteScreen = screen.SceneObject;
    }

    /// <summary>"Hold to play" with a pulsing finger dot; it fades in and out on real time.</summary>
    static void BuildHint(Transform root)
    {
        var hint = GameUI.Rect("CPIFTUE", root, new Vector2(420f, 220f), new Vector2(0f, -250f));
        // Inactive during assembly, so the components added below are activated together with
        // their references and states already set.
        hint.SceneObject.SetActive(false);
        var group = hint.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // Lets touches pass through the hint to the touch area, which lies under it across the
        // whole canvas.
        group.BlocksRaycasts = false;
        var dot = GameUI.Circle("Finger", hint, 90f, new Vector2(0f, 40f), new Color(1f, 1f, 1f, 0.9f));
        GameUI.Circle("Ring", dot.Transform, 56f, Vector2.Zero, Coral);
        GameUI.Label("Text", hint, "Hold to play", 44f, new Vector2(420f, 70f), new Vector2(0f, -50f), Color.White, outline: true);

        var animator = hint.SceneObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        void Alpha(SceneObject o, float a) => o.GetComponent<CanvasGroup>().Alpha = a;
        var fadeIn = new AnimationClip(CPIFTUE.ANIM_CPI_FTUE_IN, 0.3f)
            .AnimateFloat("", "alpha", AnimationCurve.Linear(0f, 0f, 0.3f, 1f), Alpha)
            .AnimateUniformScale("Finger", new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.3f, 1f)));
        var fadeOut = new AnimationClip(CPIFTUE.ANIM_CPI_FTUE_OUT, 0.2f)
            .AnimateFloat("", "alpha", AnimationCurve.Linear(0f, 1f, 0.2f, 0f), Alpha);
        animator.AddState("Resting", 0f, loop: true);
        animator.GetLayer(0).AddState(fadeIn);
        animator.GetLayer(0).AddState(fadeOut);
        var ui = hint.SceneObject.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        // These names must equal the clip names above, so both sides use the same CPIFTUE
        // constants.
        ui.m_animStates.Add(new UIAnimState(CPIFTUE.ANIM_CPI_FTUE_IN));
        ui.m_animStates.Add(new UIAnimState(CPIFTUE.ANIM_CPI_FTUE_OUT));
        hint.SceneObject.AddComponent<CPIFTUE>();
        hint.SceneObject.SetActive(true);
    }
}
