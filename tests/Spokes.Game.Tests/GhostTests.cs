/*
 * Runs races through RaceRun and compares the ghost with the run it came from. Without a folder a
 * ghost comes from an earlier attempt in the same RaceRun; with one it comes from the file that a
 * won run left, so a second RaceRun on the folder can play it. Sampler records both figures during
 * the race, and the main state is set directly where a test needs the step after a loss or a win.
 * The last test leaves the game out and sends a track through Serialize and Parse.
 */
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The ghost of an earlier run: what it retraces, when it shows, and what it never does.</summary>
public sealed class GhostTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-ghost-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Samples, once per physics step after the ghost has moved, where the climber and the ghost stand.</summary>
    private sealed class Sampler : Behaviour
    {
        public readonly List<Vector2> Climber = new();
        public readonly List<Vector2> Ghost = new();
        public readonly List<int> GhostPieces = new();
        public readonly List<int> ClimberPieces = new();
        /// <summary>
        /// Set by AddSampler before the object joins the scene; until then FixedUpdate does
        /// nothing.
        /// </summary>
        public GameRefs? Refs;

        protected override void FixedUpdate()
        {
            // Sampling only in Play makes index 0 the first step of the race in both runs, which
            // is what lets the lists be compared by index.
            if (Refs is null || Refs.Main.State != State.Play) return;
            var c = Refs.Climber.Transform.Position;
            Climber.Add(new Vector2(c.X, c.Y));
            ClimberPieces.Add(Refs.Climber._arms[0].Bones.Count(b => b.ActiveSelf));
            var ghost = Refs.Ghost._ghost!;
            // The climber is sampled without a ghost too, so in the first attempt the climber
            // lists grow while the ghost lists stay empty.
            if (!ghost.ActiveSelf) return;
            var g = ghost.Transform.Position;
            Ghost.Add(new Vector2(g.X, g.Y));
            GhostPieces.Add(Refs.Ghost._ghostArmRoots[0].Children.Count(t => t.GameObject.ActiveSelf));
        }
    }

    private static Sampler AddSampler(RaceRun run)
    {
        var go = new GameObject("Sampler");
        var sampler = go.AddComponent<Sampler>();
        sampler.Refs = run.Refs;
        run.Scene.Add(go);
        return sampler;
    }

    [Fact]
    public void After_a_loss_the_ghost_retraces_the_lost_attempt_step_for_step_with_its_arms()
    {
        using var run = new RaceRun(level: 3, seed: 5);
        var sampler = AddSampler(run);
        // A tap, an arc for five seconds, a tap again: the attempt has arms for a while, and the rival wins.
        run.Start([new Vector2(0, 0), new Vector2(0.01f, 0)]);
        // 300 frames, the five seconds for which each shape is kept.
        run.Loop.Frames(300);
        // Hands the shape straight to the drawing code, without a finger or the frames a stroke
        // would take.
        DrawArmScr.RaiseForTests(ClimberFixture.HalfCircleArc().ToList());
        run.Loop.Frames(300);
        DrawArmScr.RaiseForTests([new Vector2(0, 0), new Vector2(0.01f, 0)]);
        Assert.Equal(State.Lost, run.Finish());
        // Copies, because the sampler keeps adding to its lists during the next run and Climber is
        // cleared.
        var attempt = sampler.Climber.ToArray();
        var attemptPieces = sampler.ClimberPieces.ToArray();
        Assert.Empty(sampler.Ghost);

        // Leaving the lost race for Retry is what brings up the ghost of that attempt.
        run.Refs.Main.State = State.Retry;
        Assert.True(run.Refs.Ghost._ghost!.ActiveSelf);
        sampler.Climber.Clear();
        run.Start(ClimberFixture.HalfCircleArc());
        run.Finish();

        // The second run may end before or after the first, so only the steps both have are
        // compared.
        int n = Math.Min(attempt.Length, sampler.Ghost.Count);
        // Without a minimum, a ghost that was hidden or ended early would pass with few or no
        // comparisons.
        Assert.True(n > 1000, $"only {n} steps compared");
        for (int i = 0; i < n; i++)
        {
            Assert.True(Vector2.Distance(attempt[i], sampler.Ghost[i]) <= 0.0071f, $"step {i}: ghost at {sampler.Ghost[i]}, the attempt was at {attempt[i]}");
            Assert.Equal(attemptPieces[i], sampler.GhostPieces[i]);
        }
        // Some step must have more than ten pieces, or the piece counts would have matched on tiny
        // arms alone and shown nothing about the arc.
        Assert.Contains(attemptPieces, p => p > 10);
    }

    [Fact]
    public void The_ghost_has_no_physics_and_stands_behind_the_climbers()
    {
        using var run = new RaceRun(level: 0);
        run.Start(ClimberFixture.HalfCircleArc());
        run.Loop.Frames(300);
        // A fall also leaves an attempt to retrace, so the ghost is there without playing a race
        // to its end.
        run.Fall();
        var ghost = run.Refs.Ghost._ghost!;
        Assert.True(ghost.ActiveSelf);
        run.Start(ClimberFixture.HalfCircleArc());
        run.Loop.Frames(200);
        // Checked 200 frames into the race, when the ghost has its arms, so that pieces added with
        // them are covered too.
        Assert.Empty(ghost.GetComponentsInChildren<Collider2D>());
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody2D>());
        Assert.Equal(GhostScr.Depth, ghost.Transform.Position.Z);
        var renderers = ghost.GetComponentsInChildren<ShapeRenderer>();
        // Assert.All passes on an empty list, so the count comes first.
        Assert.True(renderers.Count > 10);
        // Drawn flat, in the ghost's own two colours, never the climber's.
        Assert.All(renderers, r => Assert.True(r.Material!.Unlit && (r.Material.Color == GhostBuilder.GhostColor || r.Material.Color == GhostBuilder.RimColor)));
    }

    [Fact]
    public void A_best_run_on_a_hand_made_level_is_its_ghost_after_a_restart_unless_ghosts_are_off()
    {
        using (var run = new RaceRun(level: 1, _dir))
        {
            // The folder is still empty, so there is no run to show.
            Assert.False(run.Refs.Ghost._ghost!.ActiveSelf);
            run.Start(ClimberFixture.HalfCircleArc());
            Assert.Equal(State.Finish, run.Finish());
        }
        int steps;
        using (var run = new RaceRun(level: 1, _dir))
        {
            var playing = run.Refs.Ghost.Playing;
            Assert.NotNull(playing);
            steps = playing!.StepCount;
            Assert.True(steps > 500);
            // Switching off hides the ghost at once. The choice is stored in the folder as well,
            // which the next run shows by starting with the toggle off.
            run.Refs.Ui.GhostToggle.ChangeState();
            Assert.False(run.Refs.Ghost._ghost!.ActiveSelf);
        }
        using (var run = new RaceRun(level: 1, _dir))
        {
            Assert.False(run.Refs.Ui.GhostToggle.State);
            Assert.Null(run.Refs.Ghost.Playing);
            run.Refs.Ui.GhostToggle.ChangeState();
            // The ghost is chosen again on entering the menu, so the toggle takes effect here
            // without a restart. The equal step count shows that the saved run survived while
            // ghosts were off.
            run.Refs.Main.State = State.Menu;
            Assert.Equal(steps, run.Refs.Ghost.Playing!.StepCount);
        }
    }

    [Fact]
    public void A_won_level_leads_to_a_next_level_without_a_ghost()
    {
        using var run = new RaceRun(level: 2);
        run.Start(ClimberFixture.HalfCircleArc());
        Assert.Equal(State.Finish, run.Finish());
        // The ghost belongs to the level just won, and its path would make no sense on the next
        // one.
        run.Refs.Main.State = State.NextLevel;
        Assert.Null(run.Refs.Ghost.Playing);
        Assert.False(run.Refs.Ghost._ghost!.ActiveSelf);
    }

    [Fact]
    public void A_saved_run_reads_back_whole_and_a_damaged_one_is_refused()
    {
        var track = new GhostTrack();
        track.AddShape([new GhostPiece(true, new Vector2(0.5f, 0.25f), 0.3f, 1.1f), new GhostPiece(false, new Vector2(1, 0.5f), 0, 0)]);
        // The piece counts climb with the steps, 0, 1, 2, 2 for one arm and 0, 1, 1 for the other,
        // so swapped arms would be noticed. X runs from -2 to 27.9, which covers negative
        // positions.
        for (int i = 0; i < 300; i++) track.AddStep(new Vector2(i * 0.1f - 2, MathF.Sin(i * 0.1f)), i * 0.07f, Math.Min(i, 2), Math.Min(i, 1));
        var bytes = GhostFiles.Serialize(track);
        var back = GhostFiles.Parse(bytes)!;
        Assert.Equal(track.StepCount, back.StepCount);
        for (int i = 0; i < track.StepCount; i++)
        {
            // Compared with what the track returns, not with the numbers put in, so any rounding
            // done while recording does not count as a loss in the file.
            Assert.Equal(track.Position(i), back.Position(i));
            Assert.Equal(track.ShoulderAngle(i), back.ShoulderAngle(i));
            Assert.Equal(track.ArmPieces(i, 1), back.ArmPieces(i, 1));
        }
        Assert.Equal(track.Shapes[0].Pieces, back.Shapes[0].Pieces);

        // Flips a single bit in the middle and leaves the length alone, so only a check of the
        // content can notice it. The last line tries a file cut short.
        bytes[bytes.Length / 2] ^= 0x40;
        Assert.Null(GhostFiles.Parse(bytes));
        Assert.Null(GhostFiles.Parse(bytes.AsSpan(0, 30)));
    }
}
