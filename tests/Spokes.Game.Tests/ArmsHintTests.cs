/*
 * Draws strokes of different reach in a full game session and reads which message the panel's hint
 * holds afterwards. Draw sends a stroke and runs the frames it takes, and Hint finds the component
 * under the real drawing panel. The last test calls MakesArms, the rule that tells a usable shape
 * from one too short, without a session.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The drawing panel's hint, through the real panel: a stroke too short to make arms is told so until a usable one.</summary>
public sealed class ArmsHintTests
{
    private static readonly Vector2[] Tap = [new(0.5f, 0.5f)];
    /// <summary>
    /// Four points, but none further than about 0.07 from the first: many points do not make a
    /// usable stroke.
    /// </summary>
    private static readonly Vector2[] Scribble = [new(0.5f, 0.5f), new(0.56f, 0.52f), new(0.5f, 0.55f), new(0.55f, 0.5f)];
    private static readonly Vector2[] Line = [new(0.1f, 0.2f), new(0.3f, 0.35f), new(0.5f, 0.5f), new(0.7f, 0.65f), new(0.9f, 0.8f)];

    private static void Draw(GameSession session, Vector2[] stroke)
    {
        session.Stroke(stroke);
        // The whole stroke, release included, must be over when this returns, since callers check
        // the hint at once. A tap gets 2 frames and Line gets 6.
        session.Frames(stroke.Length + 1);
    }

    private static ArmsHintScr Hint(GameSession session) =>
        session.Refs.Ui.DrawPanel.Transform.Find("Hint")!.GameObject.GetComponent<ArmsHintScr>()!;

    [Fact]
    public void A_stroke_too_short_for_arms_starts_the_race_and_the_hint_says_so_until_a_usable_stroke()
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 4, Seed = 2, RethrowErrors = true, NoAdverts = true });
        var hint = Hint(session);
        Assert.Equal(PressResult.Pressed, session.Press("Play"));
        Assert.True(session.WaitFor(State.Start, 60));
        session.Frames(30);
        Assert.Equal(ArmsHintScr.DrawText, hint._text.Key);

        Draw(session, Tap);
        Assert.True(session.WaitFor(State.Play, 60 * 10), "the tap no longer starts the countdown");
        Assert.Equal(ArmsHintScr.TooShortText, hint._text.Key);
        Draw(session, Scribble);
        // A second of frames shows that the message stays until a usable stroke and does not time
        // out.
        session.Frames(60);
        Assert.Equal(ArmsHintScr.TooShortText, hint._text.Key);

        Draw(session, Line);
        Assert.Equal(ArmsHintScr.DrawText, hint._text.Key);
        // The hint follows the latest stroke, so a tap after a good stroke brings the warning back
        // during the race.
        Draw(session, Tap);
        Assert.Equal(ArmsHintScr.TooShortText, hint._text.Key);
    }

    [Fact]
    public void A_stroke_re_sent_after_the_race_leaves_the_hint_alone_and_a_new_level_starts_with_the_invitation()
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = 2, RethrowErrors = true, NoAdverts = true });
        var hint = Hint(session);
        session.Press("Play");
        Assert.True(session.WaitFor(State.Start, 60));
        session.Frames(30);
        Draw(session, Tap);
        Assert.True(session.WaitFor(State.Play, 60 * 10));
        // The states are set by hand to reach the next level without running a race to its end.
        session.Refs.Main.State = State.Finish;
        session.Refs.Main.State = State.NextLevel;
        Assert.Equal(ArmsHintScr.DrawText, hint._text.Key);
        // A release with no stroke running sends the last stroke (the tap) again.
        DrawArmScr.RaiseForTests([Vector2.Zero]);
        Assert.Equal(ArmsHintScr.DrawText, hint._text.Key);
    }

    [Theory]
    [InlineData(new float[] { 0, 0 }, false)]
    [InlineData(new float[] { 0, 0, 0.1f, 0.1f }, false)]
    [InlineData(new float[] { 0, 0, 0.2f, 0.1f, 0, 0.05f }, false)]
    [InlineData(new float[] { 0, 0, 0.1f, 0.1f, 0.3f, 0 }, true)]
    [InlineData(new float[] { 0, 0, -0.26f, 0 }, true)]
    public void A_shape_makes_arms_when_it_reaches_far_enough_from_the_shoulder(float[] xy, bool expected)
    {
        // Attribute arguments cannot hold vectors, so the points come as a flat list of x, y
        // pairs.
        var shape = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) shape.Add(new Vector2(xy[i], xy[i + 1]));
        // What counts is the distance of a point from the shoulder, here (0, 0), not the length of
        // the path. The third row travels about 0.43 but gets only 0.224 away, under the 0.25
        // needed; the fourth reaches 0.3 and passes.
        Assert.Equal(expected, ArmsHintScr.MakesArms(shape, 0.25f));
    }
}
