/*
 * Plays challenge courses from the first stroke to the result and checks what they store. Win
 * starts a GameSession on a given challenge, draws one arc, moves the climber past the finish and
 * waits for State.Finish; the caller disposes the session it returns. Settings and the times table
 * live in memory and are passed in, so a test can hand the same table to several sessions and read
 * what they left behind.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>Challenges raced whole: outside the progress, into the times table, with the daily streak.</summary>
public sealed class ChallengeRaceTests
{
    private static readonly Vector2[] Arc = [new(0.1f, 0.5f), new(0.2f, 0.7f), new(0.35f, 0.85f), new(0.5f, 0.9f), new(0.65f, 0.85f), new(0.8f, 0.7f), new(0.9f, 0.5f)];

    /// <summary>Races <paramref name="challenge"/> and puts the climber past the finish: a win, whatever the rival does.</summary>
    private static GameSession Win(Challenge challenge, StoredSettings settings, TimesTable times, DateOnly today)
    {
        var session = new GameSession(new GameSessionOptions { Seed = 4, Settings = settings, Challenge = challenge, Times = times, Today = today, RethrowErrors = true });
        session.StartRace(Arc);
        var finish = session.Refs.Levels.Manager.finishObj!.Transform.Position;
        session.Place(new Vector2(finish.X + 1f, finish.Y + 2f));
        Assert.True(session.WaitFor(State.Finish, 120), $"no win (state {session.State})");
        return session;
    }

    [Fact]
    public void A_won_daily_course_enters_the_times_table_counts_the_streak_and_leaves_the_progress_alone()
    {
        var day = new DateOnly(2027, 1, 2);
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelsManagerScr.LevelKey, 1);
        var times = TimesTable.InMemory();
        var code = DailyCourse.For(day);
        using (var session = Win(Challenge.Daily(day), settings, times, day))
        {
            Assert.Equal(code, session.Refs.Levels.Manager.Course);
            Assert.Equal("Daily streak: 1 day", session.Refs.Challenges.Result.GhostLine);
            Assert.Equal("Course " + code, session.Refs.Challenges.Result._codeText!.Value);
            // "Next" races the same course again, and still stores nothing.
            session.Press("Next");
            Assert.True(session.WaitFor(State.Menu, 120));
            session.Frames(2);
            Assert.Equal(code, session.Refs.Levels.Manager.Course);
        }
        // The level stored before the race is still 1 and no best-time key exists, so the win went
        // only into the times table, and once, although Next brought the course up again.
        Assert.Equal(1, settings.GetInt(LevelsManagerScr.LevelKey));
        Assert.DoesNotContain(settings.Keys(), k => k.StartsWith(BestTimes.KeyPrefix, StringComparison.Ordinal));
        var entry = Assert.Single(times.Times(code.ToString()));
        Assert.Equal(day, entry.Day);
        Assert.Equal(1, entry.Strokes);

        // The body is empty because Win has already raced; the block only disposes the session. A
        // win on the following day, with the same table, makes the streak 2.
        using (Win(Challenge.Daily(day.AddDays(1)), settings, times, day.AddDays(1))) { }
        Assert.Equal(2, times.Streak(day.AddDays(1)));
    }

    [Fact]
    public void A_course_from_a_code_races_its_rival_and_its_best_is_the_tables()
    {
        var code = new CourseCode(6, 4242);
        var times = TimesTable.InMemory();
        // A planted time that shows as 0.00 s, which the staged win cannot beat: the win takes
        // rank 1 behind it, and the race clock shows the planted best although the settings start
        // empty.
        times.Offer(code.ToString(), new TimeEntry(1, new DateOnly(2027, 1, 1), 1));
        using var session = Win(Challenge.ForCode(code), StoredSettings.InMemory(), times, new DateOnly(2027, 1, 2));
        Assert.Equal(code, session.Refs.Levels.Manager.Course);
        Assert.True(session.Refs.Levels.Manager.RivalRaces);
        Assert.Equal(1, session.Refs.Challenges.Result.LastRank);
        Assert.Equal("Best 0.00 s", session.Refs.Ui.RaceClock._bestText!.Value);
    }
}
