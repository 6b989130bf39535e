using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The settings screen, opened by the gear (it shows with the settings toggle, as the mute and
/// ghost buttons do) or from the window's pause menu. It has three pages: the choices, the keys,
/// and the question before progress is reset. While it is open the game's clock waits.
/// </summary>
public sealed class SettingsScreenScr : Behaviour
{
    public ButtonToggleScr _toggle = null!;
    public GameObject _choices = null!;
    public GameObject _keys = null!;
    public GameObject _confirm = null!;
    public LevelsManagerScr? _levels;
    public GhostScr? _ghost;
    public Text? _firstStepsLabel;

    private readonly Action<bool> _onToggle;
    private bool _pausedHere;

    public SettingsScreenScr() => _onToggle = Toggle_OnChangeButtonState;

    public bool IsOpen => _toggle.State;

    protected override void Awake() => _toggle.OnChangeButtonState += _onToggle;

    protected override void OnDestroy() => _toggle.OnChangeButtonState -= _onToggle;

    private void Toggle_OnChangeButtonState(bool open)
    {
        ShowPage(_choices);
        if (open) Refresh();
        var clock = Scene.Clock;
        if (open && !clock.Paused)
        {
            clock.Paused = true;
            _pausedHere = true;
        }
        else if (!open && _pausedHere)
        {
            clock.Paused = false;
            _pausedHere = false;
        }
        if (!open) Scene.Settings.Save();
    }

    /// <summary>The rows read what is in force again: F11, a dragged window or another row (a window size leaves full screen) may have changed it.</summary>
    public void Refresh()
    {
        foreach (var row in _choices.GetComponentsInChildren<SettingSwitchScr>(includeInactive: true)) row.Show();
        foreach (var row in _choices.GetComponentsInChildren<SettingChoiceScr>(includeInactive: true)) row.Show();
    }

    /// <summary>Opens the screen (the pause menu's way in).</summary>
    public void Open()
    {
        if (!IsOpen) _toggle.State = true;
    }

    public void Close()
    {
        if (IsOpen) _toggle.State = false;
    }

    /// <summary>What Back (Esc, the pad's B) does: a page goes back to the choices; the choices close the screen.</summary>
    public void Back()
    {
        if (!_choices.ActiveSelf) ShowPage(_choices);
        else Close();
    }

    public void ShowKeys() => ShowPage(_keys);

    public void AskReset() => ShowPage(_confirm);

    public void ShowChoices() => ShowPage(_choices);

    /// <summary>The first steps are shown again the next time level 1 is played.</summary>
    public void ShowFirstStepsAgain()
    {
        if (PlayerSettings.FirstStepsDone.Write(Scene.Settings, 0)) Scene.Settings.Save();
        if (_firstStepsLabel is not null) _firstStepsLabel.Key = SettingsTexts.FirstStepsQueued;
    }

    /// <summary>Clears the progress (the level, best times, best-run ghosts, the first steps) and goes back to level 1; the choices stay.</summary>
    public void ConfirmReset()
    {
        var settings = Scene.Settings;
        foreach (var key in settings.Keys())
            if (key == LevelsManagerScr.LevelKey || key.StartsWith(BestTimes.KeyPrefix, StringComparison.Ordinal)) settings.Forget(key);
        PlayerSettings.FirstStepsDone.Write(settings, 0);
        settings.Save();
        if (Alive(_ghost)) _ghost!.ForgetBestRuns();
        Close();
        if (Alive(_levels)) _levels!.RestartFromFirstLevel();
    }

    private void ShowPage(GameObject page)
    {
        _choices.SetActive(ReferenceEquals(page, _choices));
        _keys.SetActive(ReferenceEquals(page, _keys));
        _confirm.SetActive(ReferenceEquals(page, _confirm));
    }
}
