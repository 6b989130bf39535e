using System.Globalization;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The race clock: game time from <see cref="State.Play"/> to the result, counted per physics
/// step, so slow motion counts as the game time it is. Shown small during the race and large on
/// the Finish and Lost screens, with the level's best time and a "New best!" mark when a win
/// beats it. A fall starts the clock again with the next run.
/// </summary>
public sealed class RaceClockScr : Behaviour
{
    /// <summary>Tenths of a second the race clock can show without making a string; longer races show the last one.</summary>
    private const int ShownTenths = 6000;

    public LevelsManagerScr? _levels;

    /// <summary>The small clock, shown during the race.</summary>
    public Text? _raceText;

    /// <summary>The result group, shown on the Finish and Lost screens, and where it stands on each (the edge it keeps to, and its place from it).</summary>
    public RectTransform? _result;
    public System.Numerics.Vector2 _finishAnchor = new(0.5f);
    public System.Numerics.Vector2 _finishPosition;
    public System.Numerics.Vector2 _lostAnchor = new(0.5f);
    public System.Numerics.Vector2 _lostPosition;
    public Text? _timeText;
    public Text? _bestText;
    public GameObject? _newBest;

    /// <summary>Where the best stands across while the "New best!" mark shows (beside the time, so the best keeps the middle).</summary>
    public float _bestBesideMark = 0f;

    [RuntimeOnly] private string[] _tenths = Array.Empty<string>();
    private readonly Action<State> _onChangeState;
    private readonly Action<string> _onChangeLanguage;
    private double _elapsed;
    private bool _running;
    private int _shownTenth = -1;

    public RaceClockScr()
    {
        _onChangeState = Main_OnChangeState;
        _onChangeLanguage = Texts_OnChangeLanguage;
    }

    /// <summary>Game seconds of the race running or last run.</summary>
    public double RaceSeconds => _elapsed;

    /// <summary>Milliseconds of the last race that ended in a result, or null before the first.</summary>
    public int? LastResultMilliseconds { get; private set; }

    /// <summary>The last race was a win that beat the level's best.</summary>
    public bool LastWasNewBest { get; private set; }

    /// <summary>Raised when a race ends in a result (Finish or Lost), after the best time was settled.</summary>
    public event Action<RaceClockScr>? OnRaceResult;

    protected override void Awake()
    {
        MakeTenths();
        Main.OnChangeState += _onChangeState;
        Scene.Texts.OnChangeLanguage += _onChangeLanguage;
        Show(race: false, result: false);
    }

    protected override void OnDestroy()
    {
        Main.OnChangeState -= _onChangeState;
        Scene.Texts.OnChangeLanguage -= _onChangeLanguage;
    }

    // Every string the clock shows during a race, made once per language (the decimal mark is
    // the language's): the race itself allocates nothing.
    private void MakeTenths()
    {
        var mark = Scene.Texts.DecimalMark;
        if (_tenths.Length != ShownTenths) _tenths = new string[ShownTenths];
        for (int i = 0; i < ShownTenths; i++)
            _tenths[i] = (i / 10).ToString(CultureInfo.InvariantCulture) + mark + (i % 10).ToString(CultureInfo.InvariantCulture);
    }

    private void Texts_OnChangeLanguage(string language)
    {
        MakeTenths();
        _shownTenth = -1;
        Update();
    }

    protected override void FixedUpdate()
    {
        if (_running) _elapsed += Time.FixedDeltaTime;
    }

    protected override void Update()
    {
        if (!_running || _raceText is null) return;
        int tenth = (int)Math.Min(ShownTenths - 1, _elapsed * 10);
        if (tenth == _shownTenth) return;
        _shownTenth = tenth;
        _raceText.Value = _tenths[tenth];
    }

    private void Main_OnChangeState(State state)
    {
        switch (state)
        {
            case State.Play:
                _elapsed = 0;
                _running = true;
                _shownTenth = -1;
                Update();
                Show(race: true, result: false);
                break;
            case State.Finish or State.Lost when _running:
                _running = false;
                EndRace(state == State.Finish);
                break;
            case State.Finish or State.Lost:
                break;
            default:
                _running = false;
                Show(race: false, result: false);
                break;
        }
    }

    private void EndRace(bool won)
    {
        int ms = (int)Math.Min(int.MaxValue, Math.Round(_elapsed * 1000));
        int level = Alive(_levels) ? _levels!.CurrentLevelIndex : 0;
        var settings = Scene.Settings;
        // A challenge is raced outside the progress: its best lives in the times table.
        bool keeps = !Alive(_levels) || _levels!._keepsProgress;
        LastWasNewBest = won && keeps && BestTimes.Offer(settings, level, ms);
        LastResultMilliseconds = ms;
        // Keyed, so the result screen reads in the new language at once if the player switches.
        _timeText?.SetKey(BestTimes.SecondsKey, BestTimes.Seconds(ms));
        if (_bestText is not null)
        {
            if (keeps && BestTimes.Get(settings, level) is int best) _bestText.SetKey(BestTimes.BestKey, BestTimes.Seconds(best));
            else _bestText.Value = "";
        }
        _newBest?.SetActive(LastWasNewBest);
        // The best stands centred, or to the left of the mark when there is one.
        if (_bestText?.GetComponent<RectTransform>() is RectTransform bestRect)
            bestRect.AnchoredPosition = new System.Numerics.Vector2(LastWasNewBest ? _bestBesideMark : 0f, bestRect.AnchoredPosition.Y);
        if (_result is not null)
        {
            var anchor = won ? _finishAnchor : _lostAnchor;
            _result.Set(anchor, anchor, _result.Pivot, won ? _finishPosition : _lostPosition, _result.SizeDelta);
        }
        Show(race: false, result: true);
        OnRaceResult?.Invoke(this);
    }

    private void Show(bool race, bool result)
    {
        _raceText?.GameObject.SetActive(race);
        _result?.GameObject.SetActive(result);
    }
}
