using System.Numerics;
using Spokes.Game;
using Spokes.Game.Tests;
using Spokes.Platform;

namespace Spokes.Soak.Tests;

/// <summary>Faults the soak runner found, each shown on the smallest fixture that has it.</summary>
public sealed class SoakFaultTests
{
    private static List<Vector2> Diagonal()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 20; i++) pts.Add(new Vector2(0.6f, 0.45f) * (i / 19f));
        return pts;
    }

    [Theory]
    [InlineData(State.Lost, State.Retry)]       // lost to the rival, retried at once
    [InlineData(State.Finish, State.NextLevel)] // won, went straight on to the next level
    public void A_quick_move_on_from_the_end_of_a_race_leaves_no_end_routine_to_freeze_the_next_race(State end, State next)
    {
        using var level = new LevelFixture(storedLevel: 3);
        var climber = level.Climber;
        var bot = level.Bot.GetComponent<Multiplayer>()!;
        // This fixture has no pre-play prompt: the test moves the game on from PrePlay itself.
        level.Set(State.Start);
        DrawArmScr.RaiseForTests(Diagonal());
        Assert.Equal(State.PrePlay, level.Main.State);
        level.Set(State.Play);
        level.Loop.RunGameSeconds(0.5f);
        int routinesInRace = level.Scene.WaitingRoutineCount;

        level.Set(end);
        level.Loop.RunGameSeconds(0.3f);
        level.Set(next);
        if (next == State.NextLevel)
        {
            level.Set(State.Start);
            DrawArmScr.RaiseForTests(Diagonal());
            level.Set(State.Play);
        }
        else
        {
            DrawArmScr.RaiseForTests(Diagonal());
            Assert.Equal(State.Play, level.Main.State);
        }

        // Well past the end routines' two seconds: both climbers are still in the race.
        level.Loop.RunGameSeconds(3f);
        Assert.Equal(State.Play, level.Main.State);
        Assert.Equal(RigidbodyType2D.Dynamic, climber._climberRigitBody2D.BodyType);
        Assert.Equal(RigidbodyType2D.Dynamic, bot._climberRigitBody2D.BodyType);
        Assert.True(level.Scene.WaitingRoutineCount <= routinesInRace, $"{level.Scene.WaitingRoutineCount} routines waiting, {routinesInRace} in the first race");
    }

    private static int ActiveArmPieces(Arm[] arms)
    {
        int n = 0;
        foreach (var arm in arms)
            foreach (var piece in arm.Bones)
                if (piece.ActiveSelf) n++;
        return n;
    }

    /// <summary>A long zig-zag: its arms take a few hundred physics steps to grow.</summary>
    private static List<Vector2> LongZigZag()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 120; i++) pts.Add(new Vector2(i % 2 == 0 ? 0f : 0.5f, i * 0.004f));
        return pts;
    }

    [Theory]
    [InlineData(false, State.Finish)]
    [InlineData(false, State.Lost)]
    [InlineData(true, State.Finish)]
    [InlineData(true, State.Lost)]
    public void Arms_still_growing_when_a_race_ends_stay_gone_through_the_end_and_the_next_menu(bool rival, State end)
    {
        using var level = new LevelFixture(storedLevel: 3);
        var climber = level.Climber;
        var bot = level.Bot.GetComponent<Multiplayer>()!;
        level.Set(State.Start);
        DrawArmScr.RaiseForTests(LongZigZag());
        level.Set(State.Play);
        if (rival) bot.NewArms();
        level.Loop.Frames(3);
        var arms = rival ? bot._arms : climber._arms;
        Assert.True(ActiveArmPieces(arms) > 0, "the arms should be growing");

        level.Set(end);
        level.Loop.RunGameSeconds(1f);
        Assert.Equal(0, ActiveArmPieces(arms));
        level.Set(end == State.Finish ? State.NextLevel : State.Retry);
        level.Loop.RunGameSeconds(4f);
        Assert.Equal(0, ActiveArmPieces(arms));
    }
}
