using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The scene's pointer with the keyboard's and the gamepad's pen laid over it: while the pen
/// draws it is the pointer (its press, its moves, its release); otherwise the host's pointer
/// (the mouse, or a script's finger) shows through unchanged.
/// </summary>
public sealed class PenPointer : IPointerSource
{
    public PenPointer(IPointerSource inner) => Inner = inner;

    public IPointerSource Inner { get; set; }

    /// <summary>True from the pen's press to the frame of its release.</summary>
    public bool PenActive { get; private set; }

    private Vector2 _at;
    private bool _down;
    private bool _pressed;
    private bool _released;

    public Vector2 Position => PenActive ? _at : Inner.Position;
    public bool IsDown => PenActive ? _down : Inner.IsDown;
    public bool Pressed => PenActive ? _pressed : Inner.Pressed;
    public bool Released => PenActive ? _released : Inner.Released;

    /// <summary>Sets the pen for the coming frame: held or not, at a point in screen pixels.</summary>
    public void SetPen(bool down, Vector2 at)
    {
        _pressed = down && !_down;
        _released = !down && _down;
        _down = down;
        _at = at;
        PenActive = down || _released;
    }
}
