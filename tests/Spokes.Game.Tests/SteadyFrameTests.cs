using System.Numerics;
using Spokes.Game;

namespace Spokes.Game.Tests;

/// <summary>
/// A race's steady frames (no arms rebuilt, no state changed, the new arms grown) allocate
/// nothing: not our behaviours, not the physics layer, not Aether's step. A garbage collection
/// in the middle of a race is a stutter a player sees.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class SteadyFrameTests
{
    [Theory]
    [InlineData(3, 21, false)]
    [InlineData(5, 8, false)]
    // The longest stroke the panel takes: some 600 shapes a climber, thousands of contacts.
    [InlineData(4, 69, true)]
    public void The_steady_frames_of_a_race_against_the_rival_allocate_nothing(int level, int seed, bool longest)
    {
        var stroke = longest ? Longest() : ClimberFixture.HalfCircleArc();
        // The process's first pass through a path allocates once (the compiler, comparers made
        // on first use): one race is run before the one measured.
        Race(level, seed + 1000, stroke, out _, out _);
        long bytes = Race(level, seed, stroke, out int steady, out var offenders);

        Assert.True(steady > 400, $"only {steady} steady frames: the race no longer shows much");
        Assert.True(bytes == 0, $"{bytes} B over {steady} steady frames; {string.Join(", ", offenders)}");
    }

    private static long Race(int level, int seed, Vector2[] stroke, out int steady, out List<string> offenders)
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = level, Seed = seed, NoAdverts = true });
        session.StartRace(stroke);
        offenders = new List<string>();
        steady = 0;
        long total = 0;
        // New arms grow a piece a physics step: not steady until they are whole.
        int growthFrames = Math.Max(90, 2 * stroke.Length);
        int quiet = -growthFrames;
        var shapes = Shapes();
        for (int frame = 0; frame < 3000 && session.State == State.Play; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var now = Shapes();
            if (now != shapes || session.State != State.Play) quiet = -growthFrames;
            shapes = now;
            if (quiet++ < 0) continue;
            steady++;
            total += bytes;
            if (bytes > 0 && offenders.Count < 5) offenders.Add($"frame {session.Scene.Clock.FrameCount}: {bytes} B");
        }
        return total;
    }

    /// <summary>
    /// The shape lists the climbers hold and the first joint piece of their builds: a new list or
    /// a new piece is a rebuild (the rival may draw the same shape again, as when its arms wore away).
    /// </summary>
    private static (object?, object?, object?, object?) Shapes() =>
        (ClimberScr.instance?.ArmPoints, Multiplayer.instance?.ArmPoints, FirstPivot(ClimberScr.instance), FirstPivot(Multiplayer.instance));

    private static object? FirstPivot(ClimberBody? climber) =>
        climber is null || climber._arms.Length == 0 || climber._arms[0].Pivots.Count == 0 ? null : climber._arms[0].Pivots[0];

    /// <summary>As many points as the panel keeps, each off the line through its neighbours, so all are kept.</summary>
    private static Vector2[] Longest()
    {
        var points = new Vector2[UiBuilder.PanelMaxPoints];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(0.15f + 0.7f * i / (points.Length - 1), (i & 1) == 0 ? 0.40f : 0.47f);
        return points;
    }
}
