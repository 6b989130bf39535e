using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// The pause menu Esc opens: the game's clock stops and its input is held back until the player
/// resumes (Esc again, or "Resume") or quits. Below the buttons, anti-aliasing is switched for the
/// next start.
/// </summary>
internal sealed class PauseMenu
{
    private static readonly RColor Dim = WorldDrawer.ToRaylib(UiPalette.Shade);
    private static readonly RColor Card = WorldDrawer.ToRaylib(UiPalette.Cream);
    private static readonly RColor Ink = WorldDrawer.ToRaylib(UiPalette.Ink);
    private static readonly RColor Go = WorldDrawer.ToRaylib(UiPalette.GoGreen);
    private static readonly RColor Stop = WorldDrawer.ToRaylib(UiPalette.RetryRed);
    private static readonly RColor Faint = WorldDrawer.ToRaylib(UiPalette.Faint);

    // Made once: the menu is drawn every frame it is open.
    private static readonly string VersionLine = "Spokes " + GameVersion.Text;
    // The text ids of the switch, one per state of it.
    private const string SmoothOn = "pause.smooth_on";
    private const string SmoothOff = "pause.smooth_off";
    private const string SmoothOnLater = "pause.smooth_on_later";
    private const string SmoothOffLater = "pause.smooth_off_later";

    private readonly TextRenderer _text;
    private readonly Func<string, float, Vector2> _measure;
    private readonly Antialiasing? _antialiasing;

    public PauseMenu(TextRenderer text, Antialiasing? antialiasing = null)
    {
        _text = text;
        _measure = text.Measure;
        _antialiasing = antialiasing;
    }

    /// <summary>The text id of the anti-aliasing line as it reads now.</summary>
    public string? SmoothKey => _antialiasing is null ? null : SmoothKeyFor(_antialiasing);

    internal static string SmoothKeyFor(Antialiasing a) =>
        a.Chosen == a.Active ? (a.Active ? SmoothOn : SmoothOff) : a.Chosen ? SmoothOnLater : SmoothOffLater;

    public bool IsOpen { get; private set; }

    /// <summary>Plays a named interface sound (a click on each of the menu's buttons); may be absent.</summary>
    public Action<string>? Sound { get; set; }

    public void Toggle(Scene scene)
    {
        IsOpen = !IsOpen;
        Apply(scene);
    }

    // The row under the mouse as of the last frame (0 none, 1 resume, 2 quit, 3 the switch): a tick when it changes to one.
    private int _hovered;

    /// <summary>Handles a click on the menu (and a tick as the mouse comes over a button); true when the player chose to quit.</summary>
    public bool HandleInput(Scene scene)
    {
        if (!IsOpen)
        {
            _hovered = 0;
            return false;
        }
        var mouse = Raylib.GetMousePosition();
        Layout(out var resume, out var quit);
        int over = Raylib.CheckCollisionPointRec(mouse, resume) ? 1 : Raylib.CheckCollisionPointRec(mouse, quit) ? 2
            : _antialiasing is not null && Raylib.CheckCollisionPointRec(mouse, SmoothRow(quit)) ? 3 : 0;
        if (over != 0 && over != _hovered) Sound?.Invoke(SoundNames.Hover);
        _hovered = over;
        if (!Raylib.IsMouseButtonReleased(MouseButton.Left)) return false;
        if (Raylib.CheckCollisionPointRec(mouse, resume))
        {
            Toggle(scene);
            Sound?.Invoke(SoundNames.Click);
        }
        else if (Raylib.CheckCollisionPointRec(mouse, quit))
        {
            return true;
        }
        else if (_antialiasing is not null && Raylib.CheckCollisionPointRec(mouse, SmoothRow(quit)))
        {
            _antialiasing.Toggle();
            Sound?.Invoke(SoundNames.Click);
        }
        return false;
    }

    /// <summary>Keeps the clock and input held while open; an advert on screen holds them too.</summary>
    public void Apply(Scene scene)
    {
        bool advert = scene.Ads.Showing is not null;
        scene.Clock.Paused = IsOpen || advert;
        scene.InputBlocked = IsOpen || advert;
    }

    /// <summary>Draws the open menu in the scene's language.</summary>
    public void Draw(Scene scene)
    {
        var texts = scene.Texts;
        if (!IsOpen) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, Dim);
        Layout(out var resume, out var quit);
        float unit = Unit();
        var card = new Rectangle(resume.X - 30 * unit, resume.Y - 130 * unit, resume.Width + 60 * unit, (_antialiasing is null ? 370 : 440) * unit);
        Raylib.DrawRectangleRounded(card, 0.15f, 8, Card);
        Centered(texts.Get("pause.title"), new Vector2(card.X + card.Width / 2, card.Y + 60 * unit), 52 * unit, Ink, card.Width - 40 * unit);
        Button(resume, texts.Get("pause.resume"), Go, unit);
        Button(quit, texts.Get("pause.quit"), Stop, unit);
        if (SmoothKey is string smoothKey)
        {
            var row = SmoothRow(quit);
            var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), row);
            Raylib.DrawRectangleRounded(row, 0.5f, 8, Faint with { A = (byte)(hover ? 110 : 60) });
            Centered(texts.Get(smoothKey), new Vector2(row.X + row.Width / 2, row.Y + row.Height / 2), 24 * unit, Ink, row.Width - 16 * unit);
        }
        Centered(VersionLine, new Vector2(card.X + card.Width / 2, card.Y + card.Height - 26 * unit), 22 * unit, Ink with { A = 150 }, card.Width);
    }

    private void Button(Rectangle r, string label, RColor colour, float unit)
    {
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), r);
        Raylib.DrawRectangleRounded(r, 0.5f, 8, hover ? Brighten(colour) : colour);
        Centered(label, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 40 * unit, RColor.White, r.Width - 24 * unit);
    }

    /// <summary>Draws the label centred, shrunk to <paramref name="maxWidth"/> when it is wider (a long word in another language).</summary>
    private void Centered(string label, Vector2 centre, float size, RColor colour, float maxWidth)
    {
        size = TextFitter.Shrink(_measure, label, size, maxWidth);
        var m = _text.Measure(label, size);
        _text.Draw(label, centre - m / 2, size, colour);
    }

    private static float Unit() => Math.Max(0.2f, Math.Min(Raylib.GetScreenWidth() / 540f, Raylib.GetScreenHeight() / 960f));

    private static void Layout(out Rectangle resume, out Rectangle quit)
    {
        float unit = Unit();
        float bw = 300 * unit, bh = 80 * unit;
        float x = (Raylib.GetScreenWidth() - bw) / 2, y = Raylib.GetScreenHeight() / 2f - 20 * unit;
        resume = new Rectangle(x, y, bw, bh);
        quit = new Rectangle(x, y + bh + 20 * unit, bw, bh);
    }

    // The anti-aliasing switch: a slim row under the buttons.
    private static Rectangle SmoothRow(Rectangle quit)
    {
        float unit = Unit();
        return new Rectangle(quit.X - 10 * unit, quit.Y + quit.Height + 16 * unit, quit.Width + 20 * unit, 48 * unit);
    }

    private static RColor Brighten(RColor c) => new((byte)Math.Min(255, c.R + 25), (byte)Math.Min(255, c.G + 25), (byte)Math.Min(255, c.B + 25), c.A);
}
