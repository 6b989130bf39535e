using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Bench;

/// <summary>
/// Managed bytes allocated on the game's thread: per frame of a steady race (frames during and
/// just after an arm rebuild or a level build are set aside), per arm rebuild (a stroke drawn in
/// the race and its arms grown) and per level build (the next level laid out). What Aether's own
/// step allocates is counted apart, so our share shows on its own.
/// </summary>
internal static class AllocationBench
{
    /// <summary>Frames after a shape change in which the new arms are still growing, one piece a step.</summary>
    public const int GrowthFrames = 90;

    public sealed record Result(
        int SteadyFrames, long SteadyTotal, long SteadyAether, int FramesOursAllocated,
        Samples ArmRebuild, int RebuildFrames, Samples LevelBuild, List<string> Offenders,
        List<AllocationBench.StrokeBytes> Strokes, AllocationBench.Sessions PerSession);

    public static Result Run(int steadyFrames, int rebuilds, int levelBuilds)
    {
        var armRebuild = new Samples(rebuilds);
        var levelBuild = new Samples(levelBuilds);
        var offenders = new List<string>();
        int seed = 21;

        BenchGame.WarmUp(seed++);

        // Steady frames, over as many races as it takes.
        var arc = Steady(steadyFrames, "arc", ref seed, offenders);
        var strokes = new List<StrokeBytes>();
        foreach (var stroke in new[] { "zigzag", "longest" }) strokes.Add(Steady(steadyFrames, stroke, ref seed, null));
        int rebuildFrames = 0;

        // Arm rebuilds: the player draws a new shape mid-race.
        for (int i = -1; i < rebuilds; i++)
        {
            using var r = BenchGame.New(BenchGame.FirstRivalLevel, 300 + i);
            r.Scene.Physics.MeasureAetherStep = true;
            r.StartRace(BenchGame.Arc());
            r.Frames(GrowthFrames);
            var shape = (i & 1) == 0 ? BenchGame.Diagonal() : BenchGame.Arc(24, 0.3f);
            long aether0 = r.Scene.Physics.AetherAllocatedBytes;
            int f0 = r.Scene.Clock.FrameCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.Stroke(shape);
            r.RunUntil(x => !x.FingerBusy, 600);
            r.Frames(GrowthFrames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (r.Scene.Physics.AetherAllocatedBytes - aether0);
            if (i >= 0) armRebuild.Add(bytes);
            rebuildFrames = r.Scene.Clock.FrameCount - f0;
        }

        // Level builds: what the Next button does after a win, on one game scene, level after level.
        using (var r = BenchGame.New(BenchGame.FirstRivalLevel, 400))
        {
            r.Scene.Physics.MeasureAetherStep = true;
            r.RunUntil(x => x.State == State.Menu, 600);
            r.Frames(10);
            for (int i = -1; i < levelBuilds; i++)
            {
                long aether0 = r.Scene.Physics.AetherAllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                r.Refs.Main.State = State.NextLevel;
                // The new objects wake and start in the next frame.
                r.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (r.Scene.Physics.AetherAllocatedBytes - aether0);
                if (i >= 0) levelBuild.Add(bytes);
                r.Frames(5);
            }
        }
        return new Result(arc.Frames, arc.Total, arc.Aether, arc.FramesOursAllocated, armRebuild, rebuildFrames, levelBuild, offenders, strokes, PerSession(races: 40));
    }

    /// <summary>The bytes of <paramref name="steadyFrames"/> steady frames racing <paramref name="stroke"/>, its arms grown first.</summary>
    private static StrokeBytes Steady(int steadyFrames, string stroke, ref int seed, List<string>? offenders)
    {
        var shape = BenchGame.Stroke(stroke);
        long total = 0, inAether = 0;
        int frames = 0, oursAllocated = 0;
        GameSession? race = null;
        var steady = new SteadyFrames();
        try
        {
            while (frames < steadyFrames)
            {
                if (race is null || race.State != State.Play)
                {
                    race?.Dispose();
                    race = BenchGame.New(BenchGame.FirstRivalLevel, seed++);
                    race.Scene.Physics.MeasureAetherStep = true;
                    race.StartRace(shape);
                    // The arms grow one piece a step: the longest stroke's take longer than the growth frames set aside.
                    race.Frames(shape.Length * 2);
                    steady.Restart(race);
                }
                var physics = race.Scene.Physics;
                long aether0 = physics.AetherAllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                race.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                long aether = physics.AetherAllocatedBytes - aether0;
                if (!steady.After(race)) continue;
                frames++;
                total += bytes;
                inAether += aether;
                if (bytes - aether > 0)
                {
                    oursAllocated++;
                    if (offenders is { Count: < 8 }) offenders.Add($"frame {race.Scene.Clock.FrameCount}: {bytes - aether} B beside Aether's {aether} B");
                }
            }
        }
        finally
        {
            race?.Dispose();
        }
        return new StrokeBytes(stroke, frames, total, inAether, oursAllocated);
    }

    /// <summary>
    /// Whole races, each in a new session as the soak and the balance tool race them (the scene,
    /// the game, the level, the race to its end): what each allocates and how often the collector ran.
    /// </summary>
    public static Sessions PerSession(int races)
    {
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var paused0 = GC.GetTotalPauseDuration();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < races; i++)
        {
            using var race = BenchGame.New(BenchGame.FirstRivalLevel, 700 + i);
            race.StartRace(BenchGame.Arc());
            race.RunUntil(x => x.State != State.Play, 60 * 60);
        }
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        double n = Math.Max(1, races);
        return new Sessions(races, (GC.GetAllocatedBytesForCurrentThread() - bytes0) / n,
            (GC.CollectionCount(0) - gen0) / n, (GC.CollectionCount(1) - gen1) / n, (GC.CollectionCount(2) - gen2) / n,
            (GC.GetTotalPauseDuration() - paused0).TotalSeconds / Math.Max(wall, 1e-9));
    }

    /// <summary>The steady frames of one stroke's races.</summary>
    public sealed record StrokeBytes(string Stroke, int Frames, long Total, long Aether, int FramesOursAllocated);

    /// <summary>Per race in a new session: bytes, collections of each generation (a collection of gen 2 counts in all three), share of the time paused.</summary>
    public sealed record Sessions(int Races, double Bytes, double Gen0, double Gen1, double Gen2, double Paused);
}

/// <summary>Which shape each climber holds: a new list means its arms were rebuilt.</summary>
internal readonly record struct ShapeWatch(object? Player, object? Rival)
{
    public static ShapeWatch Take() => new(ClimberScr.instance?._armPoints, Multiplayer.instance?._armPoints);
}

/// <summary>
/// Tells the steady frames of a race, the same way for every figure that counts them: not a frame
/// in which a climber's arms were rebuilt or the game changed state (a level built, a race begun
/// or ended), nor one of the <see cref="AllocationBench.GrowthFrames"/> after, while new arms grow.
/// </summary>
internal sealed class SteadyFrames
{
    private ShapeWatch _shapes;
    private State _state;
    private int _quiet;

    /// <summary>A race taken up from here: its next frames are growth frames.</summary>
    public void Restart(GameSession race)
    {
        _shapes = ShapeWatch.Take();
        _state = race.State;
        _quiet = -AllocationBench.GrowthFrames;
    }

    /// <summary>Called after each frame of the race: whether that frame was a steady one.</summary>
    public bool After(GameSession race)
    {
        var shapes = ShapeWatch.Take();
        if (!shapes.Equals(_shapes) || race.State != _state) _quiet = -AllocationBench.GrowthFrames;
        _shapes = shapes;
        _state = race.State;
        return _quiet++ >= 0;
    }
}
