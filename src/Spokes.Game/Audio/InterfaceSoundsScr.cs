using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The interface's sounds: a click on every button's click, a soft tick when the pointer comes
/// over a button (a mouse hovering; a finger has no hover), the settings panel opening and
/// closing, and the pre-play countdown: a beat for each number and a distinct "go".
/// </summary>
public sealed class InterfaceSoundsScr : Behaviour
{
    public Canvas? _canvas;
    public Button[] _buttons = Array.Empty<Button>();
    public ButtonToggleScr? _settings;
    public PrePlayTextScr? _countdown;

    [RuntimeOnly] private Button? _hovered;
    [RuntimeOnly] private Vector2 _lastPointer = new(float.NaN);
    [RuntimeOnly] private bool _settingsHeard;
    [RuntimeOnly] private bool _settingsOpen;

    private readonly Action _onClick;
    private readonly Action<bool> _onSettings;
    private readonly Action<int, bool> _onBeat;

    public InterfaceSoundsScr()
    {
        _onClick = Button_OnClick;
        _onSettings = ButtonSettings_OnChangeButtonState;
        _onBeat = PrePlayText_OnBeat;
    }

    protected override void Awake()
    {
        foreach (var b in _buttons) b.OnClick.AddListener(_onClick);
        if (_settings is not null) _settings.OnChangeButtonState += _onSettings;
        if (_countdown is not null) _countdown.OnBeat += _onBeat;
    }

    protected override void OnDestroy()
    {
        foreach (var b in _buttons) b.OnClick.RemoveListener(_onClick);
        if (_settings is not null) _settings.OnChangeButtonState -= _onSettings;
        if (_countdown is not null) _countdown.OnBeat -= _onBeat;
    }

    private static void Play(string sound)
    {
        var manager = AudioManager.instance;
        if (manager is not null && Alive(manager)) manager.PlayEffect(sound);
    }

    private void Button_OnClick() => Play(SoundNames.Click);

    private void ButtonSettings_OnChangeButtonState(bool open)
    {
        // The toggle announces its start value once: that is not the player opening anything.
        bool changed = _settingsHeard && open != _settingsOpen;
        _settingsHeard = true;
        _settingsOpen = open;
        if (changed) Play(open ? SoundNames.PanelOpen : SoundNames.PanelClose);
    }

    private void PrePlayText_OnBeat(int index, bool last) => Play(last ? SoundNames.Go : SoundNames.Beat);

    protected override void Update()
    {
        if (_canvas is null || !Alive(_canvas)) return;
        var pointer = Scene.Pointer;
        var at = pointer.Position;
        if (at == _lastPointer) return;
        _lastPointer = at;
        var over = ButtonUnder(_canvas.Raycast(at));
        if (over is not null && over != _hovered && !pointer.IsDown && !Scene.InputBlocked) Play(SoundNames.Hover);
        _hovered = over;
    }

    private Button? ButtonUnder(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var button = t.GameObject.GetComponent<Button>();
            if (button is not null) return button.Interactable && button.IsActiveAndEnabled ? button : null;
            if (t == _canvas!.Transform) break;
        }
        return null;
    }
}
