/*
 * Draws the challenges card and turns keys, typing and clicks into a choice for the host. Open
 * loads a page's data through Show, and each Draw then lays out that page and rebuilds the list of
 * clickable rows, each with the action it stands for. HandleInput works on the rows of the latest
 * Draw, so nothing can be focused or clicked until one has run. A row's action leaves its outcome
 * in shared fields, which Take turns into the returned choice.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;
using static Spokes.Desktop.MenuColours;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>What the player chose in the challenges menu.</summary>
internal enum ChallengeChoice { None, Race, OpenReplaysFolder }

/// <summary>
/// The challenges menu, opened from the menu's "Challenges" button: the daily course with its
/// streak, "Race a replay" (the replays folder's newest files by name), "Enter a code", the
/// "Times" screen, and the replays folder opened in the system's file manager. Like the pause
/// menu it holds the game's clock and input while open. A choice to race is answered by the host.
/// </summary>
internal sealed class ChallengeMenu
{
    public enum Page { Main, Replays, Code, Times }

    /// <summary>
    /// Eight rows of 64 layout units, starting 146 down the card, end at 650, above the Back row at
    /// 710. A ninth would end at 714 and run into it.
    /// </summary>
    private const int ShownReplays = 8;
    private const int MaxCodeLength = 16;

    private readonly TextRenderer _text;
    private readonly TextFitter _fitter;
    private readonly string? _dataDir;
    /// <summary>
    /// Filled by Row in drawing order, so an index here is also the focus index. The boxes are in
    /// window coordinates, the same as the mouse position they are tested against.
    /// </summary>
    private readonly List<(Rectangle Box, Action Act)> _hits = new();
    private List<string> _replays = new();
    private List<string> _courses = new();
    /// <summary>
    /// Null until Show first runs; replaced at each page change.
    /// </summary>
    private TimesTable? _times;
    /// <summary>
    /// Index into _courses. It outlives page changes and closing, so Show clamps it whenever the
    /// course list is reloaded.
    /// </summary>
    private int _course;
    private string _code = "";
    private Texts _texts = new();

    public ChallengeMenu(TextRenderer text, string? dataDir)
    {
        _text = text;
        // Lines are fitted with the same measure they are drawn with, so the breaks match the
        // widths on screen.
        _fitter = new TextFitter(text.Measure);
        _dataDir = dataDir;
    }

    public bool IsOpen { get; private set; }

    /// <summary>Heard when a click lands on one of the menu's buttons (the interface's click sound); may be absent.</summary>
    public Action? Clicked { get; set; }

    /// <summary>Heard when the keys' focus or the mouse comes to another row (the interface's soft tick); may be absent.</summary>
    public Action? Focused { get; set; }
    public Page Shown { get; private set; }

    /// <summary>A line to show under the menu: why a race was refused, or what went wrong.</summary>
    public string Message { get; set; } = "";

    /// <summary>What to race once <see cref="ChallengeChoice.Race"/> is chosen: the flags of the run.</summary>
    public string[] RaceArguments { get; private set; } = [];

    /// <summary>
    /// Message is left as it was, so a reason set before opening is still shown; Close is what
    /// clears it.
    /// </summary>
    public void Open(Scene scene, Page page = Page.Main)
    {
        _texts = scene.Texts;
        IsOpen = true;
        Show(page);
        Apply(scene);
    }

    public void Close(Scene scene)
    {
        IsOpen = false;
        Message = "";
        // An ad that is showing needs the same hold on clock and input, so closing the menu
        // releases them only when there is none.
        scene.Clock.Paused = scene.Ads.Showing is not null;
        scene.InputBlocked = scene.Ads.Showing is not null;
    }

    /// <summary>
    /// Touches only the scene, without looking at IsOpen, and may be repeated without further
    /// effect.
    /// </summary>
    public void Apply(Scene scene)
    {
        scene.Clock.Paused = true;
        scene.InputBlocked = true;
    }

    /// <summary>
    /// Reads the page's data once per page change rather than per frame; what Draw shows is that
    /// snapshot until the next Show.
    /// </summary>
    private void Show(Page page)
    {
        Shown = page;
        // Rows differ from page to page, so an index kept from the last page would put the focus
        // on an unrelated row.
        _focus = -1;
        // Opened afresh so that times saved since the last page change are read. Without a data
        // folder an in-memory table stands in, and the pages need no separate case.
        _times = _dataDir is null ? TimesTable.InMemory() : TimesTable.Open(_dataDir, readOnly: true);
        if (page == Page.Replays)
        {
            string? why = null;
            // Without a data folder List is not called and why stays null, so the page is simply
            // empty; a null list is treated the same way.
            var all = (_dataDir is null ? null : ReplayStore.List(_dataDir, out why)) ?? new List<string>();
            if (why is not null) Message = why;
            // The wanted files are at the end of the list, so it is turned round before taking: of
            // ten files the page shows the tenth down to the third.
            all.Reverse();
            _replays = all.Take(ShownReplays).ToList();
        }
        if (page == Page.Times)
        {
            _courses = _times.Courses();
            // The inner Max matters when there are no courses: an upper bound of −1 would make
            // Math.Clamp throw. With index 4 and three courses left, the result is 2.
            _course = Math.Clamp(_course, 0, Math.Max(0, _courses.Count - 1));
        }
    }

    /// <summary>Keys and clicks of the open menu; what was chosen.</summary>
    public ChallengeChoice HandleInput(Scene scene)
    {
        if (!IsOpen) return ChallengeChoice.None;
        var choice = ChallengeChoice.None;
        // Typing is read before the row keys and needs no drawn rows. Escape in the same frame
        // still wins, as its branch returns None.
        if (Shown == Page.Code) choice = Type();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            // Escape goes up one level: a subpage returns to the main page, and only the main page
            // closes the menu.
            if (Shown == Page.Main) Close(scene);
            else Show(Page.Main);
            return ChallengeChoice.None;
        }
        // The empty check also protects the remainders by _hits.Count below from dividing by zero.
        if (choice != ChallengeChoice.None || _hits.Count == 0) return choice;
        // The keys walk the rows as drawn, top to bottom; Enter or Space takes the one in focus
        // (on the code page Enter races the code typed, so only Space does).
        bool down = Repeat(KeyboardKey.Down) || Repeat(KeyboardKey.Tab) && !Shift();
        bool up = Repeat(KeyboardKey.Up) || Repeat(KeyboardKey.Tab) && Shift();
        // With no focus (−1) the first step lands on row 0. On the main page's six rows, (5 + 1) %
        // 6 wraps from the last to the first.
        if (down) _focus = (_focus + 1) % _hits.Count;
        // The count is added first because C#'s % keeps a minus sign: from row 0 of six, (0 + 6 −
        // 1) % 6 gives 5, where (0 − 1) % 6 would give −1.
        if (up) _focus = (_focus + _hits.Count - 1) % _hits.Count;
        if (down || up) Focused?.Invoke();
        var pointer = Raylib.GetMousePosition();
        int over = -1;
        for (int i = 0; i < _hits.Count && over < 0; i++)
            if (Raylib.CheckCollisionPointRec(pointer, _hits[i].Box)) over = i;
        // Moving off the rows is silent but stores −1, so coming back to the same row ticks again.
        if (over >= 0 && over != _hovered) Focused?.Invoke();
        _hovered = over;
        if (Shown == Page.Times && Repeat(KeyboardKey.Left) && _courses.Count > 0) _course = (_course + _courses.Count - 1) % _courses.Count;
        if (Shown == Page.Times && Repeat(KeyboardKey.Right) && _courses.Count > 0) _course = (_course + 1) % _courses.Count;
        bool take = Raylib.IsKeyPressed(KeyboardKey.Space) || Shown != Page.Code && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        // The range check keeps the −1 of no focus from being used as an index.
        if (take && _focus >= 0 && _focus < _hits.Count) return Take(scene, _hits[_focus].Act);
        // A click counts when the button is released, on the row under the pointer at that moment.
        if (!Raylib.IsMouseButtonReleased(MouseButton.Left)) return choice;
        var mouse = Raylib.GetMousePosition();
        foreach (var (box, act) in _hits)
            if (Raylib.CheckCollisionPointRec(mouse, box)) return Take(scene, act);
        return choice;
    }

    private int _focus = -1;

    // The row under the mouse as of the last frame (−1: none), so its tick sounds once.
    private int _hovered = -1;

    /// <summary>
    /// True on the first press and again on each key repeat while held, which lets a held arrow
    /// walk on.
    /// </summary>
    private static bool Repeat(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    private static bool Shift() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    /// <summary>
    /// The only way a row's action is run. The action returns nothing, so it reports through
    /// _pending or _closeAfter, and this method reads both afterwards.
    /// </summary>
    private ChallengeChoice Take(Scene scene, Action act)
    {
        // Race also sets this when Enter is pressed on the code page, outside Take. Without the
        // reset, a later click on Back would return that old Race.
        _pending = ChallengeChoice.None;
        Clicked?.Invoke();
        act();
        if (_closeAfter)
        {
            // Lowered before closing, or the next row taken after reopening would close the menu
            // too.
            _closeAfter = false;
            Close(scene);
        }
        return _pending;
    }

    private ChallengeChoice _pending;
    private bool _closeAfter;

    private ChallengeChoice Type()
    {
        // Empties raylib's queue, which gives 0 at its end, so several characters in one frame all
        // arrive and those beyond the limit are dropped. The test for c < 128 must precede the
        // cast: 65601 cut to 16 bits would pass as 'A'.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (_code.Length < MaxCodeLength && c < 128 && (char.IsAsciiLetterOrDigit((char)c) || c == '-')) _code += char.ToUpperInvariant((char)c);
        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _code.Length > 0) _code = _code[..^1];
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) || Raylib.IsKeyDown(KeyboardKey.LeftSuper);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            var pasted = Raylib.GetClipboardText_() ?? "";
            // A paste replaces what was typed. Filtering comes before the length limit, so spaces
            // do not use it up: "spk 12 34" becomes "SPK1234".
            _code = new string(pasted.Where(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-').Take(MaxCodeLength).ToArray()).ToUpperInvariant();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) return RaceCode();
        return ChallengeChoice.None;
    }

    /// <summary>
    /// On failure the menu stays on the page with the reason in Message and the typed code kept for
    /// correction.
    /// </summary>
    private ChallengeChoice RaceCode()
    {
        if (CourseCode.Parse(_code, out CourseCode.Problem problem, out char bad) is not CourseCode code)
        {
            // The last arm takes every problem other than a bad character or a typo, and words it
            // as a wrong length.
            var why = problem switch
            {
                CourseCode.Problem.Character => _texts.Format("challenges.code_character", bad.ToString()),
                CourseCode.Problem.Typo => _texts.Get("challenges.code_typo"),
                _ => _texts.Get("challenges.code_length"),
            };
            Message = _texts.Format("challenges.not_a_code", why);
            return ChallengeChoice.None;
        }
        // The run gets the parsed code written out again, not the raw typed text.
        return Race("--course", code.ToString());
    }

    /// <summary>
    /// Reports twice because it has two kinds of caller: Enter on the code page uses the return
    /// value, while row actions discard it and Take reads _pending. RaceArguments is set before
    /// either is seen. The menu is not closed here.
    /// </summary>
    private ChallengeChoice Race(params string[] arguments)
    {
        RaceArguments = arguments;
        Message = "";
        _pending = ChallengeChoice.Race;
        return ChallengeChoice.Race;
    }

    /// <summary>The player's interface size (1 is 100 %).</summary>
    public float InterfaceSize { get; set; } = 1f;

    public void Draw(Scene scene)
    {
        // Done before the open check, so a closed menu keeps no rows.
        _hits.Clear();
        if (!IsOpen) return;
        _texts = scene.Texts;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A smaller interface size shrinks the card; a larger cannot grow it (it fills the height).
        float size = float.IsFinite(InterfaceSize) ? Math.Clamp(InterfaceSize, 0.5f, 1f) : 1f;
        // One layout unit in pixels, for a design of 540 by 960. A 1080 by 960 window at full size
        // gives min(2, 1) = 1, a 540 by 480 one gives 0.5; the floor of 0.2 keeps sizes above zero
        // in tiny windows.
        float u = Math.Max(0.2f, Math.Min(w / 540f, h / 960f) * size);
        Raylib.DrawRectangle(0, 0, w, h, Dim);
        var card = new Rectangle(w / 2f - 240 * u, h / 2f - 400 * u, 480 * u, 800 * u);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, Card);
        float x = card.X + 30 * u, width = card.Width - 60 * u, y = card.Y + 30 * u;
        switch (Shown)
        {
            case Page.Main: DrawMain(x, y, width, u); break;
            case Page.Replays: DrawReplays(x, y, width, u); break;
            case Page.Code: DrawCode(x, y, width, u); break;
            case Page.Times: DrawTimes(x, y, width, u); break;
        }
        if (Message.Length > 0) Wrapped(Message, new Vector2(card.X + 30 * u, card.Y + card.Height - 170 * u), width, 20 * u, Stop);
        // Drawn after the page's own rows, so it is last in the focus order, and a page that
        // returns early for lack of data still has a way out.
        Row(new Rectangle(x, card.Y + card.Height - 90 * u, width, 64 * u), _texts.Get(Shown == Page.Main ? "challenges.back_to_game" : "challenges.back"), Faint, Ink, u,
            Shown == Page.Main ? () => _closeAfter = true : () => Show(Page.Main));
    }

    private void DrawMain(float x, float y, float width, float u)
    {
        Title(_texts.Get("challenges.title"), x, ref y, width, u);
        // The day is taken in UTC, so the daily course does not depend on the player's time zone.
        var today = DailyCourse.Today(DateTime.UtcNow);
        var daily = DailyCourse.For(today);
        int streak = _times?.Streak(today) ?? 0;
        // The invariant culture keeps the Gregorian year; under Thai settings 2024 would be
        // written 2567.
        var date = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var line = _times?.Best(daily.ToString()) is int ms
            ? _texts.Format("challenges.daily_line_best", date, daily.LevelNumber, streak, BestTimes.Seconds(ms))
            : _texts.Format("challenges.daily_line", date, daily.LevelNumber, streak);
        Row(new Rectangle(x, y, width, 90 * u), _texts.Get("challenges.daily"), Go, RColor.White, u, () => Race("--daily"));
        y += 96 * u;
        Centre(line, x, y, width, 20 * u, Ink);
        y += 40 * u;
        foreach (var (label, page) in new[] { ("challenges.race_replay", Page.Replays), ("challenges.enter_code", Page.Code), ("challenges.times", Page.Times) })
        {
            Row(new Rectangle(x, y, width, 80 * u), _texts.Get(label), Blue, RColor.White, u, () => Show(page));
            y += 96 * u;
        }
        // Sets the result directly, as this choice has no arguments to carry; Take returns it once
        // the action ends.
        Row(new Rectangle(x, y, width, 64 * u), _texts.Get("challenges.open_folder"), Faint, Ink, u, () => _pending = ChallengeChoice.OpenReplaysFolder);
    }

    private void DrawReplays(float x, float y, float width, float u)
    {
        Title(_texts.Get("challenges.race_replay"), x, ref y, width, u);
        if (_replays.Count == 0)
        {
            Wrapped(_texts.Get("challenges.no_replays"), new Vector2(x, y), width, 22 * u, Ink);
            return;
        }
        Centre(_texts.Get("challenges.replays_hint"), x, y, width, 19 * u, Ink);
        y += 36 * u;
        foreach (var file in _replays)
        {
            // The label shows only the file name, but the run needs the path as listed. The action
            // runs later, from HandleInput, with the path captured here.
            var path = file;
            Row(new Rectangle(x, y, width, 56 * u), Path.GetFileName(file), Blue, RColor.White, u, () => Race("--race", path), 20);
            y += 64 * u;
        }
    }

    private void DrawCode(float x, float y, float width, float u)
    {
        Title(_texts.Get("challenges.enter_code"), x, ref y, width, u);
        Wrapped(_texts.Get("challenges.code_hint"), new Vector2(x, y), width, 21 * u, Ink);
        y += 80 * u;
        var box = new Rectangle(x, y, width, 90 * u);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, RColor.White);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 8, 3 * u, Blue);
        // Changes every half second: at 0.3 s the product truncates to 0 and the caret shows, at
        // 0.7 s to 1 and it is hidden.
        bool caret = (int)(Raylib.GetTime() * 2) % 2 == 0;
        if (_code.Length == 0) Centre("SPK-XXXX-XXX", x, y + 25 * u, width, 40 * u, Ink with { A = 80 });
        else Centre(_code + (caret ? "_" : " "), x, y + 25 * u, width, 40 * u, Ink);
        y += 120 * u;
        // The returned choice is discarded here. A good code reaches Take through _pending, and a
        // bad one leaves that at None.
        Row(new Rectangle(x, y, width, 80 * u), _texts.Get("challenges.race"), Go, RColor.White, u, () => RaceCode());
    }

    private void DrawTimes(float x, float y, float width, float u)
    {
        Title(_texts.Get("challenges.times"), x, ref y, width, u);
        // Must come before the indexing below, and it means the arrow rows exist only when there
        // is a course to step to.
        if (_courses.Count == 0)
        {
            Wrapped(_texts.Get("challenges.no_times"), new Vector2(x, y), width, 22 * u, Ink);
            return;
        }
        var course = _courses[_course];
        Row(new Rectangle(x, y, 60 * u, 56 * u), "<", Blue, RColor.White, u, () => _course = (_course + _courses.Count - 1) % _courses.Count);
        Row(new Rectangle(x + width - 60 * u, y, 60 * u, 56 * u), ">", Blue, RColor.White, u, () => _course = (_course + 1) % _courses.Count);
        Centre(CourseName(course), x, y + 12 * u, width, 28 * u, Ink);
        y += 80 * u;
        // Not null here: a filled course list can only have come from the table Show opened.
        var times = _times!.Times(course);
        for (int i = 0; i < times.Count; i++)
        {
            var t = times[i];
            var strokes = _texts.Format("challenges.strokes", t.Strokes);
            _text.Draw((i + 1).ToString(CultureInfo.InvariantCulture) + ".", new Vector2(x, y), 24 * u, Ink);
            _text.Draw(BestTimes.Format(_texts, t.Milliseconds), new Vector2(x + 50 * u, y), 24 * u, Ink);
            _text.Draw(t.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), new Vector2(x + 185 * u, y), 22 * u, Ink);
            _text.Draw(strokes, new Vector2(x + 325 * u, y), 22 * u, Ink);
            y += 42 * u;
        }
    }

    /// <summary>A course as the times screen names it: "Level 2", or a code with its level.</summary>
    private string CourseName(string course) =>
        CourseCode.Parse(course, out _) is CourseCode code ? _texts.Format("challenges.code_level", course, code.LevelNumber)
        : course.StartsWith('L') ? _texts.Format("challenges.level", course[1..]) : course;

    /// <summary>
    /// Moves the caller's y past the heading by 80 units, so page content starts at the same height
    /// everywhere.
    /// </summary>
    private void Title(string title, float x, ref float y, float width, float u)
    {
        Centre(title, x, y, width, 44 * u, Ink);
        y += 80 * u;
    }

    /// <summary>
    /// Draws a button and registers it in one step, so call order is focus order. The size is in
    /// layout units and scaled here, whereas Centre and Wrapped take sizes already multiplied by u.
    /// </summary>
    private void Row(Rectangle r, string label, RColor face, RColor ink, float u, Action act, float size = 30)
    {
        // Before the row is added, the count equals the index it is about to get, so the Add has
        // to stay after this test.
        bool focused = _hits.Count == _focus;
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), r) || focused;
        // The limit comes before the cast because a byte would wrap: 240 + 25 = 265 would turn
        // into 9, darkening the channel instead of lighting it.
        Raylib.DrawRectangleRounded(r, 0.5f, 8, hover ? new RColor((byte)Math.Min(255, face.R + 25), (byte)Math.Min(255, face.G + 25), (byte)Math.Min(255, face.B + 25), face.A) : face);
        if (focused) Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 8, 3 * u, Ink);
        var m = _text.Measure(label, size * u);
        _text.Draw(label, new Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), size * u, ink);
        _hits.Add((r, act));
    }

    /// <summary>
    /// The text is not shrunk or broken: a line of 440 in a width of 400 starts 20 to the left of x
    /// and overhangs equally on the right.
    /// </summary>
    private void Centre(string line, float x, float y, float width, float size, RColor colour)
    {
        var m = _text.Measure(line, size);
        _text.Draw(line, new Vector2(x + (width - m.X) / 2, y), size, colour);
    }

    /// <summary>Draws <paramref name="line"/> broken at spaces to fit <paramref name="width"/>.</summary>
    /// <summary>Draws <paramref name="line"/> broken into lines of <paramref name="width"/>: at spaces, and in Chinese and Japanese between characters.</summary>
    private void Wrapped(string line, Vector2 at, float width, float size, RColor colour)
    {
        // The fitter returns a size along with the lines, and both drawing and line spacing use
        // that size rather than the one asked for.
        var fitted = _fitter.Fit(line, size, width, 0, wrap: true, even: false);
        foreach (var part in fitted.Lines)
        {
            _text.Draw(part, at, fitted.Size, colour);
            // Moves the local copy of the position only. At size 20 the next line starts 26 pixels
            // lower.
            at.Y += fitted.Size * 1.3f;
        }
    }
}
