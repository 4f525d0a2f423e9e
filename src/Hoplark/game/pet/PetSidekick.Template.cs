/*
 * Builds the pet's whole object tree in code: a model of coloured primitives, an animator over it,
 * a trail, an impact burst, a trigger and the PetSidekick component itself. BuildTemplate makes
 * the body parts with Part and the looping motions with Wave, then ties the transitions to the
 * ANIM_ parameters that the rest of the class sets at run time. Clips find the moving parts by
 * object name, so the Head, Tail and Leg names must match in both places. Init later looks up the
 * animator and trail and gives the audio sources their clips.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

// The pet: a small fox built of primitives, with its animator, sprint trail, impact puff and trigger.
public partial class PetSidekick
{
    public const string TEMPLATE_PATH = "Prefabs/Pets/Fox";

    public static SceneObject BuildTemplate()
    {
        var fur = new Color(1f, 0.55f, 0.15f);
        var white = new Color(1f, 0.96f, 0.9f);
        var dark = new Color(0.2f, 0.12f, 0.08f);
        var obj = new SceneObject("Pet");
        var model = new SceneObject("Model", obj.Transform);
        Part("Body", PrimitiveKind.Capsule, fur, model.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.42f, 0.3f, 0.42f), new Vector3(90f, 0f, 0f));
        // Head, tail and legs are empty pivots with the meshes hung off them, so a clip that turns
        // the pivot swings the mesh about the neck, tail root or hip and not about its own middle.
        var head = new SceneObject("Head", model.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.85f, 0.42f);
        Part("Skull", PrimitiveKind.Sphere, fur, head.Transform, Vector3.Zero, new Vector3(0.42f, 0.38f, 0.42f));
        Part("Snout", PrimitiveKind.Sphere, white, head.Transform, new Vector3(0f, -0.06f, 0.22f), new Vector3(0.2f, 0.16f, 0.24f));
        Part("Nose", PrimitiveKind.Sphere, dark, head.Transform, new Vector3(0f, -0.03f, 0.34f), new Vector3(0.07f, 0.07f, 0.07f));
        Part("EarL", PrimitiveKind.Box, fur, head.Transform, new Vector3(-0.13f, 0.24f, 0f), new Vector3(0.1f, 0.2f, 0.05f), new Vector3(0f, 0f, 15f));
        Part("EarR", PrimitiveKind.Box, fur, head.Transform, new Vector3(0.13f, 0.24f, 0f), new Vector3(0.1f, 0.2f, 0.05f), new Vector3(0f, 0f, -15f));
        var tail = new SceneObject("Tail", model.Transform);
        tail.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.4f);
        Part("Brush", PrimitiveKind.Capsule, fur, tail.Transform, new Vector3(0f, 0.1f, -0.2f), new Vector3(0.16f, 0.22f, 0.16f), new Vector3(-50f, 0f, 0f));
        foreach (var (name, x, z) in new[] { ("LegFL", -0.14f, 0.22f), ("LegFR", 0.14f, 0.22f), ("LegBL", -0.14f, -0.22f), ("LegBR", 0.14f, -0.22f) })
        {
            var leg = new SceneObject(name, model.Transform);
            leg.Transform.LocalPosition = new Vector3(x, 0.4f, z);
            Part("Paw", PrimitiveKind.Cylinder, dark, leg.Transform, new Vector3(0f, -0.2f, 0f), new Vector3(0.1f, 0.2f, 0.1f));
        }

        var animator = model.AddComponent<Animator>();
        animator.AddParameter(ANIM_INT_IDLE, AnimatorParameterType.Int);
        animator.AddParameter(ANIM_BOOL_RUN, AnimatorParameterType.Bool);
        animator.AddParameter(ANIM_BOOL_UPSET, AnimatorParameterType.Bool);
        animator.AddParameter(ANIM_BOOL_TURN, AnimatorParameterType.Bool);
        animator.AddParameter(ANIM_TRIGGER_HIT, AnimatorParameterType.Trigger);
        var layer = animator.GetLayer(0);
        var idle = layer.AddState(new AnimationClip("Idle", 1.6f)
            .AnimateEuler("Tail", Wave(1.6f, 10f), Wave(1.6f, 30f), null)
            .AnimateEuler("Head", Wave(1.6f, 4f), null, null), true, "Idle");
        // Diagonal legs share a sign, FL with BR and FR with BL, so the two pairs swing against
        // each other as in a trot.
        var run = layer.AddState(new AnimationClip("Run", 0.35f)
            .AnimateEuler("LegFL", Wave(0.35f, 50f), null, null)
            .AnimateEuler("LegFR", Wave(0.35f, -50f), null, null)
            .AnimateEuler("LegBL", Wave(0.35f, -50f), null, null)
            .AnimateEuler("LegBR", Wave(0.35f, 50f), null, null)
            .AnimateEuler("Tail", Wave(0.35f, 15f), null, null), true, "Run");
        var upset = layer.AddState(new AnimationClip("Upset", 1f)
            .AnimateEuler("Head", AnimationCurve.Constant(0f, 1f, 30f), Wave(1f, 20f), null)
            .AnimateEuler("Tail", AnimationCurve.Constant(0f, 1f, 40f), null, null), true, "Upset");
        // Not looped, unlike the other states: the front legs swing once, from 0 to -80 degrees,
        // and the exit transition then ends the kick.
        var kick = layer.AddState(new AnimationClip("Kick", 0.4f)
            .AnimateEuler("LegFL", AnimationCurve.EaseInOut(0f, 0f, 0.4f, -80f), null, null)
            .AnimateEuler("LegFR", AnimationCurve.EaseInOut(0f, 0f, 0.4f, -80f), null, null), false, "Kick");
        // Four tricks match the 1 to 4 that ShuffleIdleAnims draws; a wider draw needs more states
        // here. The nod grows with the number, from 10 degrees in Idle1 to 40 in Idle4.
        for (int i = 1; i <= 4; i++)
        {
            var trick = layer.AddState(new AnimationClip("Idle" + i, 1.5f)
                .AnimateEuler("Head", Wave(1.5f, 10f * i), Wave(1.5f, 20f), null)
                .AnimateEuler("Tail", Wave(1.5f, 20f), Wave(1.5f, 50f), null), true, "Idle" + i);
            // A trick needs both its number and a pet that is not running, so a number left over
            // when the run starts cannot pull the pet out of its run.
            layer.AddAnyStateTransition(trick).When(ANIM_INT_IDLE, AnimatorConditionMode.Equals, i).When(ANIM_BOOL_RUN, AnimatorConditionMode.IfNot).WithDuration(0.2f, true);
        }
        layer.AddAnyStateTransition(kick).When(ANIM_TRIGGER_HIT, AnimatorConditionMode.If).WithDuration(0.05f, true);
        layer.AddAnyStateTransition(upset).When(ANIM_BOOL_UPSET, AnimatorConditionMode.If).WithDuration(0.2f, true);
        layer.AddAnyStateTransition(run).When(ANIM_BOOL_RUN, AnimatorConditionMode.If).WithDuration(0.1f, true);
        // Leaves at the clip's end, so no parameter has to change to finish a kick.
        kick.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f, true);
        // Less than 1 covers both resting values: the 0 that ends a trick and the -1 that Turn
        // sets.
        layer.AddAnyStateTransition(idle).When(ANIM_BOOL_RUN, AnimatorConditionMode.IfNot).When(ANIM_BOOL_UPSET, AnimatorConditionMode.IfNot)
            .When(ANIM_INT_IDLE, AnimatorConditionMode.Less, 1f).WithDuration(0.2f, true);

        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.5f;
        trail.StartColor = new Color(1f, 0.8f, 0.4f, 0.8f);
        trail.EndColor = new Color(1f, 0.8f, 0.4f, 0f);
        // Stays off until OnUpdate switches it on for the HIT sprint.
        trail.Emitting = false;

        var puff = new SceneObject("Impact", obj.Transform);
        puff.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.5f);
        var impact = puff.AddComponent<ParticleEmitter>();
        impact.PlayOnAwake = false;
        impact.Looping = false;
        impact.Duration = 0.2f;
        // There is no steady stream: a Play gives one burst of 24 particles at time zero.
        impact.RateOverTime = 0f;
        impact.AddBurst(0f, 24);
        impact.StartLifetime = 0.5f;
        impact.StartSpeed = 6f;
        impact.ShapeAngle = 90f;
        impact.StartSize = 0.35f;
        impact.StartColor = new Color(1f, 1f, 0.7f);
        impact.EndColor = new Color(1f, 0.6f, 0.2f, 0f);

        var body = obj.AddComponent<RigidBody>();
        // Kinematic because OnUpdate moves the pet through its transform; gravity and pushes must
        // not shift it as well.
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.6f;
        // Centre height and radius are equal, so the sphere reaches from the pet's origin at 0 up
        // to 1.2.
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        var pet = obj.AddComponent<PetSidekick>();
        pet.m_impactParticles = impact;
        pet.m_startAudio = obj.AddComponent<AudioSource>();
        pet.m_startAudio.Volume = 0.5f;
        pet.m_hitAudio = obj.AddComponent<AudioSource>();
        pet.m_hitAudio.Volume = 0.8f;
        return obj;
    }

    /// <summary>
    /// Samples one full sine period at nine evenly spaced keys. The first and last are both zero up
    /// to rounding, so a looping clip joins without a jump. Wave(1.6, 30) gives 0 at 0 s, 30 at 0.4
    /// s, -30 at 1.2 s and 0 again at 1.6 s.
    /// </summary>
    static AnimationCurve Wave(float length, float amplitude)
    {
        var c = new AnimationCurve();
        for (int i = 0; i <= 8; i++) c.AddKey(length * i / 8f, amplitude * MathF.Sin(MathF.Tau * i / 8f));
        return c;
    }

    /// <summary>
    /// Position, scale and angles are local to the parent; without angles the rotation stays as
    /// MeshRenderer.Create left it.
    /// </summary>
    static void Part(string name, PrimitiveKind kind, Color color, Transform parent, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        var r = MeshRenderer.Create(name, kind, color, parent);
        r.Transform.LocalPosition = at;
        r.Transform.LocalScale = scale;
        if (euler is { } e) r.Transform.LocalEulerAngles = e;
    }
}
