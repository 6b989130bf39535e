using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Spokes.Platform;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Spokes.Desktop;

/// <summary>The unit shapes the world is drawn with; each is one mesh on the GPU.</summary>
internal enum UnitMesh
{
    /// <summary>Diameter 1, for spheres large on screen.</summary>
    SphereHigh,
    /// <summary>Diameter 1, for spheres of middling size on screen.</summary>
    SphereMid,
    /// <summary>Diameter 1, for spheres a few pixels across: joints, eyes, beads.</summary>
    SphereLow,
    /// <summary>Radius 1, the half towards +x, ringed about x: the round end of a bar.</summary>
    Cap,
    /// <summary>An open tube along x from -0.5 to 0.5, radius 1: the straight part of a bar.</summary>
    Tube,
    /// <summary>A unit cube centred on the origin.</summary>
    Box,
    /// <summary>Along z, diameter 1, length 1, centred on the origin.</summary>
    Cylinder,
    // The half towards +z of a ball (pole on +z, as many faces round its rim as the whole ball
    // shows round its outline) and of a bar's tube and ends: placed with +z towards the eye, no
    // face of the far half can be seen, yet a software GL shades every vertex it is sent before
    // it culls a back face.
    FrontSphereHigh,
    FrontSphereMid,
    FrontSphereLow,
    FrontCap,
    FrontTube,
}

/// <summary>
/// The meshes the world drawer draws: the unit primitives, uploaded once when the window opens,
/// and one mesh per ground outline, built (triangulated and uploaded) the first time the outline
/// is seen and kept as long as the outline's array lives. Create it after the window exists.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    public const int UnitCount = (int)UnitMesh.FrontTube + 1;

    /// <summary>
    /// How far past square from +z the front shapes keep their faces, in radians: less than the
    /// slope of the faces next beyond the rim, more than rounding.
    /// </summary>
    public const float FrontMargin = 5f * MathF.PI / 180f;

    private readonly Mesh[] _units = new Mesh[UnitCount];
    private readonly int[] _perCopy = new int[UnitCount];
    private readonly ConditionalWeakTable<Vector2[], OutlineMesh> _outlines = new();
    private readonly List<OutlineMesh> _uploaded = new();
    private readonly MeshBuilder _builder = new();
    private bool _disposed;

    public MeshCache()
    {
        Sphere(_builder, 12, 20);
        Take(UnitMesh.SphereHigh);
        Sphere(_builder, 8, 14);
        Take(UnitMesh.SphereMid);
        Sphere(_builder, 6, 10);
        Take(UnitMesh.SphereLow);
        Cap(_builder);
        Take(UnitMesh.Cap);
        Tube(_builder);
        Take(UnitMesh.Tube);
        Box(_builder);
        Take(UnitMesh.Box);
        Cylinder(_builder);
        Take(UnitMesh.Cylinder);
        foreach (var kind in new[] { UnitMesh.FrontSphereHigh, UnitMesh.FrontSphereMid, UnitMesh.FrontSphereLow, UnitMesh.FrontCap, UnitMesh.FrontTube })
        {
            BuildFront(_builder, kind, whole: false);
            Take(kind);
        }
    }

    /// <summary>
    /// A front shape, or with <paramref name="whole"/> the whole shape it is cut from, placed as
    /// the front shape is (a ball's pole on +z).
    /// </summary>
    public static void BuildFront(MeshBuilder b, UnitMesh kind, bool whole)
    {
        if (kind is UnitMesh.FrontSphereHigh or UnitMesh.FrontSphereMid or UnitMesh.FrontSphereLow)
            b.Place(Matrix4x4.CreateRotationX(MathF.PI / 2f), Spokes.Platform.Color.White, false);
        if (!whole) b.KeepFacing(Vector3.UnitZ, FrontMargin);
        // A whole ball of r rings shows 2r corners round its outline seen side-on: its front
        // half shows as many round its rim. The small ones (joints, eyes, feet: a few pixels
        // across, and most of a frame's balls) have fewer rings inside their rim; each face a
        // software GL sets up costs about as much as the vertex work of the whole face.
        switch (kind)
        {
            case UnitMesh.FrontSphereHigh: Sphere(b, 12, 24); break;
            case UnitMesh.FrontSphereMid: Sphere(b, 8, 16); break;
            case UnitMesh.FrontSphereLow: Sphere(b, 4, 12); break;
            case UnitMesh.FrontCap: Cap(b); break;
            case UnitMesh.FrontTube: Tube(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a front shape");
        }
    }

    /// <summary>The front part of a shape, or the shape itself where it has none.</summary>
    public static UnitMesh Front(UnitMesh kind) => kind switch
    {
        UnitMesh.SphereHigh => UnitMesh.FrontSphereHigh,
        UnitMesh.SphereMid => UnitMesh.FrontSphereMid,
        UnitMesh.SphereLow => UnitMesh.FrontSphereLow,
        UnitMesh.Cap => UnitMesh.FrontCap,
        UnitMesh.Tube => UnitMesh.FrontTube,
        _ => kind,
    };

    /// <summary>The unit mesh, as <see cref="LitMaterial.Copies"/> copies of its shape.</summary>
    public Mesh this[UnitMesh kind] => _units[(int)kind];

    /// <summary>The triangles of one copy of the unit mesh.</summary>
    public int TrianglesPerCopy(UnitMesh kind) => _perCopy[(int)kind];

    /// <summary>The radius of the sphere around each unit mesh, about its origin.</summary>
    public static float BoundingRadius(UnitMesh kind) => kind switch
    {
        UnitMesh.Cap or UnitMesh.FrontCap => 1f,
        UnitMesh.Tube or UnitMesh.FrontTube => 1.12f,
        UnitMesh.Box => 0.87f,
        UnitMesh.Cylinder => 0.71f,
        _ => 0.5f,
    };

    /// <summary>The outline's extruded mesh (depth 1, centred on z = 0), built on first sight or after an edit.</summary>
    public OutlineMesh Outline(Vector2[] outline)
    {
        if (_outlines.TryGetValue(outline, out var mesh) && mesh.Matches(outline)) return mesh;
        _builder.Clear();
        Extrusion(_builder, outline, 1f);
        mesh = new OutlineMesh(outline, _builder.Upload(), _builder.Bounds());
        if (_outlines.TryGetValue(outline, out var old))
        {
            _uploaded.Remove(old);
            Raylib.UnloadMesh(old.Mesh);
        }
        _outlines.AddOrUpdate(outline, mesh);
        _uploaded.Add(mesh);
        return mesh;
    }

    /// <summary>Frees the meshes of outlines that no longer live; call now and then, not every frame.</summary>
    public void ReleaseDead()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Alive) continue;
            Raylib.UnloadMesh(_uploaded[i].Mesh);
            _uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _units) Raylib.UnloadMesh(m);
        foreach (var o in _uploaded) Raylib.UnloadMesh(o.Mesh);
        _uploaded.Clear();
    }

    private void Take(UnitMesh kind)
    {
        _perCopy[(int)kind] = _builder.VertexCount / 3;
        _units[(int)kind] = _builder.Upload(LitMaterial.Copies);
        _builder.Clear();
    }

    /// <summary>A triangulated, uploaded outline, with a copy of the points to notice an outline edited in place.</summary>
    internal sealed class OutlineMesh
    {
        private readonly Vector2[] _points;
        private readonly WeakReference<Vector2[]> _source;

        public OutlineMesh(Vector2[] outline, Mesh mesh, BoundingBox bounds)
        {
            _points = (Vector2[])outline.Clone();
            _source = new WeakReference<Vector2[]>(outline);
            Mesh = mesh;
            Bounds = bounds;
        }

        public Mesh Mesh { get; }
        public BoundingBox Bounds { get; }
        public bool Alive => _source.TryGetTarget(out _);

        public bool Matches(Vector2[] outline)
        {
            if (outline.Length != _points.Length) return false;
            for (int i = 0; i < outline.Length; i++)
                if (outline[i] != _points[i]) return false;
            return true;
        }
    }

    // The shapes, in the builder's current placement.

    private static Vector3 SpherePoint(float theta, float phi) =>
        new(0.5f * MathF.Sin(theta) * MathF.Cos(phi), 0.5f * MathF.Cos(theta), 0.5f * MathF.Sin(theta) * MathF.Sin(phi));

    /// <summary>A sphere of diameter 1 with smooth normals.</summary>
    public static void Sphere(MeshBuilder b, int rings, int sectors)
    {
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < sectors; s++)
            {
                float p0 = 2 * MathF.PI * s / sectors, p1 = 2 * MathF.PI * (s + 1) / sectors;
                var la = SpherePoint(t0, p0);
                var lb = SpherePoint(t1, p0);
                var lc = SpherePoint(t1, p1);
                var ld = SpherePoint(t0, p1);
                b.Quad(la, lb, lc, ld, la, lb, lc, ld);
            }
        }
    }

    private const int BarSectors = 12;
    // The ends are small on screen and mostly inside a joint's ball: a few rings do.
    private const int CapRings = 2;

    private static Vector3 BarDir(float theta, int sector)
    {
        float phi = 2 * MathF.PI * sector / BarSectors;
        float sin = MathF.Sin(theta);
        return new Vector3(-MathF.Cos(theta), sin * MathF.Cos(phi), sin * MathF.Sin(phi));
    }

    /// <summary>A bar's round end: the half of a sphere of radius 1 towards +x, ringed about x as the bar's section is.</summary>
    public static void Cap(MeshBuilder b)
    {
        for (int k = CapRings; k < 2 * CapRings; k++)
        {
            float t0 = MathF.PI * 0.5f * k / CapRings, t1 = MathF.PI * 0.5f * (k + 1) / CapRings;
            for (int s = 0; s < BarSectors; s++)
            {
                var a = BarDir(t0, s);
                var bb = BarDir(t1, s);
                var c = BarDir(t1, s + 1);
                var d = BarDir(t0, s + 1);
                b.Quad(a, bb, c, d, a, bb, c, d);
            }
        }
    }

    /// <summary>The straight part of a bar: an open tube along x, radius 1, length 1.</summary>
    public static void Tube(MeshBuilder b)
    {
        for (int s = 0; s < BarSectors; s++)
        {
            var n0 = BarDir(MathF.PI * 0.5f, s);
            var n1 = BarDir(MathF.PI * 0.5f, s + 1);
            var shift = new Vector3(0.5f, 0, 0);
            b.Quad(n0 - shift, n0 + shift, n1 + shift, n1 - shift, n0, n0, n1, n1);
        }
    }

    /// <summary>A unit cube, each face flat.</summary>
    public static void Box(MeshBuilder b)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n, n, n, n);
            }
        }
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>A cylinder along z, diameter 1, length 1, faceted sides and flat ends.</summary>
    public static void Cylinder(MeshBuilder b)
    {
        const int sectors = 20;
        const float radius = 0.5f, h = 0.5f;
        var front = new Vector3(0, 0, h);
        var back = new Vector3(0, 0, -h);
        for (int s = 0; s < sectors; s++)
        {
            float p0 = 2 * MathF.PI * s / sectors, p1 = 2 * MathF.PI * (s + 1) / sectors;
            var r0 = new Vector3(MathF.Cos(p0), MathF.Sin(p0), 0);
            var r1 = new Vector3(MathF.Cos(p1), MathF.Sin(p1), 0);
            var f0 = r0 * radius + front;
            var f1 = r1 * radius + front;
            var b0 = r0 * radius + back;
            var b1 = r1 * radius + back;
            var side = r0 + r1;
            b.Quad(f0, b0, b1, f1, side, side, side, side);
            b.Triangle(front, f0, f1, Vector3.UnitZ);
            b.Triangle(back, b1, b0, -Vector3.UnitZ);
        }
    }

    /// <summary>
    /// The outline as a slab along z: front and back faces triangulated, each side face lit by
    /// its own outward normal.
    /// </summary>
    public static void Extrusion(MeshBuilder b, Vector2[] outline, float depth)
    {
        if (outline.Length < 3) return;
        float h = depth * 0.5f;
        bool clockwise = OutlineTriangulator.SignedArea(outline) < 0f;
        var tris = new List<int>(Math.Max(0, (outline.Length - 2) * 3));
        OutlineTriangulator.Triangulate(outline, tris);
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var pa = outline[tris[i]];
            var pb = outline[tris[i + 1]];
            var pc = outline[tris[i + 2]];
            b.Triangle(new Vector3(pa, h), new Vector3(pb, h), new Vector3(pc, h), Vector3.UnitZ);
            b.Triangle(new Vector3(pa, -h), new Vector3(pc, -h), new Vector3(pb, -h), -Vector3.UnitZ);
        }
        if (h <= 0f) return;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var edge = q - p;
            if (edge.LengthSquared() < 1e-12f) continue;
            // Outward is to the right of a counter-clockwise walk.
            var outward = clockwise ? new Vector3(-edge.Y, edge.X, 0) : new Vector3(edge.Y, -edge.X, 0);
            b.Quad(new Vector3(p, h), new Vector3(p, -h), new Vector3(q, -h), new Vector3(q, h), outward, outward, outward, outward);
        }
    }
}
