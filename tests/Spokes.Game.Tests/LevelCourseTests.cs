using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// The courses as a climber meets them: the top of the static colliders, sampled along x. A hole,
/// a wall too tall to climb or a finish in the wrong place shows here before any race is run.
/// </summary>
public sealed class LevelCourseTests
{
    private const float Step = 0.05f;

    /// <summary>
    /// The tallest rise allowed, straight or within one body width: the high wall, which long arms
    /// reach over (the gentle pieces of levels 4 to 6 stay at most <see cref="MaxGentleWall"/>).
    /// </summary>
    private const float MaxWall = 2.45f;

    private const float MaxGentleWall = 1.2f;

    /// <summary>The widest crack allowed: narrower than the climber's body.</summary>
    private const float MaxHole = 0.8f;

    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int> { { 0, 1 }, { 1, 1 }, { 2, 1 } };
        for (int seed = 1; seed <= 24; seed++) data.Add(3, seed);
        // Later levels mix in the demanding pieces.
        for (int seed = 1; seed <= 8; seed++) data.Add(9, seed);
        for (int seed = 1; seed <= 8; seed++) data.Add(19, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_course_is_unbroken_and_climbable_from_the_start_to_past_the_finish(int level, int seed)
    {
        using var f = new LevelFixture(storedLevel: level, seed: seed);
        float finishX = level > LevelsManagerScr.LastFixedLevel ? f.Manager.finishObj!.Transform.Position.X : CourseLevels.FinishX;
        var profile = new GroundProfile(f.Level);

        // Under both start points the floor is at y = 0.
        Assert.Equal(0f, profile.HeightAt(-2f), 3);
        Assert.Equal(0f, profile.HeightAt(2f), 3);

        float from = -20f, to = finishX + CourseFinish.RunOut - 1f;
        float previous = profile.HeightAt(from);
        float maxWall = level is > LevelsManagerScr.LastFixedLevel and < CoursePools.DemandingFrom - 1 ? MaxGentleWall : MaxWall;
        var window = new Queue<float>();
        float holeStart = float.NaN;
        for (float x = from; x <= to; x += Step)
        {
            float h = profile.HeightAt(x);
            if (float.IsNaN(h))
            {
                // A crack the body (1 across) cannot drop into is allowed; anything wider is a hole.
                if (float.IsNaN(holeStart)) holeStart = x;
                Assert.True(x - holeStart < MaxHole, $"a hole from x = {holeStart} to {x}");
                continue;
            }
            holeStart = float.NaN;
            Assert.True(h - previous <= maxWall, $"a wall of {h - previous} at x = {x}");
            window.Enqueue(h);
            if (window.Count > (int)(1f / Step)) window.Dequeue();
            Assert.True(h - window.Min() <= maxWall + 0.15f, $"a rise of {h - window.Min()} within one unit before x = {x}");
            // Replays of every level fall at y < −30: the course must stay well above it.
            Assert.True(h > -27f, $"ground at {h} near x = {x}");
            previous = h;
        }
    }

    [Fact]
    public void The_hand_made_levels_end_at_their_finish_line_and_mark_it()
    {
        foreach (var template in CourseLevels.Templates())
        {
            var finish = template.Transform.Find("Finish");
            Assert.NotNull(finish);
            Assert.Equal(CourseLevels.FinishX, finish!.Position.X, 3);
            var level = template.GetComponent<LevelScr>()!;
            // The referee races to these markers: exactly the line, not near it, so old replays keep their ends.
            Assert.Equal(CourseLevels.FinishX, level.FinishPos.X);
            Assert.Equal(new Vector3(-2, 2, 0), level.StartPos);
            Assert.Equal(-30f, level.FallDownPosY);
        }
    }

    [Fact]
    public void Ground_pieces_begin_at_their_origin_and_end_at_their_EndPosition()
    {
        var material = new Material("m", Color.White);
        var templates = CoursePieces.Templates(material).Concat(CourseTrials.Pieces(material)).ToArray();
        Assert.True(templates.Length >= 8);
        Assert.Equal("Flat Run", templates[0].Name);
        using var scene = new Scene { RethrowErrors = true };
        foreach (var template in templates)
        {
            var piece = scene.Add(template);
            var profile = new GroundProfile(piece);
            var end = piece.Transform.Find(LevelsManagerScr.EndPositionName)!.Position;
            Assert.Equal(0f, profile.HeightAt(0.02f), 3);
            Assert.Equal(end.Y, profile.HeightAt(end.X - 0.02f), 3);
            // Both ends are flat, so a junction object at the seam stands clear of the piece's features.
            float lead = template.Name == "Flat Run" ? end.X / 2 : CoursePieces.Lead - 0.05f;
            Assert.Equal(0f, profile.HeightAt(lead), 3);
            Assert.Equal(end.Y, profile.HeightAt(end.X - lead), 3);
            Assert.True(float.IsNaN(profile.HeightAt(end.X + 0.05f)), $"{template.Name} reaches past its end");
        }
    }

    /// <summary>The top of a level's static colliders at a given x.</summary>
    private sealed class GroundProfile
    {
        private readonly List<Vector2[]> _polygons = new();
        private readonly List<(Vector2 Centre, float Radius)> _circles = new();

        public GroundProfile(GameObject root)
        {
            foreach (var c in root.GetComponentsInChildren<Collider2D>())
            {
                // A roof or a beam overhead is not the ground a climber stands on.
                if (c.GameObject.Name is "Roof" or "Beam") continue;
                var m = c.Transform.LocalToWorld;
                Vector2 W(Vector2 p) { var v = Vector3.Transform(new Vector3(p + c.Offset, 0), m); return new Vector2(v.X, v.Y); }
                switch (c)
                {
                    case PolygonCollider2D p:
                        _polygons.Add(p.Points.Select(pt => { var v = Vector3.Transform(new Vector3(pt, 0), m); return new Vector2(v.X, v.Y); }).ToArray());
                        break;
                    case BoxCollider2D b:
                        var h = b.Size * 0.5f;
                        _polygons.Add(new[] { W(new(-h.X, -h.Y)), W(new(h.X, -h.Y)), W(new(h.X, h.Y)), W(new(-h.X, h.Y)) });
                        break;
                    case CircleCollider2D circle:
                        _circles.Add((W(Vector2.Zero), circle.Radius * c.Transform.LossyScale.X));
                        break;
                }
            }
        }

        /// <summary>The highest collider surface above x, or NaN where there is none.</summary>
        public float HeightAt(float x)
        {
            float best = float.NaN;
            foreach (var poly in _polygons)
            {
                for (int i = 0; i < poly.Length; i++)
                {
                    var a = poly[i];
                    var b = poly[(i + 1) % poly.Length];
                    if (x < MathF.Min(a.X, b.X) || x > MathF.Max(a.X, b.X)) continue;
                    float y = MathF.Abs(b.X - a.X) < 1e-6f ? MathF.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
                    if (float.IsNaN(best) || y > best) best = y;
                }
            }
            foreach (var (centre, radius) in _circles)
            {
                float dx = x - centre.X;
                if (MathF.Abs(dx) > radius) continue;
                float y = centre.Y + MathF.Sqrt(radius * radius - dx * dx);
                if (float.IsNaN(best) || y > best) best = y;
            }
            return best;
        }
    }
}
