using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// Keys driven by code, for tests and headless runs. A press lasts one frame: call
/// <see cref="NextFrame"/> after each frame; a held key stays down until released.
/// </summary>
public sealed class ScriptedKeys : IKeySource
{
    private const int Count = (int)UiKey.Pause + 1;
    private readonly bool[] _down = new bool[Count];
    private readonly bool[] _pressed = new bool[Count];

    public Vector2 Stick { get; set; }

    public bool Pressed(UiKey key) => _pressed[(int)key];

    public bool IsDown(UiKey key) => _down[(int)key];

    /// <summary>The key goes down this frame and stays down until <see cref="Release"/>.</summary>
    public void Hold(UiKey key)
    {
        if (!_down[(int)key]) _pressed[(int)key] = true;
        _down[(int)key] = true;
    }

    public void Release(UiKey key) => _down[(int)key] = false;

    /// <summary>Down and up within the coming frame: a tap.</summary>
    public void Tap(UiKey key) => _pressed[(int)key] = true;

    /// <summary>Clears the one-frame presses.</summary>
    public void NextFrame() => Array.Clear(_pressed);
}
