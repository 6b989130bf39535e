using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The game's name over the first menu of a start: it goes when the player leaves that menu and
/// does not come back in this run. It stands in the band between the top bar (and, in a tall
/// window, the gear under it) and the menu's climber, whose head the camera keeps below a share
/// of the height: it shrinks to fit there, and where even half of it would not fit (a tall window
/// at a large interface size) it leaves the climber in view instead.
/// </summary>
public sealed class TitleCardScr : Behaviour
{
    /// <summary>The settings toggle: the card steps aside while the settings are open.</summary>
    public ButtonToggleScr? _settings;

    /// <summary>Says whether the window is tall (the gear under the bar) or wide.</summary>
    public ScreenShapeScr? _shape;

    /// <summary>The share of the height, from the top, that the card's foot keeps to (where the builder anchors it).</summary>
    public const float FootShare = 0.3125f;
    public float _foot = FootShare;

    /// <summary>Canvas units kept clear at the top: the bar, and in a tall window the gear too.</summary>
    public float _clearWide = 210f;
    public float _clearTall = 360f;
    public float _margin = 24f;
    public float _least = 0.45f;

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

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect is null || parent is null) return;
        var room = parent.Rect.Size;
        var size = rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        float clear = _shape is { Wide: true } ? _clearWide : _clearTall;
        float s = Math.Min(1f, Math.Min((room.X - 2f * _margin) / size.X, (_foot * room.Y - clear) / size.Y));
        bool fits = s >= _least;
        var scale = fits ? new Vector3(s, s, 1f) : Vector3.One;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (GetComponent<CanvasGroup>() is CanvasGroup group) group.Alpha = fits ? 1f : 0f;
    }

    private void Show()
    {
        bool show = _inMenu && !_done && !(_settings?.State ?? false);
        if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
    }
}
