namespace Spokes.Game;

/// <summary>The settings screen's texts, in one place until they move into the string table.</summary>
public static class SettingsTexts
{
    public const string Title = "Settings";
    public const string Music = "Music";
    public const string Effects = "Effects";
    public const string Sound = "Sound";
    public const string Ghost = "Ghost";
    public const string Fullscreen = "Full screen";
    public const string SmoothEdges = "Smooth edges";
    public const string ReducedMotion = "Reduced motion";
    public const string ColourBlind = "Colour-blind palette";
    public const string FirstSteps = "Show the first steps again";
    public const string FirstStepsQueued = "First steps: on the next level 1";
    public const string Keys = "Keys and gamepad";
    public const string ResetProgress = "Reset progress";
    public const string Close = "Close";
    public const string Back = "Back";
    public const string ResetQuestion = "Reset progress?";
    public const string ResetDetail = "Your level, best times and ghosts are cleared. Settings stay.";
    public const string ResetConfirm = "Reset";
    public const string ResetKeep = "Keep";
    public const string LanguageEnglish = "Language: English";

    public static string Switch(string name, bool on) => name + (on ? ": on" : ": off");

    public static string UiScale(int percent) => "Interface size: " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    public static string WindowSize(int width, int height) =>
        "Window: " + width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " x " + height.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The keys, as the keys page and the pause menu list them.</summary>
    public static readonly string[] KeyLines =
    [
        "Mouse: draw in the panel, press buttons",
        "Enter or Space: Play, Next level, Retry",
        "Arrows: move the pen; hold Space to draw",
        "Tab, Shift+Tab: move between buttons",
        "Esc: close, pause, leave a replay",
        "F11: full screen",
        "Gamepad: A press, B back, Start pause",
        "Gamepad stick: move the pen; hold A to draw",
    ];
}
