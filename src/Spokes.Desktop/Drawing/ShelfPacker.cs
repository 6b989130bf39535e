namespace Spokes.Desktop;

/// <summary>
/// Places rectangles in a square of a fixed side on shelves: rows as high as the first
/// rectangle that opened them (rounded up), filled left to right. A freed place is taken again
/// whole by a rectangle as wide or narrower on its shelf, and a shelf that empties starts
/// afresh, so texts that keep changing (a race clock) keep reusing the same room. Holds nothing
/// of the GL.
/// </summary>
internal sealed class ShelfPacker
{
    // Shelf heights are rounded up to this, so texts of nearby sizes share shelves.
    private const int Step = 4;

    // Room for every shelf a side of 1024 can hold of the smallest texts, so placing allocates nothing once warm.
    private readonly List<Shelf> _shelves = new(64);
    private int _top;

    public ShelfPacker(int side) => Side = side;

    public int Side { get; }

    /// <summary>Where a rectangle was placed: its top left corner and the width of the room it holds (as wide as it, or wider).</summary>
    public readonly record struct Place(int X, int Y, int Width);

    /// <summary>A place for a <paramref name="width"/> by <paramref name="height"/> rectangle; false when none is left.</summary>
    public bool TryPlace(int width, int height, out Place place)
    {
        place = default;
        if (width <= 0 || height <= 0 || width > Side || height > Side) return false;
        int rounded = (height + Step - 1) / Step * Step;
        Shelf? best = null;
        foreach (var shelf in _shelves)
        {
            // A shelf much higher than the text would waste its room.
            if (shelf.Height < height || shelf.Height > rounded + rounded / 2) continue;
            int free = shelf.FreeFor(width);
            if (free >= 0)
            {
                // Taken whole: a sliver left over would only ever fit a narrower text.
                place = new Place(shelf.Free[free].X, shelf.Y, shelf.Free[free].Width);
                shelf.Free.RemoveAt(free);
                shelf.Used++;
                return true;
            }
            if (shelf.End + width <= Side && (best is null || shelf.Height < best.Height)) best = shelf;
        }
        if (best is null)
        {
            if (_top + rounded > Side) return false;
            best = new Shelf(_top, rounded);
            _top += rounded;
            _shelves.Add(best);
        }
        place = new Place(best.End, best.Y, width);
        best.End += width;
        best.Used++;
        return true;
    }

    /// <summary>Gives back a place <see cref="TryPlace"/> gave.</summary>
    public void Release(Place place)
    {
        foreach (var shelf in _shelves)
        {
            if (shelf.Y != place.Y) continue;
            if (--shelf.Used == 0)
            {
                shelf.Free.Clear();
                shelf.End = 0;
            }
            else shelf.Free.Add((place.X, place.Width));
            return;
        }
    }

    private sealed class Shelf(int y, int height)
    {
        public readonly int Y = y;
        public readonly int Height = height;
        public readonly List<(int X, int Width)> Free = new(16);
        public int End;
        public int Used;

        /// <summary>The narrowest free place at least <paramref name="width"/> wide, or -1.</summary>
        public int FreeFor(int width)
        {
            int best = -1;
            for (int i = 0; i < Free.Count; i++)
                if (Free[i].Width >= width && (best < 0 || Free[i].Width < Free[best].Width)) best = i;
            return best;
        }
    }
}
