using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The two climber templates: the player's (tag "Player") and the rival's (tag "Multiplayer",
/// other colours). Each is a round main body that cannot turn, shoulders on a hinge at its centre
/// with a body of their own, two arm roots half a turn apart (the two arms are the spokes of one
/// wheel), the pieces the arms are built from, the shoulders' contact detector, the character
/// with its animator and two body meshes, and the camera target "Look At Climber".
/// </summary>
public static class ClimberBuilder
{
    /// <summary>The body with its own little arms, shown while no drawn arms exist.</summary>
    public static readonly Mesh WithArmsMesh = new("Climber With Arms");

    /// <summary>The body without arms, shown while drawn arms exist.</summary>
    public static readonly Mesh NoArmsMesh = new("Climber No Arms");

    // Measured to play well: the arms push the body along in gallops at about 7 units/s on flat
    // ground, a tap or a tiny stroke stays put (friction × weight beats the 100 N push), and a
    // bad shape is slower than a good one.
    public const float MainMass = 10f;
    public const float BodyRadius = 0.5f;
    public const float ArmDensity = 2f;
    public const float ArmThickness = 0.2f;
    public const float Friction = 0.8f;
    public const float AngularVelocity = -420f;
    public const float MaxArmLength = 3f;

    /// <summary>
    /// The shoulders turn as a flywheel of this inertia, whatever arms they carry. Their spin is
    /// set anew every physics step, so what an arm can push with is this inertia times the spin
    /// a jam takes away: left to the arms' own mass, a light stroke (a straight line is one thin
    /// piece) could not lift the body over a step or out of a crack, jammed and was cut away to
    /// nothing, while a long heavy scribble pushed hardest of all. With one inertia for every
    /// shape, the shape alone decides how the climber goes.
    /// </summary>
    public const float ShouldersInertia = 5f;

    /// <summary>How thick the arms look; only the drawing uses it, the physics keeps <see cref="ArmThickness"/>.</summary>
    public const float ArmDrawnThickness = 0.34f;

    /// <summary>Collision kinds of the climbers' parts; the course is kind 1.</summary>
    public const int PlayerBodyKind = 1 << 1, PlayerArmsKind = 1 << 2, RivalBodyKind = 1 << 3, RivalArmsKind = 1 << 4;

    /// <summary>
    /// The other climber, body and arms, which each climber's arms pass through. Only the two
    /// bodies bump. Spokes that met the other climber used it as ground: a rival catching up
    /// climbed over the player and knocked it back, and arms meshing like gears cost the leader
    /// seconds a race, so the race was decided by contact, not by pace.
    /// </summary>
    public const int PlayerPassThrough = RivalBodyKind | RivalArmsKind, RivalPassThrough = PlayerBodyKind | PlayerArmsKind;

    internal sealed record Look(Color Body, Color Arms);

    internal static readonly Look PlayerLook = new(Color.FromHex("#FF8A3D"), Color.FromHex("#2F5BD8"));
    internal static readonly Look BotLook = new(Color.FromHex("#8E4FC7"), Color.FromHex("#C2185B"));

    /// <summary>The player's climber as a detached template.</summary>
    public static GameObject CreatePlayerTemplate()
    {
        var rig = BuildRig("Climber", "Player", PlayerLook, PlayerBodyKind, PlayerArmsKind, PlayerPassThrough);
        var c = rig.Root.AddComponent<ClimberScr>();
        Wire(c, rig);
        c._maxArmLength = MaxArmLength;
        return rig.Root;
    }

    /// <summary>The rival as a detached template, for the level builder to copy once.</summary>
    public static GameObject CreateBotTemplate()
    {
        var rig = BuildRig("Multiplayer", "Multiplayer", BotLook, RivalBodyKind, RivalArmsKind, RivalPassThrough);
        // Its speed caps, shape timer and spin keep their defaults here: each level it races hands it its own.
        Wire(rig.Root.AddComponent<Multiplayer>(), rig);
        return rig.Root;
    }

    /// <summary>Adds the player's climber to the scene at <paramref name="position"/>, which is also its start.</summary>
    public static ClimberScr AddPlayer(Scene scene, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var template = CreatePlayerTemplate();
        template.Transform.Position = position;
        template.GetComponent<ClimberScr>()!.StartPosition = position;
        scene.Add(template);
        return template.GetComponent<ClimberScr>()!;
    }

    /// <summary>Sets what both climbers are made of from the rig built for them.</summary>
    private static void Wire(ClimberBody body, Rig rig)
    {
        body._climberRigitBody2D = rig.MainBody;
        body._climberConstantForce2D = rig.Force;
        body._shoulders = rig.Shoulders;
        body._shouldersCollisionDetector = rig.Detector;
        body._shouldersRB = rig.ShouldersBody;
        body._sounds = rig.Sounds;
        body._angularVelocity = AngularVelocity;
        body._arms = rig.Arms;
        body._boneTemplate = rig.BoneTemplate;
        body._jointTemplate = rig.JointTemplate;
        body.characterAnimator = rig.Animator;
        body.characterMeshRenderer = rig.Renderer;
        body.withArmsMesh = WithArmsMesh;
        body.noArmsMesh = NoArmsMesh;
        rig.Feel._climber = body;
    }

    private sealed record Rig(
        GameObject Root, Rigidbody2D MainBody, ConstantForce2D Force, GameObject Shoulders, Rigidbody2D ShouldersBody,
        CollisionDetectorScr Detector, ClimberSoundsScr Sounds, Arm[] Arms, GameObject BoneTemplate, GameObject JointTemplate,
        Animator Animator, SkinnedMeshRenderer Renderer, ClimberLookScr Feel);

    private static readonly Material ShadowMaterial = new("Climber Shadow", new Color(0.05f, 0.07f, 0.1f, 0.28f)) { Unlit = true };

    private static Rig BuildRig(string name, string tag, Look look, int bodyKind, int armsKind, int armsPassThrough)
    {
        var root = new GameObject(name) { Tag = tag };
        var main = root.AddComponent<Rigidbody2D>();
        main.Mass = MainMass;
        // A round body free to turn would roll along by itself; the shoulders do the turning.
        main.FixedRotation = true;
        var bodyCollider = root.AddComponent<CircleCollider2D>();
        bodyCollider.Radius = BodyRadius;
        bodyCollider.Friction = Friction;
        bodyCollider.CollisionCategories = bodyKind;
        var force = root.AddComponent<ConstantForce2D>();

        var shoulders = root.CreateChild("Shoulders");
        shoulders.Tag = tag;
        var shouldersBody = shoulders.AddComponent<Rigidbody2D>();
        shouldersBody.Inertia = ShouldersInertia;
        var hinge = shoulders.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = main;
        var detector = shoulders.AddComponent<CollisionDetectorScr>();
        detector.target = root;
        var sounds = shoulders.AddComponent<ClimberSoundsScr>();
        sounds._rival = tag == "Multiplayer";
        sounds._body = main;
        sounds._shoulders = shouldersBody;

        var arms = new Arm[2];
        for (int i = 0; i < 2; i++)
        {
            var armRoot = shoulders.CreateChild("Arm Root " + (i + 1));
            armRoot.Tag = tag;
            armRoot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI);
            arms[i] = new Arm(armRoot.Transform);
        }

        var armMaterial = new Material(name + " Arms", look.Arms);
        var bone = new GameObject("Bone") { Tag = tag };
        bone.Transform.LocalScale = new Vector3(1, ArmThickness, ArmThickness);
        var boneCollider = bone.AddComponent<BoxCollider2D>();
        boneCollider.Friction = Friction;
        boneCollider.Density = ArmDensity;
        boneCollider.CollisionCategories = armsKind;
        boneCollider.CollidesWith = ~armsPassThrough;
        var boneShape = bone.AddComponent<ShapeRenderer>();
        boneShape.Shape = PrimitiveShape.Capsule;
        // Drawn thicker than the collider, so the arms read as bold rounded strokes at a glance.
        boneShape.Size = new Vector3(1, ArmDrawnThickness / ArmThickness, ArmDrawnThickness / ArmThickness);
        boneShape.Material = armMaterial;

        var joint = new GameObject("Joint") { Tag = tag };
        joint.Transform.LocalScale = new Vector3(ArmThickness, ArmThickness, ArmThickness);
        var jointCollider = joint.AddComponent<CircleCollider2D>();
        jointCollider.Radius = 0.5f;
        jointCollider.Friction = Friction;
        jointCollider.Density = ArmDensity;
        jointCollider.CollisionCategories = armsKind;
        jointCollider.CollidesWith = ~armsPassThrough;
        var jointShape = joint.AddComponent<ShapeRenderer>();
        jointShape.Shape = PrimitiveShape.Sphere;
        jointShape.Size = new Vector3(ArmDrawnThickness / ArmThickness);
        jointShape.Material = armMaterial;

        var character = root.CreateChild("Character");
        character.Tag = tag;
        var animator = character.AddComponent<Animator>();
        animator.DefaultState = "run";
        animator.AddBoolTransition("Finish", "Finish");
        animator.AddBoolTransition("Lost", "Lost");
        var renderer = character.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = WithArmsMesh;
        renderer.Material = new Material(name + " Body", look.Body);
        renderer.Animator = animator;

        var feel = character.AddComponent<ClimberLookScr>();
        feel._impacts = sounds;

        // The shadow is a flat, soft disc on the ground at the feet; see-through, so it darkens the ground.
        var shadow = root.CreateChild("Shadow");
        var shadowShape = shadow.AddComponent<ShapeRenderer>();
        shadowShape.Shape = PrimitiveShape.Sphere;
        shadowShape.Size = new Vector3(1f, 0.06f, 1f);
        shadowShape.Material = ShadowMaterial;
        shadow.AddComponent<ContactShadowScr>()._body = main;

        root.CreateChild("Look At Climber");
        return new Rig(root, main, force, shoulders, shouldersBody, detector, sounds, arms, bone, joint, animator, renderer, feel);
    }
}
