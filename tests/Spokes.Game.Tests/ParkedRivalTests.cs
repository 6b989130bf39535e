using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>On the hand-made levels the rival is parked out of the race: it never starts and its finish never counts.</summary>
public sealed class ParkedRivalTests
{
    [Fact]
    public void A_level_1_race_that_stalls_for_ten_minutes_is_never_lost()
    {
        using var f = new LevelFixture(startLevel: 0);
        var bot = f.Bot.GetComponent<Multiplayer>()!;
        f.Set(State.Start);
        // A tap: the player's climber grows no arms and stays at the start, as a stalled race does.
        ClimberFixture.Draw(Vector2.Zero);
        f.Set(State.Play);
        f.States.Clear();
        f.Loop.RunGameSeconds(600f);

        Assert.Equal(State.Play, f.Main.State);
        Assert.DoesNotContain(State.Lost, f.States);
        Assert.False(bot.started);
        Assert.False(bot.IsRun);
        Assert.Equal(LevelsManagerScr.BotParked, f.Bot.Transform.Position);
        Assert.All(bot._arms, a => Assert.Equal(0, ClimberFixture.ActiveEntries(a)));
    }

    [Fact]
    public void A_rival_standing_past_the_finish_of_a_hand_made_level_does_not_win_it()
    {
        using var f = new LevelFixture(startLevel: 2);
        f.Play();
        f.MoveBot(CourseLevels.FinishX + 5f);
        Assert.DoesNotContain(State.Lost, f.States);
        f.MoveClimber(CourseLevels.FinishX + 1f);
        Assert.Equal(State.Finish, f.Main.State);
    }

    [Fact]
    public void The_rival_parked_on_level_3_races_again_from_level_4()
    {
        using var f = new LevelFixture(startLevel: 2);
        var bot = f.Bot.GetComponent<Multiplayer>()!;
        Assert.True(bot.Parked);
        f.Play();
        f.MoveClimber(CourseLevels.FinishX + 1f);
        f.Set(State.NextLevel);
        Assert.False(bot.Parked);
        Assert.Equal(LevelsManagerScr.BotStart, f.Bot.Transform.Position);
        f.Set(State.Start);
        ClimberFixture.Draw(Vector2.Zero);
        Assert.True(bot.started);
    }
}
