using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The keyboard's and the gamepad's way through the interface. Tab and Shift+Tab (or the arrows,
/// away from the drawing panel) move a visible ring through the buttons and sliders a tap could
/// reach; Submit presses the ringed button, or with no ring the screen's main button (Play, Next
/// level, Retry); left and right move a ringed slider. While the modal (the settings screen) is
/// open the ring stays inside it and Back closes it. A press of the mouse hides the ring.
/// </summary>
public sealed class FocusScr : Behaviour
{
    public Canvas _canvas = null!;

    /// <summary>Presses buttons with a tap of its own, as the mouse would.</summary>
    public PenScr? _pen;

    /// <summary>The ring, an element straight under the canvas.</summary>
    public RectTransform _ring = null!;

    /// <summary>Submit presses the first of these a tap could reach, when nothing is ringed.</summary>
    public Button[] _mainButtons = [];

    /// <summary>While this is shown, focus stays inside it.</summary>
    public UiAnimator? _modal;

    /// <summary>Run by Back while the modal is shown.</summary>
    public Action? _closeModal;

    /// <summary>How far one key press moves a slider, as a fraction of its range.</summary>
    public float _sliderStep = 0.05f;

    private readonly List<Behaviour> _candidates = new();
    private readonly Action<State> _onChangeState;
    private Behaviour? _focused;
    private bool _drawing;

    public FocusScr() => _onChangeState = Main_OnChangeState;

    /// <summary>The ringed element, when the ring shows.</summary>
    public Behaviour? Focused => FocusVisible ? _focused : null;

    public bool FocusVisible { get; private set; }

    /// <summary>True in a frame whose Submit pressed a button here, so the pen does not take it too.</summary>
    public bool TookSubmit { get; private set; }

    /// <summary>True while Back has something to close here (so the window's pause menu waits).</summary>
    public bool HandlesBack => ModalOpen;

    private bool ModalOpen => _modal is not null && _modal.Shown && _modal.IsActiveAndEnabled;

    /// <summary>True when the arrows and Submit belong to the drawing pen instead: drawing is on and nothing is ringed.</summary>
    public bool PenHasKeys => _drawing && !FocusVisible && !ModalOpen;

    protected override void Awake() => Main.OnChangeState += _onChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    private void Main_OnChangeState(State state)
    {
        _drawing = state is State.Start or State.PrePlay or State.Retry or State.Play;
        // A new screen starts without a ring unless the player is moving one.
        if (_focused is not null && !UiReach.IsReachable(_focused)) _focused = null;
    }

    protected override void Update()
    {
        var keys = Scene.Keys;
        TookSubmit = false;
        // The mouse hides the ring; the keys' own taps and pen do not.
        if (Scene.Pointer.Pressed && Scene.Pointer is not PenPointer { PenActive: true }) FocusVisible = false;
        if (FocusVisible && (_focused is null || !UiReach.IsReachable(_focused) || (ModalOpen && !Inside(_focused, _modal!.GameObject))))
        {
            _focused = null;
            FocusVisible = false;
        }

        if (keys.Pressed(UiKey.Back) && ModalOpen) _closeModal?.Invoke();
        else if (keys.Pressed(UiKey.Next)) Step(+1);
        else if (keys.Pressed(UiKey.Previous)) Step(-1);
        else if (!PenHasKeys || FocusVisible)
        {
            if (keys.Pressed(UiKey.Down)) Move(new Vector2(0, -1));
            else if (keys.Pressed(UiKey.Up)) Move(new Vector2(0, 1));
            else if (keys.Pressed(UiKey.Left)) Sideways(-1);
            else if (keys.Pressed(UiKey.Right)) Sideways(+1);
        }

        if (keys.Pressed(UiKey.Submit)) Submit();
        PlaceRing();
    }

    private void Submit()
    {
        if (FocusVisible && _focused is Button focused)
        {
            TookSubmit = true;
            Press(focused);
            return;
        }
        if (FocusVisible || ModalOpen) return;
        for (int i = 0; i < _mainButtons.Length; i++)
        {
            if (!Alive(_mainButtons[i]) || !UiReach.IsReachable(_mainButtons[i])) continue;
            TookSubmit = true;
            Press(_mainButtons[i]);
            return;
        }
    }

    private void Press(Button button)
    {
        if (_pen is not null) _pen.Tap(UiReach.Centre(button));
        else button.Click();
    }

    private void Sideways(int direction)
    {
        if (FocusVisible && _focused is Slider slider)
        {
            slider.Value += direction * _sliderStep * (slider.MaxValue - slider.MinValue);
            return;
        }
        Move(new Vector2(direction, 0));
    }

    /// <summary>Tab order: top to bottom, then left to right (a card in columns: column by column).</summary>
    private void Step(int direction)
    {
        Collect();
        if (_candidates.Count == 0) return;
        _candidates.Sort(ReadingOrder);
        int at = _focused is null ? -1 : _candidates.IndexOf(_focused);
        if (!FocusVisible && at >= 0) direction = 0;
        int next = at < 0 ? (direction >= 0 ? 0 : _candidates.Count - 1) : ((at + direction) % _candidates.Count + _candidates.Count) % _candidates.Count;
        Focus(_candidates[next]);
    }

    /// <summary>The nearest element that lies in <paramref name="direction"/> from the ringed one.</summary>
    private void Move(Vector2 direction)
    {
        Collect();
        if (_candidates.Count == 0) return;
        if (!FocusVisible || _focused is null)
        {
            _candidates.Sort(ReadingOrder);
            Focus(_focused is not null && _candidates.Contains(_focused) ? _focused : _candidates[0]);
            return;
        }
        // What lies ahead within 45 degrees comes first (Right from a row of a card's first column
        // goes to the row beside it, not to the nearer button up the column); then anything that way.
        if ((Nearest(direction, cone: true) ?? Nearest(direction, cone: false)) is { } best) Focus(best);
    }

    private Behaviour? Nearest(Vector2 direction, bool cone)
    {
        var from = UiReach.Centre(_focused!);
        Behaviour? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, _focused)) continue;
            var d = UiReach.Centre(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            if (cone && across > along) continue;
            // Straight ahead beats off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private void Focus(Behaviour element)
    {
        _focused = element;
        FocusVisible = true;
    }

    private static int ReadingOrder(Behaviour a, Behaviour b)
    {
        // A card in columns reads down its first column, then the next.
        if (CardColumnsScr.Of(a) is { } card && ReferenceEquals(card, CardColumnsScr.Of(b)) && card.PlaceOf(a.Transform) is int ra && card.PlaceOf(b.Transform) is int rb && ra != rb)
            return ra.CompareTo(rb);
        var pa = UiReach.Centre(a);
        var pb = UiReach.Centre(b);
        // Rows within a few pixels of each other read left to right.
        if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private void Collect()
    {
        _candidates.Clear();
        var root = ModalOpen ? _modal!.GameObject : _canvas.GameObject;
        Walk(root);
        // The modal's own button is the dim round its card, there for a tap outside; Back is the keys' way out.
        if (ModalOpen) _candidates.RemoveAll(c => ReferenceEquals(c.GameObject, root));
    }

    private void Walk(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button or Slider { Interactable: true } && UiReach.IsReachable((Behaviour)components[i])) _candidates.Add((Behaviour)components[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject);
    }

    private static bool Inside(Component c, GameObject root)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    private void PlaceRing()
    {
        bool show = FocusVisible && _focused is not null;
        if (_ring.GameObject.ActiveSelf != show) _ring.GameObject.SetActive(show);
        if (!show) return;
        var target = _focused!.GetComponent<FocusFrame>()?._frame ?? _focused.GetComponent<RectTransform>();
        if (target is null) return;
        _canvas.UpdateLayout();
        var world = target.WorldRect();
        var canvasRect = _canvas.ScreenRect;
        float scale = _canvas.ScaleFactor;
        var centre = (world.Center - canvasRect.Center) / scale;
        var size = world.Size / scale + new Vector2(36f, 36f);
        _ring.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), centre, size);
        if (_ring.GetComponent<Image>() is Image image) image.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
    }
}
