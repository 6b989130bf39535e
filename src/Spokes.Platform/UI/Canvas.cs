using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// Fades a branch of the interface and decides whether it takes the pointer. Groups nest: the
/// alphas multiply, and any group on the way up that does not block the pointer lets it through.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When off, nothing in the branch is hit by the pointer (what is behind it is).</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>
/// The root of the interface: an overlay laid out on a reference resolution (portrait by
/// default) and scaled uniformly to fit the window between the strips kept for banners, centred,
/// so nothing is cut off at any window size. Its object's transform maps canvas units to screen
/// pixels (from the lower-left corner), so an element's world position is its screen position.
/// <para>Each frame, first of all, it delivers the pointer: a press goes to the topmost element
/// under the pointer that takes presses (a graphic that is a raycast target, and the first
/// press handler on it or above it); the release goes to that same element wherever the pointer
/// is then, followed by a click if the pointer is still over it. While the scene blocks input
/// nothing is delivered, and a press held when the block begins is released.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    private readonly PointerEventData _event = new();
    private Action? _pointerPhase;
    private Scene? _subscribedScene;
    private Component? _pressTarget;
    private Vector2 _lastPointer;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>
    /// When on, the canvas fills the whole window (between the banner strips) instead of keeping
    /// the reference's shape: it is scaled as the reference fits, and the spare room on one axis
    /// widens (or heightens) it, so elements anchored to its edges sit at the window's edges.
    /// </summary>
    public bool Expand { get; set; }

    /// <summary>
    /// A factor on the scale (the player's interface size): larger makes every element larger and
    /// the canvas, in units, smaller, at most as far as <see cref="MinimumSize"/> still fits the
    /// window. The layout keeps to the edges, so it holds in the smaller room.
    /// </summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>The least room, in canvas units, the interface needs; null is the reference resolution.</summary>
    public Vector2? MinimumSize { get; set; }


    /// <summary>Canvas units to screen pixels, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's rectangle on screen, in pixels from the lower-left corner, as of the last layout.</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>The element holding the current press, if any.</summary>
    public Component? PressTarget => _pressTarget;

    /// <summary>The canvas of <paramref name="obj"/>: the nearest one on it or above it, or null for a world-space object.</summary>
    public static Canvas? Of(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent(new RectTransform());
        UpdateLayout();
    }

    protected internal override void OnEnable()
    {
        _pointerPhase ??= DeliverPointer;
        _subscribedScene = Scene;
        _subscribedScene.PointerPhase += _pointerPhase;
    }

    protected internal override void OnDisable()
    {
        if (_subscribedScene is not null && _pointerPhase is not null) _subscribedScene.PointerPhase -= _pointerPhase;
        _subscribedScene = null;
        // Switched off (or torn down with the scene): the press is forgotten, not released into a half-gone interface.
        ReleasePress(deliver: false);
    }

    /// <summary>Fits the canvas to the window as the scene reports it; cheap when nothing changed.</summary>
    public void UpdateLayout()
    {
        var scene = GameObject.Scene;
        if (scene is null) return;
        var rect = GetComponent<RectTransform>();
        float width = Math.Max(0, scene.ScreenWidth);
        float bottom = Math.Max(0, scene.ReservedBottom);
        float height = Math.Max(0, scene.ScreenHeight - Math.Max(0, scene.ReservedTop) - bottom);
        float scale = Math.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
        if (UiScale is > 0f and not 1f && float.IsFinite(UiScale))
        {
            var least = MinimumSize ?? ReferenceResolution;
            float room = Math.Min(width / Math.Max(1f, least.X), height / Math.Max(1f, least.Y));
            // Smaller is always allowed; larger only while the least room still fits.
            scale = UiScale < 1f ? scale * UiScale : Math.Max(scale, Math.Min(scale * UiScale, room));
        }
        // A window shrunk to nothing still keeps an invertible canvas.
        if (!(scale > 1e-4f)) scale = 1e-4f;
        var units = Expand && width > 0 && height > 0 ? new Vector2(width / scale, height / scale) : ReferenceResolution;
        if (rect is not null && rect.SizeDelta != units)
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, units);
        var centre = new Vector3(width * 0.5f, bottom + height * 0.5f, 0);
        var t = Transform;
        if (t.LocalPosition != centre) t.LocalPosition = centre;
        var s = new Vector3(scale, scale, 1f);
        if (t.LocalScale != s) t.LocalScale = s;
        ScaleFactor = scale;
        var size = units * scale;
        ScreenRect = new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The topmost graphic under <paramref name="screenPoint"/> that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Graphic? hit = null;
        Raycast(GameObject, screenPoint, ref hit);
        return hit;
    }

    private static void Raycast(GameObject go, Vector2 point, ref Graphic? hit)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && !group.BlocksRaycasts) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.RaycastTarget && g.Enabled && !g.IsDestroyed)
            {
                var rect = go.GetComponent<RectTransform>();
                if (rect is not null && RectTransformUtility.RectangleContainsScreenPoint(rect, point)) hit = g;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Raycast(children[i].GameObject, point, ref hit);
    }

    /// <summary>The first active handler of type T on <paramref name="go"/> or above it, within this canvas.</summary>
    private T? HandlerAbove<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T handler && Usable(components[i])) return handler;
            if (t == Transform) break;
        }
        return null;
    }

    private static bool Usable(Component c) =>
        !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private void DeliverPointer()
    {
        if (!IsActiveAndEnabled) return;
        UpdateLayout();
        var scene = Scene;
        var pointer = scene.Pointer;
        if (scene.InputBlocked)
        {
            ReleasePress(deliver: true);
            return;
        }
        var position = pointer.Position;
        _event.Position = position;
        if (pointer.Pressed)
        {
            var hit = Raycast(position);
            var down = HandlerAbove<IPointerDownHandler>(hit?.GameObject);
            Component? target = down as Component ?? HandlerAbove<IPointerClickHandler>(hit?.GameObject) as Component;
            // A press while one is held (a second finger) starts afresh. Elsewhere, the element
            // holding the first press hears its release, or it would wait for one that never comes;
            // on that same element it is simply pressed again.
            if (_pressTarget is not null && !ReferenceEquals(_pressTarget, target)) ReleasePress(deliver: true);
            _pressTarget = null;
            _lastPointer = position;
            if (target is not null)
            {
                _pressTarget = target;
                _event.PressPosition = position;
                _event.PressTarget = target;
                down?.OnPointerDown(_event);
            }
        }
        else if (_pressTarget is not null && pointer.IsDown && position != _lastPointer)
        {
            _lastPointer = position;
            if (_pressTarget is IDragHandler drag && Usable(_pressTarget)) drag.OnDrag(_event);
        }
        if (pointer.Released && _pressTarget is not null)
        {
            var target = _pressTarget;
            ReleasePress(deliver: true);
            var over = HandlerAbove<IPointerClickHandler>(Raycast(position)?.GameObject);
            if (over is not null && ReferenceEquals(over, target)) over.OnPointerClick(_event);
        }
    }

    /// <summary>Ends the press being followed; its target hears the release (without a click).</summary>
    private void ReleasePress(bool deliver)
    {
        var target = _pressTarget;
        if (target is null) return;
        _pressTarget = null;
        if (deliver && target is IPointerUpHandler up && Usable(target)) up.OnPointerUp(_event);
        _event.PressTarget = null;
    }
}
