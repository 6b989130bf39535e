using Spokes.Platform;

namespace Spokes.Game;

/// <summary>An on/off row of the settings screen: its click flips the stored choice, saves it and applies it at once.</summary>
public sealed class SettingSwitchScr : Behaviour
{
    public Text _label = null!;

    /// <summary>The screen the row is on: a change makes every row read again.</summary>
    public SettingsScreenScr? _screen;

    /// <summary>The text ids the row shows when on and when off.</summary>
    public string _onKey = "";
    public string _offKey = "";
    public IntSetting _setting = PlayerSettings.ReducedMotion;

    /// <summary>Applies the choice to the running game; null when reading the stored value is all it takes.</summary>
    public Action<Scene, bool>? _apply;

    /// <summary>Reads the value in force from the running game (the window's full screen) instead of the store.</summary>
    public Func<Scene, bool>? _read;

    public bool Value => _read?.Invoke(Scene) ?? _setting.IsOn(Scene.Settings);

    protected override void Start()
    {
        // What the window reads it applies itself when it opens.
        if (_read is null) _apply?.Invoke(Scene, Value);
        Show();
    }

    /// <summary>Bound to the row's click.</summary>
    public void Toggle()
    {
        bool value = !Value;
        if (_setting.Write(Scene.Settings, value ? 1 : 0)) Scene.Settings.Save();
        _apply?.Invoke(Scene, value);
        Show();
        if (Alive(_screen)) _screen!.Refresh();
    }

    /// <summary>Shows the stored value again (after a reset, or a change made elsewhere).</summary>
    public void Show() => _label.Key = Value ? _onKey : _offKey;
}
