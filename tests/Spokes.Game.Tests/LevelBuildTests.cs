/*
 * Builds levels through LevelFixture and checks which level an index picks, how a generated one is
 * laid out, what a replay keeps and when progress is stored. The fixture seeds the random numbers,
 * writes any stored index before the manager starts and runs one frame, so a level already stands
 * when its constructor returns. Tests then set the state directly, or pin the climbers with Play
 * and place them to win or lose. GeneratedLayout sorts a level's children for the layout checks,
 * and Snapshot turns a level into text lines that can be compared after a rebuild.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class LevelBuildTests
{
    /// <summary>
    /// Where the rival stands on hand-made levels, far from the course; generated levels put it at
    /// (2, 2, 0) instead.
    /// </summary>
    private static readonly Vector3 Parked = new(-1000, 1000, 0);

    [Fact]
    public void First_start_without_a_stored_value_builds_the_first_hand_made_level()
    {
        using var f = new LevelFixture();
        Assert.Equal(0, f.Manager.CurrentLevelIndex);
        Assert.Equal("Level 1", f.Level.Name);
        Assert.NotNull(f.Level.GetComponent<LevelScr>());
        Assert.Equal("1", f.Setup.LevelText!.Value);
        Assert.Equal("2", f.Setup.NextLevelText!.Value);
        Assert.Equal(Parked, f.Bot.Transform.Position);
        Assert.False(f.Setup.G_MultilayerLvlSlider!.ActiveSelf);
        Assert.Equal(0f, f.Setup.PlayerLvlSlider!.Value);
        Assert.Equal(0.01f, f.Setup.MultilayerLvlSlider!.Value);
        Assert.Equal(new Vector3(-2, 2, 0), f.Climber.Transform.Position);
        // The manager keeps an inactive copy of the level from the first build on; the replay and
        // win tests below follow its lifetime.
        Assert.False(f.Manager.duplicate!.ActiveSelf);
        // Falling back to index 0 must not write it: the key stays absent until progress is
        // stored.
        Assert.False(f.Scene.Settings.HasKey(LevelsManagerScr.LevelKey));
    }

    /// <summary>
    /// Indices count from 0 and the texts from 1, so index 57 shows "58" and, for the next level,
    /// "59". The rows 2 and 3 sit on either side of the change from hand-made to generated levels.
    /// </summary>
    [Theory]
    [InlineData(1, "Level 2", "2", "3")]
    [InlineData(2, "Level 3", "3", "4")]
    [InlineData(3, "Generated Level", "4", "5")]
    [InlineData(57, "Generated Level", "58", "59")]
    public void The_stored_index_picks_the_level(int stored, string root, string text, string next)
    {
        using var f = new LevelFixture(storedLevel: stored);
        Assert.Equal(root, f.Level.Name);
        Assert.Equal(text, f.Setup.LevelText!.Value);
        Assert.Equal(next, f.Setup.NextLevelText!.Value);
        bool generated = stored > LevelsManagerScr.LastFixedLevel;
        Assert.Equal(generated ? new Vector3(2, 2, 0) : Parked, f.Bot.Transform.Position);
        Assert.Equal(generated, f.Setup.G_MultilayerLvlSlider!.ActiveSelf);
        // Only a generated level has a separate finish object; on a hand-made one the field stays
        // null.
        Assert.Equal(generated, f.Manager.finishObj is not null);
        Assert.Equal(new Vector3(-2, 2, 0), f.Climber.Transform.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(12345)]
    public void A_generated_level_is_one_chain_from_the_start_to_the_finish(int seed)
    {
        using var f = new LevelFixture(storedLevel: 3, seed: seed);
        var layout = GeneratedLayout.Read(f);

        // The run-up: three flat runs, stretched and shrunk.
        Assert.Equal(new Vector3(-61.5f, 0, 0), layout.RunUp[0].Transform.Position);
        Assert.Equal(new Vector3(5, 1, 1), layout.RunUp[0].Transform.LocalScale);
        Assert.Equal(new Vector3(-11.5f, 0, 0), layout.RunUp[1].Transform.Position);
        Assert.Equal(Vector3.One, layout.RunUp[1].Transform.LocalScale);
        Assert.Equal(new Vector3(-0.5f, 0, 0), layout.RunUp[2].Transform.Position);
        Assert.Equal(new Vector3(0.3f, 1, 1), layout.RunUp[2].Transform.LocalScale);

        var chain = layout.Chain;
        Assert.True(chain.Count >= 2);
        Assert.Equal(f.Rig.StartPos.Transform.Position, chain[0].Transform.Position);
        // Each piece must begin where the EndPosition child of the one before lies, so a wrong
        // offset anywhere breaks the chain at that seam.
        for (int i = 1; i < chain.Count; i++)
            AssertNear(End(chain[i - 1]), chain[i].Transform.Position);
        // Building stops at the first piece that begins at x = 140 or later. A piece at 139 is
        // therefore followed by another, and the finish goes to the end of that last one.
        Assert.True(chain[^1].Transform.Position.X >= 140f);
        Assert.True(chain[^2].Transform.Position.X < 140f);
        AssertNear(End(chain[^1]), f.Manager.finishObj!.Transform.Position);

        // A junction object above every seam but the first, and none anywhere else.
        Assert.Equal(chain.Count - 2, layout.Junctions.Count);
        for (int i = 0; i < layout.Junctions.Count; i++)
            AssertNear(End(chain[i + 1]) + new Vector3(0, 0.5f, 0), layout.Junctions[i].Transform.Position);

        // Single also demands that this flat run has exactly one renderer. The material is
        // compared by reference, so an equal copy would fail.
        var ground = Materials(layout.RunUp[0]).Single();
        foreach (var piece in layout.RunUp.Concat(chain))
            Assert.All(Materials(piece), m => Assert.Same(ground, m));
        foreach (var junction in layout.Junctions)
            Assert.All(Materials(junction), m => Assert.NotSame(ground, m));
        // All junctions share one material. With no junctions at all this would fail too, so the
        // seeds must give a chain of at least three.
        Assert.Single(layout.Junctions.SelectMany(Materials).Distinct());
    }

    [Fact]
    public void A_first_piece_ending_past_the_line_gives_a_chain_of_two_without_junction_objects()
    {
        // The hook runs after the rig is built but before Main starts the first level, so the
        // moved start takes effect. The first piece begins at 139.5, short of 140, and the second
        // begins past it and is the last: 2 - 2 = 0 junctions.
        using var f = new LevelFixture(storedLevel: 3, beforeStart: rig => rig.StartPos.Transform.Position = new Vector3(139.5f, 0, 0));
        var layout = GeneratedLayout.Read(f);
        Assert.Equal(2, layout.Chain.Count);
        Assert.Empty(layout.Junctions);
        AssertNear(End(layout.Chain[1]), f.Manager.finishObj!.Transform.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_replay_rebuilds_exactly_the_lost_layout_again_and_again(int storedLevel)
    {
        using var f = new LevelFixture(storedLevel: storedLevel, seed: 99);
        // Taken before any loss, this is the reference each of the three replays is compared with.
        var first = Snapshot(f.Level);
        var texts = (f.Setup.LevelText!.Value, f.Setup.NextLevelText!.Value);
        var firstRoot = f.Level;
        for (int loss = 0; loss < 3; loss++)
        {
            // The rival, the climber and the draws of random numbers all moved on; the layout must not.
            var advertBefore = f.Ads.rewardedAd;
            if (f.Manager.RivalRaces)
            {
                f.LoseRace();
                Assert.Equal(State.Lost, f.Main.State);
                Assert.True(f.Manager.retry);
                // Losses 0 and 2 go on through Retry and loss 1 through Menu, since both ways out
                // of a lost race must replay the level.
                f.Set(loss % 2 == 0 ? State.Retry : State.Menu);
            }
            else
            {
                // No rival to lose to on a hand-made level: a fall is what replays it.
                f.Play();
                // A height of -40 lies below the fall limit of -30, so the frame run by
                // MoveClimber is enough to reach Retry.
                f.MoveClimber(0, -40);
                Assert.Equal(State.Retry, f.Main.State);
                Assert.True(f.Manager.retry);
            }
            Assert.NotSame(advertBefore, f.Ads.rewardedAd); // an advert was asked for
            f.Loop.Frame();
            Assert.NotSame(firstRoot, f.Level);
            Assert.True(firstRoot.IsDestroyed);
            // The lists are compared line by line, so a missing, added or reordered object fails
            // as well as a moved one.
            Assert.Equal(first, Snapshot(f.Level));
            Assert.Equal(texts, (f.Setup.LevelText!.Value, f.Setup.NextLevelText!.Value));
            Assert.Equal(new Vector3(-2, 2, 0), f.Climber.Transform.Position);
            // The kept copy must come through each replay inactive and alive, because the next
            // loss is rebuilt from the same layout.
            Assert.False(f.Manager.duplicate!.ActiveSelf);
            Assert.False(f.Manager.duplicate.IsDestroyed);
        }
    }

    [Fact]
    public void A_fresh_build_does_not_leave_the_previous_snapshot_behind()
    {
        using var f = new LevelFixture(storedLevel: 3);
        var snapshot = f.Manager.duplicate!;
        f.Set(State.Menu); // no loss in between: a fresh build
        f.Loop.Frame();
        // Without a loss the old copy is of no more use: it has to go when the new level gets its
        // own, or copies would pile up in the scene.
        Assert.True(snapshot.IsDestroyed);
        Assert.False(f.Manager.duplicate!.IsDestroyed);
    }

    [Fact]
    public void Winning_then_NextLevel_stores_and_saves_the_next_index_and_builds_that_level()
    {
        var dir = Directory.CreateTempSubdirectory("spokes-levels-");
        try
        {
            var settings = StoredSettings.Open(dir.FullName);
            // The fixture is declared inside the try block, so it is disposed before the finally
            // clause deletes the directory its settings live in.
            using var f = new LevelFixture(storedLevel: 2, settings: settings);
            var snapshot = f.Manager.duplicate!;
            f.Play();
            f.MoveClimber(160f);
            Assert.Equal(State.Finish, f.Main.State);
            Assert.True(snapshot.IsDestroyed);
            Assert.False(f.Manager.retry);
            // The win logs the level's number, index 2 + 1, while the current index stays at 2
            // until NextLevel is set.
            Assert.Contains("Level:3", f.Lines);
            Assert.Equal(2, f.Manager.CurrentLevelIndex);

            f.Set(State.NextLevel);
            f.Loop.Frame();
            Assert.Equal(State.Menu, f.Main.State);
            Assert.Equal(3, f.Manager.CurrentLevelIndex);
            Assert.Equal("Generated Level", f.Level.Name);
            Assert.Equal("4", f.Setup.LevelText!.Value);
            // Saved at once: a fresh read of the file sees it.
            Assert.Equal(3, StoredSettings.Open(dir.FullName).GetInt(LevelsManagerScr.LevelKey));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_largest_index_does_not_wrap_to_a_negative_level()
    {
        using var f = new LevelFixture(storedLevel: int.MaxValue);
        Assert.Equal("Generated Level", f.Level.Name);
        // The text is int.MaxValue + 1, which needs arithmetic wider than int; in int it would
        // wrap to a negative number. The index itself stays at the maximum after NextLevel.
        Assert.Equal("2147483648", f.Setup.LevelText!.Value);
        Assert.Equal("2147483649", f.Setup.NextLevelText!.Value);
        f.Play();
        // A generated finish depends on the pieces drawn, so the target is taken from the manager
        // rather than written as a number.
        f.MoveClimber(f.Manager.finishPosX + 1f);
        Assert.Contains($"Level:{int.MaxValue}", f.Lines);
        f.Set(State.NextLevel);
        Assert.Equal(int.MaxValue, f.Manager.CurrentLevelIndex);
        Assert.Equal(int.MaxValue, f.Scene.Settings.GetInt(LevelsManagerScr.LevelKey));
        Assert.Equal("Generated Level", f.Level.Name);
    }

    [Fact]
    public void A_start_level_override_plays_from_there_and_touches_the_store_only_on_a_win()
    {
        using var f = new LevelFixture(storedLevel: 1, startLevel: 4);
        Assert.Equal(4, f.Manager.CurrentLevelIndex);
        Assert.Equal("5", f.Setup.LevelText!.Value);
        // The override decides what is played but leaves the stored 1 alone. NextLevel then stores
        // 4 + 1 = 5, counted from the level played and not from the stored one.
        Assert.Equal(1, f.Scene.Settings.GetInt(LevelsManagerScr.LevelKey));
        f.Set(State.NextLevel);
        Assert.Equal(5, f.Scene.Settings.GetInt(LevelsManagerScr.LevelKey));
    }

    /// <summary>
    /// Works only for ground pieces: an object without the end marker makes Find return null and
    /// the call throw.
    /// </summary>
    private static Vector3 End(GameObject piece) => piece.Transform.Find(LevelsManagerScr.EndPositionName)!.Position;

    private static IEnumerable<Material?> Materials(GameObject go) => go.GetComponentsInChildren<Renderer>().Select(r => r.Material);

    /// <summary>
    /// Allows a thousandth of a unit, as chained positions gather rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>Every object of a level, in order: path, pose, scale, active flag, shapes and materials.</summary>
    internal static List<string> Snapshot(GameObject root)
    {
        var lines = new List<string>();
        // Walks depth first, a parent before its children. Siblings with the same name get the
        // same path, so only their order tells them apart.
        void Walk(GameObject go, string path)
        {
            var t = go.Transform;
            var line = $"{path} p={t.Position} r={t.Rotation} s={t.LocalScale} a={go.ActiveSelf}";
            foreach (var c in go.Components)
            {
                // Shapes and colliders are written with their values, outlines and polygons point
                // by point. Any other component adds just its type name, so a change in its fields
                // does not show in the snapshot.
                line += c switch
                {
                    ShapeRenderer s => $" {s.Shape}:{s.Size}:{s.Offset}:{s.Material?.Name}#{s.Material?.GetHashCode()}:{(s.Outline is null ? "" : string.Join(';', s.Outline))}",
                    PolygonCollider2D p => $" poly:{string.Join(';', p.Points)}",
                    BoxCollider2D b => $" box:{b.Size}:{b.Offset}",
                    CircleCollider2D c2 => $" circle:{c2.Radius}",
                    _ => " " + c.GetType().Name,
                };
            }
            lines.Add(line);
            foreach (var child in t.Children) Walk(child.GameObject, path + "/" + child.GameObject.Name);
        }
        Walk(root, root.Name);
        return lines;
    }

    /// <summary>The children of a generated level root, sorted into run-up, chain and junction objects.</summary>
    private sealed record GeneratedLayout(List<GameObject> RunUp, List<GameObject> Chain, List<GameObject> Junctions)
    {
        public static GeneratedLayout Read(LevelFixture f)
        {
            // The finish object is taken out by reference first, so it can't be counted as a piece
            // or a junction.
            var children = f.Level.Transform.Children.Select(c => c.GameObject).Where(g => g != f.Manager.finishObj).ToList();
            var pieces = children.Where(g => g.Transform.Find(LevelsManagerScr.EndPositionName) is not null).ToList();
            // Junction objects are the spawned obstacles; the root's own scenery has no colliders.
            var junctions = children.Where(g => g.Transform.Find(LevelsManagerScr.EndPositionName) is null && g.GetComponent<Collider2D>() is not null).ToList();
            // Relies on child order: the three run-up pieces must be added to the root before the
            // chain, and the chain from start to finish.
            return new GeneratedLayout(pieces.Take(3).ToList(), pieces.Skip(3).ToList(), junctions);
        }
    }
}
