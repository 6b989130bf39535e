namespace Spokes.Desktop;

/// <summary>
/// Places rectangles in a square of a fixed side on shelves: rows as high as the first
/// rectangle that opened them (rounded up), filled left to right. A freed place is taken again
/// whole by a rectangle as wide or narrower on its shelf, and a shelf that empties starts
/// afresh, so texts that keep changing (a race clock) keep reusing the same room. Holds nothing
/// of the GL, and allocates nothing once made, however texts come and go.
/// </summary>
internal sealed class ShelfPacker
{
    // Shelf heights are rounded up to this, so texts of nearby sizes share shelves.
    private const int Step = 4;

    // Every shelf the side can hold, so that opening one allocates nothing.
    private readonly Shelf[] _shelves;
    // The places given back, on any shelf; room for many, kept from frame to frame.
    private readonly List<(int Shelf, int X, int Width)> _free = new(256);
    private int _count;
    private int _top;

    public ShelfPacker(int side)
    {
        Side = side;
        _shelves = new Shelf[Math.Max(1, side / Step)];
    }

    public int Side { get; }

    /// <summary>Where a rectangle was placed: its top left corner and the width of the room it holds (as wide as it, or wider).</summary>
    public readonly record struct Place(int X, int Y, int Width);

    /// <summary>A place for a <paramref name="width"/> by <paramref name="height"/> rectangle; false when none is left.</summary>
    public bool TryPlace(int width, int height, out Place place)
    {
        place = default;
        if (width <= 0 || height <= 0 || width > Side || height > Side) return false;
        int rounded = (height + Step - 1) / Step * Step;
        // A freed place first, the narrowest that will do: taken whole, as a sliver left over
        // would only ever fit a narrower text.
        int free = -1;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Width >= width && Fits(_shelves[f.Shelf], height, rounded) && (free < 0 || f.Width < _free[free].Width)) free = i;
        }
        if (free >= 0)
        {
            var (s, x, w) = _free[free];
            _free.RemoveAt(free);
            _shelves[s].Used++;
            place = new Place(x, _shelves[s].Y, w);
            return true;
        }
        // Else the end of the lowest shelf with room, else a new shelf.
        int best = -1;
        for (int i = 0; i < _count; i++)
            if (Fits(_shelves[i], height, rounded) && _shelves[i].End + width <= Side && (best < 0 || _shelves[i].Height < _shelves[best].Height)) best = i;
        if (best < 0)
        {
            if (_top + rounded > Side || _count == _shelves.Length) return false;
            best = _count++;
            _shelves[best] = new Shelf { Y = _top, Height = rounded };
            _top += rounded;
        }
        ref var shelf = ref _shelves[best];
        place = new Place(shelf.End, shelf.Y, width);
        shelf.End += width;
        shelf.Used++;
        return true;
    }

    /// <summary>Gives back a place <see cref="TryPlace"/> gave.</summary>
    public void Release(Place place)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var shelf = ref _shelves[i];
            if (shelf.Y != place.Y) continue;
            if (--shelf.Used == 0)
            {
                shelf.End = 0;
                for (int k = _free.Count - 1; k >= 0; k--)
                    if (_free[k].Shelf == i) _free.RemoveAt(k);
                // Empty shelves on top give their rows back, for texts of any height.
                while (_count > 0 && _shelves[_count - 1].Used == 0) _top -= _shelves[--_count].Height;
            }
            else _free.Add((i, place.X, place.Width));
            return;
        }
    }

    // A shelf much higher than the text would waste its room.
    private static bool Fits(in Shelf shelf, int height, int rounded) => shelf.Height >= height && shelf.Height <= rounded + rounded / 2;

    private struct Shelf
    {
        public int Y;
        public int Height;
        public int End;
        public int Used;
    }
}
