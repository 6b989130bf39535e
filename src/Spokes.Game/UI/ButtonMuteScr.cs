using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The mute toggle, inside the settings group: it shows the group while the settings toggle is
/// on, and its indicator only while the settings are open and mute is on (when mute itself is
/// written, the indicator follows the mute value alone).
/// </summary>
public sealed class ButtonMuteScr : ButtonToggleScr
{
    public ButtonToggleScr? _buttonSettings;
    public List<UiAnimator?>? _animatorsShow;
    public UiAnimator? _animatorMute;

    private readonly Action<bool> _onSettings;

    public ButtonMuteScr() => _onSettings = ButtonSettings_OnChangeButtonState;

    public override bool State
    {
        get => base.State;
        set
        {
            base.State = value;
            _animatorMute?.SetBool(Constants.ANIMATOR_Show, base.State);
        }
    }

    protected override void Awake()
    {
        if (_buttonSettings is not null) _buttonSettings.OnChangeButtonState += _onSettings;
    }

    protected override void OnDestroy()
    {
        if (_buttonSettings is not null) _buttonSettings.OnChangeButtonState -= _onSettings;
    }

    private void ButtonSettings_OnChangeButtonState(bool stateButtonSettings)
    {
        if (_animatorsShow is not null)
            foreach (var animator in _animatorsShow)
                if (Alive(animator)) animator!.SetBool(Constants.ANIMATOR_Show, stateButtonSettings);
        _animatorMute?.SetBool(Constants.ANIMATOR_Show, stateButtonSettings && base.State);
    }
}
