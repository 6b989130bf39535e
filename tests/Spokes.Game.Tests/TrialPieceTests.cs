using System.Numerics;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>
/// Each demanding piece raced alone by one stroke of each family, drawn once: which pass it and
/// which jam, and that what the piece is named for is what it asks of the arms.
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

    public static TheoryData<string, string[], string[]> Pieces => new()
    {
        // piece, families that must pass it, families that must stand before it
        { "High Wall", ["long flat", "long diagonal", "upright"], ["short diagonal"] },
        { "Deep Pit", ["long flat", "long diagonal", "loop"], ["short diagonal"] },
        // Long arms strike the roof, jam and are cut down to fit; tall round shapes stand.
        { "Low Tunnel", ["short flat", "short diagonal", "long flat"], ["arc", "loop"] },
        { "Steep Climb", ["long flat", "long diagonal"], [] },
        { "Stair Run", ["long diagonal", "short flat"], [] },
        { "Ice Slope", ["short flat", "short diagonal"], [] },
        { "Tall Block", ["long flat", "long diagonal"], ["short flat", "short diagonal"] },
        { "Low Beam", ["short flat", "short diagonal", "long flat"], [] },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_demanding_piece_lets_through_the_arms_it_asks_for_and_at_least_a_third_of_the_families(string piece, string[] pass, string[] jam)
    {
        var passed = new List<string>();
        foreach (var (family, shape) in Families)
        {
            var (through, x, seconds, worn) = Race(piece, shape);
            output.WriteLine($"{piece}, {family}: {(through ? $"through in {seconds:F1} s" : $"stands at x = {x:F1}{(worn ? ", arms worn away" : "")}")}");
            if (through) passed.Add(family);
        }
        foreach (var f in pass) Assert.Contains(f, passed);
        foreach (var f in jam) Assert.DoesNotContain(f, passed);
        Assert.True(passed.Count * 3 >= Families.Count, $"only {passed.Count} of {Families.Count} families pass {piece}");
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
