/*
 * Turns button presses into animator cross-fades between six numbered poses. A click handler only
 * records the wanted Pose and raises ChangePose; the next OnUpdate looks up the transition from
 * CurrentPose, starts it and makes Pose current. Pressing the pose button that is already current
 * skips that path and fades straight to the state named by its label. The walk speed travels
 * separately, through the animator's "Move" parameter.
 */
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The character-pose demonstration: pose buttons cross-fade through a transition state to the new pose,
/// the walk button steps the walk speed up and down.
/// </summary>
public sealed class AnimateV2 : Component
{
    public const int STAND = 0, AGGRESSIVE = 1, SIT = 2, LAY = 3, WALK = 4, CONSUME = 5;

    // Rows: current pose; columns: new pose. Walk and consume leave as from a standing start.
    static readonly string[,] s_transitions =
    {
        { null, "IdleToAggressive", "IdleToSit", "IdleToLay", null, "IdleToConsume" },
        { "AggressiveToIdle", null, "AggressiveToSitTrans", "AggressiveToLayTrans", "AggressiveToIdle", "AggressiveToEat" },
        { "SitToIdle", "SitToAggressiveTrans", null, "SitToLay", "SitToIdle", "SitToEat" },
        { "LayToIdle", "LayToAggressiveTrans", "LayToSit", null, "LayToIdle", "LayToEat" },
        { "Idle", "IdleToAggressive", "IdleToSit", "IdleToLay", null, "IdleToConsume" },
        { "Idle", "IdleToAggressive", "IdleToSit", "IdleToLay", null, "IdleToConsume" },
    };

    public Animator anim;
    public string AnimatorName;
    public int Move;
    public int Pose;
    public int CurrentPose;
    public bool ChangePose;
    public bool StateChangeComplete = true;
    public string CurrentButtonPressed = "Stand";
    public SceneObject AggressiveButton, LayButton, StandButton, SitButton, ConsumeButton;
    public float CrossfadeVal = 0.25f;
    public bool BackWards;

    /// <summary>
    /// Returns null when either pose is outside 0 to 5 or the table holds no transition, as from
    /// STAND to WALK. For example, SIT to LAY reads row 2, column 3 and gives "SitToLay".
    /// </summary>
    public static string TransitionState(int from, int to) =>
        from is >= 0 and <= 5 && to is >= 0 and <= 5 ? s_transitions[from, to] : null;

    protected override void OnStart()
    {
        AggressiveButton = SceneObject.Find("Aggressive");
        LayButton = SceneObject.Find("Lay");
        StandButton = SceneObject.Find("Stand");
        SitButton = SceneObject.Find("Sit");
        ConsumeButton = SceneObject.Find("Consume");
        // An animator assigned beforehand is kept; otherwise the object's own is preferred to one
        // on a child.
        anim ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
    }

    protected override void OnUpdate()
    {
        if (!ChangePose) return;
        // Several clicks before this update collapse into one change, because only the last Pose
        // is read.
        var state = TransitionState(CurrentPose, Pose);
        if (state != null && anim != null) anim.CrossFade(state, CrossfadeVal);
        // The pose advances even when no transition was found, so the next lookup starts from the
        // right row.
        CurrentPose = Pose;
        ChangePose = false;
    }

    public void StandButtonClicked() => PoseButton(STAND, "Stand", StandButton);
    public void AggressiveButtonClicked() => PoseButton(AGGRESSIVE, "Aggressive", AggressiveButton);
    public void SitButtonClicked() => PoseButton(SIT, "Sit", SitButton);
    public void LayButtonClicked() => PoseButton(LAY, "Lay", LayButton);
    public void ConsumeButtonClicked() => PoseButton(CONSUME, "Consume", ConsumeButton);

    /// <summary>
    /// Successive clicks from 0 give Move 1, 2, 3, 2, 1, 2 and so on: BackWards flips at 3 and
    /// again at 1, so walking never steps back down to 0.
    /// </summary>
    public void WalkButtonClicked()
    {
        if (!BackWards)
        {
            Move++;
            if (Move >= 3) BackWards = true;
        }
        else
        {
            Move--;
            if (Move <= 1) BackWards = false;
        }
        SetMove();
        Pose = WALK;
        ChangePose = true;
    }

    /// <summary>
    /// The name must be one that ButtonNamed knows, since it is stored and used on the next press
    /// to find the button whose label is put back.
    /// </summary>
    void PoseButton(int pose, string name, SceneObject button)
    {
        if (CurrentButtonPressed != name)
        {
            Pose = pose;
            ChangePose = true;
            var previous = ButtonNamed(CurrentButtonPressed);
            if (previous != null)
            {
                SetLabel(previous, previous.Name);
                Log.Info("change button name and it is now " + previous.Name);
            }
            CurrentButtonPressed = name;
        }
        else
        {
            var label = LabelOf(button);
            // The label text doubles as an animator state name here, so changing a button's text
            // changes which state a repeated press plays.
            if (!string.IsNullOrEmpty(label) && anim != null) anim.CrossFade(label, 0.5f);
        }
        // A pose button also ends walking, so the next walk click counts up from 0 again unless
        // BackWards is still set.
        Move = 0;
        SetMove();
    }

    void SetMove()
    {
        // The parameter is checked first, so models whose animator has no "Move" can share this
        // component.
        if (anim != null && anim.HasParameter("Move")) anim.SetFloat("Move", Move);
    }

    SceneObject ButtonNamed(string name) => name switch
    {
        "Aggressive" => AggressiveButton,
        "Lay" => LayButton,
        "Stand" => StandButton,
        "Sit" => SitButton,
        "Consume" => ConsumeButton,
        _ => null,
    };

    static string LabelOf(SceneObject button) => button?.GetComponentInChildren<Text>()?.Value;

    static void SetLabel(SceneObject button, string value)
    {
        var text = button.GetComponentInChildren<Text>();
        if (text != null) text.Value = value;
    }
}
