using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The interface's sounds: a click on every button's click, a soft tick when the pointer comes
/// over a button (a mouse hovering; a finger has no hover) or the keys' ring moves to another
/// element, the settings panel opening and closing, and the pre-play countdown: a beat for each
/// number and a distinct "go".
/// </summary>
public sealed class InterfaceSoundsScr : Behaviour
{
    public Canvas? _canvas;

    /// <summary>The buttons that click: every button under the canvas when the game starts (whichever builder made it).</summary>
    [RuntimeOnly] private Button[] _buttons = Array.Empty<Button>();
    public ButtonToggleScr? _settings;
    public PrePlayTextScr? _countdown;
    public FocusScr? _focus;

    [RuntimeOnly] private Button? _hovered;
    [RuntimeOnly] private Behaviour? _ringed;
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
        if (_settings is not null) _settings.OnChangeButtonState += _onSettings;
        if (_countdown is not null) _countdown.OnBeat += _onBeat;
    }

    protected override void Start()
    {
        if (_canvas is null) return;
        _buttons = _canvas.GameObject.GetComponentsInChildren<Button>(includeInactive: true).ToArray();
        foreach (var b in _buttons) b.OnClick.AddListener(_onClick);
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
        if (_focus is not null && Alive(_focus))
        {
            var ringed = _focus.Focused;
            if (ringed is not null && ringed != _ringed) Play(SoundNames.Hover);
            _ringed = ringed;
        }
        if (_canvas is null || !Alive(_canvas)) return;
        var pointer = Scene.Pointer;
        var at = pointer.Position;
        if (at == _lastPointer) return;
        // Where the pointer starts is not a move onto anything.
        bool first = float.IsNaN(_lastPointer.X);
        _lastPointer = at;
        var over = ButtonUnder(_canvas.Raycast(at));
        if (!first && over is not null && over != _hovered && !pointer.IsDown && !Scene.InputBlocked) Play(SoundNames.Hover);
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
