/*
 * Builds both chest variants from primitive meshes and registers a builder for each under the path
 * that ChestManager uses. BuildTemplate makes the root with its collider and Chest component,
 * hangs the visible parts below it, and last adds two clips that address those children by path.
 * Along the way it fills the Chest fields that the opening sequence uses. Object names, rest
 * positions and clip curves have to agree with each other.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using TLCore.UI;

public partial class Chest
{
    public const string NORMAL_TEMPLATE = "Prefabs/Items/ChestNormal";
    public const string RARE_TEMPLATE = "Prefabs/Items/ChestRare";

    public static void RegisterTemplates(TemplateRegistry registry)
    {
        registry.Register(NORMAL_TEMPLATE, () => BuildTemplate(ChestType.NORMAL));
        registry.Register(RARE_TEMPLATE, () => BuildTemplate(ChestType.RARE));
    }

    /// <summary>
    /// A wooden chest (a purple one for rare) with metal bands, a lid hinged at the back, a landing dust
    /// ring and a glow; "Chest_Land" squashes it, "Chest_Open" swings the lid and lifts the hat out.
    /// </summary>
    public static SceneObject BuildTemplate(ChestType type)
    {
        bool rare = type == ChestType.RARE;
        var wood = rare ? new Color(0.45f, 0.25f, 0.7f) : new Color(0.6f, 0.36f, 0.16f);
        var band = rare ? new Color(1f, 0.82f, 0.25f) : new Color(0.55f, 0.55f, 0.6f);

        // Tagged and solid, so the sliding character runs into the chest and is thrown back off it.
        var root = new SceneObject(rare ? "ChestRare" : "ChestNormal") { Tag = PlayerCharacter.CHEST_TAG };
        var box = root.AddComponent<BoxCollider>();
        // Same size and centre as the Box part: 0.7 high around 0.35 puts the bottom at y 0, so
        // the root's position is the floor point. The lid lies above the collider.
        box.Size = new Vector3(1.4f, 0.7f, 0.9f);
        box.Center = new Vector3(0f, 0.35f, 0f);
        var chest = root.AddComponent<Chest>();
        chest.m_chestType = type;

        var body = new SceneObject("Body", root.Transform);
        Part("Box", PrimitiveKind.Box, wood, body.Transform, new(0f, 0.35f, 0f), new(1.4f, 0.7f, 0.9f));
        // The bands are 0.02 larger than the box in height and depth, so they stand out 0.01 on
        // each side instead of sharing its faces.
        Part("BandLeft", PrimitiveKind.Box, band, body.Transform, new(-0.45f, 0.35f, 0f), new(0.12f, 0.72f, 0.92f));
        Part("BandRight", PrimitiveKind.Box, band, body.Transform, new(0.45f, 0.35f, 0f), new(0.12f, 0.72f, 0.92f));
        Part("Lock", PrimitiveKind.Box, band, body.Transform, new(0f, 0.62f, -0.47f), new(0.22f, 0.26f, 0.06f));

        // The hinge sits at the back top edge so the lid swings open away from the camera.
        var hinge = new SceneObject("Lid", body.Transform);
        hinge.Transform.LocalPosition = new Vector3(0f, 0.7f, 0.45f);
        // The z offset undoes the hinge's 0.45 and centres the lid over the box; 0.15 is half the
        // lid's height, so its underside rests at the hinge.
        Part("LidBox", PrimitiveKind.Box, wood, hinge.Transform, new(0f, 0.15f, -0.45f), new(1.42f, 0.3f, 0.92f));
        Part("LidBand", PrimitiveKind.Box, band, hinge.Transform, new(0f, 0.15f, -0.45f), new(0.14f, 0.32f, 0.94f));

        var head = new SceneObject("HatParent", body.Transform);
        // Inside the box, below its 0.7 rim. The open clip's height curve starts from this same
        // 0.55; a different value here would make the hat jump.
        head.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        head.Transform.LocalScale = new Vector3(0.6f);
        chest.m_headParent = head.Transform;

        // A child of the root, not of Body, so the landing squash does not scale it.
        var land = MeshRenderer.Create("LandVFX", PrimitiveKind.Torus, new Color(0.9f, 0.85f, 0.7f, 0.6f), root.Transform);
        land.Transform.LocalScale = new Vector3(2.2f, 0.1f, 2.2f);
        land.SceneObject.SetActive(false);
        chest.m_landVFX = land.SceneObject;

        var glow = MeshRenderer.Create("GlowVFX", PrimitiveKind.Sphere, rare ? new Color(0.8f, 0.5f, 1f, 0.45f) : new Color(1f, 0.9f, 0.4f, 0.45f), body.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        glow.Transform.LocalScale = new Vector3(1.2f);
        glow.SceneObject.SetActive(false);
        chest.m_glowVFX = glow.SceneObject;

        var animator = root.AddComponent<Animator>();
        // Only Body is scaled, so the collider on the root keeps its size. At 0.12 the chest is
        // 1.18 wide and deep but 0.75 high: 1.18 x 1.18 x 0.75 is about 1.04, so its volume is
        // nearly kept.
        var landClip = new AnimationClip(ANIM_CHEST_LAND, 0.4f)
            .AnimateScale("Body",
                new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.18f), new Keyframe(0.4f, 1f)),
                new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 0.75f), new Keyframe(0.4f, 1f)),
                new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.18f), new Keyframe(0.4f, 1f)));
        animator.GetLayer(0).AddState(landClip);
        // The lid reaches 110 degrees at 0.6, while the hat climbs between 0.3 and 1.2, so it
        // starts rising with the lid still moving.
        var openClip = new AnimationClip(ANIM_CHEST_OPEN, 1.2f)
            .AnimateEuler("Body/Lid", AnimationCurve.EaseInOut(0f, 0f, 0.6f, 110f), AnimationCurve.Constant(0f, 1.2f, 0f), AnimationCurve.Constant(0f, 1.2f, 0f))
            .AnimatePosition("Body/HatParent", AnimationCurve.Constant(0f, 1.2f, 0f), AnimationCurve.EaseInOut(0.3f, 0.55f, 1.2f, 1.6f), AnimationCurve.Constant(0f, 1.2f, 0f));
        animator.GetLayer(0).AddState(openClip).AddEvent(0.5f, nameof(AnimEventGlowVFX), chest.AnimEventGlowVFX);

        var ui = root.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        ui.m_animStates.Add(new UIAnimState(ANIM_CHEST_LAND));
        ui.m_animStates.Add(new UIAnimState(ANIM_CHEST_OPEN));
        chest.m_anim = ui;
        return root;
    }

    static void Part(string name, PrimitiveKind kind, Color color, Transform parent, Vector3 position, Vector3 scale)
    {
        var r = MeshRenderer.Create(name, kind, color, parent);
        r.Transform.LocalPosition = position;
        r.Transform.LocalScale = scale;
    }
}
