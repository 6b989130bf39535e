using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// What the player's climber and the rival are both made of: the body, the shoulders the arms
/// turn on, the arms and their pieces, and the character mesh, under the same names on both,
/// plus the <see cref="ClimberMotor"/> that works them. The motor reads these fields when it
/// acts, so the scene may set them at any time and the rival may rewrite its speed cap every step.
/// </summary>
public abstract class ClimberBody : Behaviour
{
    // "Climber"
    public Rigidbody2D _climberRigitBody2D = null!;
    public ConstantForce2D _climberConstantForce2D = null!;
    public Vector2 _helpForce = new(3, -3);

    // "Shoulders"
    public GameObject _shoulders = null!;
    public CollisionDetectorScr _shouldersCollisionDetector = null!;
    public Rigidbody2D _shouldersRB = null!;

    /// <summary>Degrees per second; the sign is the turning direction.</summary>
    public float _angularVelocity;

    // "Arms"
    public Arm[] _arms = Array.Empty<Arm>();
    public GameObject _boneTemplate = null!;
    public GameObject _jointTemplate = null!;

    // "Character"
    public Animator characterAnimator = null!;
    public SkinnedMeshRenderer characterMeshRenderer = null!;
    public Mesh withArmsMesh = null!;
    public Mesh noArmsMesh = null!;

    [RuntimeOnly] private ClimberMotor? _motor;

    internal ClimberMotor Motor => _motor ??= new ClimberMotor(this);

    /// <summary>The speed cap the motor clamps to now.</summary>
    internal abstract float SpeedCap { get; }

    /// <summary>1 while the current shape has points, else 0.</summary>
    internal abstract int ShapeCount { get; }

    /// <summary>The current shape, in arm-root units.</summary>
    internal abstract List<Vector2> Shape { get; }

    public bool IsRun
    {
        get => Motor.IsRun;
        set => Motor.IsRun = value;
    }

    /// <summary>Shortens the arm that holds <paramref name="bone"/> by its tip piece.</summary>
    public void СutArms(GameObject bone) => Motor.CutArms(bone);

    /// <summary>Lets go of what the motor holds; a climber's own OnDestroy calls this.</summary>
    protected void ReleaseMotor() => _motor?.Release();

    protected void SetLevitation(bool levitation) => Motor.SetLevitation(levitation);

    protected void DestroyArms() => Motor.TearDownArms();
}
