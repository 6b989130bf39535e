using System.Numerics;

namespace Spokes.Platform;

/// <summary>The keyboard and gamepad for the current frame, as interface keys and one stick.</summary>
public interface IKeySource
{
    /// <summary>Went down this frame (or repeated, for a key held long enough).</summary>
    bool Pressed(UiKey key);

    bool IsDown(UiKey key);

    /// <summary>The pad's left stick, each axis -1..1, y up; zero within the dead zone or with no pad.</summary>
    Vector2 Stick { get; }
}
