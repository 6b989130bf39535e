using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// A climber's sounds, on its shoulders: a thud as an arm piece strikes the ground, as loud as
/// the piece was fast (at most <see cref="_strikesPerStep"/> a physics step, and a strike voice
/// not restarted within <see cref="_strikeGapSteps"/> steps, so a long stroke does not roar);
/// a landing when a fast descent stops; a blip as new arms grow; a chip as an arm wears a piece
/// away. The rival's are quieter and panned by where it is on screen. The player's also sound the
/// race's ends: a whoosh when it falls out, a confetti layer under the win jingle. Contacts are
/// read as the physics reports them; nothing here changes the race.
/// </summary>
public sealed class ClimberSoundsScr : Behaviour
{
    public bool _rival;
    public Rigidbody2D? _body;
    public Rigidbody2D? _shoulders;

    /// <summary>Slower strikes are not heard; at <see cref="_loudSpeed"/> and above a strike is full volume.</summary>
    public float _strikeSpeed = 2f;
    public float _loudSpeed = 16f;
    public int _strikesPerStep = 2;
    public int _strikeGapSteps = 5;

    /// <summary>
    /// A descent faster than <see cref="_landSpeed"/> that lasted <see cref="_landSteps"/> steps
    /// and stops within a step is a landing: a drop or a fall, not one of a gallop's own hops.
    /// </summary>
    public float _landSpeed = 3f;
    public int _landSteps = 40;

    public float _rivalVolume = 0.5f;

    /// <summary>World units from the screen's centre to its edge, near enough, at the climbers' depth.</summary>
    public float _halfScreen = 6f;

    [RuntimeOnly] private string[] _strikeNames = Array.Empty<string>();
    [RuntimeOnly] private string _land = "", _grow = "", _wear = "";
    [RuntimeOnly] private readonly long[] _strikeStep = [long.MinValue / 2, long.MinValue / 2];
    [RuntimeOnly] private int _nextStrike;
    [RuntimeOnly] private int _strikesThisStep;
    [RuntimeOnly] private float _lastVy;
    [RuntimeOnly] private int _descending;
    [RuntimeOnly] private State _lastState = State.Menu;
    [RuntimeOnly] private Vector2 _stepVelocity;
    [RuntimeOnly] private float _stepTurn;

    private readonly Action<State> _onChangeState;

    public ClimberSoundsScr() => _onChangeState = Main_OnChangeState;

    /// <summary>Strikes heard so far (for tests and tools).</summary>
    public int Strikes { get; private set; }

    /// <summary>An arm piece struck the ground: where, and how hard (0..1). The effects answer it with dust.</summary>
    public event Action<Vector2, float>? OnStrike;

    /// <summary>The climber landed after a drop or a fall, this hard (0..1).</summary>
    public event Action<float>? OnLanding;

    /// <summary>An arm wore a piece away, at this point.</summary>
    public event Action<Vector2>? OnPieceWorn;

    protected override void Awake()
    {
        string prefix = _rival ? SoundNames.RivalPrefix : "";
        _strikeNames = [prefix + SoundNames.Strike, prefix + SoundNames.Strike2];
        _land = prefix + SoundNames.Land;
        _grow = prefix + SoundNames.Grow;
        _wear = prefix + SoundNames.Wear;
        if (!_rival) Main.OnChangeState += _onChangeState;
    }

    protected override void OnDestroy()
    {
        if (!_rival) Main.OnChangeState -= _onChangeState;
    }

    private void Main_OnChangeState(State state)
    {
        var last = _lastState;
        _lastState = state;
        // Falling out of the course is the one way from a race straight to Retry.
        if (last == State.Play && state == State.Retry) Play(SoundNames.Whoosh, 1f);
        else if (state == State.Finish && last != State.Finish) Play(SoundNames.Cheer, 1f);
    }

    /// <summary>New arms begin to grow.</summary>
    public void ArmsGrow() => Play(_grow, 1f);

    /// <summary>An arm wore its tip piece away at <paramref name="at"/>.</summary>
    public void PieceWorn(Vector2 at)
    {
        Play(_wear, 1f);
        OnPieceWorn?.Invoke(at);
    }

    protected override void FixedUpdate()
    {
        _strikesThisStep = 0;
        // The shoulders' motion going into the step: by the time a contact is reported the solver
        // has already stopped the piece that struck, so its speed then says nothing of the blow.
        if (_shoulders is not null)
        {
            _stepVelocity = _shoulders.Velocity;
            _stepTurn = _shoulders.AngularVelocity;
        }
        if (_body is null) return;
        if (_body.BodyType != RigidbodyType2D.Dynamic)
        {
            _descending = 0;
            return;
        }
        float vy = _body.Velocity.Y;
        if (_descending >= _landSteps && vy - _lastVy > _landSpeed)
        {
            float hard = Math.Clamp(-_lastVy / 12f, 0.2f, 1f);
            Play(_land, hard);
            OnLanding?.Invoke(hard);
        }
        _descending = vy < -_landSpeed ? _descending + 1 : 0;
        _lastVy = vy;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_shoulders is null || collision.ContactCount == 0) return;
        if (_strikesThisStep >= _strikesPerStep) return;
        float speed = PointSpeed(collision.GetContact(0).Point);
        if (speed < _strikeSpeed) return;
        long step = Time.PhysicsStepCount;
        int voice = _nextStrike;
        if (step - _strikeStep[voice] < _strikeGapSteps)
        {
            voice = 1 - voice;
            if (step - _strikeStep[voice] < _strikeGapSteps) return;
        }
        _strikeStep[voice] = step;
        _nextStrike = 1 - voice;
        _strikesThisStep++;
        Strikes++;
        float loud = Math.Clamp((speed - _strikeSpeed) / (_loudSpeed - _strikeSpeed), 0f, 1f);
        // Two pieces striking in one step are one blow heard a little fuller, not twice as loud.
        float level = (0.15f + 0.85f * loud) * (_strikesThisStep > 1 ? 0.5f : 1f);
        Play(_strikeNames[voice], level);
        OnStrike?.Invoke(collision.GetContact(0).Point, loud);
    }

    /// <summary>How fast the shoulders' body moved at <paramref name="point"/> as the step began: its velocity and its turn.</summary>
    private float PointSpeed(Vector2 point)
    {
        var r = point - _shoulders!.Position;
        float w = _stepTurn * (MathF.PI / 180f);
        var v = _stepVelocity + new Vector2(-w * r.Y, w * r.X);
        return v.Length();
    }

    private void Play(string sound, float volume)
    {
        var manager = AudioManager.instance;
        if (manager is null || !Alive(manager)) return;
        float pan = 0f;
        if (_rival)
        {
            volume *= _rivalVolume;
            pan = Pan();
        }
        manager.PlayEffect(sound, volume, pan);
    }

    private float Pan()
    {
        var camera = CameraScr.Instance?.Camera;
        float centre = camera is not null && Alive(camera) ? camera.Transform.Position.X : ClimberScr.playerXposition;
        return Math.Clamp((Transform.Position.X - centre) / _halfScreen, -1f, 1f) * 0.8f;
    }
}
