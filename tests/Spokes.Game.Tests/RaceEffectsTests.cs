using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The world answers the race: dust where arms strike, shadows on the ground, the lead marker, the finish push.</summary>
public class RaceEffectsTests
{
    private static readonly Vector2[] Arc =
        [new(0.10f, 0.50f), new(0.20f, 0.70f), new(0.35f, 0.85f), new(0.50f, 0.90f), new(0.65f, 0.85f), new(0.80f, 0.70f), new(0.90f, 0.50f)];

    private static T Find<T>(GameSession session) where T : class => session.Scene.Find<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    [Fact]
    public void A_race_against_the_rival_raises_dust_casts_shadows_on_the_ground_and_marks_the_lead()
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 3, Seed = 3, RethrowErrors = true, NoAdverts = true });
        // A long line, about as fast as the rival on a day that is not slow: it starts behind it and takes the lead.
        session.StartRace([new(0.05f, 0.05f), new(0.30f, 0.30f), new(0.55f, 0.55f), new(0.80f, 0.80f), new(0.95f, 0.95f)]);
        var dust = Find<DustPuffsScr>(session);
        var lead = Find<LeadWatchScr>(session);
        var profile = Find<GroundProfileScr>(session);
        var shadow = session.Refs.Climber.GameObject.GetComponentInChildren<ContactShadowScr>()!;
        int mostDust = 0, shadowsOnGround = 0, markerFrames = 0;
        for (int frame = 0; frame < 60 * 12 && session.State == State.Play; frame++)
        {
            session.Frame();
            mostDust = Math.Max(mostDust, dust.Showing);
            var at = shadow.Transform.Position;
            if (profile.TopAt(at.X) is float top && MathF.Abs(at.Y - top) < 0.1f) shadowsOnGround++;
            if (lead._marker!.GameObject.ActiveSelf) markerFrames++;
        }
        Assert.InRange(mostDust, 1, DustPuffsScr.PoolSize);
        Assert.True(shadowsOnGround > 600, $"the shadow lay on the ground in {shadowsOnGround} frames of 720");
        Assert.True(lead.LeadChanges >= 1 && markerFrames > 0, "the lead changed hands without a marker");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_hard_landing_shakes_the_view_unless_motion_is_reduced_and_the_finish_pushes_in(int reducedMotion, bool shakes)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(CameraJuiceScr.ReducedMotionKey, reducedMotion);
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = 3, RethrowErrors = true, NoAdverts = true, Settings = settings });
        var juice = Find<CameraJuiceScr>(session);
        var camera = juice._camera!;
        session.StartRace(Arc);
        session.Frames(90);
        // Dropped from high over the course: a landing as hard as they come.
        session.Place(new Vector2(6f, 14f));
        bool shook = false;
        for (int frame = 0; frame < 240; frame++)
        {
            session.Frame();
            shook |= camera.ViewOffset != Vector3.Zero;
        }
        Assert.Equal(shakes, shook);
        Assert.True(session.WaitFor(State.Finish, 60 * 60), "the arc did not finish the first level");
        session.Frames(60);
        Assert.True(camera.ViewZoom < 0.9f, "the view did not push in at the finish");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_race_camera_sways_with_the_climber_unless_motion_is_reduced(int reducedMotion, bool sways)
    {
        var settings = StoredSettings.InMemory();
        PlayerSettings.ReducedMotion.Write(settings, reducedMotion);
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = 3, RethrowErrors = true, NoAdverts = true, Settings = settings });
        var follow = Find<FollowScr>(session);
        session.StartRace(Arc);
        // Settled on the race view first: the turn from the menu's view eases out over a few seconds.
        session.Frames(300);
        // The arc gallops: the climber bobs, and a camera that turns to it pitches and yaws.
        float least = float.MaxValue, most = float.MinValue;
        for (int frame = 0; frame < 600 && session.State == State.Play; frame++)
        {
            session.Frame();
            var forward = follow.Transform.Forward;
            least = Math.Min(least, forward.Y);
            most = Math.Max(most, forward.Y);
        }
        Assert.True(sways == most - least > 1e-3f, $"the view pitched by {most - least}");

        // The settings row turns it on and off in the running game.
        session.Press("Settings");
        session.Frames(3);
        session.Press("ReducedMotion");
        session.Frames(3);
        Assert.Equal(sways, follow._steady);
    }
}
