using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// A volume slider bound to its stored value (0..100): dragging it or moving it with the keys
/// stores the new value at once, and saves it when the pointer lets go.
/// </summary>
public sealed class VolumeSliderScr : Behaviour
{
    public Slider _slider = null!;
    public Text _value = null!;
    public IntSetting _setting = PlayerSettings.MusicVolume;

    /// <summary>The mixer's volumes: a change is heard at once. Without them the value is only stored.</summary>
    public AudioVolumes? _volumes;

    private int _shown = -1;
    private bool _unsaved;

    /// <summary>The value as stored (and as the mixer reads it).</summary>
    public int Stored => _setting.Read(Scene.Settings);

    protected override void Start()
    {
        _slider.MinValue = 0;
        _slider.MaxValue = 100;
        Show();
    }

    /// <summary>Puts the slider back on the stored value.</summary>
    public void Show()
    {
        _slider.Value = Stored;
        _shown = -1;
        ShowValue(Stored);
    }

    protected override void Update()
    {
        int value = (int)MathF.Round(_slider.Value);
        if (value != _shown)
        {
            if (_shown >= 0 && Apply(value)) _unsaved = true;
            ShowValue(value);
        }
        if (_unsaved && !Scene.Pointer.IsDown)
        {
            Scene.Settings.Save();
            _unsaved = false;
        }
    }

    /// <summary>Sets the volume through the mixer (which stores it) or in the store alone; true when it changed.</summary>
    private bool Apply(int value)
    {
        if (value == Stored) return false;
        if (Alive(_volumes) && _setting.Key == AudioVolumes.MusicKey) _volumes!.SetMusicVolume(value);
        else if (Alive(_volumes) && _setting.Key == AudioVolumes.EffectsKey) _volumes!.SetEffectsVolume(value);
        else _setting.Write(Scene.Settings, value);
        return true;
    }

    private void ShowValue(int value)
    {
        _shown = value;
        // Set only when the value changes: a drag changes it a few times a second at most.
        _value.SetKey(SettingsTexts.Volume, value);
    }
}
