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

    /// <summary>Drops pieces not seen this frame, rebuilds changed sections and draws those in view, nearest <paramref name="eye"/> first.</summary>
    public void Draw(LitMaterial material, in Frustum frustum, Vector3 eye)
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
        foreach (var s in _inView) material.DrawOne(s.Mesh, _identity, 0, Look.Matte);
        _inView.Clear();
        if (Changed) Sweep();
    }

    public void Dispose()
    {
        foreach (var s in _order)
            if (s.HasMesh) Raylib.UnloadMesh(s.Mesh);
        _order.Clear();
        _sections.Clear();
        _entries.Clear();
    }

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
