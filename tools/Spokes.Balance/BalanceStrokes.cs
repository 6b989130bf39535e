/*
 * Builds the pointer paths a balance run can race with, each a fixed array of points worked out
 * once. Line, Arc, Zigzag and Loop turn a few numbers into points, the static members hold the
 * finished strokes, and Find turns a name into one of them. The table groups results by stroke
 * name and worker output is split at spaces, so a name has to be unique and free of spaces.
 */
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
    /// Static initialisers run from top to bottom, so this must stay below the three strokes; above
    /// them it would hold nulls.
    /// </summary>
    public static IReadOnlyList<BalanceStroke> All { get; } = [Good, Medium, Poor];

    /// <summary>Other strokes tried while choosing the three, kept to compare against them.</summary>
    public static IReadOnlyList<BalanceStroke> Candidates { get; } =
    [
        new("diagonal", "a line up and to the right", Line(new(0.2f, 0.25f), new(0.8f, 0.7f), 20)),
        new("flat-long", "a flat line across the panel", Line(new(0.05f, 0.5f), new(0.95f, 0.5f), 25)),
        new("flat-half", "a flat line across half the panel", Line(new(0.25f, 0.5f), new(0.75f, 0.5f), 15)),
        new("upright", "a line straight up the panel", Line(new(0.5f, 0.05f), new(0.5f, 0.95f), 15)),
        new("flat-35", "a flat line across a third of the panel", Line(new(0.32f, 0.5f), new(0.67f, 0.5f), 12)),
        new("flat-46", "a flat line across 46 % of the panel", Line(new(0.27f, 0.5f), new(0.73f, 0.5f), 14)),
        new("steep-2", "a steep line up the panel, less steep", Line(new(0.35f, 0.05f), new(0.65f, 0.95f), 15)),
        new("steep", "a steep line up the panel", Line(new(0.4f, 0.05f), new(0.6f, 0.95f), 15)),
        new("diag-short", "a short line up and to the right", Line(new(0.35f, 0.3f), new(0.65f, 0.7f), 12)),
        new("short", "a short flat line", Line(new(0.4f, 0.5f), new(0.6f, 0.5f), 8)),
        new("arc", "a half circle", Arc(new(0.5f, 0.2f), 0.3f, 25)),
        new("zigzag", "a zigzag across the panel", Zigzag(25)),
        new("hook", "an L: across, then up", [.. Line(new(0.2f, 0.2f), new(0.7f, 0.2f), 12), .. Line(new(0.7f, 0.25f), new(0.7f, 0.8f), 10)]),
        new("big-loop", "a loop filling the panel", Loop(new(0.5f, 0.1f), 0.4f, 30)),
    ];

    /// <summary>A tap: no arms, so the player stays at the start and the rival races alone.</summary>
    public static readonly BalanceStroke Tap = new("tap", "a tap (the rival alone)", [new(0.5f, 0.5f)]);

    /// <summary>
    /// Ignores case and looks in All, then Candidates, then Tap, returning the first match or null
    /// when the name is unknown.
    /// </summary>
    public static BalanceStroke? Find(string name)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        foreach (var s in Candidates)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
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

    private static Vector2[] Arc(Vector2 centre, float radius, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * i / (n - 1);
            // The minus makes it run left to right, and the height is doubled: centre (0.5, 0.2)
            // with radius 0.3 goes from (0.2, 0.2) over a top at y 0.8 to (0.8, 0.2).
            pts[i] = centre + new Vector2(-MathF.Cos(a), MathF.Sin(a)) * radius * new Vector2(1f, 2f);
        }
        return pts;
    }

    private static Vector2[] Zigzag(int n)
    {
        var pts = new Vector2[n];
        // Four points climb and four fall, so y runs 0.3, 0.4, 0.5, 0.6, 0.7, 0.6, 0.5, 0.4 and
        // repeats, while x goes evenly from 0.1 to 0.9.
        for (int i = 0; i < n; i++) pts[i] = new Vector2(0.1f + 0.8f * i / (n - 1), (i / 4) % 2 == 0 ? 0.3f + 0.1f * (i % 4) : 0.7f - 0.1f * (i % 4));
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
}
