using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The game's name over the first menu of a start: it goes when the player leaves that menu and
/// does not come back in this run. Its foot keeps to a share of the height, over the menu's
/// climber (<see cref="FitUnderBarScr"/> keeps it under the bar).
/// </summary>
public sealed class TitleCardScr : Behaviour
{
    /// <summary>The settings toggle: the card steps aside while the settings are open.</summary>
    public ButtonToggleScr? _settings;

    /// <summary>The share of the height, from the top, that the card's foot keeps to (where the builder anchors it).</summary>
    public const float FootShare = 0.3125f;

    private readonly Action<State> _onChangeState;
    private readonly Action<bool> _onSettings;
    private bool _done;
    private bool _inMenu;

    public TitleCardScr()
    {
        _onChangeState = Main_OnChangeState;
        _onSettings = Settings_OnChangeButtonState;
    }

    protected override void Awake()
    {
        Main.OnChangeState += _onChangeState;
        if (_settings is not null) _settings.OnChangeButtonState += _onSettings;
    }

    protected override void OnDestroy()
    {
        Main.OnChangeState -= _onChangeState;
        if (_settings is not null) _settings.OnChangeButtonState -= _onSettings;
    }

    private void Main_OnChangeState(State state)
    {
        if (state != State.Menu && _inMenu) _done = true;
        _inMenu = state == State.Menu;
        Show();
    }

    private void Settings_OnChangeButtonState(bool open) => Show();

    private void Show()
    {
        bool show = _inMenu && !_done && !(_settings?.State ?? false);
        if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
    }
}
