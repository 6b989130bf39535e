/*
 * Gives the settings code one constant per text id, so a label is handed an id and the wording
 * stays in the text table. The compiler checks the constant's name but not its string, so an id
 * and its table entry must be renamed together.
 */
namespace Spokes.Game;

/// <summary>The ids of the settings screen's texts in the text table (assets/texts/settings.txt).</summary>
public static class SettingsTexts
{
    public const string Title = "settings.title";
    public const string Music = "settings.music";
    public const string Effects = "settings.effects";
    /// <summary>
    /// VolumeSliderScr passes this to SetKey along with the rounded slider value, 0 to 100, so this
    /// id travels with a number.
    /// </summary>
    public const string Volume = "settings.volume";
    public const string Sound = "settings.sound";
    public const string Ghost = "settings.ghost";
    /// <summary>
    /// On and off need separate ids because a SettingSwitchScr row holds two keys and shows the one
    /// that matches its Value.
    /// </summary>
    public const string FullscreenOn = "settings.fullscreen_on";
    public const string FullscreenOff = "settings.fullscreen_off";
    public const string WindowSize = "settings.window_size";
    public const string WindowFull = "settings.window_full";
    public const string SmoothOn = "settings.smooth_on";
    public const string SmoothOff = "settings.smooth_off";
    public const string UiScale = "settings.ui_scale";
    public const string ReducedMotionOn = "settings.reduced_motion_on";
    public const string ReducedMotionOff = "settings.reduced_motion_off";
    public const string ColourBlindOn = "settings.colour_blind_on";
    public const string ColourBlindOff = "settings.colour_blind_off";
    public const string Language = "settings.language";
    public const string FirstSteps = "settings.first_steps";
    /// <summary>
    /// ShowFirstStepsAgain puts this on its label after writing 0 to FirstStepsDone, even when
    /// Write returns false and nothing is saved.
    /// </summary>
    public const string FirstStepsQueued = "settings.first_steps_queued";
    public const string Keys = "settings.keys";
    public const string ResetProgress = "settings.reset";
    public const string Close = "settings.close";
    public const string Back = "settings.back";
    public const string ResetQuestion = "settings.reset_question";
    public const string ResetDetail = "settings.reset_detail";
    public const string ResetConfirm = "settings.reset_confirm";
    public const string ResetKeep = "settings.reset_keep";
    public const string PauseSettings = "pause.settings";

    /// <summary>The keys, as the keys page, the pause menu and --help list them.</summary>
    public static readonly string[] KeyLines = ["keys.mouse", "keys.enter", "keys.arrows", "keys.tab", "keys.esc", "keys.f11", "keys.pad", "keys.stick"];
}
