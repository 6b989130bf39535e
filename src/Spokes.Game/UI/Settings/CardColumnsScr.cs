using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>One page of a card: a heading across the top, rows, and a button across the foot.</summary>
public sealed record CardPage(RectTransform Heading, RectTransform[] Rows, RectTransform Foot);

/// <summary>
/// Lays the shown page of a card out in one column of rows, or in two side by side where the card
/// then shows larger (a wide, short window, or a large interface size: one long column would have
/// to shrink to fit the height), and sizes the card for it. The card's own fitting
/// (<see cref="FitInParentScr"/>) shrinks it after, if it must.
/// </summary>
public sealed class CardColumnsScr : Behaviour
{
    public CardPage[] _pages = [];
    public float _columnWidth = 940f;
    public float _gap = 16f;
    public float _edge = 60f;

    /// <summary>The room kept round the card, as its fitting keeps it.</summary>
    public float _margin = 40f;

    private int _columns;
    private Vector2 _room = new(-1f);
    private CardPage? _shown;

    /// <summary>How many columns the shown page stands in, as of the last layout.</summary>
    public int Columns => _columns;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var card = GetComponent<RectTransform>();
        if (parent is null || card is null) return;
        var room = parent.Rect.Size - new Vector2(2 * _margin);
        var page = Shown();
        if (page is null || room == _room && ReferenceEquals(page, _shown)) return;
        _room = room;
        _shown = page;
        var one = new Vector2(_columnWidth, Height(page, 1));
        var two = new Vector2(2 * _columnWidth, Height(page, 2));
        // Two columns only where the card then stands larger than in one.
        int columns = page.Rows.Length > 1 && Fit(two, room) > Fit(one, room) + 1e-3f ? 2 : 1;
        _columns = columns;
        Place(page, columns);
        var size = columns == 2 ? two : one;
        if (card.SizeDelta != size) card.SizeDelta = size;
        // Only the heading, over the rows, may stand beside what the card keeps clear at its top.
        if (GetComponent<FitInParentScr>() is { } fit) fit._besideTop = _edge + page.Heading.SizeDelta.Y;
    }

    /// <summary>The card <paramref name="element"/> stands on, if any.</summary>
    public static CardColumnsScr? Of(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        for (var t = element.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CardColumnsScr>() is { } card) return card;
        return null;
    }

    /// <summary>
    /// Where <paramref name="element"/> (a button or slider on the card) comes in the shown page's
    /// reading order: its heading, then its rows as listed (down the first column, then the
    /// second), then its foot; null when it is on no row of the shown page.
    /// </summary>
    public int? PlaceOf(Transform element)
    {
        var page = Shown();
        if (page is null) return null;
        for (var t = element; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
        {
            if (ReferenceEquals(t, page.Heading.Transform)) return -1;
            if (ReferenceEquals(t, page.Foot.Transform)) return page.Rows.Length;
            int row = Array.FindIndex(page.Rows, r => ReferenceEquals(r.Transform, t));
            if (row >= 0) return row;
        }
        return null;
    }

    /// <summary>The page switched on (its rows' parent), or null when none is.</summary>
    private CardPage? Shown()
    {
        foreach (var page in _pages)
            if (page.Heading.Transform.Parent?.GameObject.ActiveSelf ?? false) return page;
        return null;
    }

    private static float Fit(Vector2 size, Vector2 room) => Math.Min(1f, Math.Min(room.X / size.X, room.Y / size.Y));

    /// <summary>The card's height for <paramref name="page"/> in <paramref name="columns"/> columns.</summary>
    private float Height(CardPage page, int columns)
    {
        float rows = 0f;
        int perColumn = PerColumn(page, columns);
        for (int c = 0; c < columns; c++)
        {
            float column = 0f;
            for (int i = c * perColumn; i < Math.Min(page.Rows.Length, (c + 1) * perColumn); i++) column += page.Rows[i].SizeDelta.Y + _gap;
            rows = Math.Max(rows, column);
        }
        return _edge + page.Heading.SizeDelta.Y + _gap + rows + page.Foot.SizeDelta.Y + _edge;
    }

    private static int PerColumn(CardPage page, int columns) => (page.Rows.Length + columns - 1) / columns;

    private void Place(CardPage page, int columns)
    {
        float y = -_edge;
        Put(page.Heading, 0f, ref y);
        float top = y, lowest = y;
        int perColumn = PerColumn(page, columns);
        for (int i = 0; i < page.Rows.Length; i++)
        {
            int c = i / perColumn;
            if (i % perColumn == 0) y = top;
            Put(page.Rows[i], (c - (columns - 1) * 0.5f) * _columnWidth, ref y);
            lowest = Math.Min(lowest, y);
        }
        y = lowest;
        Put(page.Foot, 0f, ref y);
    }

    /// <summary>Stands <paramref name="row"/> with its top at <paramref name="y"/> (from the card's top), and moves <paramref name="y"/> below it.</summary>
    private void Put(RectTransform row, float x, ref float y)
    {
        float h = row.SizeDelta.Y;
        var at = new Vector2(x, y - h / 2);
        var top = new Vector2(0.5f, 1f);
        row.Set(top, top, new Vector2(0.5f), at, row.SizeDelta);
        y -= h + _gap;
    }
}
