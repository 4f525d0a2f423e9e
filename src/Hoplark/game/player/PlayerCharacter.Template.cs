/*
 * Assembles the whole character in code, with no prepared model or controller. Build makes the
 * physics root, has BuildFigure hang the visible parts on named pivots under a model object, has
 * BuildController create the clips that move those pivots, and only then adds the player component
 * and fills its fields. Clips find pivots by path, such as "Hips/ArmL", so a pivot renamed or
 * moved to another parent needs the same change in the clips. The root is returned inactive, and
 * the caller has to switch it on.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

// The character built of primitives: a round-headed runner with a gold jetpack, its animator controller
// with the run's parameters and states, its body, rings, trail and effects.
public partial class PlayerCharacter
{
    public const string PLAYER_NAME = "Player";
    public const string MODEL_NAME = "Model";

    static readonly Color Skin = new(1f, 0.8f, 0.62f);
    static readonly Color Suit = new(0.16f, 0.45f, 0.95f);
    static readonly Color SuitDark = new(0.1f, 0.22f, 0.55f);
    static readonly Color Boots = new(0.95f, 0.35f, 0.2f);
    static readonly Color Gold = new(1f, 0.78f, 0.15f);
    static readonly Color Steel = new(0.55f, 0.58f, 0.62f);

    /// <summary>Builds the character at <paramref name="position"/>, facing back along -z as a run begins.</summary>
    public static PlayerCharacter Build(Vector3 position, Template playerFloor)
    {
        var root = new SceneObject(PLAYER_NAME) { Tag = "Player" };
        // The root stays inactive while its components and fields are being filled in.
        root.SetActive(false);
        root.Transform.SetPositionAndRotation(position, Engine.Rotation.Euler(0f, 180f, 0f));

        var body = root.AddComponent<RigidBody>();
        // With mass 1 an impulse equals the change in speed, so the jump, bounce and kick values
        // elsewhere read directly as units per second.
        body.Mass = 1f;
        body.LinearDrag = 0.35f;
        body.AngularDrag = 1.5f;
        // The run lies along z: the character may only pitch (about x), and the run locks even that while grounded.
        body.Freeze = FreezeAxes.RotationY | FreezeAxes.RotationZ;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.45f;
        collider.Height = 1.9f;
        // Half of the height 1.9, so the capsule stands with its bottom at the root's origin. That
        // is why PlayerDeathSlide can put the character on the floor by setting y to 0.
        collider.Center = new Vector3(0f, 0.95f, 0f);
        // The material itself has no bounce; the rebound after a flight comes from the impulse in
        // OnContactEnter.
        collider.Material = new PhysicsMaterial { Name = "Player", Friction = 0.5f, Bounciness = 0f };

        // The animator sits on this child and not on the root, so clips move the figure while
        // physics alone moves the root. Clip paths therefore start at "Hips".
        var model = new SceneObject(MODEL_NAME, root.Transform);
        var animator = model.AddComponent<Animator>();
        var parts = BuildFigure(model.Transform);
        BuildController(animator);

        var player = root.AddComponent<PlayerCharacter>();
        player.m_animator = animator;
        player.m_playerFloor = playerFloor;
        // One pitch for each perfect tap. Each step is about two semitones up: 2^(2/12) is 1.122
        // and 2^(4/12) is 1.260.
        player.m_perfectJumpPitches = new[] { 1.0f, 1.12f, 1.26f };
        player.m_defaultJetpack = parts.defaultJetpack;
        player.m_goldJetpack = parts.goldJetpack;
        player.m_goldParticles = parts.flames;
        // An empty list, not null: the default jetpack is built without flames of its own.
        player.m_particles = new List<ParticleEmitter>();
        // Both impulse fields hold the same emitter, so a change made through one shows in the
        // other.
        player.m_goldImpulse = parts.burst;
        player.m_impulse = parts.burst;
        player.m_jumpDust = BuildDust(root.Transform);
        player.m_trailRenderer = BuildTrail(root.Transform);
        // The rings need a reference back to the player, so they can be built only after the
        // component exists.
        player.m_jumpRings = BuildRings(root.Transform, player);
        // Ten steps a second, alternating feet: each source plays its one voice again.
        player.m_leftFootstepAudioSource = Sound(root, "step", 0.35f);
        player.m_rightFootstepAudioSource = Sound(root, "step", 0.35f);
        player.m_thrustSFX = Sound(root, "thrust", 0.5f, loop: true);
        player.m_perfectJumpSFX = Sound(root, "chime", 0.7f);
        return player;
    }

    /// <summary>
    /// Adds a new source to the owner on each call, so the random pitch TryPlayFootStep gives one
    /// foot leaves the other foot and the chime alone.
    /// </summary>
    static AudioSource Sound(SceneObject owner, string recipe, float volume, bool loop = false)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = ClipSynth.Create(recipe);
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// Carries out of BuildFigure the objects that Build has to store in the player's fields; the
    /// animated limbs are reached by pivot name instead.
    /// </summary>
    sealed record Parts(SceneObject defaultJetpack, SceneObject goldJetpack, List<ParticleEmitter> flames, ParticleEmitter burst);

    /// <summary>
    /// Position, scale and angles are all relative to the parent. Without an angle the part keeps
    /// the rotation it was created with.
    /// </summary>
    static MeshRenderer Part(string name, PrimitiveKind kind, Color color, Transform parent, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        var r = MeshRenderer.Create(name, kind, color, parent);
        r.Transform.LocalPosition = at;
        r.Transform.LocalScale = scale;
        if (euler is { } e) r.Transform.LocalEulerAngles = e;
        return r;
    }

    /// <summary>
    /// An empty joint with no scale of its own, so turning it swings the parts below without
    /// stretching them. The hand hangs 0.55 below the arm's pivot and so moves on a circle of
    /// radius 0.55 around the shoulder.
    /// </summary>
    static Transform Pivot(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    static Parts BuildFigure(Transform model)
    {
        // The Idle, Jump and Fly clips hold the hips at this same 0.95, so a new height has to be
        // set there as well. The legs fit it: 0.95 - 0.02 - 0.84 - 0.08 puts the sole of the boot
        // at 0.01, just above the floor.
        var hips = Pivot("Hips", model, new Vector3(0f, 0.95f, 0f));
        Part("Torso", PrimitiveKind.Capsule, Suit, hips, new Vector3(0f, 0.32f, 0f), new Vector3(0.62f, 0.36f, 0.45f));
        Part("Belt", PrimitiveKind.Cylinder, SuitDark, hips, new Vector3(0f, 0.05f, 0f), new Vector3(0.6f, 0.06f, 0.44f));
        var head = Pivot("Head", hips, new Vector3(0f, 0.78f, 0f));
        Part("Face", PrimitiveKind.Sphere, Skin, head, Vector3.Zero, new Vector3(0.52f, 0.52f, 0.52f));
        Part("Helmet", PrimitiveKind.Sphere, Boots, head, new Vector3(0f, 0.1f, -0.03f), new Vector3(0.56f, 0.4f, 0.56f));
        Part("Visor", PrimitiveKind.Box, new Color(0.1f, 0.12f, 0.2f), head, new Vector3(0f, 0.02f, 0.23f), new Vector3(0.36f, 0.12f, 0.1f));
        var hat = Pivot("HatSpawner", head, new Vector3(0f, 0.22f, 0f));
        hat.LocalScale = new Vector3(0.58f);
        hat.SceneObject.AddComponent<PlayerHatSpawner>();

        // The sign mirrors each x offset, so one body of code builds both sides. The left one, at
        // negative x, gets the names ArmL and LegL that the clips look up.
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var arm = Pivot("Arm" + s, hips, new Vector3(side * 0.38f, 0.55f, 0f));
            Part("Sleeve", PrimitiveKind.Capsule, Suit, arm, new Vector3(0f, -0.25f, 0f), new Vector3(0.17f, 0.26f, 0.17f));
            Part("Hand", PrimitiveKind.Sphere, Skin, arm, new Vector3(0f, -0.55f, 0f), new Vector3(0.17f, 0.17f, 0.17f));
            var leg = Pivot("Leg" + s, hips, new Vector3(side * 0.16f, -0.02f, 0f));
            Part("Thigh", PrimitiveKind.Capsule, SuitDark, leg, new Vector3(0f, -0.38f, 0f), new Vector3(0.21f, 0.36f, 0.21f));
            Part("Boot", PrimitiveKind.Box, Boots, leg, new Vector3(0f, -0.84f, 0.06f), new Vector3(0.22f, 0.16f, 0.34f));
        }

        var back = Pivot("Back", hips, new Vector3(0f, 0.35f, -0.3f));
        var defaultPack = new SceneObject("JetpackDefault", back);
        Part("Tank", PrimitiveKind.Cylinder, Steel, defaultPack.Transform, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
        // Both packs are built, but only the gold one starts active.
        defaultPack.SetActive(false);

        var gold = new SceneObject("JetpackGold", back);
        var flames = new List<ParticleEmitter>();
        ParticleEmitter burst = null;
        Part("Frame", PrimitiveKind.Box, SuitDark, gold.Transform, new Vector3(0f, 0f, 0.02f), new Vector3(0.5f, 0.5f, 0.1f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part("Tank", PrimitiveKind.Cylinder, Gold, gold.Transform, new Vector3(side * 0.15f, 0f, -0.1f), new Vector3(0.2f, 0.3f, 0.2f));
            Part("Nozzle", PrimitiveKind.Cylinder, Steel, gold.Transform, new Vector3(side * 0.15f, -0.36f, -0.1f), new Vector3(0.13f, 0.07f, 0.13f));
            var wing = Pivot(side < 0 ? "WingL" : "WingR", gold.Transform, new Vector3(side * 0.26f, 0.12f, -0.1f));
            // The fin is 0.6 wide and sits 0.3 out from its pivot, so its inner edge lies on the
            // pivot. Scaling the pivot in x then makes the wing grow outwards from the pack.
            Part("Fin", PrimitiveKind.Box, Gold, wing, new Vector3(side * 0.3f, 0f, 0f), new Vector3(0.6f, 0.05f, 0.24f));
            // Starts folded at the scale the idle clip holds: 0.6 * 0.05 leaves a stub 0.03 wide.
            wing.LocalScale = new Vector3(0.05f, 1f, 1f);

            var flame = new SceneObject("Flame", gold.Transform);
            flame.Transform.LocalPosition = new Vector3(side * 0.15f, -0.45f, -0.1f);
            flame.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
            var e = flame.AddComponent<ParticleEmitter>();
            // At 110 a second and a lifetime of 0.3 s, about 33 particles are alive per nozzle,
            // well below the limit of 120.
            e.RateOverTime = 110f;
            e.StartLifetime = 0.3f;
            e.LifetimeRandomness = 0.3f;
            e.StartSpeed = 9f;
            e.SpeedRandomness = 0.3f;
            e.StartSize = 0.75f;
            e.EndSizeFactor = 0.25f;
            e.ShapeAngle = 12f;
            e.StartColor = new Color(1f, 0.85f, 0.3f);
            e.StartColorB = new Color(1f, 0.45f, 0.1f);
            e.EndColor = new Color(0.6f, 0.2f, 0.1f, 0f);
            e.MaxParticles = 120;
            flames.Add(e);
            // True only on the first pass, so the two nozzles share one burst, placed midway
            // between them at x = 0.
            if (burst == null)
            {
                var b = new SceneObject("ImpulseBurst", gold.Transform);
                b.Transform.LocalPosition = new Vector3(0f, -0.45f, -0.1f);
                b.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
                burst = b.AddComponent<ParticleEmitter>();
                // Nothing is emitted until Play is called. With a rate of 0 the 30 particles of
                // the burst are all there is, and the limit of 60 leaves room for a second burst
                // while the first still fades.
                burst.PlayOnAwake = false;
                burst.Looping = false;
                burst.Duration = 0.3f;
                burst.RateOverTime = 0f;
                burst.AddBurst(0f, 30);
                burst.StartLifetime = 0.5f;
                burst.StartSpeed = 9f;
                burst.ShapeAngle = 35f;
                burst.StartSize = 0.35f;
                burst.EndSizeFactor = 0.2f;
                burst.StartColor = new Color(1f, 0.95f, 0.6f);
                burst.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
                burst.MaxParticles = 60;
            }
        }
        // This animator sits on the gold pack, so its paths are just "WingL" and "WingR", and it
        // runs apart from the character's own controller.
        var jetpackAnimator = gold.AddComponent<Animator>();
        var fold = new AnimationClip("JetpackIdle", 0.2f)
            .AnimateScale("WingL", AnimationCurve.Constant(0f, 0.2f, 0.05f), null, null)
            .AnimateScale("WingR", AnimationCurve.Constant(0f, 0.2f, 0.05f), null, null);
        // Begins at the folded 0.05 so the wings do not jump when it takes over, and ends at full
        // width. Halfway, at 0.15 s, the scale is 0.525 and the fin about 0.32 wide.
        var unfold = new AnimationClip("Jetpackunfold", 0.3f)
            .AnimateScale("WingL", AnimationCurve.EaseInOut(0f, 0.05f, 0.3f, 1f), null, null)
            .AnimateScale("WingR", AnimationCurve.EaseInOut(0f, 0.05f, 0.3f, 1f), null, null);
        // AirborneStep and HandleRestartedGame play these states by the same constants, so the
        // names must stay in step.
        jetpackAnimator.GetLayer(0).AddState(fold, true, ANIM_JETPACK_IDLE);
        jetpackAnimator.GetLayer(0).AddState(unfold, false, ANIM_JETPACK_UNFOLD);
        return new Parts(defaultPack, gold, flames, burst);
    }

    /// <summary>
    /// Samples one full sine period at nine evenly spaced keys. The first and last values are equal
    /// whatever the phase, so a looping clip has no jump at its seam. Swing(2, 4) gives 0 at 0 s, 4
    /// at 0.5 s, 0 at 1 s and -4 at 1.5 s. A negative amplitude swings the opposite way.
    /// </summary>
    static AnimationCurve Swing(float length, float amplitude, float phase = 0f)
    {
        var c = new AnimationCurve();
        for (int i = 0; i <= 8; i++)
        {
            float t = length * i / 8f;
            c.AddKey(t, amplitude * MathF.Sin(MathF.Tau * (i / 8f) + phase));
        }
        return c;
    }

    /// <summary>
    /// A curve that stays at one value. Callers pass the clip's own length, since the default of 1
    /// s would not match most clips here.
    /// </summary>
    static AnimationCurve Hold(float value, float length = 1f) => AnimationCurve.Constant(0f, length, value);

    /// <summary>The character's controller: the run's parameters, its states, and idle variations on layer 2.</summary>
    static void BuildController(Animator animator)
    {
        animator.AddParameter(PARAM_STATIC, AnimatorParameterType.Bool);
        animator.AddParameter(PARAM_JUMP, AnimatorParameterType.Bool);
        animator.AddParameter(PARAM_SPEED, AnimatorParameterType.Float);
        animator.AddParameter(PARAM_ANIM_INT, AnimatorParameterType.Int);
        // Grounded starts as true; with false, a fresh character would meet the conditions of the
        // fly clip before the run had set any flag.
        animator.AddParameter(PARAM_GROUNDED, AnimatorParameterType.Bool, 1f);
        animator.AddParameter(PARAM_CROUCH, AnimatorParameterType.Bool);
        animator.AddParameter(PARAM_DEATH, AnimatorParameterType.Bool);

        var layer = animator.GetLayer(0);
        // Each clip on this layer drives the same arms, legs and hips, even where the value is
        // only 0. Otherwise a limb could keep the pose of the clip before it.
        var idle = layer.AddState(new AnimationClip("Idle", 2f)
            .AnimateEuler("Hips/ArmL", Swing(2f, 4f), null, Hold(6f, 2f))
            .AnimateEuler("Hips/ArmR", Swing(2f, 4f), null, Hold(-6f, 2f))
            .AnimateEuler("Hips/LegL", Hold(0f, 2f), null, null)
            .AnimateEuler("Hips/LegR", Hold(0f, 2f), null, null)
            .AnimateEuler("Hips", Hold(0f, 2f), null, null)
            .AnimatePosition("Hips", null, Hold(0.95f, 2f), null), true, "Idle");
        // Each arm swings with the opposite leg: the left arm's 45 and the right leg's 50 share a
        // sign, and the other pair is reversed.
        var run = layer.AddState(new AnimationClip("Run", 0.45f)
            .AnimateEuler("Hips/ArmL", Swing(0.45f, 45f), null, Hold(8f, 0.45f))
            .AnimateEuler("Hips/ArmR", Swing(0.45f, -45f), null, Hold(-8f, 0.45f))
            .AnimateEuler("Hips/LegL", Swing(0.45f, -50f), null, null)
            .AnimateEuler("Hips/LegR", Swing(0.45f, 50f), null, null)
            .AnimateEuler("Hips", Hold(12f, 0.45f), null, null)
            .AnimatePosition("Hips", null, Swing(0.45f, 0.06f, MathF.PI / 2f), null), true, "Run");
        // The hips sink by 0.33, from 0.95 to 0.62, while the legs fold, so the feet stay near the
        // floor.
        var crouch = layer.AddState(new AnimationClip("Crouch", 0.4f)
            .AnimateEuler("Hips/ArmL", Hold(-30f, 0.4f), null, Hold(20f, 0.4f))
            .AnimateEuler("Hips/ArmR", Hold(-30f, 0.4f), null, Hold(-20f, 0.4f))
            .AnimateEuler("Hips/LegL", Hold(-60f, 0.4f), null, null)
            .AnimateEuler("Hips/LegR", Hold(-60f, 0.4f), null, null)
            .AnimateEuler("Hips", Hold(30f, 0.4f), null, null)
            .AnimatePosition("Hips", null, Hold(0.62f, 0.4f), null), true, "Crouch");
        var jump = layer.AddState(new AnimationClip("Jump", 0.3f)
            .AnimateEuler("Hips/ArmL", Hold(-160f, 0.3f), null, Hold(25f, 0.3f))
            .AnimateEuler("Hips/ArmR", Hold(-160f, 0.3f), null, Hold(-25f, 0.3f))
            .AnimateEuler("Hips/LegL", Hold(-70f, 0.3f), null, null)
            .AnimateEuler("Hips/LegR", Hold(20f, 0.3f), null, null)
            .AnimateEuler("Hips", Hold(0f, 0.3f), null, null)
            .AnimatePosition("Hips", null, Hold(0.95f, 0.3f), null), true, "Jump");
        // The arms' phase of 0.5 sets them slightly ahead of the legs, so the limbs do not all
        // turn back at the same moment.
        var fly = layer.AddState(new AnimationClip("Fly", 0.8f)
            .AnimateEuler("Hips/ArmL", Swing(0.8f, 8f, 0.5f), null, Hold(60f, 0.8f))
            .AnimateEuler("Hips/ArmR", Swing(0.8f, 8f, 0.5f), null, Hold(-60f, 0.8f))
            .AnimateEuler("Hips/LegL", Swing(0.8f, 10f), null, null)
            .AnimateEuler("Hips/LegR", Swing(0.8f, -10f), null, null)
            .AnimateEuler("Hips", Hold(-10f, 0.8f), null, null)
            .AnimatePosition("Hips", null, Hold(0.95f, 0.8f), null), true, "Fly");
        // The lying pose comes from this clip alone: PlayerDeathSlide stands the body itself
        // upright, and here the hips tilt by 75 degrees and drop to 0.35.
        var death = layer.AddState(new AnimationClip("Death", 0.5f)
            .AnimateEuler("Hips/ArmL", Hold(-150f, 0.5f), null, Hold(40f, 0.5f))
            .AnimateEuler("Hips/ArmR", Hold(-150f, 0.5f), null, Hold(-40f, 0.5f))
            .AnimateEuler("Hips/LegL", Hold(-80f, 0.5f), null, null)
            .AnimateEuler("Hips/LegR", Hold(-70f, 0.5f), null, null)
            .AnimateEuler("Hips", Hold(-75f, 0.5f), null, null)
            .AnimatePosition("Hips", null, Hold(0.35f, 0.5f), null), true, "Death");

        const float blend = 0.12f;
        // Death needs no other flag, and the five transitions below all require it to be false, so
        // it overrides crouch, jump, flight, run and idle.
        layer.AddAnyStateTransition(death).When(PARAM_DEATH, AnimatorConditionMode.If).WithDuration(blend, true);
        layer.AddAnyStateTransition(crouch).When(PARAM_CROUCH, AnimatorConditionMode.If).When(PARAM_DEATH, AnimatorConditionMode.IfNot).WithDuration(blend, true);
        // The shorter blend of 0.08 s fits a flag that the jump routines hold for only 0.2 s.
        layer.AddAnyStateTransition(jump).When(PARAM_JUMP, AnimatorConditionMode.If).When(PARAM_DEATH, AnimatorConditionMode.IfNot).WithDuration(0.08f, true);
        // Needs both flags false. After the first jump grounded is already false, so flight begins
        // when KillJump clears the jump flag at 0.2 s.
        layer.AddAnyStateTransition(fly).When(PARAM_GROUNDED, AnimatorConditionMode.IfNot).When(PARAM_JUMP, AnimatorConditionMode.IfNot)
            .When(PARAM_DEATH, AnimatorConditionMode.IfNot).WithDuration(0.2f, true);
        // Run and idle differ only in the speed test. Turn's 0.3 keeps the idle clip while the
        // character turns, and StartRunning's 1 brings in the run. At exactly 0.5 neither fires
        // and the current clip goes on.
        layer.AddAnyStateTransition(run).When(PARAM_SPEED, AnimatorConditionMode.Greater, 0.5f).When(PARAM_GROUNDED, AnimatorConditionMode.If)
            .When(PARAM_JUMP, AnimatorConditionMode.IfNot).When(PARAM_CROUCH, AnimatorConditionMode.IfNot).When(PARAM_DEATH, AnimatorConditionMode.IfNot).WithDuration(blend, true);
        layer.AddAnyStateTransition(idle).When(PARAM_SPEED, AnimatorConditionMode.Less, 0.5f).When(PARAM_GROUNDED, AnimatorConditionMode.If)
            .When(PARAM_JUMP, AnimatorConditionMode.IfNot).When(PARAM_CROUCH, AnimatorConditionMode.IfNot).When(PARAM_DEATH, AnimatorConditionMode.IfNot).WithDuration(0.2f, true);

        // Gets no states here, but it takes index 1 and so makes the variations layer index 2.
        // Removing it would shift the layer that OnCompleteIdleAnim reads.
        animator.AddLayer("Jetpack");
        var variations = animator.AddLayer("IdleVariations");
        // An empty state of 1.5 s in which no variation plays. The first pick comes at 90 percent
        // of it, 1.35 s at normal speed or about 1.6 s at the idle speed of 0.85.
        var none = variations.AddState("Idle_0", 1.5f);
        // Uses the same bounds as the draw in OnCompleteIdleAnim, with the end left out, so each
        // number drawn has its state.
        for (int i = IDLE_ANIM_START_INDEX; i < IDLE_ANIM_END_INDEX; i++)
        {
            // Higher numbers last longer, and the remainder by 3 picks the movement: 4 would give
            // a 1.6 s look around, 6 a 1.8 s wave.
            float len = 1.2f + 0.1f * i;
            var clip = new AnimationClip("Idle_" + i, len);
            switch (i % 3)
            {
                case 0: clip.AnimateEuler("Hips/ArmR", Swing(len, 30f), null, Hold(-150f, len)); break;          // a wave
                case 1: clip.AnimateEuler("Hips/Head", Swing(len, 12f), Swing(len, 25f), null); break;           // a look around
                default: clip.AnimateEuler("Hips", Swing(len, 6f), null, Swing(len, 5f, 1f)); break;              // a stretch
            }
            var state = variations.AddState(clip, false, "Idle_" + i);
            // Instant, so the variation picked is the current state at once and the next pick waits for its end.
            variations.AddAnyStateTransition(state).When(PARAM_ANIM_INT, AnimatorConditionMode.Equals, i);
        }
        // Turn and Crouch set the parameter to 0, which brings the layer back here and ends a
        // variation the run has interrupted.
        variations.AddAnyStateTransition(none).When(PARAM_ANIM_INT, AnimatorConditionMode.Equals, 0).WithDuration(0.2f, true);
    }

    /// <summary>
    /// A single puff of 18 particles per Play, each growing from 0.45 to 0.81 as it fades. The
    /// limit of 40 holds two puffs, so a second jump within 0.6 s still gets its full dust.
    /// </summary>
    static ParticleEmitter BuildDust(Transform root)
    {
        var o = new SceneObject("JumpDust", root);
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Duration = 0.2f;
        e.RateOverTime = 0f;
        e.AddBurst(0f, 18);
        e.StartLifetime = 0.6f;
        e.StartSpeed = 2.5f;
        e.ShapeAngle = 80f;
        e.StartSize = 0.45f;
        e.EndSizeFactor = 1.8f;
        e.StartColor = new Color(0.92f, 0.86f, 0.72f, 0.9f);
        e.EndColor = new Color(0.92f, 0.86f, 0.72f, 0f);
        e.GravityModifier = 0.1f;
        e.MaxParticles = 40;
        return e;
    }

    /// <summary>
    /// Built switched off twice, as an inactive object and as a renderer that does not emit.
    /// ActivateCrashTrail turns both on during the slide, and HandleRestartedGame turns both off
    /// again. Points last 0.6 s, so at 5 units a second the trail is 3 units long.
    /// </summary>
    static TrailRenderer BuildTrail(Transform root)
    {
        var o = new SceneObject("CrashTrail", root);
        o.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var t = o.AddComponent<TrailRenderer>();
        t.Time = 0.6f;
        t.StartWidth = 0.7f;
        t.EndWidth = 0.05f;
        t.StartColor = new Color(0.95f, 0.9f, 0.8f, 0.9f);
        t.EndColor = new Color(0.95f, 0.9f, 0.8f, 0f);
        t.Emitting = false;
        o.SetActive(false);
        return t;
    }

    static JumpRings BuildRings(Transform root, PlayerCharacter player)
    {
        var o = new SceneObject("JumpRings", root);
        // Inactive until HandleGameStarted shows the rings; the third tap hides them again.
        o.SetActive(false);
        var target = Part("TargetRing", PrimitiveKind.Torus, new Color(1f, 1f, 1f, 0.9f), o.Transform, Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), new Vector3(90f, 0f, 0f));
        target.Material.Emission = new Color(0.4f, 0.4f, 0.4f);
        var height = Part("HeightRing", PrimitiveKind.Torus, new Color(0.3f, 1f, 0.55f, 0.95f), o.Transform, Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), new Vector3(90f, 0f, 0f));
        height.Material.Emission = new Color(0.1f, 0.5f, 0.2f);
        var rings = o.AddComponent<JumpRings>();
        rings.m_player = player;
        rings.m_heightRing = height.Transform;
        // The same floor height of 0 at which PlayerDeathSlide places the body.
        rings.m_floorPos = 0f;
        return rings;
    }
}
