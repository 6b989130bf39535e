using System.Numerics;

namespace Spokes.Platform;

/// <summary>The pointer (mouse or first touch) for the current frame.</summary>
public interface IPointerSource
{
    /// <summary>Pixels from the lower-left corner of the window.</summary>
    Vector2 Position { get; }

    bool IsDown { get; }

    /// <summary>Went down this frame.</summary>
    bool Pressed { get; }

    /// <summary>Went up this frame.</summary>
    bool Released { get; }
}

/// <summary>
/// A pointer driven by code: tests and headless runs set it before each frame. Press and release
/// edges last one frame: call <see cref="NextFrame"/> after each frame (the headless loop does).
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }
    public bool IsDown { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    public void Press(Vector2 position)
    {
        Position = position;
        if (IsDown) return;
        IsDown = true;
        Pressed = true;
    }

    /// <summary>Another finger lands while one is held: a press edge with the pointer already down.</summary>
    public void SecondPress(Vector2 position)
    {
        Position = position;
        IsDown = true;
        Pressed = true;
    }

    public void MoveTo(Vector2 position) => Position = position;

    public void Release()
    {
        if (!IsDown) return;
        IsDown = false;
        Released = true;
    }

    /// <summary>Clears the one-frame edges.</summary>
    public void NextFrame()
    {
        Pressed = false;
        Released = false;
    }
}
