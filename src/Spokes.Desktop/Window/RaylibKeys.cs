using System.Numerics;
using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The keyboard and the first gamepad as interface keys. Presses gather from display frame to
/// display frame until a game frame has seen them, so a press in a display frame that runs no
/// game frame (a fast display) is not lost, and one in a display frame that runs several is seen once.
/// Esc and the pad's B and Start are the window's own (it decides whether they pause or go back).
/// </summary>
internal sealed class RaylibKeys : IKeySource
{
    private const int Count = (int)UiKey.Pause + 1;
    private const int Pad = 0;
    private readonly bool[] _down = new bool[Count];
    private readonly bool[] _pressed = new bool[Count];

    public Vector2 Stick { get; private set; }

    public bool Pressed(UiKey key) => _pressed[(int)key];

    public bool IsDown(UiKey key) => _down[(int)key];

    /// <summary>Back pressed this display frame (Esc or the pad's B).</summary>
    public static bool BackPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Escape) || (Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight));

    /// <summary>The pad's Start pressed this display frame.</summary>
    public static bool PausePressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight);

    /// <summary>Reads this display frame's keys and pad.</summary>
    public void Poll()
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool pad = Raylib.IsGamepadAvailable(Pad);
        Read(UiKey.Submit, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space, pad ? GamepadButton.RightFaceDown : GamepadButton.Unknown);
        Read(UiKey.Up, KeyboardKey.Up, KeyboardKey.W, KeyboardKey.Null, pad ? GamepadButton.LeftFaceUp : GamepadButton.Unknown);
        Read(UiKey.Down, KeyboardKey.Down, KeyboardKey.S, KeyboardKey.Null, pad ? GamepadButton.LeftFaceDown : GamepadButton.Unknown);
        Read(UiKey.Left, KeyboardKey.Left, KeyboardKey.A, KeyboardKey.Null, pad ? GamepadButton.LeftFaceLeft : GamepadButton.Unknown);
        Read(UiKey.Right, KeyboardKey.Right, KeyboardKey.D, KeyboardKey.Null, pad ? GamepadButton.LeftFaceRight : GamepadButton.Unknown);
        bool tab = Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab);
        _pressed[(int)UiKey.Next] |= tab && !shift || pad && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightTrigger1);
        _pressed[(int)UiKey.Previous] |= tab && shift || pad && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftTrigger1);
        // Back reaches the game only when the window hands it on (see WindowHost).
        Stick = pad ? DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))) : Vector2.Zero;
    }

    /// <summary>Hands Back (Esc, B) to the game: something on screen closes with it.</summary>
    public void PressBack() => _pressed[(int)UiKey.Back] = true;

    /// <summary>A game frame has seen the presses.</summary>
    public void NextFrame() => Array.Clear(_pressed);

    private void Read(UiKey key, KeyboardKey a, KeyboardKey b, KeyboardKey c, GamepadButton button)
    {
        bool down = IsDown(a) || IsDown(b) || IsDown(c) || button != GamepadButton.Unknown && Raylib.IsGamepadButtonDown(Pad, button);
        bool pressed = IsPressed(a) || IsPressed(b) || IsPressed(c) || button != GamepadButton.Unknown && Raylib.IsGamepadButtonPressed(Pad, button);
        _down[(int)key] = down;
        _pressed[(int)key] |= pressed;
    }

    private static bool IsDown(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    private static bool IsPressed(KeyboardKey k) => k != KeyboardKey.Null && (Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k));

    private static Vector2 DeadZone(Vector2 v) => v.Length() < 0.2f ? Vector2.Zero : v;
}
