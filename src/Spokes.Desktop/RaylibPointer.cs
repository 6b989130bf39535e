using System.Numerics;
using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The mouse (or the first touch) as the platform's pointer, in pixels from the lower-left
/// corner. Losing focus mid-press ends the press, as lifting the finger would.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    /// <summary>Scripted input for window tests: when set, it replaces the mouse.</summary>
    public ScriptedPointer? Override { get; set; }

    public void Poll()
    {
        if (Override is not null)
        {
            Position = Override.Position;
            Pressed = Override.Pressed;
            Released = Override.Released;
            IsDown = Override.IsDown;
            return;
        }
        bool touch = Raylib.GetTouchPointCount() > 0;
        var p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = (touch || Raylib.IsMouseButtonDown(MouseButton.Left)) && Raylib.IsWindowFocused();
        Position = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        Pressed = down && !IsDown;
        Released = !down && IsDown;
        IsDown = down;
    }
}
