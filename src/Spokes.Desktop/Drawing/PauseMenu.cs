using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;
using static Spokes.Desktop.MenuColours;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>What the player chose in the pause menu this frame.</summary>
internal enum PauseChoice { None, Settings, Quit }

/// <summary>
/// The pause menu Esc (or the pad's Start) opens: the game's clock stops and its input is held
/// back until the player resumes (Esc again, or "Resume"), opens the settings or quits. The
/// mouse, the arrows and Tab, or the pad's cross move between the buttons; Enter, Space or A
/// presses one. Below them it lists the keys, and the version.
/// </summary>
internal sealed class PauseMenu
{
    // Made once: the menu is drawn every frame it is open.
    private static readonly string VersionLine = "Spokes " + GameVersion.Text;
    // The text ids of the buttons, in order.
    private static readonly string[] Labels = ["pause.resume", SettingsTexts.PauseSettings, "pause.quit"];

    /// <summary>The text of the last button: "Quit", or what quitting means where the player is (a challenge goes back to their game).</summary>
    public string QuitLabel { get; set; } = "pause.quit";
    private static readonly RColor[] Colours = [Go, Blue, Stop];

    private readonly TextRenderer _text;
    private readonly Func<string, float, Vector2> _measure;
    private int _selected;

    // The button the last tick was for (−1: none), so a tick sounds once as the focus arrives.
    private int _ticked = -1;
    private bool _keysUsed;

    public PauseMenu(TextRenderer text)
    {
        _text = text;
        _measure = text.Measure;
    }

    public bool IsOpen { get; private set; }

    /// <summary>The player's interface size (1 is 100 %): smaller shrinks the menu; larger grows it as far as the window lets, in two columns in a wide one.</summary>
    public float InterfaceSize { get; set; } = 1f;

    /// <summary>Plays a named interface sound (a click on each of the menu's buttons); may be absent.</summary>
    public Action<string>? Sound { get; set; }

    public void Toggle(Scene scene)
    {
        IsOpen = !IsOpen;
        _selected = 0;
        _keysUsed = false;
        Apply(scene);
    }

    /// <summary>Handles the mouse and the keys on the menu.</summary>
    public PauseChoice HandleInput(Scene scene)
    {
        if (!IsOpen) return PauseChoice.None;
        bool pad = Raylib.IsGamepadAvailable(0);
        bool down = Pressed(KeyboardKey.Down) || Pressed(KeyboardKey.Tab) || pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown);
        bool up = Pressed(KeyboardKey.Up) || pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp);
        if (down || up)
        {
            _keysUsed = true;
            _selected = (_selected + (down ? 1 : Labels.Length - 1)) % Labels.Length;
        }
        int chosen = -1;
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter) || Pressed(KeyboardKey.Space) || pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))
            chosen = _selected;
        var mouse = Raylib.GetMousePosition();
        var buttons = Layout().Buttons;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (!Raylib.CheckCollisionPointRec(mouse, buttons[i])) continue;
            if (Raylib.GetMouseDelta() != Vector2.Zero)
            {
                _selected = i;
                _keysUsed = false;
            }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) chosen = i;
        }
        // A soft tick as the keys' focus or the mouse comes to another button.
        int focus = _keysUsed ? _selected : Over(mouse, buttons);
        if (focus >= 0 && focus != _ticked) Sound?.Invoke(SoundNames.Hover);
        _ticked = focus;
        switch (chosen)
        {
            case 0:
                Toggle(scene);
                Sound?.Invoke(SoundNames.Click);
                return PauseChoice.None;
            case 1:
                Sound?.Invoke(SoundNames.Click);
                return PauseChoice.Settings;
            case 2:
                return PauseChoice.Quit;
            default:
                return PauseChoice.None;
        }
    }

    private static int Over(Vector2 mouse, Rectangle[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (Raylib.CheckCollisionPointRec(mouse, buttons[i])) return i;
        return -1;
    }

    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>Keeps the clock and input held while open; an advert on screen holds them too.</summary>
    public void Apply(Scene scene)
    {
        bool advert = scene.Ads.Showing is not null;
        // Both flags are assigned outright, so a call with the menu closed and no advert clears
        // them whoever set them. An advert that starts or ends between toggles counts only once
        // this is called again.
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
        var layout = Layout();
        var buttons = layout.Buttons;
        float unit = layout.Unit;
        var card = layout.Card;
        Raylib.DrawRectangleRounded(card, 0.08f, 8, Card);
        float cx = card.X + card.Width / 2;
        Centered(texts.Get("pause.title"), new Vector2(cx, card.Y + 56 * unit), 52 * unit, Ink, card.Width - 40 * unit);
        var mouse = Raylib.GetMousePosition();
        for (int i = 0; i < buttons.Length; i++)
        {
            var r = buttons[i];
            bool hover = Raylib.CheckCollisionPointRec(mouse, r);
            if (_keysUsed && i == _selected)
                Raylib.DrawRectangleRoundedLinesEx(Grow(r, 8 * unit), 0.5f, 8, 5 * unit, Focus);
            Raylib.DrawRectangleRounded(r, 0.5f, 8, hover ? Brighten(Colours[i]) : Colours[i]);
            Centered(texts.Get(i == Labels.Length - 1 ? QuitLabel : Labels[i]), new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 38 * unit, RColor.White, r.Width - 24 * unit);
        }
        float y = layout.KeysTop;
        foreach (var line in SettingsTexts.KeyLines)
        {
            Centered(texts.Get(line), new Vector2(layout.KeysX, y), 20 * unit, Ink, layout.KeysWidth);
            y += KeyLine * unit;
        }
        Centered(VersionLine, new Vector2(cx, card.Y + card.Height - 24 * unit), 20 * unit, Ink with { A = 150 }, card.Width);
    }

    /// <summary>Draws the label centred, shrunk to <paramref name="maxWidth"/> when it is wider (a long word in another language).</summary>
    private void Centered(string label, Vector2 centre, float size, RColor colour, float maxWidth)
    {
        size = TextFitter.Shrink(_measure, label, size, maxWidth);
        var m = _text.Measure(label, size);
        _text.Draw(label, centre - m / 2, size, colour);
    }

    // In units of the layout: the buttons, the key lines, and the card round them.
    private const float ButtonWidth = 300, ButtonHeight = 70, ButtonGap = 16, KeyLine = 28, Heading = 110;
    private const float OneWide = 460, TwoWide = 920;
    private static float ButtonsHigh => Labels.Length * ButtonHeight + (Labels.Length - 1) * ButtonGap;
    private static float KeysHigh => KeyLine * SettingsTexts.KeyLines.Length;

    /// <summary>Where everything of the menu stands this frame, in pixels.</summary>
    internal readonly record struct MenuLayout(float Unit, Rectangle Card, Rectangle[] Buttons, float KeysX, float KeysTop, float KeysWidth);

    /// <summary>
    /// One column (the buttons, the keys under them), sized on the window's shorter side so it
    /// fits a landscape window as well as a portrait one; at a larger interface size, where one
    /// column cannot grow, the keys go beside the buttons if the menu then stands larger.
    /// </summary>
    private MenuLayout Layout() => Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), InterfaceSize);

    internal static MenuLayout Layout(float w, float h, float interfaceSize)
    {
        float size = float.IsFinite(interfaceSize) ? Math.Clamp(interfaceSize, 0.5f, 2f) : 1f;
        float oneHigh = Heading + ButtonsHigh + 36 + KeysHigh + 40;
        float twoHigh = Heading + Math.Max(ButtonsHigh, KeysHigh) + 80;
        float one = Math.Min(w / (OneWide + 80), h / (oneHigh + 108));
        float two = Math.Min(w / (TwoWide + 80), h / (twoHigh + 108));
        float unit = Math.Max(0.2f, one * Math.Min(1f, size));
        bool beside = size > 1f && Math.Min(one * size, two) > one * 1.05f;
        if (beside) unit = Math.Max(0.2f, Math.Min(one * size, two));
        var r = new Rectangle[Labels.Length];
        if (!beside)
        {
            float x = (w - ButtonWidth * unit) / 2, y = h / 2f - 250 * unit;
            for (int i = 0; i < r.Length; i++) r[i] = new Rectangle(x, y + i * (ButtonHeight + ButtonGap) * unit, ButtonWidth * unit, ButtonHeight * unit);
            var card = new Rectangle((w - OneWide * unit) / 2, y - Heading * unit, OneWide * unit, oneHigh * unit);
            return new MenuLayout(unit, card, r, w / 2, y + (ButtonsHigh + 36) * unit, (OneWide - 30) * unit);
        }
        var wide = new Rectangle((w - TwoWide * unit) / 2, (h - twoHigh * unit) / 2, TwoWide * unit, twoHigh * unit);
        float top = wide.Y + Heading * unit;
        float buttonsX = wide.X + (230 - ButtonWidth / 2) * unit;
        float buttonsY = top + Math.Max(0, KeysHigh - ButtonsHigh) / 2 * unit;
        for (int i = 0; i < r.Length; i++) r[i] = new Rectangle(buttonsX, buttonsY + i * (ButtonHeight + ButtonGap) * unit, ButtonWidth * unit, ButtonHeight * unit);
        float keysTop = top + (Math.Max(0, ButtonsHigh - KeysHigh) / 2 + KeyLine / 2) * unit;
        return new MenuLayout(unit, wide, r, wide.X + 680 * unit, keysTop, 440 * unit);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// The sums are ints, capped before the cast: 240 + 25 gives 255, where a bare byte cast would
    /// wrap to 9.
    /// </summary>
    private static RColor Brighten(RColor c) => new((byte)Math.Min(255, c.R + 25), (byte)Math.Min(255, c.G + 25), (byte)Math.Min(255, c.B + 25), c.A);
}
