using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The camera's answers to the race, on the view only: a push in (a narrower view) as the player
/// crosses the finish line, eased back at the next level; a short, gentle shake when the player
/// lands hard, unless the player asked for reduced motion. The camera's own path, which follows
/// the race step by step, is never touched.
/// </summary>
public sealed class CameraJuiceScr : Behaviour
{
    public const string ReducedMotionKey = "ReducedMotion";

    public Camera? _camera;
    public ClimberSoundsScr? _playerImpacts;

    /// <summary>How much narrower the view gets at the finish, and how fast it gets there.</summary>
    public float _pushShare = 0.15f;
    public float _pushTime = 0.7f;

    /// <summary>
    /// How far the view rises as it pushes in: the race view frames the climber above the
    /// window's middle, and a zoom about the middle alone would push it, and the gate over it, out
    /// of the top.
    /// </summary>
    public float _pushRise = 1.2f;

    /// <summary>A landing this hard or harder shakes the view, by up to this many world units.</summary>
    public float _shakeFrom = 0.55f;
    public float _shakeSize = 0.12f;
    public float _shakeTime = 0.3f;

    private readonly Action<State> _onChangeState;
    private readonly Action<float> _onLanding;
    private float _push;
    private bool _pushing;
    private float _shakeLeft;
    private float _shakeStrength;

    public CameraJuiceScr()
    {
        _onChangeState = Main_OnChangeState;
        _onLanding = Impacts_OnLanding;
    }

    // Start, not Awake: the builder adds this to a camera already in the scene and wires it after.
    protected override void Start()
    {
        Main.OnChangeState += _onChangeState;
        if (_playerImpacts is not null) _playerImpacts.OnLanding += _onLanding;
    }

    protected override void OnDestroy()
    {
        Main.OnChangeState -= _onChangeState;
        if (_playerImpacts is not null) _playerImpacts.OnLanding -= _onLanding;
    }

    private bool ReducedMotion => Scene.Settings.GetInt(ReducedMotionKey, 0) != 0;

    private void Main_OnChangeState(State state) => _pushing = state == State.Finish;

    private void Impacts_OnLanding(float hard)
    {
        if (hard < _shakeFrom || ReducedMotion) return;
        _shakeLeft = _shakeTime;
        _shakeStrength = _shakeSize * hard;
    }

    protected override void LateUpdate()
    {
        if (_camera is null || !Alive(_camera)) return;
        float dt = Time.UnscaledDeltaTime;
        _push = Math.Clamp(_push + (_pushing ? dt : -dt) / _pushTime, 0f, 1f);
        float eased = _push * _push * (3f - 2f * _push);
        _camera.ViewZoom = 1f - _pushShare * eased;

        var offset = new Vector3(0f, _pushRise * eased, 0f);
        if (_shakeLeft > 0f)
        {
            _shakeLeft = Math.Max(0f, _shakeLeft - dt);
            // A fixed wobble rather than a random one: the game's random source is not the view's to draw from.
            float k = _shakeLeft / _shakeTime, w = _shakeLeft * 70f;
            offset += new Vector3(MathF.Sin(w) * 0.8f, MathF.Cos(w * 1.3f), 0f) * (_shakeStrength * k);
        }
        if (_camera.ViewOffset != offset) _camera.ViewOffset = offset;
    }
}
