using System.Numerics;
using Raylib_cs;

namespace Spokes.Desktop;

/// <summary>
/// The frame's draw list: shapes gathered by mesh and look, culled against the view, then drawn
/// a draw per mesh and look (per 60 shapes, see <see cref="LitMaterial"/>). Translucent shapes
/// are drawn before the opaque ones, without writing depth, so the solid climbers in front of
/// them cover them.
///
/// A software GL pays for every face it is sent, so faces nobody would see are left out. A shape
/// placed exactly where one of its kind already is (the arms keep spare joints stacked at the
/// shoulder) is drawn once, and so is a bar's round end that a ball as large sits on (every
/// joint of an arm); a small ball inside a body's (the joints at the shoulder) is not drawn at
/// all, nor is a small joint bent by little: its two bars are drawn on until their outsides meet.
/// Opaque round balls, small squashed ones and bars are drawn as their front half turned to the
/// eye, since a side-on camera never sees their far side. Opaque shapes are drawn with their
/// back faces culled; shapes placed mirrored are drawn without. Holds its arrays from frame to
/// frame; a frame like the last allocates nothing.
/// </summary>
internal sealed class DrawBatch
{
    private readonly Bucket[] _units = new Bucket[MeshCache.UnitCount * LookCount * 4];
    private readonly Dictionary<(MeshCache.OutlineMesh, int), Bucket> _outlines = new();
    private readonly HashSet<(Matrix4x4, Vector4, int)> _placed = new();
    // Opaque balls by where their centre is, with the smallest radius of the largest one there.
    private readonly Dictionary<(int, int, int), float> _balls = new();
    private readonly List<Pending> _caps = new();
    // Opaque balls drawn with the finer meshes (bodies), and the small ones that wait to be
    // checked against them: a joint inside a body is not seen.
    private readonly List<Vector4> _bodies = new();
    private readonly List<Pending> _smallBalls = new();
    // The bars of the frame, whose tubes wait for their joints, and the opaque bars' ends by
    // where they are (two per joint; a third or more gives up on the joint).
    private readonly List<PendingBar> _bars = new();
    private readonly Dictionary<(int, int, int), (int First, int Second)> _ends = new();
    private Frustum _frustum;
    private Vector3 _eye;
    private Vector3 _forward;
    private float _pixelsAtOne;

    // Gloss, darkening and unlit as bits.
    private const int LookCount = 8;

    /// <summary>Starts a frame seen from <paramref name="eye"/> along <paramref name="forward"/>, a unit at distance 1 spanning <paramref name="pixelsAtOne"/> pixels.</summary>
    public void Begin(in Frustum frustum, Vector3 eye, Vector3 forward, float pixelsAtOne)
    {
        _frustum = frustum;
        _eye = eye;
        _forward = forward;
        _pixelsAtOne = pixelsAtOne;
        _placed.Clear();
        _balls.Clear();
        _caps.Clear();
        _bodies.Clear();
        _smallBalls.Clear();
        _bars.Clear();
        _ends.Clear();
        foreach (var b in _units) b?.Clear();
        foreach (var b in _outlines.Values) b.Clear();
    }

    /// <summary>A unit mesh through <paramref name="world"/> (row-vector convention), in the colour given.</summary>
    public void Add(UnitMesh kind, in Matrix4x4 world, Spokes.Platform.Color color, Look look)
    {
        if (!Visible(world, MeshCache.BoundingRadius(kind))) return;
        bool translucent = color.A < 0.999f;
        bool mirrored = Mirrored(world);
        int index = (((int)kind * LookCount + LookBits(look)) * 2 + (translucent ? 1 : 0)) * 2 + (mirrored ? 1 : 0);
        if (!_placed.Add((world, new Vector4(color.R, color.G, color.B, color.A), index))) return;
        (_units[index] ??= new Bucket(kind, null, look, translucent, mirrored)).Add(world, color);
    }

    /// <summary>An extruded outline (its mesh has depth 1: the depth is in <paramref name="world"/>).</summary>
    public void Add(MeshCache.OutlineMesh mesh, in Matrix4x4 world, Spokes.Platform.Color color, Look look)
    {
        var b = mesh.Bounds;
        var centre = (b.Min + b.Max) * 0.5f;
        if (!Visible(Matrix4x4.CreateTranslation(centre) * world, (b.Max - b.Min).Length() * 0.5f)) return;
        bool translucent = color.A < 0.999f;
        bool mirrored = Mirrored(world);
        var key = (mesh, (LookBits(look) * 2 + (translucent ? 1 : 0)) * 2 + (mirrored ? 1 : 0));
        if (!_outlines.TryGetValue(key, out var bucket)) _outlines[key] = bucket = new Bucket(UnitMesh.Box, mesh, look, translucent, mirrored);
        bucket.Add(world, color);
    }

    /// <summary>A sphere of diameter 1 through <paramref name="world"/>, with as many faces as its size on screen wants.</summary>
    public void AddSphere(Matrix4x4 world, Spokes.Platform.Color color, bool unlit = false)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float radius = 0.5f * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        float distance = MathF.Max(0.01f, Vector3.Dot(world.Translation - _eye, _forward));
        float pixels = radius * _pixelsAtOne / distance;
        var kind = pixels < LowUpTo ? UnitMesh.SphereLow : pixels < MidUpTo ? UnitMesh.SphereMid : UnitMesh.SphereHigh;
        var look = Look.Glossy with { Unlit = unlit };
        bool opaque = color.A >= 0.999f;
        // See-through balls show their far side. The bodies keep their own faces: the face's
        // eyes and mouth sit a hair out of them, and turned faces would bury them differently.
        if (opaque && (kind == UnitMesh.SphereLow || Round(sx, sy, sz)) && TurnToEye(ref world, _eye))
            kind = MeshCache.Front(kind);
        if (opaque)
        {
            float smallest = 0.5f * MathF.Sqrt(MathF.Min(sx, MathF.Min(sy, sz)));
            var cell = Cell(world.Translation);
            if (!_balls.TryGetValue(cell, out float r) || r < smallest) _balls[cell] = smallest;
            if (kind is UnitMesh.SphereLow or UnitMesh.FrontSphereLow)
            {
                _smallBalls.Add(new Pending(world, radius, color, look, kind));
                return;
            }
            // The faces of the finer meshes stay within this share of the radius of the true ball.
            _bodies.Add(new Vector4(world.Translation, smallest * 0.95f));
        }
        Add(kind, world, color, look);
    }

    private static bool Round(float sx, float sy, float sz) => MathF.Max(sx, MathF.Max(sy, sz)) <= MathF.Min(sx, MathF.Min(sy, sz)) * (1f + 1e-4f);

    /// <summary>
    /// Turns a ball of diameter 1 through <paramref name="world"/> in its own frame so that its
    /// front half (pole on +z) holds everything <paramref name="eye"/> can see of it; false, and
    /// nothing changed, when it has no far half to leave out (the eye inside it, or no inverse).
    /// A round ball is turned about its centre; a squashed one is a round one under its
    /// transform, which keeps what faces a point facing it, so it is turned towards where the
    /// eye is in its own frame.
    /// </summary>
    internal static bool TurnToEye(ref Matrix4x4 world, Vector3 eye)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        if (Round(sx, sy, sz))
        {
            var at = world.Translation;
            if (Vector3.DistanceSquared(eye, at) <= 0.25f * sx * 1.01f) return false;
            world = Matrix4x4.CreateScale(MathF.Sqrt(sx)) * Facing(at, eye, Vector3.UnitY);
            return true;
        }
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var local = Vector3.Transform(eye, inverse);
        if (local.LengthSquared() <= 0.25f * 1.01f) return false;
        world = Facing(Vector3.Zero, local, Vector3.UnitY) * world;
        return true;
    }

    // Radii on screen, in pixels, up to which the coarser spheres are used.
    private const float LowUpTo = 14f;
    private const float MidUpTo = 36f;

    /// <summary>A bar with round ends along x, in true units: <paramref name="unscaled"/> carries no scale.</summary>
    public void AddBar(in Matrix4x4 unscaled, float length, float radius, Spokes.Platform.Color color, bool unlit = false)
    {
        var look = Look.Glossy with { Unlit = unlit };
        if (radius <= 0f) return;
        float half = MathF.Max(0f, length * 0.5f);
        var tube = UnitMesh.Tube;
        var cap = UnitMesh.Cap;
        var frame = unscaled;
        if (color.A >= 0.999f)
        {
            // A bar is round about its length: turned about it, its front half faces the eye. The
            // eye is sought from the bar's middle: along a bar shorter than the camera is far
            // away, the line of sight turns by less than the faces next beyond its rim.
            var along = new Vector3(unscaled.M11, unscaled.M12, unscaled.M13);
            var toEye = _eye - unscaled.Translation;
            var side = toEye - Vector3.Dot(toEye, along) * along;
            if (side.LengthSquared() > 1e-12f)
            {
                var z = Vector3.Normalize(side);
                var y = Vector3.Cross(z, along);
                frame = new Matrix4x4(along.X, along.Y, along.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, unscaled.M41, unscaled.M42, unscaled.M43, 1);
                tube = UnitMesh.FrontTube;
                cap = UnitMesh.FrontCap;
            }
        }
        if (tube == UnitMesh.FrontTube)
        {
            // Ends are numbered 2 bar (left) and 2 bar + 1 (right).
            int bar = _bars.Count;
            End(Cell(Vector3.Transform(new Vector3(-half, 0, 0), frame)), 2 * bar);
            End(Cell(Vector3.Transform(new Vector3(half, 0, 0), frame)), 2 * bar + 1);
        }
        _bars.Add(new PendingBar(frame, half, radius, color, look, tube));
        // The left end is the right end turned half round. The ends wait for the balls of the
        // frame: one that sits on a joint's ball is inside it. Turned about z rather than y (the
        // same, the end being round about x), the left end keeps its front towards the eye.
        _caps.Add(new Pending(Matrix4x4.CreateScale(-radius, -radius, radius) * Matrix4x4.CreateTranslation(-half, 0, 0) * frame, radius, color, look, cap));
        _caps.Add(new Pending(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(half, 0, 0) * frame, radius, color, look, cap));
    }

    // Ball centres are matched on a grid this fine, in world units: far finer than a joint, far
    // coarser than the rounding between a bar's end and the joint placed at the same point.
    private const float CellSize = 1e-3f;

    internal static (int, int, int) Cell(Vector3 p) =>
        ((int)MathF.Round(p.X / CellSize), (int)MathF.Round(p.Y / CellSize), (int)MathF.Round(p.Z / CellSize));

    private bool InsideBody(Vector3 centre, float radius)
    {
        foreach (var body in _bodies)
            if (Vector3.Distance(centre, new Vector3(body.X, body.Y, body.Z)) + radius <= body.W) return true;
        return false;
    }

    private static bool Mirrored(in Matrix4x4 m) => m.GetDeterminant() < 0f;

    /// <summary>An unscaled frame at <paramref name="at"/> whose +z points at <paramref name="eye"/>, its y as near <paramref name="up"/> as that allows.</summary>
    internal static Matrix4x4 Facing(Vector3 at, Vector3 eye, Vector3 up)
    {
        var z = eye - at;
        if (z.LengthSquared() < 1e-12f) return Matrix4x4.CreateTranslation(at);
        z = Vector3.Normalize(z);
        var x = Vector3.Cross(up, z);
        x = x.LengthSquared() > 1e-8f ? Vector3.Normalize(x) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, z));
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, at.X, at.Y, at.Z, 1);
    }

    private void End((int, int, int) cell, int end)
    {
        if (!_ends.TryGetValue(cell, out var at)) _ends[cell] = (end, -1);
        else _ends[cell] = at.Second < 0 ? (at.First, end) : (-1, -1);
    }

    // The bend of an arm, in radians, up to which a small joint is drawn as the two bars meeting
    // in a mitre: the mitre's corner stands r (1 / cos(bend / 2) - 1) beyond the ball, under a
    // fifth of a pixel for the small joints' 14 pixels at most.
    private static readonly float MitreUpTo = MathF.Cos(25f * MathF.PI / 180f);

    /// <summary>
    /// A small joint between two opaque bars of its own size and colour bent by little is not
    /// drawn; the bars are drawn on to where their outsides meet. True when so.
    /// </summary>
    private bool Mitred(in Pending ball)
    {
        if (!_ends.TryGetValue(Cell(ball.World.Translation), out var ends) || ends.Second < 0) return false;
        var a = _bars[ends.First / 2];
        var b = _bars[ends.Second / 2];
        if (a.Color != ball.Color || b.Color != ball.Color || a.Look != ball.Look || b.Look != ball.Look) return false;
        if (MathF.Abs(a.Radius - ball.Radius) > a.Radius * 1e-3f || MathF.Abs(b.Radius - ball.Radius) > b.Radius * 1e-3f) return false;
        // Each bar's way to the joint; a straight arm has them opposite.
        var toA = a.Along * ((ends.First & 1) == 0 ? -1f : 1f);
        var toB = b.Along * ((ends.Second & 1) == 0 ? -1f : 1f);
        float cos = -Vector3.Dot(toA, toB);
        if (cos < MitreUpTo) return false;
        // Each bar goes on by r tan(bend / 2), from the cosine of the bend.
        float on = ball.Radius * MathF.Sqrt(MathF.Max(0f, (1f - cos) / (1f + cos)));
        _bars[ends.First / 2] = a.Extend(ends.First & 1, on);
        _bars[ends.Second / 2] = b.Extend(ends.Second & 1, on);
        return true;
    }

    /// <summary>Adds what waited for the whole frame: the small balls, the bars' tubes and the ends that no opaque ball as large covers; call once all shapes are in.</summary>
    internal void AddPending()
    {
        foreach (var ball in _smallBalls)
            if (!InsideBody(ball.World.Translation, ball.Radius) && !Mitred(ball)) Add(ball.Kind, ball.World, ball.Color, ball.Look);
        _smallBalls.Clear();
        foreach (var bar in _bars)
        {
            float length = 2f * bar.Half + bar.OnLeft + bar.OnRight;
            var shift = Matrix4x4.CreateTranslation(0.5f * (bar.OnRight - bar.OnLeft), 0, 0);
            Add(bar.Tube, Matrix4x4.CreateScale(length, bar.Radius, bar.Radius) * shift * bar.Frame, bar.Color, bar.Look);
        }
        _bars.Clear();
        _ends.Clear();
        foreach (var cap in _caps)
        {
            bool covered = cap.Color.A >= 0.999f && _balls.TryGetValue(Cell(cap.World.Translation), out float r) && r >= cap.Radius * 0.999f;
            if (!covered) Add(cap.Kind, cap.World, cap.Color, cap.Look);
        }
        _caps.Clear();
    }

    /// <summary>Draws what was gathered: translucent first without writing depth, then the opaque.</summary>
    public void Draw(LitMaterial material, MeshCache meshes)
    {
        AddPending();
        DrawStats.Flush();
        // See-through shapes show their far side through the near one, as they always have.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawPass(material, meshes, translucent: true, mirrored: false);
        DrawPass(material, meshes, translucent: true, mirrored: true);
        Rlgl.EnableDepthMask();
        // Opaque shapes replace what is behind them; a software GL reads every pixel it blends.
        Rlgl.DisableColorBlend();
        DrawPass(material, meshes, translucent: false, mirrored: true);
        Rlgl.EnableBackfaceCulling();
        DrawPass(material, meshes, translucent: false, mirrored: false);
        Rlgl.EnableColorBlend();
    }

    private void DrawPass(LitMaterial material, MeshCache meshes, bool translucent, bool mirrored)
    {
        foreach (var b in _outlines.Values)
        {
            if (b.Translucent != translucent || b.Mirrored != mirrored) continue;
            for (int i = 0; i < b.Count; i++) material.DrawOne(b.Outline!.Mesh, b.Shapes, i, b.Look);
        }
        foreach (var b in _units)
            if (b is not null && b.Translucent == translucent && b.Mirrored == mirrored) material.Draw(meshes[b.Kind], meshes.TrianglesPerCopy(b.Kind), b.Shapes, b.Count, b.Look);
    }

    /// <summary>The unit shapes gathered so far, each with its transform (row-vector convention), for tests.</summary>
    internal List<(UnitMesh Kind, Matrix4x4 World)> Gathered()
    {
        var all = new List<(UnitMesh, Matrix4x4)>();
        foreach (var b in _units)
        {
            if (b is null) continue;
            for (int i = 0; i < b.Count; i++)
            {
                var r = b.Shapes.AsSpan(4 * i, 3);
                all.Add((b.Kind, new Matrix4x4(r[0].X, r[1].X, r[2].X, 0, r[0].Y, r[1].Y, r[2].Y, 0, r[0].Z, r[1].Z, r[2].Z, 0, r[0].W, r[1].W, r[2].W, 1)));
            }
        }
        return all;
    }

    /// <summary>Forgets the buckets of outlines whose meshes were released.</summary>
    public void ForgetOutlines() => _outlines.Clear();

    private bool Visible(in Matrix4x4 world, float localRadius)
    {
        // The largest axis scale bounds how far the unit shape reaches from its origin.
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float radius = localRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return _frustum.Intersects(world.Translation, radius);
    }

    private static int LookBits(Look look) => (look.Gloss ? 1 : 0) | (look.Darken ? 2 : 0) | (look.Unlit ? 4 : 0);

    // A ball or a bar's end waiting for the whole frame.
    private readonly record struct Pending(Matrix4x4 World, float Radius, Spokes.Platform.Color Color, Look Look, UnitMesh Kind);

    private readonly record struct PendingBar(Matrix4x4 Frame, float Half, float Radius, Spokes.Platform.Color Color, Look Look, UnitMesh Tube, float OnLeft = 0f, float OnRight = 0f)
    {
        public Vector3 Along => new(Frame.M11, Frame.M12, Frame.M13);

        /// <summary>The bar drawn on by <paramref name="by"/> at its left (0) or right (1) end.</summary>
        public PendingBar Extend(int end, float by) => end == 0 ? this with { OnLeft = OnLeft + by } : this with { OnRight = OnRight + by };
    }

    private sealed class Bucket(UnitMesh kind, MeshCache.OutlineMesh? outline, Look look, bool translucent, bool mirrored)
    {
        public readonly UnitMesh Kind = kind;
        public readonly MeshCache.OutlineMesh? Outline = outline;
        public readonly Look Look = look;
        public readonly bool Translucent = translucent;
        public readonly bool Mirrored = mirrored;
        // Four table entries per shape (LitMaterial.Entry).
        public Vector4[] Shapes = new Vector4[4 * 16];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(in Matrix4x4 world, Spokes.Platform.Color color)
        {
            if (4 * Count == Shapes.Length) Array.Resize(ref Shapes, Shapes.Length * 2);
            LitMaterial.Entry(Shapes.AsSpan(4 * Count, 4), world, color);
            Count++;
        }
    }
}

/// <summary>The six planes of a camera's view, for culling spheres and boxes.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;
    private readonly bool _all;

    /// <summary>From a view-projection matrix in the row-vector convention (clip = p · m).</summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(c4 + c1);
        _right = Normalize(c4 - c1);
        _bottom = Normalize(c4 + c2);
        _top = Normalize(c4 - c2);
        _near = Normalize(c4 + c3);
        _far = Normalize(c4 - c3);
        _all = false;
    }

    private Frustum(bool all) => _all = all;

    /// <summary>A frustum that culls nothing.</summary>
    public static Frustum Everything => new(true);

    public bool Intersects(Vector3 centre, float radius)
    {
        if (_all) return true;
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    public bool Intersects(BoundingBox box) =>
        Intersects((box.Min + box.Max) * 0.5f, (box.Max - box.Min).Length() * 0.5f);

    private static Vector4 Normalize(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 0f ? plane / len : plane;
    }
}
