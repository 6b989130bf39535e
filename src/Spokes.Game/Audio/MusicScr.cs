using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The music: the calm loop in the menus and on the result screens, the livelier one from the
/// start of a race to its end, crossfaded over <see cref="_crossfadeSeconds"/> with equal power,
/// and ducked to <see cref="_duckLevel"/> while any of the <see cref="_duckUnder"/> sounds (the
/// result jingles) is sounding. Both loops are the sound manager's entries; this sets their
/// sources' volumes every frame, in real time, so slow motion does not slow a fade.
/// </summary>
public sealed class MusicScr : Behaviour
{
    public string _menuLoop = SoundNames.MenuMusic;
    public string _raceLoop = SoundNames.RaceMusic;
    public string[] _duckUnder = Array.Empty<string>();
    public float _crossfadeSeconds = 1.5f;
    public float _duckLevel = 0.3f;
    public float _duckAttackSeconds = 0.08f;
    public float _duckReleaseSeconds = 0.8f;

    [RuntimeOnly] private AudioSource? _menu;
    [RuntimeOnly] private AudioSource? _race;
    [RuntimeOnly] private AudioSource?[] _duckers = Array.Empty<AudioSource?>();
    [RuntimeOnly] private float _menuFade;
    [RuntimeOnly] private float _raceFade;
    [RuntimeOnly] private float _duck = 1f;
    [RuntimeOnly] private bool _raceWanted;

    private readonly Action<State> _onChangeState;

    public MusicScr() => _onChangeState = Main_OnChangeState;

    /// <summary>How far the race loop has faded in, 0 to 1 (the menu loop is the other way).</summary>
    public float RaceFade => _raceFade;

    /// <summary>The ducking level now: 1 with no jingle, down to <see cref="_duckLevel"/> under one.</summary>
    public float Duck => _duck;

    protected override void Awake() => Main.OnChangeState += _onChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    private void Main_OnChangeState(State state) =>
        _raceWanted = state is State.Start or State.PrePlay or State.Play or State.Retry;

    protected override void Update()
    {
        var manager = AudioManager.instance;
        if (manager is null || !Alive(manager)) return;
        if (_menu is null || _race is null)
        {
            _menu = manager.SourceOf(_menuLoop);
            _race = manager.SourceOf(_raceLoop);
            _duckers = new AudioSource?[_duckUnder.Length];
            for (int i = 0; i < _duckUnder.Length; i++) _duckers[i] = manager.SourceOf(_duckUnder[i]);
            if (_menu is null || _race is null) return;
        }
        float dt = Time.UnscaledDeltaTime;
        float step = _crossfadeSeconds > 0 ? dt / _crossfadeSeconds : 1f;
        _raceFade = Toward(_raceFade, _raceWanted ? 1f : 0f, step);
        _menuFade = Toward(_menuFade, _raceWanted ? 0f : 1f, step);

        bool jingle = false;
        foreach (var d in _duckers)
            if (d is not null && d.IsPlaying) jingle = true;
        float target = jingle ? _duckLevel : 1f;
        float seconds = target < _duck ? _duckAttackSeconds : _duckReleaseSeconds;
        _duck = Toward(_duck, target, seconds > 0 ? dt * (1f - _duckLevel) / seconds : 1f);

        Drive(manager, _menu, _menuLoop, _menuFade);
        Drive(manager, _race, _raceLoop, _raceFade);
    }

    private void Drive(AudioManager manager, AudioSource source, string name, float fade)
    {
        if (fade <= 0f)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        float volume = MathF.Sin(fade * MathF.PI / 2f) * _duck;
        // A loop faded in from silence starts from its beginning, at its level of the fade from its
        // first sample; one held off by a silenced scene starts when it may.
        if (!source.IsPlaying) manager.PlayEffect(name, volume);
        source.Volume = volume;
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
