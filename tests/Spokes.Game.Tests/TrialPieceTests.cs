using System.Numerics;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>
/// Each demanding piece raced alone by one stroke of each family, drawn once: which cross it
/// quickly, which slowly and which it wears down, so what the piece is named for is what it asks
/// of the arms.
/// </summary>
public sealed class TrialPieceTests(ITestOutputHelper output)
{
    // Shapes as the panel raises them: first point at the shoulder, the panel's diagonal is 1.
    private static Vector2[] Line(Vector2 to, int n) => Enumerable.Range(0, n).Select(i => to * (i / (n - 1f))).ToArray();

    private static readonly Dictionary<string, Vector2[]> Families = new()
    {
        ["long flat"] = Line(new(0.72f, 0), 20),
        ["short flat"] = Line(new(0.27f, 0), 8),
        ["long diagonal"] = Line(new(0.52f, 0.52f), 20),
        ["short diagonal"] = Line(new(0.18f, 0.18f), 8),
        ["upright"] = Line(new(0, 0.65f), 20),
        ["arc"] = Enumerable.Range(0, 20).Select(i => { float a = MathF.PI * i / 19; return new Vector2(0.25f * (1 - MathF.Cos(a)), 0.35f * MathF.Sin(a)); }).ToArray(),
        ["zigzag"] = Enumerable.Range(0, 21).Select(i => new Vector2(0.03f * i, i % 4 < 2 ? 0.05f * (i % 2) : 0.05f - 0.05f * (i % 2))).ToArray(),
        ["loop"] = Enumerable.Range(0, 24).Select(i => { float a = 2 * MathF.PI * i / 23; return new Vector2(0.3f * MathF.Sin(a), 0.3f * (1 - MathF.Cos(a))); }).ToArray(),
    };

    public static TheoryData<string, string[], string[], string[]> Pieces => new()
    {
        // piece, families that cross it quickly, families that cross it slowly, families it wears down to nothing
        { "High Wall", ["long flat", "long diagonal"], ["short diagonal", "loop"], [] },
        { "Deep Pit", ["long flat", "loop"], ["short diagonal"], [] },
        { "Low Tunnel", ["long flat", "long diagonal"], ["short diagonal"], [] },
        { "Steep Climb", ["long flat", "long diagonal"], [], [] },
        { "Stair Run", ["long diagonal"], [], [] },
        // Long arms scrape and slip on the ice; short ones strike down into it.
        { "Ice Slope", ["short flat", "short diagonal"], ["upright", "loop"], [] },
        // Only short arms crawl under the cave's roof; long ones are pressed down until they jam and are cut away.
        { "Low Cave", ["short flat", "short diagonal"], ["arc", "loop"], ["long flat", "long diagonal", "upright"] },
        { "Tall Block", ["long flat", "long diagonal"], ["short flat", "short diagonal"], [] },
        { "Low Beam", ["long flat", "long diagonal"], [], [] },
    };

    /// <summary>How much longer than the quick families a slow one takes at least.</summary>
    private const float Slower = 1.15f;

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_demanding_piece_is_crossed_fastest_by_the_arms_it_asks_for_and_stops_no_one_with_arms_left(string piece, string[] quick, string[] slow, string[] worn)
    {
        var results = new Dictionary<string, (bool Through, float X, float Seconds, bool Worn)>();
        foreach (var (family, shape) in Families)
        {
            var r = Race(piece, shape);
            results[family] = r;
            output.WriteLine($"{piece}, {family}: {(r.Through ? $"through in {r.Seconds:F1} s" : $"stands at x = {r.X:F1}{(r.Worn ? ", arms worn away" : ", arms left")}")}");
        }
        foreach (var f in quick) Assert.True(results[f].Through, $"{f} does not cross {piece}");
        float quickest = quick.Max(f => results[f].Seconds);
        foreach (var f in slow) Assert.True(results[f].Through && results[f].Seconds >= quickest * Slower, $"{f} is not slow on {piece}");
        foreach (var f in worn) Assert.True(!results[f].Through && results[f].Worn, $"{f} is not worn away by {piece}");
        // Nothing stands before a piece for good with arms still turning: it crosses, or a jam cuts its arms away.
        foreach (var (f, r) in results) Assert.True(r.Through || r.Worn, $"{f} stands before {piece} with arms left");
        Assert.True(results.Values.Count(r => r.Through) * 3 >= Families.Count, $"fewer than a third of the families cross {piece}");
    }

    /// <summary>The climber from flat ground over one piece (or one seam obstacle) and on, for up to 25 s.</summary>
    private static (bool Through, float X, float Seconds, bool Worn) Race(string piece, Vector2[] shape)
    {
        using var f = new ClimberFixture(new Vector3(-6, 0.6f, 0));
        var material = new Material("Test Ground", Color.FromHex("#808080"));
        float end;
        var trial = CourseTrials.Pieces(material).Concat(CourseTrials.Junctions(material)).Single(p => p.Name == piece);
        var endMark = trial.Transform.Find(LevelsManagerScr.EndPositionName);
        if (endMark is not null)
        {
            // Flat ground before and after, at the piece's two ends.
            var after = endMark.LocalPosition;
            f.Ground(new Vector2(-20, 0), new Vector2(0, 0));
            f.Ground(new Vector2(after.X, after.Y), new Vector2(after.X + 30, after.Y));
            f.Scene.Add(trial);
            end = after.X;
        }
        else
        {
            f.Ground(new Vector2(-20, 0), new Vector2(40, 0));
            trial.Transform.Position = new Vector3(3, 0.5f, 0);
            f.Scene.Add(trial);
            end = 5f;
        }
        f.Main.State = State.Start;
        ClimberFixture.Draw(shape);
        f.Main.State = State.Play;
        for (int step = 0; step < 2500; step++)
        {
            f.Steps(1);
            float x = f.Climber.Transform.Position.X;
            if (x > end + 1.5f) return (true, x, step * 0.01f, false);
        }
        return (false, f.Climber.Transform.Position.X, 25f, f.Climber.ArmsWornAway);
    }
}
