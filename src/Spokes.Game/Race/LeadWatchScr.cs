using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Watches who leads a race against the rival and answers each change of lead: a marker under
/// the bars ("You're ahead!" in the player's colour, "Overtaken!" in the rival's), the bars
/// pulsing, and the passed climber's face in surprise. A lead changes only once the other is a
/// little ahead, so two climbers side by side do not flicker it. Only the view changes.
/// </summary>
public sealed class LeadWatchScr : Behaviour
{
    public ClimberBody? _player;
    public Multiplayer? _rival;
    public Text? _marker;
    public RectTransform[] _bars = Array.Empty<RectTransform>();
    public ClimberLookScr? _playerLook;
    public ClimberLookScr? _rivalLook;
    public Color _leadColor = UiPalette.PlayerOrange;
    public Color _overtakenColor = UiPalette.RivalViolet;

    /// <summary>How far ahead the other must be, in world units, before the lead changes.</summary>
    public float _margin = 0.6f;
    public float _markerTime = 1.4f;
    public float _pulseTime = 0.5f;

    private readonly Action<State> _onChangeState;
    private Vector2[] _barSizes = Array.Empty<Vector2>();
    private bool _racing;
    private int _leader; // 1: the player, -1: the rival, 0: not decided yet
    private float _markerLeft;
    private float _pulseLeft;

    public LeadWatchScr() => _onChangeState = Main_OnChangeState;

    /// <summary>Lead changes seen in this race (for tests).</summary>
    public int LeadChanges { get; private set; }

    protected override void Awake()
    {
        _barSizes = new Vector2[_bars.Length];
        for (int i = 0; i < _bars.Length; i++) _barSizes[i] = _bars[i].SizeDelta;
        Main.OnChangeState += _onChangeState;
    }

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    private void Main_OnChangeState(State state)
    {
        _racing = state == State.Play && _rival is not null && Alive(_rival) && !_rival.Parked;
        if (state is State.Menu or State.Retry)
        {
            _leader = 0;
            LeadChanges = 0;
            _markerLeft = 0f;
            _pulseLeft = 0f;
            Show();
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_racing && _player is not null && Alive(_player) && Alive(_rival))
        {
            float gap = _player.Transform.Position.X - _rival!.Transform.Position.X;
            int leader = gap > _margin ? 1 : gap < -_margin ? -1 : _leader;
            // The first lead of a race is taken at the start, not won: no marker for it.
            if (leader != _leader && _leader != 0) Changed(leader);
            _leader = leader;
        }
        if (_markerLeft > 0f || _pulseLeft > 0f)
        {
            _markerLeft = Math.Max(0f, _markerLeft - dt);
            _pulseLeft = Math.Max(0f, _pulseLeft - dt);
            Show();
        }
    }

    private void Changed(int leader)
    {
        LeadChanges++;
        _markerLeft = _markerTime;
        _pulseLeft = _pulseTime;
        if (_marker is not null)
        {
            _marker.Key = leader > 0 ? "race.you_lead" : "race.overtaken";
            _marker.Color = leader > 0 ? _leadColor : _overtakenColor;
        }
        (leader > 0 ? _rivalLook : _playerLook)?.Overtaken();
    }

    private void Show()
    {
        if (_marker is not null)
        {
            bool on = _markerLeft > 0f;
            if (_marker.GameObject.ActiveSelf != on) _marker.GameObject.SetActive(on);
            // Fades out over its last third.
            _marker.Color = _marker.Color with { A = Math.Clamp(_markerLeft / (_markerTime / 3f), 0f, 1f) };
        }
        float pulse = _pulseLeft > 0f ? MathF.Sin(MathF.PI * (1f - _pulseLeft / _pulseTime)) : 0f;
        for (int i = 0; i < _bars.Length; i++)
            _bars[i].SizeDelta = new Vector2(_barSizes[i].X, _barSizes[i].Y * (1f + 0.45f * pulse));
    }
}
