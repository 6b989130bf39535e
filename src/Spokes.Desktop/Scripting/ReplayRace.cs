using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Turns a replay into a race against its ghost: the replay is played unseen, in a game of its
/// own and to its end, which gives back the last race's course and the run that raced it; the
/// race is then built afresh on that course with that run as the ghost. A replay from a newer
/// version, a damaged one, one that never reaches a result, or one of a level the player has not
/// reached is refused with the reason a player reads.
/// </summary>
internal static class ReplayRace
{
    public static Challenge? Recover(string path, int reachedLevel, out string? error)
    {
        error = null;
        RaceScript? script;
        try
        {
            // Read through the script's limits: an endless or huge file is refused early.
            using var input = BoundedFile.OpenRegular(path);
            script = RaceScript.Read(input, out var why);
            if (script is null) return Fail(out error, $"it is damaged ({why})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(out error, $"it cannot be read ({e.Message})");
        }
        if (!ReplayFile.IsReplay(script.Text)) return Fail(out error, "it is not a replay (a replay is a file from the replays folder, its first line \"# spokes replay\")");
        var header = ReplayFile.Read(script.Text, out var headerError);
        if (header is null) return Fail(out error, headerError!);

        var previousLevel = Log.Level;
        Log.Level = LogLevel.Error;
        try
        {
            using var session = new GameSession(new GameSessionOptions
            {
                LevelIndex = header.Level,
                RandomState = header.RandomState,
                ScreenWidth = header.ScreenWidth,
                ScreenHeight = header.ScreenHeight,
                Ads = header.Adverts,
                LegacyCourses = header.LegacyCourses,
            });
            if (!ScriptDriver.CheckButtons(script, session.Refs, TextWriter.Null)) return Fail(out error, "it is damaged (it presses a button this version does not have)");
            using (var driver = new ScriptDriver(session, TextWriter.Null, script))
            {
                while (driver.BeforeFrame())
                {
                    session.Frame();
                    driver.AfterFrame();
                }
            }
            var manager = session.Refs.Levels.Manager;
            var run = session.Refs.Ghost.LastAttempt;
            if (session.Outcome is not State outcome || run is null || run.StepCount == 0) return Fail(out error, "it is damaged (its race never comes to a result)");
            int level = session.LevelIndex;
            if (level > reachedLevel)
                return Fail(out error, $"it is a race of level {level + 1}, and you have reached level {reachedLevel + 1}: win your way there first");
            bool generated = level > LevelsManagerScr.LastFixedLevel;
            if (generated && manager.CourseSeed < 0)
                return Fail(out error, "it was made by an older version of Spokes, whose generated courses cannot be built again");
            return new Challenge
            {
                Kind = ChallengeKind.Replay,
                LevelIndex = level,
                CourseSeed = generated ? manager.CourseSeed : null,
                Ghost = run,
                GhostMilliseconds = outcome == State.Finish ? session.Refs.Ui.RaceClock.LastResultMilliseconds : null,
            };
        }
        finally
        {
            Log.Level = previousLevel;
        }
    }

    private static Challenge? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
