using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// What the result screens add for a course a player may share or race again: the course's code
/// (with a button that asks the host to copy it), a raced ghost's margin, the daily streak, and
/// every win entered in the times table with its day and strokes. In a challenge the best shown
/// is the table's, since the progress's best times are not touched.
/// </summary>
public sealed class ChallengeScr : Behaviour
{
    public LevelsManagerScr? _levels;
    public RaceClockScr? _clock;
    public Challenge? _challenge;
    public TimesTable? _times;

    /// <summary>The day races are entered under (UTC); set by the builder from the host's clock.</summary>
    public DateOnly _today;

    public Text? _codeText;
    public GameObject? _codeRow;
    public Text? _copyLabel;
    public Text? _ghostText;
    public GameObject? _ghostLine;

    private readonly Action<State> _onChangeState;
    private readonly Action<RaceClockScr> _onRaceResult;
    private readonly Action<bool> _onDrawState;
    private string? _copyRequest;
    private int _strokes;

    public ChallengeScr()
    {
        _onChangeState = Main_OnChangeState;
        _onRaceResult = Clock_OnRaceResult;
        _onDrawState = DrawArmScr_OnChangeDrawState;
    }

    /// <summary>The code of the course in play, or null on a hand-made level.</summary>
    public string? CodeText => Alive(_levels) && _levels!.Course is CourseCode code ? code.ToString() : null;

    /// <summary>What the last result said about the ghost or the streak ("" when nothing).</summary>
    public string GhostLine => _lineKey is null ? "" : _lineArg is null ? Scene.Texts.Get(_lineKey) : Scene.Texts.Format(_lineKey, _lineArg);

    private string? _lineKey;
    private object? _lineArg;

    /// <summary>The rank of the last win in the times table (0 is the best), −1 when it did not enter or nothing was won.</summary>
    public int LastRank { get; private set; } = -1;

    protected override void Awake()
    {
        Main.OnChangeState += _onChangeState;
        DrawArmScr.OnChangeDrawState += _onDrawState;
        if (_clock is not null) _clock.OnRaceResult += _onRaceResult;
        Show(false);
    }

    protected override void OnDestroy()
    {
        Main.OnChangeState -= _onChangeState;
        DrawArmScr.OnChangeDrawState -= _onDrawState;
        if (_clock is not null) _clock.OnRaceResult -= _onRaceResult;
    }

    /// <summary>Bound to the copy button: the host takes the code to the clipboard.</summary>
    public void OnCopyClick()
    {
        if (CodeText is not string code) return;
        _copyRequest = code;
        if (_copyLabel is not null) _copyLabel.Key = ChallengeTexts.Copied;
    }

    /// <summary>The code to copy, once after a click on the copy button.</summary>
    public string? TakeCopyRequest()
    {
        var code = _copyRequest;
        _copyRequest = null;
        return code;
    }

    private void DrawArmScr_OnChangeDrawState(bool drawing)
    {
        if (drawing) _strokes++;
    }

    private void Main_OnChangeState(State state)
    {
        // A run's strokes count from the build of its level (a fall's rebuild starts a new run).
        if (state is State.Menu or State.Retry) _strokes = 0;
        if (state is not (State.Finish or State.Lost)) Show(false);
    }

    /// <summary>The key the course's times are kept under: its code, or the hand-made level's number.</summary>
    public string? CourseKey => CodeText ?? (Alive(_levels) && !_levels!.RivalRaces ? TimesTable.LevelKey(_levels.CurrentLevelIndex) : null);

    private void Clock_OnRaceResult(RaceClockScr clock)
    {
        bool won = Main.Instance?.State == State.Finish;
        int ms = clock.LastResultMilliseconds ?? 0;
        LastRank = -1;
        if (won && _times is not null && CourseKey is string key)
            LastRank = _times.Offer(key, new TimeEntry(ms, _today, _strokes));
        (_lineKey, _lineArg) = _challenge is { Ghost: not null } c ? ChallengeTexts.GhostMargin(won, ms, c.GhostMilliseconds) : (null, null);
        if (_challenge is { Kind: ChallengeKind.Daily } daily && won && _times is not null)
            (_lineKey, _lineArg) = (ChallengeTexts.Streak, _times.WinDaily(daily.Day));
        if (_challenge is not null && clock._bestText is Text best && _times is not null && CourseKey is string course)
        {
            if (_times.Best(course) is int b) best.SetKey(BestTimes.BestKey, BestTimes.Seconds(b));
            else best.Value = "";
        }
        if (_ghostText is not null)
        {
            if (_lineKey is null) _ghostText.Value = "";
            else if (_lineArg is null) _ghostText.Key = _lineKey;
            else _ghostText.SetKey(_lineKey, _lineArg);
        }
        if (_codeText is not null)
        {
            if (CodeText is string code) _codeText.SetKey(ChallengeTexts.Course, code);
            else _codeText.Value = "";
        }
        if (_copyLabel is not null) _copyLabel.Key = ChallengeTexts.Copy;
        Show(true);
    }

    private void Show(bool result)
    {
        _codeRow?.SetActive(result && CodeText is not null);
        _ghostLine?.SetActive(result && GhostLine.Length > 0);
    }
}
