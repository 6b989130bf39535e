using System.Numerics;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>Whole races on the real courses, with the real climber, physics and referee.</summary>
public sealed class LevelRaceTests(ITestOutputHelper output)
{
    private static Vector2[] Diagonal()
    {
        var pts = new Vector2[20];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(0.6f, 0.45f) * (i / (pts.Length - 1f));
        return pts;
    }

    private static Vector2[] Arc()
    {
        var pts = new Vector2[25];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI * i / (pts.Length - 1);
            pts[i] = new Vector2(0.3f - 0.3f * MathF.Cos(a), 0.3f * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// Plays one level from the menu with a stroke; with <paramref name="redraws"/>, draws it again
    /// whenever the climber has made no headway for two seconds, as a player whose arms were worn
    /// away by a jam would. Returns the state it ended in, the game time the race took, where the
    /// climber stood and what was around it.
    /// </summary>
    private (State End, float Seconds, float X, string Where) Race(int level, int seed, Vector2[] stroke, bool withRival, bool redraws = false)
    {
        var scene = new Scene { RethrowErrors = true };
        var states = new List<State>();
        Action<State> heard = states.Add;
        Main.OnChangeState += heard;
        try
        {
            scene.Ads.Settings.FailLoads = true;
            var refs = GameScene.Build(scene, new GameOptions { Level = level, Seed = seed });
            var loop = new HeadlessLoop(scene);
            loop.Frame();
            refs.Main.State = State.Start;
            DrawArmScr.RaiseForTests(stroke.ToList());
            if (!withRival) refs.Levels.Manager.multiplayerOnScene!.SetActive(false);
            Assert.True(loop.RunUntil(() => refs.Main.State == State.Play, 2000), "the race never started");
            float start = scene.Clock.Time;
            float checkAt = start + 2f, lastX = refs.Climber.Transform.Position.X;
            loop.RunUntil(() =>
            {
                if (redraws && scene.Clock.Time >= checkAt)
                {
                    float x = refs.Climber.Transform.Position.X;
                    if (x - lastX < 1f) DrawArmScr.RaiseForTests(stroke.ToList());
                    lastX = x;
                    checkAt = scene.Clock.Time + 2f;
                }
                return refs.Main.State != State.Play || scene.Clock.Time - start > 60f;
            }, 60 * 70);
            float x = refs.Climber.Transform.Position.X;
            return (refs.Main.State, scene.Clock.Time - start, x, Near(refs.Levels.Manager.currentLevel!, x));
        }
        finally
        {
            Main.OnChangeState -= heard;
            scene.Dispose();
        }
    }

    /// <summary>The pieces and obstacles of a level around x, for a failure message.</summary>
    private static string Near(GameObject level, float x)
    {
        var names = new List<string>();
        foreach (var child in level.Transform.Children)
        {
            float cx = child.Position.X;
            if (cx > x - 12f && cx < x + 3f) names.Add($"{child.GameObject.Name}@{cx:F1}");
        }
        return string.Join(", ", names);
    }

    [Theory]
    [InlineData(0, "diagonal")]
    [InlineData(1, "diagonal")]
    [InlineData(2, "diagonal")]
    [InlineData(0, "arc")]
    [InlineData(1, "arc")]
    [InlineData(2, "arc")]
    public void Each_hand_made_level_is_won_within_a_minute(int level, string shape)
    {
        // A hard landing from a gallop can wear both arms away at once (the jam rule), as it can
        // anywhere on a course; a player then draws again, so the race counts on that too.
        var (end, seconds, x, near) = Race(level, 1, shape == "arc" ? Arc() : Diagonal(), withRival: false, redraws: true);
        output.WriteLine($"level {level + 1}, {shape}: {end} after {seconds:F1} s at x = {x:F1}, near {near}");
        Assert.Equal(State.Finish, end);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 8)]
    [InlineData(5, 3)]
    [InlineData(6, 5)]
    [InlineData(7, 6)]
    [InlineData(8, 7)]
    [InlineData(9, 4)]
    public void A_generated_level_is_won_within_a_minute_by_a_player_who_redraws_when_stuck(int level, int seed)
    {
        var (end, seconds, x, near) = Race(level, seed, Diagonal(), withRival: false, redraws: true);
        output.WriteLine($"level {level + 1}, seed {seed}: {end} after {seconds:F1} s at x = {x:F1}, near {near}");
        Assert.Equal(State.Finish, end);
    }
}
