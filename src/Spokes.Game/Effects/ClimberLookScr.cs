using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What a climber's face and body show besides its pose.</summary>
public enum ClimberMood { Calm, Effort, Surprise }

/// <summary>
/// The climber's feelings, for the drawing: a squash as it lands after a drop, a face of effort
/// while its arms are jammed, surprise a moment after the rival overtakes it (the win's joy and
/// the loss's sadness are its animator's poses). It reads the race; it changes nothing in it.
/// </summary>
public sealed class ClimberLookScr : Behaviour
{
    public ClimberBody? _climber;
    public ClimberSoundsScr? _impacts;

    /// <summary>Seconds the squash of a landing takes to spring back.</summary>
    public float _squashTime = 0.35f;

    /// <summary>The arms are jammed while they turn at less than this share of their set speed.</summary>
    public float _jamShare = 0.3f;

    /// <summary>How long a jam lasts before the face shows the effort, and how long surprise stays.</summary>
    public float _effortAfter = 0.25f;
    public float _surpriseTime = 1.2f;

    private readonly Action<float> _onLanding;
    private float _jammedFor;
    private float _surpriseLeft;

    public ClimberLookScr() => _onLanding = Impacts_OnLanding;

    /// <summary>0 at rest, up to 1 just after a hard landing.</summary>
    public float Squash { get; private set; }

    public ClimberMood Mood { get; private set; }

    protected override void OnEnable()
    {
        if (_impacts is not null) _impacts.OnLanding += _onLanding;
    }

    protected override void OnDisable()
    {
        if (_impacts is not null) _impacts.OnLanding -= _onLanding;
    }

    private void Impacts_OnLanding(float hard) => Squash = Math.Max(Squash, hard);

    /// <summary>The rival has just passed this climber.</summary>
    public void Overtaken() => _surpriseLeft = _surpriseTime;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Squash = Math.Max(0f, Squash - dt / _squashTime);
        _surpriseLeft = Math.Max(0f, _surpriseLeft - dt);
        _jammedFor = Jammed() ? _jammedFor + dt : 0f;
        Mood = _surpriseLeft > 0f ? ClimberMood.Surprise : _jammedFor >= _effortAfter ? ClimberMood.Effort : ClimberMood.Calm;
    }

    private bool Jammed()
    {
        if (_climber is null || !Alive(_climber) || !_climber.IsRun || _climber._shouldersRB is null) return false;
        float set = Math.Abs(_climber._angularVelocity);
        return set > 0f && Math.Abs(_climber._shouldersRB.AngularVelocity) < set * _jamShare;
    }
}
