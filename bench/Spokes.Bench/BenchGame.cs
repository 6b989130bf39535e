using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Bench;

/// <summary>The real game as the benchmarks race it: a headless session and the strokes they draw.</summary>
internal static class BenchGame
{
    /// <summary>The first generated level, the first raced against the rival.</summary>
    public const int FirstRivalLevel = 3;

    public static GameSession New(int levelIndex = FirstRivalLevel, int seed = 7)
    {
        Log.Level = LogLevel.Warning;
        return new GameSession(new GameSessionOptions { LevelIndex = levelIndex, Seed = seed });
    }

    /// <summary>
    /// A process's first pass through a path allocates once (the compiler, comparers and tables
    /// made on first use): a figure of bytes per frame runs one whole race first, uncounted.
    /// </summary>
    public static void WarmUp(int seed)
    {
        using var race = New(FirstRivalLevel, seed);
        race.StartRace(Arc());
        race.RunUntil(x => x.State != State.Play, 60 * 60);
    }

    /// <summary>A half-circle arc drawn left to right across the panel: a shape that rolls well.</summary>
    public static Vector2[] Arc(int points = 24, float height = 0.4f)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.PI * i / (points - 1);
            pts[i] = new Vector2(0.5f - 0.3f * MathF.Cos(a), 0.35f + height * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A straight stroke from the lower left up to the right.</summary>
    public static Vector2[] Diagonal(int points = 20)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float t = i / (points - 1f);
            pts[i] = new Vector2(0.2f + 0.6f * t, 0.3f + 0.45f * t);
        }
        return pts;
    }

    /// <summary>A zig-zag of <paramref name="points"/> points across the panel: arms of middling length.</summary>
    public static Vector2[] ZigZag(int points = 40)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
            pts[i] = new Vector2(0.2f + 0.6f * i / (points - 1), (i & 1) == 0 ? 0.35f : 0.55f);
        return pts;
    }

    /// <summary>The strokes the frame rows race, by the name the table gives them.</summary>
    public static Vector2[] Stroke(string name) => name switch
    {
        "arc" => Arc(),
        "zigzag" => ZigZag(),
        "longest" => StrokeBench.Longest(),
        _ => throw new ArgumentException($"no stroke called '{name}' (arc, zigzag, longest)", nameof(name)),
    };
}
