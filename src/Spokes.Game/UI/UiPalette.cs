using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The interface's colours, in one place: the game's panels and buttons and the window's pause menu use these.</summary>
public static class UiPalette
{
    /// <summary>Titles, labels and the dark parts of bars.</summary>
    public static readonly Color Ink = Color.FromHex("#2E3A59");

    /// <summary>The dim laid over the game behind the pause menu.</summary>
    public static readonly Color Shade = Color.FromHex("#141C30AA");

    /// <summary>Quiet text on the shade, such as the version line.</summary>
    public static readonly Color Faint = Color.FromHex("#D6DEF0");

    public static readonly Color PlayerOrange = Color.FromHex("#FF7A3D");
    public static readonly Color RivalViolet = Color.FromHex("#8E6CFF");

    /// <summary>Buttons that go on: Play, Next, Resume.</summary>
    public static readonly Color GoGreen = Color.FromHex("#3CC46A");

    /// <summary>Buttons that go back or stop: Retry, Quit.</summary>
    public static readonly Color RetryRed = Color.FromHex("#FF5A5F");

    /// <summary>Cards and round buttons.</summary>
    public static readonly Color Cream = Color.FromHex("#FFF8EC");

    /// <summary>The ghosts switch's face: the pale blue of the ghost itself.</summary>
    public static readonly Color GhostBlue = Color.FromHex("#BFD9FF");

    /// <summary>The keyboard's focus ring and the pen: a warm gold that reads on the sky, the grass and the cards.</summary>
    public static readonly Color FocusGold = Color.FromHex("#FFC61A");

    /// <summary>The player's arm colour: the line drawn is the arm that appears.</summary>
    public static readonly Color StrokeBlue = Color.FromHex("#2F5BD8");
}
