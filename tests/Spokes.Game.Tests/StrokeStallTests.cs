using System.Numerics;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>Strokes that used to stand still for good: drawn once through the panel, never redrawn.</summary>
public sealed class StrokeStallTests(ITestOutputHelper output)
{
    private static Vector2[] Line(Vector2 from, Vector2 to, int n) =>
        Enumerable.Range(0, n).Select(i => Vector2.Lerp(from, to, i / (n - 1f))).ToArray();

    private static readonly Dictionary<string, Vector2[]> Strokes = new()
    {
        // A straight line is one thin piece an arm: it used to jam at the first step or crack and be cut away.
        ["vertical"] = Line(new(0.5f, 0.05f), new(0.5f, 0.95f), 31),
        ["diagonal to the top-right corner"] = Line(new(0.5f, 0.5f), new(0.98f, 0.98f), 20),
        ["corner to corner"] = Line(new(0.05f, 0.05f), new(0.95f, 0.95f), 25),
    };

    [Theory]
    [InlineData("vertical", 1, 1)]
    [InlineData("vertical", 2, 1)]
    [InlineData("vertical", 3, 1)]
    [InlineData("vertical", 4, 1)]
    [InlineData("vertical", 5, 81027)]
    [InlineData("diagonal to the top-right corner", 5, 81027)]
    [InlineData("corner to corner", 6, 81195)]
    public void A_stroke_drawn_once_finishes_the_course_alone(string stroke, int levelNumber, int seed)
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = levelNumber - 1, Seed = seed, RethrowErrors = true, NoAdverts = true });
        // The rival is taken away: the race is the stroke against the course.
        session.Refs.Levels.Manager.multiplayerOnScene!.SetActive(false);
        session.StartRace(Strokes[stroke]);
        var clock = session.Scene.Clock;
        float start = clock.Time;
        // Finishing is what counts here, not how fast: a long line under level 3's roofs is slow.
        session.RunUntil(s => s.State != State.Play || clock.Time - start > 90f, 60 * 100);
        var at = session.PlayerPosition!.Value;
        output.WriteLine($"{stroke}, level {levelNumber} seed {seed}: {session.State} after {clock.Time - start:F1} s at x = {at.X:F2}, arms worn away: {session.Refs.Climber.ArmsWornAway}");
        Assert.Equal(State.Finish, session.State);
    }

    [Fact]
    public void A_rival_catching_up_does_not_knock_the_player_back()
    {
        // This course and stroke once lost 8 s to a rival climbing over the player on its spokes.
        var alone = Track(withRival: false);
        var race = Track(withRival: true);
        float worst = 0, furthest = float.MinValue, setBack = 0;
        for (int i = 0; i < Math.Min(alone.Count, race.Count); i++) worst = MathF.Max(worst, alone[i] - race[i]);
        foreach (float x in race)
        {
            furthest = MathF.Max(furthest, x);
            setBack = MathF.Max(setBack, furthest - x);
        }
        output.WriteLine($"alone {alone.Count / 60f:F1} s, race {race.Count / 60f:F1} s; behind the lone run by at most {worst:F2}, set back at most {setBack:F2}");
        // Never knocked backwards, and never more than half a second's ground behind the race it runs alone.
        Assert.True(setBack < 0.5f, $"the player was knocked back {setBack:F2}");
        Assert.True(worst < 3.5f, $"the rival cost the player {worst:F2} units of ground");
    }

    /// <summary>The player's x every frame of the corner-to-corner stroke on level 6, seed 81195, until the race ends.</summary>
    private static List<float> Track(bool withRival)
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 5, Seed = 81195, RethrowErrors = true, NoAdverts = true });
        if (!withRival) session.Refs.Levels.Manager.multiplayerOnScene!.SetActive(false);
        session.StartRace(Strokes["corner to corner"]);
        var xs = new List<float>();
        session.RunUntil(s =>
        {
            xs.Add(s.PlayerPosition!.Value.X);
            return s.State != State.Play || xs.Count > 60 * 60;
        }, 60 * 70);
        return xs;
    }

    [Fact]
    public void Arms_cut_to_nothing_are_told_once_and_new_arms_clear_the_word()
    {
        // A box just bigger than the body: no arm piece fits in it, so every one is cut away.
        using var f = new ClimberFixture(new Vector3(0, 0.55f, 0));
        f.Ground(new Vector2(-20, 0), new Vector2(20, 0));
        f.Block(new Vector2(-3, 0), new Vector2(-0.62f, 6), "Left Wall");
        f.Block(new Vector2(0.62f, 0), new Vector2(3, 6), "Right Wall");
        f.Block(new Vector2(-0.62f, 1.12f), new Vector2(0.62f, 6), "Lid");
        int told = 0;
        f.Climber.OnArmsWornAway += c => told += c == f.Climber ? 1 : 100;
        f.Main.State = State.Start;
        ClimberFixture.Draw(new Vector2(0, 0), new Vector2(0.3f, 0.02f), new Vector2(0.6f, 0f));
        f.Main.State = State.Play;
        for (int i = 0; i < 300 && !f.Climber.ArmsWornAway; i++) f.Steps(1);
        Assert.True(f.Climber.ArmsWornAway, "the arms never wore away");
        Assert.Equal(0, f.ActivePerArm().Sum());
        f.Steps(30);
        Assert.Equal(1, told);

        ClimberFixture.Draw(new Vector2(0, 0), new Vector2(0.3f, 0.02f), new Vector2(0.6f, 0f));
        Assert.False(f.Climber.ArmsWornAway);
        Assert.True(f.ActivePerArm().Sum() > 0);
    }

    [Fact]
    public void Stubs_that_reach_no_further_than_the_body_are_worn_away_too()
    {
        // A flat zig-zag of ten pieces, 1.5 from the shoulder: cut from the tip, piece by piece.
        using var f = new ClimberFixture(new Vector3(0, 3, 0));
        f.Ground(new Vector2(-20, 0), new Vector2(20, 0));
        f.Main.State = State.Start;
        ClimberFixture.Draw(Enumerable.Range(0, 11).Select(i => new Vector2(0.05f * i, 0.03f * (i % 2))).ToArray());
        f.Main.State = State.Play;
        f.Steps(40);
        Assert.Equal(40, f.ActivePerArm().Sum());
        int cuts = 0;
        while (!f.Climber.ArmsWornAway && cuts < 40)
        {
            var tip = f.Climber._arms[cuts % 2].Bones.Last(b => b.ActiveSelf);
            f.Climber.СutArms(tip);
            cuts++;
        }
        // The arms go once the cuts leave both with the three pieces nearest the shoulder (out to
        // 0.47, inside the body's 0.5): what is left goes at once, and the player is told.
        Assert.True(f.Climber.ArmsWornAway);
        Assert.Equal(0, f.ActivePerArm().Sum());
        Assert.Equal(2 * (20 - 6), cuts);
    }

    [Fact]
    public void A_rival_whose_arms_are_cut_away_takes_its_next_shape_at_once()
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 4, Seed = 7, RethrowErrors = true, NoAdverts = true });
        session.StartRace(Strokes["corner to corner"]);
        session.Frames(120);
        var bot = Multiplayer.instance!;
        float timer = bot.timeChangeArms;
        for (int guard = 0; guard < 500 && !bot.ArmsWornAway; guard++)
        {
            var piece = bot._arms.SelectMany(a => a.Bones).FirstOrDefault(b => b.ActiveSelf);
            if (piece is null) break;
            bot.СutArms(piece);
        }
        Assert.True(bot.ArmsWornAway);
        session.Frame();
        Assert.False(bot.ArmsWornAway);
        Assert.True(bot._arms.Sum(ClimberFixture.ActiveEntries) > 0, "the rival stands armless");
        Assert.True(bot.timeChangeArms < timer, "the new shape starts the change timer over");
    }
}
