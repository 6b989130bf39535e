using System.Numerics;
using Raylib_cs;
using Spokes.Platform;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Spokes.Desktop;

/// <summary>
/// The ground that does not move (outlines, boxes and cylinders with no body of their own or
/// above them) merged into one vertex-coloured mesh per section of the course, in world space,
/// built when a level's pieces first show and rebuilt only when one changes. A piece that keeps
/// moving is handed back to be drawn on its own. Sections are cut along the course and by depth
/// (the course apart from the hills behind it); each is culled as a whole, and those in view
/// are drawn nearest first, so that the depth test spares the hidden parts of the far ones.
/// Below the row where the nearest layer's solid covers the window from side to side, nothing
/// farther can show: the far layers (and the sky after them) are cut off there, so a software
/// GL neither sets up nor fills what would only fail the depth test.
/// </summary>
internal sealed class StaticGround : IDisposable
{
    private const float SectionWidth = 40f;
    private const float SectionDepth = 10f;
    // Radians past square a face may turn away from +z and still be kept: all but the faces
    // turned straight away (the far faces of the extruded outlines), which an eye on the +z side
    // of them never sees, however it looks.
    private const float BackMargin = MathF.PI / 2f - 0.01f;
    // Changes a piece may make before it counts as moving and leaves the merged mesh.
    private const int MovesAllowed = 2;

    private readonly Dictionary<ShapeRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int Along, int Layer), Section> _sections = new();
    private readonly List<Section> _order = new();
    private readonly MeshBuilder _builder = new();
    private readonly List<ShapeRenderer> _stale = new();
    private readonly List<Section> _inView = new();
    // The solids of the nearest layer in view this frame (room kept for a long view of the course).
    private readonly List<Solid> _solids = new(64);
    private readonly Vector4[] _identity = Identity();
    private int _frame;

    /// <summary>True when something changed this frame (a level was built or torn down).</summary>
    public bool Changed { get; private set; }

    public void Begin()
    {
        _frame++;
        Changed = false;
        foreach (var s in _order) s.Seen = 0;
    }

    /// <summary>Takes the shape into the merged ground; false when it is to be drawn on its own.</summary>
    public bool Take(ShapeRenderer shape, in Matrix4x4 placed)
    {
        if (shape.Shape is not (PrimitiveShape.Extrusion or PrimitiveShape.Box or PrimitiveShape.Cylinder)) return false;
        var color = shape.Material?.Color ?? Spokes.Platform.Color.White;
        if (!_entries.TryGetValue(shape, out var e))
        {
            e = new Entry(shape) { Moving = color.A < 0.999f || HasBody(shape.GameObject) };
            _entries[shape] = e;
            if (e.Moving) return false;
            Join(e, placed, color);
        }
        if (e.Moving) return false;
        if (e.Section is null) Join(e, placed, color);
        else if (e.Placed != placed || e.Color != color || e.Outline != shape.Outline || e.Size != shape.Size || e.Shape != shape.Shape)
        {
            Leave(e);
            if (++e.Moves > MovesAllowed || color.A < 0.999f)
            {
                e.Moving = true;
                return false;
            }
            Join(e, placed, color);
        }
        e.SeenFrame = _frame;
        e.Section!.Seen++;
        return true;
    }

    /// <summary>
    /// Drops pieces not seen this frame, rebuilds changed sections and draws those in view,
    /// nearest <paramref name="eye"/> first, the far layers only above the rows the nearest
    /// covers in the <paramref name="width"/> by <paramref name="height"/> framebuffer. Returns
    /// the first row (from the top) from which down some layer covers the window (the sky is
    /// wanted only above it); the height when none does.
    /// </summary>
    public int Draw(LitMaterial material, in Frustum frustum, Vector3 eye, in Matrix4x4 viewProjection, int width, int height)
    {
        foreach (var s in _order)
        {
            if (s.Seen == s.Members.Count) continue;
            for (int i = s.Members.Count - 1; i >= 0; i--)
                if (s.Members[i].SeenFrame != _frame) s.Members[i].Leave();
            s.Dirty = true;
        }
        _inView.Clear();
        foreach (var s in _order)
        {
            if (s.Dirty) Rebuild(s);
            if (!s.HasMesh || !frustum.Intersects(s.Bounds)) continue;
            // The eye looks along the depth axis: the layers are ordered by how far they lie from it,
            // the sections of one layer in their order along the course, as they always were
            // (where two pieces meet at the same depth, the one drawn later wins the seam).
            s.Distance = MathF.Abs(s.Key.Layer * SectionDepth - eye.Z);
            _inView.Add(s);
        }
        _inView.Sort(Nearer);
        // Each layer is cut off below the highest row from which a nearer one covers the window;
        // the sky is wanted only above the row from which any covers it.
        int covered = height;
        int group = 0;
        bool cut = false;
        for (int i = 0; i < _inView.Count; i++)
        {
            var s = _inView[i];
            if (i > 0 && s.Distance != _inView[i - 1].Distance)
            {
                int rows = CoveredFrom(group, viewProjection, width, height);
                group = i;
                if (rows < covered)
                {
                    covered = rows;
                    if (covered <= 0) break;
                    DrawStats.Flush();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(0, height - covered, width, covered);
                    cut = true;
                }
            }
            material.DrawOne(s.Mesh, _identity, 0, Look.Matte);
        }
        if (cut) Rlgl.DisableScissorTest();
        if (covered > 0 && group < _inView.Count) covered = Math.Min(covered, CoveredFrom(group, viewProjection, width, height));
        _inView.Clear();
        if (Changed) Sweep();
        return covered;
    }

    public void Dispose()
    {
        foreach (var s in _order)
            if (s.HasMesh) Raylib.UnloadMesh(s.Mesh);
        _order.Clear();
        _sections.Clear();
        _entries.Clear();
    }

    // Pixels the covered band keeps clear of the solids' projected edges, for rounding and for
    // the smoothed edge of a multisampled frame.
    private const float CoverMargin = 2f;

    /// <summary>
    /// The first row from which down the sections in view at the distance of the one at <paramref name="first"/> cover
    /// the whole width; the height when they do not. Their solids are joined where they meet or
    /// overlap along the course (the pieces of a course meet at their seams); a run of them surely
    /// covers the rectangle across the whole run from the highest of their bottoms to the lowest
    /// of their tops, and one such run must span the window.
    /// </summary>
    private int CoveredFrom(int first, in Matrix4x4 viewProjection, int width, int height)
    {
        _solids.Clear();
        float distance = _inView[first].Distance;
        for (int k = first; k < _inView.Count; k++)
        {
            var s = _inView[k];
            if (s.Distance != distance) break;
            foreach (var e in s.Members)
                if (e.HasSolid) _solids.Add(e.Solid);
        }
        if (_solids.Count == 0) return height;
        _solids.Sort(static (a, b) => a.X0.CompareTo(b.X0));
        int best = height;
        var run = _solids[0];
        for (int i = 1; i <= _solids.Count; i++)
        {
            if (i < _solids.Count && _solids[i].Z == run.Z && _solids[i].X0 <= run.X1)
            {
                var next = _solids[i];
                run = new Solid(run.X0, MathF.Max(run.Y0, next.Y0), MathF.Max(run.X1, next.X1), MathF.Min(run.Y1, next.Y1), run.Z);
                continue;
            }
            if (run.Y1 > run.Y0 && Project(run, viewProjection, width, height, out var r) && r.X <= 0f && r.Z >= width && r.W >= height)
                best = Math.Min(best, Math.Clamp((int)MathF.Ceiling(r.Y), 0, height));
            if (i < _solids.Count) run = _solids[i];
        }
        return best;
    }

    /// <summary>
    /// The screen rectangle (left, top, right, bottom; pixels from the top left) surely inside
    /// the projection of <paramref name="solid"/> (a world rectangle facing the eye) within the
    /// window's rows, shrunk by the margin; false when it is not seen square enough to tell.
    /// </summary>
    private static bool Project(in Solid solid, in Matrix4x4 viewProjection, int width, int height, out Vector4 rect)
    {
        rect = default;
        if (!Corner(solid.X0, solid.Y1, solid.Z, viewProjection, width, height, out var topLeft)
            || !Corner(solid.X1, solid.Y1, solid.Z, viewProjection, width, height, out var topRight)
            || !Corner(solid.X0, solid.Y0, solid.Z, viewProjection, width, height, out var bottomLeft)
            || !Corner(solid.X1, solid.Y0, solid.Z, viewProjection, width, height, out var bottomRight)) return false;
        // A convex quadrilateral contains the rectangle inside all four of its sides when each
        // side keeps to its own side of the screen; the left and right sides are straight, so
        // between two rows they lie within their ends at those rows.
        if (topLeft.X >= topRight.X || bottomLeft.X >= bottomRight.X || topLeft.Y >= bottomLeft.Y || topRight.Y >= bottomRight.Y) return false;
        float top = MathF.Max(topLeft.Y, topRight.Y) + CoverMargin;
        float bottom = MathF.Min(bottomLeft.Y, bottomRight.Y) - CoverMargin;
        float low = MathF.Min(bottom, height);
        if (low <= top) return false;
        float left = MathF.Max(At(topLeft, bottomLeft, top), At(topLeft, bottomLeft, low)) + CoverMargin;
        float right = MathF.Min(At(topRight, bottomRight, top), At(topRight, bottomRight, low)) - CoverMargin;
        rect = new Vector4(left, top, right, bottom);
        return true;
    }

    /// <summary>Where the line through <paramref name="a"/> and <paramref name="b"/> crosses row <paramref name="y"/>.</summary>
    private static float At(Vector2 a, Vector2 b, float y) => a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);

    private static bool Corner(float x, float y, float z, in Matrix4x4 viewProjection, int width, int height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(x, y, z, 1f), viewProjection);
        screen = default;
        if (clip.W <= 1e-6f) return false;
        screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }

    /// <summary>
    /// A rectangle inside the front face of an extruded outline, in world space: from the bottom
    /// up to its lowest corner above the bottom, across its whole width, when that lies inside
    /// the outline and the piece stands square to the eye (moved and scaled, not turned).
    /// </summary>
    internal static bool SolidOf(Vector2[] outline, float depth, in Matrix4x4 placed, out Solid solid)
    {
        solid = default;
        const float tilt = 1e-5f;
        if (MathF.Abs(placed.M12) > tilt || MathF.Abs(placed.M13) > tilt || MathF.Abs(placed.M21) > tilt
            || MathF.Abs(placed.M23) > tilt || MathF.Abs(placed.M31) > tilt || MathF.Abs(placed.M32) > tilt) return false;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue;
        foreach (var p in outline)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
        }
        float top = float.MaxValue;
        foreach (var p in outline)
            if (p.Y > minY + 1e-3f) top = MathF.Min(top, p.Y);
        if (top == float.MaxValue) return false;
        // Checked a little inside, so that its corners are strictly inside the outline; kept to
        // the full width where the outline's sides stand upright there, as a course piece's do.
        const float inset = 0.01f;
        float x0 = minX + inset, x1 = maxX - inset, y0 = minY + inset, y1 = top - inset;
        if (x1 <= x0 || y1 <= y0 || !Inside(outline, x0, y0, x1, y1)) return false;
        if (Upright(outline, minX, y0, y1)) x0 = minX;
        if (Upright(outline, maxX, y0, y1)) x1 = maxX;
        var a = Vector3.Transform(new Vector3(x0, y0, depth * 0.5f), placed);
        var b = Vector3.Transform(new Vector3(x1, y1, depth * 0.5f), placed);
        var back = Vector3.Transform(new Vector3(x0, y0, -depth * 0.5f), placed);
        solid = new Solid(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, back.Z));
        return true;
    }

    /// <summary>True when a side of the outline runs straight up at <paramref name="x"/> from <paramref name="y0"/> to <paramref name="y1"/> or further.</summary>
    private static bool Upright(Vector2[] outline, float x, float y0, float y1)
    {
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if (a.X == x && b.X == x && MathF.Min(a.Y, b.Y) <= y0 && MathF.Max(a.Y, b.Y) >= y1) return true;
        }
        return false;
    }

    /// <summary>True when the rectangle lies inside the outline: its corners are, and no side of the outline crosses it.</summary>
    private static bool Inside(Vector2[] outline, float x0, float y0, float x1, float y1)
    {
        if (!OutlineTriangulator.Contains(outline, new Vector2(x0, y0)) || !OutlineTriangulator.Contains(outline, new Vector2(x1, y0))
            || !OutlineTriangulator.Contains(outline, new Vector2(x0, y1)) || !OutlineTriangulator.Contains(outline, new Vector2(x1, y1))) return false;
        for (int i = 0; i < outline.Length; i++)
            if (Crosses(outline[i], outline[(i + 1) % outline.Length], x0, y0, x1, y1)) return false;
        return true;
    }

    /// <summary>True when the segment a b passes through the inside of the rectangle (clipped to it, something of it is left).</summary>
    private static bool Crosses(Vector2 a, Vector2 b, float x0, float y0, float x1, float y1)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - x0, ref t0, ref t1) && Clip(d.X, x1 - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - y0, ref t0, ref t1) && Clip(d.Y, y1 - a.Y, ref t0, ref t1)
            && t1 - t0 > 1e-6f;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-12f) return q >= 0f;
        float t = q / p;
        if (p < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }

    internal readonly record struct Solid(float X0, float Y0, float X1, float Y1, float Z);

    private static int Nearer(Section a, Section b)
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Key.Along.CompareTo(b.Key.Along);
    }

    private static Vector4[] Identity()
    {
        var entry = new Vector4[4];
        LitMaterial.Entry(entry, Matrix4x4.Identity, Spokes.Platform.Color.White);
        return entry;
    }

    private static bool HasBody(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is not null) return true;
        return false;
    }

    private void Join(Entry e, in Matrix4x4 placed, Spokes.Platform.Color color)
    {
        var shape = e.Renderer;
        e.Placed = placed;
        e.Color = color;
        e.Outline = shape.Outline;
        e.Size = shape.Size;
        e.Shape = shape.Shape;
        e.HasSolid = e.Shape == PrimitiveShape.Extrusion && e.Outline is { Length: >= 3 } outline && SolidOf(outline, e.Size.Z, placed, out e.Solid);
        var key = ((int)MathF.Floor(placed.Translation.X / SectionWidth), (int)MathF.Round(placed.Translation.Z / SectionDepth));
        if (!_sections.TryGetValue(key, out var section))
        {
            section = new Section(key);
            _sections[key] = section;
            _order.Add(section);
            _order.Sort((a, b) => a.Key.CompareTo(b.Key));
        }
        e.Section = section;
        section.Members.Add(e);
        section.Dirty = true;
        Changed = true;
    }

    private void Leave(Entry e)
    {
        if (e.Section is null) return;
        e.Leave();
        Changed = true;
    }

    private void Rebuild(Section s)
    {
        s.Dirty = false;
        Changed = true;
        if (s.HasMesh) Raylib.UnloadMesh(s.Mesh);
        s.HasMesh = false;
        _builder.Clear();
        // The course is seen from +z: a software GL would shade the corners of the far faces
        // before culling them.
        _builder.KeepFacing(Vector3.UnitZ, BackMargin);
        foreach (var e in s.Members) Append(e);
        if (_builder.VertexCount == 0) return;
        s.Mesh = _builder.Upload();
        s.Bounds = _builder.Bounds();
        s.HasMesh = true;
        _builder.Clear();
    }

    private void Append(Entry e)
    {
        switch (e.Shape)
        {
            case PrimitiveShape.Extrusion:
                if (e.Outline is not { Length: >= 3 } outline) return;
                _builder.Place(e.Placed, e.Color, darken: true);
                MeshCache.Extrusion(_builder, outline, e.Size.Z);
                break;
            case PrimitiveShape.Cylinder:
                _builder.Place(Matrix4x4.CreateScale(e.Size.X, e.Size.X, e.Size.Z) * e.Placed, e.Color, darken: false);
                MeshCache.Cylinder(_builder);
                break;
            default:
                _builder.Place(Matrix4x4.CreateScale(e.Size) * e.Placed, e.Color, darken: false);
                MeshCache.Box(_builder);
                break;
        }
    }

    // Pieces of torn-down levels leave the table; empty sections go.
    private void Sweep()
    {
        foreach (var (shape, e) in _entries)
            if (shape.IsDestroyed) _stale.Add(shape);
        foreach (var shape in _stale)
        {
            _entries[shape].Leave();
            _entries.Remove(shape);
        }
        _stale.Clear();
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i].Members.Count > 0) continue;
            if (_order[i].HasMesh) Raylib.UnloadMesh(_order[i].Mesh);
            _sections.Remove(_order[i].Key);
            _order.RemoveAt(i);
        }
    }

    private sealed class Entry(ShapeRenderer renderer)
    {
        public readonly ShapeRenderer Renderer = renderer;
        public Matrix4x4 Placed;
        public Spokes.Platform.Color Color;
        public Vector2[]? Outline;
        public Vector3 Size;
        public PrimitiveShape Shape;
        // A world rectangle its front face surely covers, when it has one.
        public bool HasSolid;
        public Solid Solid;
        public bool Moving;
        public int Moves;
        public int SeenFrame;
        public Section? Section;

        public void Leave()
        {
            if (Section is null) return;
            Section.Members.Remove(this);
            Section.Dirty = true;
            Section = null;
        }
    }

    private sealed class Section((int Along, int Layer) key)
    {
        public readonly (int Along, int Layer) Key = key;
        public readonly List<Entry> Members = new();
        public int Seen;
        public bool Dirty;
        public bool HasMesh;
        public Mesh Mesh;
        public BoundingBox Bounds;
        // How far its layer lies from the eye along the depth axis, this frame.
        public float Distance;
    }
}
