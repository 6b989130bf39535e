using System.Collections;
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

    /// <summary>What this climber sounds like; may be absent.</summary>
    public ClimberSoundsScr? _sounds;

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

    // The win or loss routine of the race that just ended; the next state change ends it, so a
    // quick retry or next level is not frozen by its late "become static".
    [RuntimeOnly] private Routine? _endRoutine;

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

    /// <summary>
    /// True once jams have cut away every piece of both arms, until new arms are built or the
    /// arms are taken away; the climber cannot move on its own meanwhile. Only read.
    /// </summary>
    public bool ArmsWornAway => Motor.ArmsWornAway;

    /// <summary>Heard once, in the physics step in which the last arm piece is cut away.</summary>
    public event Action<ClimberBody>? OnArmsWornAway;

    /// <summary>The motor's word that the arms are gone; the rival answers it with its next shape.</summary>
    internal virtual void ArmsWornAwayNow() => OnArmsWornAway?.Invoke(this);

    protected override void OnEnable()
    {
        Main.OnChangeState += Main_OnChangeState;
        Listen(true);
    }

    protected override void OnDisable()
    {
        Main.OnChangeState -= Main_OnChangeState;
        Listen(false);
    }

    protected override void OnDestroy()
    {
        _motor?.Release();
        Forget();
    }

    /// <summary>Starts or stops hearing what this climber answers besides the game state.</summary>
    private protected abstract void Listen(bool on);

    /// <summary>Drops the static reference to this climber, if it is this one.</summary>
    private protected abstract void Forget();

    /// <summary>What a game state means to this climber; the last race's end routine has stopped, levitation and running are set.</summary>
    private protected abstract void OnState(State state);

    /// <summary>Whether this climber takes part in races: one that does not levitates where it is, whatever the state.</summary>
    private protected virtual bool Races => true;

    /// <summary>What else this climber lets go of as its end-of-race routine starts.</summary>
    private protected abstract void OnRaceEnd();

    /// <summary>Runs the win or loss routine of the race that just ended, until the next state change.</summary>
    private protected void StartEndRoutine(IEnumerator routine) => BehaviourRoutines.StartRoutine(this, ref _endRoutine, routine);

    protected void SetLevitation(bool levitation) => Motor.SetLevitation(levitation);

    protected void DestroyArms() => Motor.TearDownArms();

    /// <summary>
    /// A climber's end of a race: its arms gone, the armed mesh back, the <paramref name="pose"/>
    /// played, then (after <paramref name="delay"/>) a drop at <paramref name="dropSpeed"/>, and
    /// after <paramref name="settleSeconds"/> a static body.
    /// </summary>
    private protected IEnumerator EndOfRace(string pose, float dropSpeed, float settleSeconds, float delay = 0f)
    {
        OnRaceEnd();
        DestroyArms();
        Motor.ShowMesh(withArmsMesh);
        Motor.SetAnimationBool(pose, true);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        _climberRigitBody2D.Velocity = new Vector2(0, -dropSpeed);
        yield return new WaitForSeconds(settleSeconds);
        _climberRigitBody2D.BodyType = RigidbodyType2D.Static;
    }

    private void Main_OnChangeState(State state)
    {
        BehaviourRoutines.StopRoutine(this, ref _endRoutine);
        SetLevitation(!Races || state is not (State.Play or State.Lost or State.Finish));
        IsRun = Races && state == State.Play;
        OnState(state);
    }
}
