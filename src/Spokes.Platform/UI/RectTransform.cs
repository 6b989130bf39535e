using System.Numerics;

namespace Spokes.Platform;

/// <summary>An axis-aligned rectangle: x and y are its lower-left corner (y grows upward).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Bottom => Y;
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>Inclusive of all four edges.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The rectangle of an interface element, laid out in its parent's rectangle by anchors and a
/// pivot. The object's transform holds the element's position (its pivot, relative to the
/// parent's pivot); <see cref="AnchoredPosition"/> reads and writes it relative to the anchors.
/// Changing the anchors, pivot or size keeps the anchored position of this element and of its
/// descendants, so a parent that grows carries its anchored children along.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(value, _anchorMax, _pivot, _sizeDelta);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(_anchorMin, value, _pivot, _sizeDelta);
    }

    /// <summary>The point of the rectangle (as a fraction of its size) that sits at the transform's position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    /// <summary>The size beyond the span of the anchors (the whole size when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point in the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference(ParentRect());
        }
        set
        {
            var r = AnchorReference(ParentRect()) + value;
            Transform.LocalPosition = new Vector3(r.X, r.Y, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The element's rectangle in its own local coordinates (relative to its pivot).</summary>
    public Rect Rect => RectIn(ParentRect());

    /// <summary>Sets everything at once (what a builder wants): anchors, pivot, anchored position and size.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Change(anchorMin, anchorMax, pivot, sizeDelta);
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>The four corners of the rectangle in world coordinates (screen pixels on an overlay canvas) as their bounding box.</summary>
    public Rect WorldRect()
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(r.Left, r.Bottom, 0), m);
        var b = Vector3.Transform(new Vector3(r.Right, r.Top, 0), m);
        var c = Vector3.Transform(new Vector3(r.Left, r.Top, 0), m);
        var d = Vector3.Transform(new Vector3(r.Right, r.Bottom, 0), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The parent element's rectangle; an element with no parent element lays out in an empty one at its own origin.</summary>
    private Rect ParentRect()
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return parent?.Rect ?? default;
    }

    private Rect RectIn(Rect parent) => RectIn(parent, _anchorMin, _anchorMax, _pivot, _sizeDelta);

    private static Rect RectIn(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(Rect parent) => AnchorReference(parent, _anchorMin, _anchorMax, _pivot);

    private static Vector2 AnchorReference(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot) =>
        parent.Min + parent.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    private void Change(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        var parent = ParentRect();
        var oldRect = RectIn(parent);
        var anchored = AnchoredPosition;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        AnchoredPosition = anchored;
        OwnRectChanged(oldRect, RectIn(parent));
    }

    /// <summary>This rectangle went from <paramref name="oldRect"/> to <paramref name="newRect"/>: move the children so their anchored positions hold.</summary>
    private void OwnRectChanged(Rect oldRect, Rect newRect)
    {
        if (oldRect == newRect) return;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child is null) continue;
            var shift = child.AnchorReference(newRect) - child.AnchorReference(oldRect);
            var lp = child.Transform.LocalPosition;
            child.Transform.LocalPosition = new Vector3(lp.X + shift.X, lp.Y + shift.Y, lp.Z);
            child.OwnRectChanged(child.RectIn(oldRect), child.RectIn(newRect));
        }
    }
}

/// <summary>Conversions between screen points and interface rectangles. The canvas is an overlay: world coordinates are screen pixels.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s local coordinates under <paramref name="screenPoint"/>
    /// (pixels from the lower-left corner). False, with (0, 0), when the rectangle's transform
    /// cannot be inverted (a zero scale).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!Matrix4x4.Invert(rect.Transform.LocalToWorld, out var inverse))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);
}
