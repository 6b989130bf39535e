using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// At every window shape and interface size the game is whole: the drawing panel and every
/// button a player could press lie inside the window, no two shown buttons overlap, the
/// result's time, best and "New best!", the title card and the count keep clear of the buttons,
/// and a larger interface size really makes the buttons larger.
/// </summary>
public sealed class ScreenLayoutTests
{
    private static readonly Vector2[] Diagonal = [new(0.2f, 0.2f), new(0.35f, 0.35f), new(0.5f, 0.5f), new(0.65f, 0.65f), new(0.8f, 0.8f)];

    private static readonly (int Width, int Height)[] Windows =
    [
        (1366, 768), (1920, 1080), (2560, 1440), (1080, 1920),
        // 4:3, 21:9, the old phone-shaped default, and a small laptop window.
        (1024, 768), (2560, 1080), (540, 960), (1120, 630),
    ];

    /// <summary>Every window shape at every interface size from the smallest to the largest.</summary>
    public static TheoryData<int, int, int> Sizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in Windows)
            foreach (int ui in new[] { 75, 100, 125, 150 })
                data.Add(w, h, ui);
        return data;
    }

    public static TheoryData<int, int> WindowShapes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Windows) data.Add(w, h);
        return data;
    }

    private static GameSession Session(int width, int height, int level, int uiScale)
    {
        var settings = StoredSettings.InMemory();
        PlayerSettings.UiScale.Write(settings, uiScale);
        return new(new GameSessionOptions
        {
            LevelIndex = level, Seed = 8, RethrowErrors = true, NoAdverts = true, ScreenWidth = width, ScreenHeight = height, Settings = settings,
        });
    }

    /// <summary>The shown buttons by name with the rectangle a player sees (the menu's whole-screen button by its pill).</summary>
    private static Dictionary<string, Rect> ShownButtons(GameSession session)
    {
        var shown = new Dictionary<string, Rect>(StringComparer.Ordinal);
        var all = session.Refs.Ui.Buttons.ToDictionary(kv => kv.Key, kv => kv.Value);
        all["Challenges"] = session.Refs.Challenges.MenuButton.GetComponent<Button>()!;
        all["Copy"] = session.Refs.Challenges.CopyButton;
        foreach (var (name, button) in all)
        {
            if (!GameSession.IsShown(button)) continue;
            var face = button.GetComponent<FocusFrame>()?._frame ?? button.GetComponent<RectTransform>()!;
            shown[name] = face.WorldRect();
        }
        return shown;
    }

    private static void AssertWhole(GameSession session, string screen, bool panel, params string[] expected) =>
        AssertWhole(session, screen, panel, 40, expected);

    private static void AssertWhole(GameSession session, string screen, bool panel, int frames, params string[] expected)
    {
        session.Frames(frames);
        int w = session.Scene.ScreenWidth, h = session.Scene.ScreenHeight;
        var window = new Rect(0, 0, w, h);
        var shown = ShownButtons(session);
        foreach (var name in expected) Assert.True(shown.ContainsKey(name), $"{screen} at {w}x{h}: {name} is not shown");
        var rects = shown.ToList();
        if (panel) rects.Add(new("panel", session.Refs.Ui.DrawPanel.GetComponent<RectTransform>()!.WorldRect()));
        var clock = session.Refs.Ui.RaceClock;
        foreach (var text in new[] { clock._timeText, clock._bestText })
            if (text is not null && text.IsActiveAndEnabled && text.Value.Length > 0) rects.Add(new("text " + text.Value, GlyphBox(text)));
        if (clock._newBest is { } mark && mark.ActiveInHierarchy) rects.Add(new("New best!", mark.GetComponent<RectTransform>()!.WorldRect()));
        // The title card and the count stand over the climbers, under the bar and the gear.
        var canvas = session.Refs.Ui.Canvas.Transform;
        if (canvas.Find("Title Card")?.GameObject is { ActiveInHierarchy: true } title && title.GetComponent<CanvasGroup>()!.Alpha > 0f)
            rects.Add(new("title card", title.GetComponent<RectTransform>()!.WorldRect()));
        if (session.State == State.PrePlay && canvas.Find("Prompt")?.Find("Prompt Text")?.GameObject is GameObject count)
            rects.Add(new("count", count.GetComponent<RectTransform>()!.WorldRect()));

        foreach (var (name, r) in rects)
            Assert.True(Inside(r, window), $"{screen} at {w}x{h}: {name} at {r} leaves the window");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Value, rects[j].Value), $"{screen} at {w}x{h}: {rects[i].Key} overlaps {rects[j].Key}");
    }

    /// <summary>
    /// A centred text's box as its letters fill it: the line's height, and half an em a letter
    /// across (the game's font runs narrower: its digits are 0.55 em, its points and spaces 0.3).
    /// </summary>
    private static Rect GlyphBox(Text text)
    {
        var r = text.GetComponent<RectTransform>()!.WorldRect();
        float scale = Math.Abs(text.Transform.LossyScale.Y);
        float line = text.FontSize * scale;
        float width = Math.Min(r.Width, text.Value.Length * 0.5f * line);
        return new Rect(r.Center.X - width / 2, r.Center.Y - line / 2, width, line);
    }

    private static bool Inside(Rect r, Rect window) =>
        r.Left >= window.Left - 0.5f && r.Right <= window.Right + 0.5f && r.Bottom >= window.Bottom - 0.5f && r.Top <= window.Top + 0.5f;

    private static bool Overlap(Rect a, Rect b) =>
        a.Left < b.Right - 0.5f && b.Left < a.Right - 0.5f && a.Bottom < b.Top - 0.5f && b.Bottom < a.Top - 0.5f;

    private static void Tap(GameSession session, string name)
    {
        session.Press(name);
        session.Frames(3);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_the_race_and_the_settings_fit_the_window(int width, int height, int uiScale)
    {
        using var session = Session(width, height, level: 0, uiScale);
        Assert.True(session.WaitFor(State.Menu, 60));
        AssertWhole(session, "menu", panel: false, "Play", "Settings");

        // The gear: in the top right corner of a wide window, under the bar's right end in a tall one.
        var canvas = session.Refs.Ui.Canvas;
        float GearGap() => height - ShownButtons(session)["Settings"].Top;
        bool wide = width > height * 1.05f;
        Assert.Equal(wide ? 36f : 220f, GearGap() / canvas.ScaleFactor, 1f);

        session.Press("Settings");
        AssertWhole(session, "settings", panel: false, "Close", "ResetProgress", "Mute", "Ghosts", "UiScale", "Settings");
        // While the settings are open in a tall window it goes up into the bar's corner.
        Assert.Equal(36f, GearGap() / canvas.ScaleFactor, 1f);
        // In a tall window the card is as large as the window lets it be (at its full size, or
        // reaching the margin at the sides or the foot), and only its heading stands beside the gear.
        var card = session.Refs.Ui.Settings.Screen.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!.WorldRect();
        float margin = 40f * canvas.ScaleFactor + 2f;
        bool full = card.Width >= SettingsScreenBuilder.CardWidth * canvas.ScaleFactor - 1f;
        if (!wide) Assert.True(full || card.Left <= margin || card.Bottom <= margin, $"settings at {width}x{height}: the card at {card} could be larger");
        var music = session.Refs.Ui.Settings.Music._slider.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.WorldRect();
        Assert.False(Overlap(music, ShownButtons(session)["Settings"]), $"settings at {width}x{height}: the gear covers the first row");
        session.Press("Keys");
        AssertWhole(session, "keys page", panel: false, "KeysBack");
        Tap(session, "KeysBack");
        session.Press("ResetProgress");
        AssertWhole(session, "reset question", panel: false, "ResetConfirm", "ResetKeep");
        Tap(session, "ResetKeep");
        Tap(session, "Close");
        session.Frames(20);

        session.Press("Play");
        Assert.True(session.WaitFor(State.Start, 600));
        session.Frames(5);
        session.Stroke(Diagonal);
        Assert.True(session.WaitFor(State.PrePlay, 600));
        // The count's first number, grown to its full size.
        AssertWhole(session, "count", panel: true, 55, "Settings");
        Assert.True(session.WaitFor(State.Play, 600));
        AssertWhole(session, "race", panel: true, "Settings");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_result_screens_keep_the_time_best_and_mark_clear_of_the_buttons(int width, int height, int uiScale)
    {
        using (var session = Session(width, height, level: 0, uiScale))
        {
            session.StartRace(Diagonal);
            session.Place(new Vector2(CourseLevels.FinishX + 2f, 3f));
            Assert.True(session.WaitFor(State.Finish, 600));
            AssertWhole(session, "finish", panel: false, "Next", "Replay");
            Assert.True(session.Refs.Ui.RaceClock._newBest!.ActiveInHierarchy);
            if (height > width) AssertWinFramed(session);
        }
        using (var session = Session(width, height, level: 4, uiScale))
        {
            session.StartRace(Diagonal);
            session.Frames(60);
            // The rival crosses the line well ahead.
            using (session.Scene.Enter())
            {
                var rival = Multiplayer.instance!.Transform;
                rival.Position = new Vector3(session.Refs.Levels.Manager.finishPosX + 1f, rival.Position.Y + 1f, rival.Position.Z);
            }
            Assert.True(session.WaitFor(State.Lost, 600));
            AssertWhole(session, "lost", panel: false, 150, "Retry", "Replay");
            // In a wide window the texts stand in the column left of the climbers.
            if (height > width) AssertGateClear(session);
        }
    }

    /// <summary>Where <paramref name="point"/> lands on the screen, in pixels from its lower-left corner, as the camera really sees it.</summary>
    private static Vector2 OnScreen(GameSession session, Vector3 point)
    {
        var camera = session.Scene.Find<Camera>()!;
        var rel = point - camera.Transform.Position;
        float depth = Vector3.Dot(rel, camera.Transform.Forward);
        float t = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float w = session.Scene.ScreenWidth, h = session.Scene.ScreenHeight;
        return new((0.5f + Vector3.Dot(rel, camera.Transform.Right) / depth / (t * w / h) * 0.5f) * w, (0.5f + Vector3.Dot(rel, camera.Transform.Up) / depth / t * 0.5f) * h);
    }

    /// <summary>On a win in a tall window the whole gate and the climber stand between the bar and the result's title, clear of the gear.</summary>
    private static void AssertWinFramed(GameSession session)
    {
        session.Frames(60);
        using var scope = session.Scene.Enter();
        var banner = session.Scene.Find<FinishScr>()!.Transform.Find("Gate")!.Find("Banner")!;
        var size = banner.GameObject.GetComponent<ShapeRenderer>()!.Size;
        var top = OnScreen(session, banner.Position + new Vector3(size.X / 2, size.Y / 2, 0f));
        float feet = OnScreen(session, session.Scene.Find<ClimberScr>()!.Transform.Position - new Vector3(0f, 0.7f, 0f)).Y;
        var canvas = session.Refs.Ui.Canvas.Transform;
        var bar = canvas.Find("Level Bar")!.GameObject.GetComponent<RectTransform>()!.WorldRect();
        var gear = ShownButtons(session)["Settings"];
        var title = canvas.Find("Result Column")!.Find("Finish Text")!.GameObject.GetComponent<RectTransform>()!.WorldRect();
        string at = $"win at {session.Scene.ScreenWidth}x{session.Scene.ScreenHeight}";
        Assert.True(top.Y <= bar.Bottom + 0.5f, $"{at}: the gate's top ({top.Y:0}) reaches up under the bar (from {bar.Bottom:0})");
        Assert.True(top.Y <= gear.Bottom + 0.5f || top.X <= gear.Left + 0.5f, $"{at}: the gate's top right corner ({top}) stands behind the gear ({gear})");
        Assert.True(feet >= title.Top - 0.5f, $"{at}: the climber's feet ({feet:0}) stand behind the title (up to {title.Top:0})");
    }

    /// <summary>
    /// On a loss in a tall window the gate's banner keeps clear of the title and the time over it, and the rival's
    /// feet keep over the buttons, as the camera really sees them.
    /// </summary>
    private static void AssertGateClear(GameSession session)
    {
        using var scope = session.Scene.Enter();
        int w = session.Scene.ScreenWidth, h = session.Scene.ScreenHeight;
        float OnScreenY(Vector3 point) => OnScreen(session, point).Y;
        var banner = session.Scene.Find<FinishScr>()!.Transform.Find("Gate")!.Find("Banner")!.Position;
        float bannerTop = OnScreenY(banner + new Vector3(0f, 0.4f, 0f)), bannerFoot = OnScreenY(banner - new Vector3(0f, 0.4f, 0f));
        var canvas = session.Refs.Ui.Canvas.Transform;
        var title = canvas.Find("Result Column")!.Find("Lost Text")!.GameObject.GetComponent<RectTransform>()!.WorldRect();
        // The time's digits, their cap height (0.72 em) about the line's middle.
        var line = GlyphBox(session.Refs.Ui.RaceClock._timeText!);
        var time = new Rect(line.X, line.Center.Y - line.Height * 0.36f, line.Width, line.Height * 0.72f);
        string at = $"lost at {w}x{h}";
        Assert.True(bannerTop <= title.Bottom + 0.5f, $"{at}: the gate's top ({bannerTop:0}) reaches into the title (from {title.Bottom:0})");
        Assert.True(bannerFoot >= time.Top - 0.5f || bannerTop <= time.Bottom + 0.5f, $"{at}: the gate's banner ({bannerFoot:0}-{bannerTop:0}) crosses the time ({time.Bottom:0}-{time.Top:0})");
        float feet = OnScreenY(Multiplayer.instance!.Transform.Position - new Vector3(0f, 0.7f, 0f));
        float buttons = ShownButtons(session)["Retry"].Top;
        Assert.True(feet >= buttons - 0.5f, $"{at}: the rival's feet ({feet:0}) stand behind the Retry button (up to {buttons:0})");
    }

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_interface_size_scales_the_buttons_at_every_window_shape(int width, int height)
    {
        (Vector2 Menu, float Close) Measure(int uiScale)
        {
            using var session = Session(width, height, level: 0, uiScale);
            Assert.True(session.WaitFor(State.Menu, 60));
            session.Frames(40);
            var shown = ShownButtons(session);
            var menu = new Vector2(shown["Play"].Height, shown["Settings"].Height);
            session.Press("Settings");
            session.Frames(40);
            return (menu, ShownButtons(session)["Close"].Height);
        }

        var normal = Measure(100);
        foreach (int ui in new[] { 75, 125, 150 })
        {
            var sized = Measure(ui);
            Assert.Equal(ui / 100f, sized.Menu.X / normal.Menu.X, 0.02f);
            Assert.Equal(ui / 100f, sized.Menu.Y / normal.Menu.Y, 0.02f);
            // The settings card stands at its full size in a tall window at 100 % already, the
            // window's height just holding it (its heading beside the gear): it grows only in a wide
            // one (in two columns), and keeps its size in a tall one.
            float card = sized.Close / normal.Close;
            if (ui == 150) Assert.True(width > height ? card > 1.25f : card > 0.97f, $"the settings card at {ui} % is {card:0.00} of its size at 100 %");
        }
    }
}
