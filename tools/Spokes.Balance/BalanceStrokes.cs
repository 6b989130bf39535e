using System.Numerics;

namespace Spokes.Balance;

/// <summary>A stroke the balancing player draws, in panel-normalised points (0..1, y up), one per frame.</summary>
internal sealed record BalanceStroke(string Name, string Description, Vector2[] Points);

/// <summary>
/// The balancing player's strokes, drawn through the real panel: the best one found, one that
/// finishes about one and a half times slower, and a poor one that still crawls along.
/// </summary>
internal static class BalanceStrokes
{
    public static readonly BalanceStroke Good = new("good", "a line from corner to corner", Line(new(0.05f, 0.05f), new(0.95f, 0.95f), 25));
    public static readonly BalanceStroke Medium = new("medium", "a flat line across half the panel", Line(new(0.26f, 0.5f), new(0.74f, 0.5f), 14));
    public static readonly BalanceStroke Poor = new("poor", "a flat line across two fifths of the panel", Line(new(0.3f, 0.5f), new(0.7f, 0.5f), 12));

    /// <summary>
    /// The varied set the figures are measured on: long and short, straight lines at several
    /// angles, arcs, zig-zags, a loop, a spiral and a hook, drawn left to right and right to left.
    /// </summary>
    public static IReadOnlyList<BalanceStroke> Varied { get; } =
    [
        new("flat", "a flat line across the panel", Line(new(0.05f, 0.5f), new(0.95f, 0.5f), 25)),
        new("flat-rl", "a flat line across the panel, right to left", Line(new(0.95f, 0.5f), new(0.05f, 0.5f), 25)),
        new("flat-short", "a short flat line", Line(new(0.33f, 0.5f), new(0.67f, 0.5f), 10)),
        new("rise-30", "a line rising at 30 degrees", Line(new(0.05f, 0.25f), new(0.95f, 0.77f), 25)),
        new("corner", "a line from corner to corner", Line(new(0.05f, 0.05f), new(0.95f, 0.95f), 25)),
        new("corner-rl", "a line from the bottom-right corner to the top-left", Line(new(0.95f, 0.05f), new(0.05f, 0.95f), 25)),
        new("steep-short", "a short line rising at 60 degrees", Line(new(0.4f, 0.3f), new(0.6f, 0.65f), 10)),
        new("upright", "a line straight up the panel", Line(new(0.5f, 0.05f), new(0.5f, 0.95f), 31)),
        new("arc", "a half circle over the top", Arc(new(0.5f, 0.2f), 0.3f, 25, over: true, leftToRight: true)),
        new("bowl", "a half circle under, right to left", Arc(new(0.5f, 0.8f), 0.3f, 25, over: false, leftToRight: false)),
        new("zigzag", "a zig-zag across the panel", Zigzag(25, 0.3f, 0.7f, leftToRight: true)),
        new("zigzag-rl", "a zig-zag across the panel, right to left", Zigzag(25, 0.3f, 0.7f, leftToRight: false)),
        new("zigzag-flat", "a low zig-zag across half the panel", Zigzag(13, 0.45f, 0.55f, leftToRight: true, from: 0.25f, to: 0.75f)),
        new("loop", "a loop filling the panel", Loop(new(0.5f, 0.1f), 0.4f, 30)),
        new("spiral", "a spiral out from the middle", Spiral(new(0.5f, 0.5f), 0.42f, 40)),
        new("hook", "an L: across, then up", [.. Line(new(0.2f, 0.2f), new(0.7f, 0.2f), 12), .. Line(new(0.7f, 0.25f), new(0.7f, 0.8f), 10)]),
    ];

    /// <summary>The old three strokes, still raced by name.</summary>
    public static IReadOnlyList<BalanceStroke> All { get; } = [Good, Medium, Poor];

    /// <summary>Other strokes tried while choosing the sets, kept to compare against them.</summary>
    public static IReadOnlyList<BalanceStroke> Candidates { get; } =
    [
        new("diagonal", "a line up and to the right", Line(new(0.2f, 0.25f), new(0.8f, 0.7f), 20)),
        new("flat-half", "a flat line across half the panel", Line(new(0.25f, 0.5f), new(0.75f, 0.5f), 15)),
        new("steep", "a steep line up the panel", Line(new(0.4f, 0.05f), new(0.6f, 0.95f), 15)),
        new("short", "a short flat line", Line(new(0.4f, 0.5f), new(0.6f, 0.5f), 8)),
        new("big-loop", "a loop filling the panel", Loop(new(0.5f, 0.1f), 0.4f, 30)),
    ];

    /// <summary>A tap: no arms, so the player stays at the start and the rival races alone.</summary>
    public static readonly BalanceStroke Tap = new("tap", "a tap (the rival alone)", [new(0.5f, 0.5f)]);

    /// <summary>The player who changes shape for the ground ahead (not a stroke of its own).</summary>
    public static readonly BalanceStroke Redrawing = new("redrawing", "the redrawing player: the best stroke for each kind of piece ahead", [new(0.5f, 0.5f)]);

    public static BalanceStroke? Find(string name)
    {
        foreach (var list in new[] { Varied, All, Candidates })
            foreach (var s in list)
                if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        if (string.Equals(name, Redrawing.Name, StringComparison.OrdinalIgnoreCase)) return Redrawing;
        return string.Equals(name, Tap.Name, StringComparison.OrdinalIgnoreCase) ? Tap : null;
    }

    /// <summary>
    /// Spaces n points evenly with both ends included, so 25 points make 24 steps. n must be at
    /// least 2, as 1 divides zero by zero and gives NaN coordinates.
    /// </summary>
    private static Vector2[] Line(Vector2 from, Vector2 to, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = Vector2.Lerp(from, to, i / (n - 1f));
        return pts;
    }

    private static Vector2[] Arc(Vector2 centre, float radius, int n, bool over, bool leftToRight)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * i / (n - 1);
            float x = leftToRight ? -MathF.Cos(a) : MathF.Cos(a);
            pts[i] = centre + new Vector2(x, over ? MathF.Sin(a) : -MathF.Sin(a)) * radius * new Vector2(1f, 2f);
        }
        return pts;
    }

    private static Vector2[] Zigzag(int n, float low, float high, bool leftToRight, float from = 0.1f, float to = 0.9f)
    {
        var pts = new Vector2[n];
        float step = (high - low) / 4f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            float y = (i / 4) % 2 == 0 ? low + step * (i % 4) : high - step * (i % 4);
            pts[i] = new Vector2(leftToRight ? from + (to - from) * t : to - (to - from) * t, y);
        }
        return pts;
    }

    private static Vector2[] Loop(Vector2 centre, float radius, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / (n - 1);
            // The point passed as centre is the lowest one, where the loop starts and ends: (0.5,
            // 0.1) with radius 0.4 circles round (0.5, 0.5).
            pts[i] = centre + new Vector2(MathF.Sin(a), 1f - MathF.Cos(a)) * radius;
        }
        return pts;
    }

    private static Vector2[] Spiral(Vector2 centre, float radius, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            float a = 4f * MathF.PI * t;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * t;
        }
        return pts;
    }
}
