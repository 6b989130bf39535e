using System.Numerics;
using Spokes.Platform;

namespace Spokes.Soak;

/// <summary>
/// A pointer that can do what a finger and a mouse do, and what a second finger does: a press
/// while one is already held. Edges last one frame; <see cref="EndFrame"/> clears them.
/// </summary>
internal sealed class SoakPointer : IPointerSource
{
    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    public void Down(Vector2 at)
    {
        Position = at;
        Pressed = !IsDown;
        IsDown = true;
    }

    /// <summary>Another finger lands while one is held: a press edge with the pointer already down.</summary>
    public void SecondPress(Vector2 at)
    {
        Position = at;
        Pressed = true;
        IsDown = true;
    }

    public void Move(Vector2 at) => Position = at;

    public void Up()
    {
        if (!IsDown) return;
        IsDown = false;
        Released = true;
    }

    public void EndFrame()
    {
        Pressed = false;
        Released = false;
    }
}
