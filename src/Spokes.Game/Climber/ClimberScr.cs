using System.Collections;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The player's climber. Takes each drawn shape, builds its two arms from it and, in the race,
/// spins them like the spokes of a wheel to push itself along; outside the race it levitates at
/// its start. Each game state sets what a new drawing does (<see cref="_respawnNewArmsAction"/>)
/// and, at the end of a race, plays the win or loss routine. The work it shares with the rival
/// lives in its <see cref="ClimberMotor"/>.
/// </summary>
public sealed class ClimberScr : ClimberBody
{
    private const float SimplifyTolerance = 0.01f;

    // The body, shoulders, arms and character live in the shared ClimberBody.
    public float maxSpeed = 10f;

    /// <summary>Scale from the panel's normalised shape to arm-root units (1 to 5).</summary>
    public float _maxArmLength = 3f;

    /// <summary>1 when the last shape had points, 0 when it was empty; switches the help force.</summary>
    public int count = 1;

    // Run time.
    internal List<Vector2> _armPoints = [new(0, 0), new(0.5f, 0.5f), new(1, 0)];
    [RuntimeOnly] private Action? _respawnNewArmsAction;
    [RuntimeOnly] private Action? _respawn;
    [RuntimeOnly] private Action? _respawnThenPrePlay;
    [RuntimeOnly] private Action? _respawnThenPlay;

    public static ClimberScr? instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    private static readonly SceneLocal<ClimberScr?> s_instance = new();

    /// <summary>The climber's x, refreshed every physics step; the rival reads it.</summary>
    public static float playerXposition
    {
        get => s_playerXposition.Value;
        set => s_playerXposition.Value = value;
    }

    private static readonly SceneLocal<float> s_playerXposition = new();

    /// <summary>Where <see cref="TranslateToStartPosition"/> puts the climber; set by the level builder.</summary>
    public Vector3 StartPosition { get; set; }


    /// <summary>The current shape, in arm-root units.</summary>
    public IReadOnlyList<Vector2> ArmPoints => _armPoints;

    /// <summary>What a new drawing does in the current state; none stores it only.</summary>
    internal Action? RespawnNewArmsAction => _respawnNewArmsAction;

    internal bool IsRotationStuck => Motor.IsRotationStuck;

    protected override void Awake()
    {
        instance = this;
        _respawn = RespawnNewArms;
        _respawnThenPrePlay = () =>
        {
            RespawnNewArms();
            Main.Instance!.State = State.PrePlay;
        };
        _respawnThenPlay = () =>
        {
            RespawnNewArms();
            Main.Instance!.State = State.Play;
        };
    }

    private protected override void Forget()
    {
        if (instance == this) instance = null;
    }

    protected override void FixedUpdate()
    {
        playerXposition = Transform.Position.X;
        Motor.PhysicsStep(Time.FixedDeltaTime);
    }

    /// <summary>Puts the climber at <see cref="StartPosition"/> in its starting pose.</summary>
    public void TranslateToStartPosition()
    {
        Motor.ResetAnimation();
        characterAnimator.Speed = 0;
        Transform.Position = StartPosition;
        Motor.ShowMesh(withArmsMesh);
    }

    private void RespawnNewArms() => Motor.RespawnNewArms(inSlot: true);

    private protected override void Listen(bool on)
    {
        if (on) DrawArmScr.OnChangeArmPoints += DrawArmScr_OnChangeArmPoints;
        else DrawArmScr.OnChangeArmPoints -= DrawArmScr_OnChangeArmPoints;
    }

    private void DrawArmScr_OnChangeArmPoints(List<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        PolylineSimplifier.Simplify(points, SimplifyTolerance);
        var scaled = new List<Vector2>(points.Count);
        foreach (var p in points) scaled.Add(p * _maxArmLength);
        _armPoints = scaled;
        if (scaled.Count == 0)
        {
            Motor.ShowMesh(withArmsMesh);
            count = 0;
        }
        else
        {
            count = 1;
        }
        _respawnNewArmsAction?.Invoke();
    }

    private protected override void OnState(State state)
    {
        switch (state)
        {
            case State.Menu:
            case State.NextLevel:
                DestroyArms();
                Motor.ShowMesh(withArmsMesh);
                _respawnNewArmsAction = null;
                TranslateToStartPosition();
                break;
            case State.Start:
                DestroyArms();
                _respawnNewArmsAction = _respawnThenPrePlay;
                break;
            case State.PrePlay:
            case State.Play:
                _respawnNewArmsAction = _respawn;
                break;
            case State.Retry:
                DestroyArms();
                _respawnNewArmsAction = _respawnThenPlay;
                TranslateToStartPosition();
                break;
            case State.Lost:
                StartEndRoutine(EndOfRace("Lost", dropSpeed: 2f, settleSeconds: 2f));
                _respawnNewArmsAction = _respawn;
                break;
            case State.Finish:
                StartEndRoutine(EndOfRace("Finish", dropSpeed: 6f, settleSeconds: 2f, delay: 0.1f));
                _respawnNewArmsAction = _respawn;
                break;
        }
    }

    private protected override void OnRaceEnd() => _respawnNewArmsAction = null;

    internal override float SpeedCap => maxSpeed;
    internal override int ShapeCount => count;
    internal override List<Vector2> Shape => _armPoints;
}
