namespace Spokes.Platform;

/// <summary>
/// What the keyboard and a gamepad say to the interface, whatever key or button said it: the
/// host maps Enter and Space and the pad's A to <see cref="Submit"/>, Esc and B to
/// <see cref="Back"/>, Tab and Shift+Tab to <see cref="Next"/> and <see cref="Previous"/>, the
/// arrows and the pad's cross to the four directions, and the pad's Start to <see cref="Pause"/>.
/// </summary>
public enum UiKey
{
    Submit,
    Back,
    Next,
    Previous,
    Up,
    Down,
    Left,
    Right,
    Pause,
}
