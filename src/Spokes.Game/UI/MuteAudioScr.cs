using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Silences the game's sounds while the mute toggle is on, by muting their mixer group; with the volumes' store, the choice is kept.</summary>
public sealed class MuteAudioScr : Behaviour
{
    public ButtonToggleScr? _toggle;
    public AudioMixerGroup? _mixerGroup;
    public AudioVolumes? _volumes;

    private readonly Action<bool> _onToggle;

    public MuteAudioScr() => _onToggle = Toggle_OnChangeButtonState;

    protected override void Awake()
    {
        if (_toggle is not null) _toggle.OnChangeButtonState += _onToggle;
    }

    protected override void OnDestroy()
    {
        if (_toggle is not null) _toggle.OnChangeButtonState -= _onToggle;
    }

    private void Toggle_OnChangeButtonState(bool muted)
    {
        if (_mixerGroup is not null) _mixerGroup.Muted = muted;
        if (_volumes is not null && Alive(_volumes)) _volumes.SetMuted(muted);
    }
}
