using System.Globalization;
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// One whole race on the real game session, from the menu with a stroke. The player's first
/// stroke starts both climbers; with redraws the player draws it again whenever its climber has
/// made no headway for two seconds, as a player whose arms were worn away by a jam would; given a
/// short stroke, it draws that one instead when it is told its arms wore away (a cave cuts long
/// arms away however often they are drawn). The race runs until the referee ends it or the time
/// limit of game time passes.
/// </summary>
internal static class WholeRace
{
    public sealed record Outcome(int Seed, int Level, State End, float Seconds, float PlayerX, float RivalX, float FinishX, string NearPlayer, string NearRival);

    public static Outcome Run(int level, int seed, Vector2[] stroke, bool redraws, float timeLimit, bool withRival = true, Vector2[]? whenWorn = null)
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = level, Seed = seed, RethrowErrors = true, NoAdverts = true });
        var refs = session.Refs;
        var manager = refs.Levels.Manager;
        var player = refs.Climber.Transform;
        session.Frame();
        refs.Main.State = State.Start;
        DrawArmScr.RaiseForTests(stroke.ToList());
        if (!withRival) manager.multiplayerOnScene!.SetActive(false);
        Assert.True(session.WaitFor(State.Play, 2000), "the race never started");
        var clock = session.Scene.Clock;
        float start = clock.Time;
        float checkAt = start + 2f, lastX = player.Position.X;
        session.RunUntil(_ =>
        {
            if (redraws && clock.Time >= checkAt)
            {
                if (player.Position.X - lastX < 1f)
                    DrawArmScr.RaiseForTests((whenWorn is not null && refs.Climber.ArmsWornAway ? whenWorn : stroke).ToList());
                lastX = player.Position.X;
                checkAt = clock.Time + 2f;
            }
            return refs.Main.State != State.Play || clock.Time - start >= timeLimit;
        }, (int)(timeLimit * 70));
        float px = player.Position.X;
        float rx = manager.multiplayerOnScene!.Transform.Position.X;
        return new Outcome(seed, level, refs.Main.State, clock.Time - start, px, rx, manager.finishPosX,
            Near(manager.currentLevel!, px), Near(manager.currentLevel!, rx));
    }

    /// <summary>The pieces and obstacles of a level around x, to tell where a climber stopped.</summary>
    private static string Near(GameObject level, float x)
    {
        var names = new List<string>();
        foreach (var child in level.Transform.Children)
        {
            float cx = child.Position.X;
            if (cx > x - 12f && cx < x + 3f) names.Add(string.Create(CultureInfo.InvariantCulture, $"{child.GameObject.Name}@{cx:F1}"));
        }
        return string.Join(", ", names);
    }
}
