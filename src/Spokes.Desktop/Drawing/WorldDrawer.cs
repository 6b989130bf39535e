using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Spokes.Platform;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// Draws the scene's renderers in perspective through its camera. Faces are shaded on the CPU
/// with one directional light (raylib's own shapes are unlit), then drawn as triangles.
/// </summary>
internal sealed class WorldDrawer
{
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.35f, 0.85f, 0.55f));
    private readonly List<Renderer> _renderers = new();
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly GhostDrawer _ghosts = new();

    // Outlines are triangulated once and kept as long as the array lives; copies of a level
    // piece carry their own arrays, so the table lets go of them with the piece.
    private readonly ConditionalWeakTable<Vector2[], OutlineMesh> _outlines = new();

    public Camera3D CameraFor(Platform.Camera camera, float aspect)
    {
        var t = camera.Transform;
        return new Camera3D
        {
            Position = t.Position,
            Target = t.Position + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Draw(Scene scene)
    {
        var camera = DrawList.MainCamera(scene);
        if (camera is null) return;
        var cam = CameraFor(camera, 1f);
        Raylib.BeginMode3D(cam);
        Rlgl.DisableBackfaceCulling();
        DrawList.Collect(scene, _renderers);
        foreach (var r in _renderers)
            if (_ghosts.Defer(r)) continue;
            else if (r is ShapeRenderer shape) DrawShape(shape);
            else if (r is SkinnedMeshRenderer skin) CharacterDrawer.Draw(skin);
        _ghosts.DrawDeferred();
        // The batch is drawn later; flush it while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public static RColor ToRaylib(Platform.Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    private void DrawShape(ShapeRenderer shape)
    {
        var color = shape.Material?.Color ?? Platform.Color.White;
        var placed = Matrix4x4.CreateTranslation(shape.Offset) * shape.Transform.LocalToWorld;
        switch (shape.Shape)
        {
            case PrimitiveShape.Sphere:
                DrawSphere(Matrix4x4.CreateScale(shape.Size) * placed, color);
                break;
            case PrimitiveShape.Capsule:
            {
                // The transform's scale says how long and thick the bar is; the bar itself is built
                // unscaled, so its ends stay half spheres however long it is stretched.
                if (!Matrix4x4.Decompose(placed, out var scale, out var turn, out var at)) break;
                var unscaled = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
                float thickness = MathF.Abs(shape.Size.Y) * 0.5f * (MathF.Abs(scale.Y) + MathF.Abs(scale.Z));
                DrawCapsule(unscaled, MathF.Abs(shape.Size.X * scale.X), thickness * 0.5f, color);
                break;
            }
            case PrimitiveShape.Cylinder:
                DrawCylinder(placed, shape.Size.X * 0.5f, shape.Size.Z, color);
                break;
            case PrimitiveShape.Extrusion:
                if (shape.Outline is { Length: >= 3 } outline) DrawExtrusion(placed, outline, shape.Size.Z, color);
                break;
            default:
                DrawBox(Matrix4x4.CreateScale(shape.Size) * placed, color);
                break;
        }
    }

    /// <summary>The matrix that carries local normals to world normals (right under mirroring and uneven scale).</summary>
    private static Matrix4x4 NormalMatrix(Matrix4x4 world) =>
        Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;

    private static Vector3 WorldNormal(Vector3 local, Matrix4x4 normals)
    {
        var n = Vector3.TransformNormal(local, normals);
        float len = n.Length();
        return len > 1e-9f ? n / len : local;
    }

    private static void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Platform.Color color) =>
        Raylib.DrawTriangle3D(a, b, c, ToRaylib(Shade(color, normal)));

    private static void ShadedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Platform.Color color)
    {
        var shaded = ToRaylib(Shade(color, normal));
        Raylib.DrawTriangle3D(a, b, c, shaded);
        Raylib.DrawTriangle3D(a, c, d, shaded);
    }

    /// <summary>
    /// A bar along x, round in section, whose axis runs the given length and whose half-sphere ends
    /// are centred on the axis' end points: bars laid end to end, as the arms are, join into one
    /// smooth tube with round elbows. Built in true units (the matrix carries no scale) so the ends
    /// stay round whatever the bar's length.
    /// </summary>
    private static void DrawCapsule(Matrix4x4 world, float length, float radius, Platform.Color color)
    {
        const int capRings = 4, sectors = 12;
        if (radius <= 0f) return;
        float straight = MathF.Max(0f, length * 0.5f);
        var normals = NormalMatrix(world);
        const int rings = 2 * capRings + 2;
        for (int k = 0; k < rings - 1; k++)
        {
            for (int s = 0; s < sectors; s++)
            {
                var da = CapsuleDir(k, s, sectors, capRings, out float xa);
                var db = CapsuleDir(k + 1, s, sectors, capRings, out float xb);
                var dc = CapsuleDir(k + 1, s + 1, sectors, capRings, out _);
                var dd = CapsuleDir(k, s + 1, sectors, capRings, out _);
                var a = Vector3.Transform(da * radius + new Vector3(xa * straight, 0, 0), world);
                var b = Vector3.Transform(db * radius + new Vector3(xb * straight, 0, 0), world);
                var c = Vector3.Transform(dc * radius + new Vector3(xb * straight, 0, 0), world);
                var d = Vector3.Transform(dd * radius + new Vector3(xa * straight, 0, 0), world);
                SmoothQuad(a, b, c, d, WorldNormal(da, normals), WorldNormal(db, normals), WorldNormal(dc, normals), WorldNormal(dd, normals), color);
            }
        }
    }

    /// <summary>A quad lit at each corner by its own normal, so round things look round rather than faceted.</summary>
    internal static void SmoothQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Platform.Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        LitVertex(a, na, color);
        LitVertex(b, nb, color);
        LitVertex(c, nc, color);
        LitVertex(a, na, color);
        LitVertex(c, nc, color);
        LitVertex(d, nd, color);
        Rlgl.End();
    }

    private static void LitVertex(Vector3 at, Vector3 normal, Platform.Color color)
    {
        var c = Glossy(color, normal);
        Rlgl.Color4ub(
            (byte)Math.Clamp(c.R * 255f, 0f, 255f),
            (byte)Math.Clamp(c.G * 255f, 0f, 255f),
            (byte)Math.Clamp(c.B * 255f, 0f, 255f),
            (byte)Math.Clamp(c.A * 255f, 0f, 255f));
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    // Halfway between the light and a viewer in front of the course (the cameras look along −z).
    private static readonly Vector3 HighlightDir = Vector3.Normalize(LightDir + Vector3.UnitZ);

    /// <summary>The light's shading plus a soft highlight, for the toy-like figures and their arms.</summary>
    public static Platform.Color Glossy(Platform.Color c, Vector3 normal)
    {
        var lit = Shade(c, normal);
        float h = MathF.Max(0f, Vector3.Dot(normal, HighlightDir));
        float spec = 0.35f * MathF.Pow(h, 20f);
        return new Platform.Color(lit.R + (1f - lit.R) * spec, lit.G + (1f - lit.G) * spec, lit.B + (1f - lit.B) * spec, c.A);
    }

    /// <summary>Ring k of a capsule: the left end's rings, then the right end's; shift tells which end.</summary>
    private static Vector3 CapsuleDir(int ring, int sector, int sectors, int capRings, out float shift)
    {
        float theta;
        if (ring <= capRings)
        {
            theta = MathF.PI * 0.5f * ring / capRings;
            shift = -1f;
        }
        else
        {
            theta = MathF.PI * 0.5f + MathF.PI * 0.5f * (ring - capRings - 1) / capRings;
            shift = 1f;
        }
        float phi = 2 * MathF.PI * sector / sectors;
        float sin = MathF.Sin(theta);
        return new Vector3(-MathF.Cos(theta), sin * MathF.Cos(phi), sin * MathF.Sin(phi));
    }

    /// <summary>A cylinder along z, centred on the origin.</summary>
    private static void DrawCylinder(Matrix4x4 world, float radius, float length, Platform.Color color)
    {
        const int sectors = 20;
        if (radius <= 0f) return;
        float h = length * 0.5f;
        var normals = NormalMatrix(world);
        var front = Vector3.Transform(new Vector3(0, 0, h), world);
        var back = Vector3.Transform(new Vector3(0, 0, -h), world);
        var frontNormal = WorldNormal(Vector3.UnitZ, normals);
        var backNormal = WorldNormal(-Vector3.UnitZ, normals);
        for (int s = 0; s < sectors; s++)
        {
            float p0 = 2 * MathF.PI * s / sectors, p1 = 2 * MathF.PI * (s + 1) / sectors;
            var r0 = new Vector3(MathF.Cos(p0), MathF.Sin(p0), 0);
            var r1 = new Vector3(MathF.Cos(p1), MathF.Sin(p1), 0);
            var f0 = Vector3.Transform(r0 * radius + new Vector3(0, 0, h), world);
            var f1 = Vector3.Transform(r1 * radius + new Vector3(0, 0, h), world);
            var b0 = Vector3.Transform(r0 * radius - new Vector3(0, 0, h), world);
            var b1 = Vector3.Transform(r1 * radius - new Vector3(0, 0, h), world);
            ShadedQuad(f0, b0, b1, f1, WorldNormal(r0 + r1, normals), color);
            Triangle(front, f0, f1, frontNormal, color);
            Triangle(back, b1, b0, backNormal, color);
        }
    }

    /// <summary>
    /// The outline as a slab along z: front and back faces triangulated, each side face shaded by its
    /// own normal, and every face darkening with depth so the ground reads as a solid with a lit top.
    /// </summary>
    private void DrawExtrusion(Matrix4x4 world, Vector2[] outline, float depth, Platform.Color color)
    {
        var mesh = MeshFor(outline);
        float h = depth * 0.5f;
        var normals = NormalMatrix(world);
        var front = Shade(color, WorldNormal(Vector3.UnitZ, normals));
        var back = Shade(color, WorldNormal(-Vector3.UnitZ, normals));
        var tris = mesh.Triangles;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var pa = outline[tris[i]];
            var pb = outline[tris[i + 1]];
            var pc = outline[tris[i + 2]];
            Vertex(Vector3.Transform(new Vector3(pa, h), world), front);
            Vertex(Vector3.Transform(new Vector3(pb, h), world), front);
            Vertex(Vector3.Transform(new Vector3(pc, h), world), front);
            Vertex(Vector3.Transform(new Vector3(pa, -h), world), back);
            Vertex(Vector3.Transform(new Vector3(pc, -h), world), back);
            Vertex(Vector3.Transform(new Vector3(pb, -h), world), back);
        }
        Rlgl.End();
        if (h <= 0f) return;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var edge = q - p;
            if (edge.LengthSquared() < 1e-12f) continue;
            // Outward is to the right of a counter-clockwise walk.
            var outward = mesh.Clockwise ? new Vector3(-edge.Y, edge.X, 0) : new Vector3(edge.Y, -edge.X, 0);
            var side = Shade(color, WorldNormal(outward, normals));
            var a = Vector3.Transform(new Vector3(p, h), world);
            var b = Vector3.Transform(new Vector3(p, -h), world);
            var c = Vector3.Transform(new Vector3(q, -h), world);
            var d = Vector3.Transform(new Vector3(q, h), world);
            Vertex(a, side);
            Vertex(b, side);
            Vertex(c, side);
            Vertex(a, side);
            Vertex(c, side);
            Vertex(d, side);
        }
        Rlgl.End();
    }

    // Darkening per unit below the course's base line. An affine function of height, so two
    // pieces side by side blend into one another across their seam whatever their shapes.
    private const float DepthDarkening = 0.03f;

    /// <summary>One vertex of a triangle being drawn, darker the lower it lies.</summary>
    private static void Vertex(Vector3 at, Platform.Color shaded)
    {
        float k = Math.Clamp(1f + DepthDarkening * at.Y, 0.3f, 1.1f);
        Rlgl.Color4ub(
            (byte)Math.Clamp(shaded.R * k * 255f, 0f, 255f),
            (byte)Math.Clamp(shaded.G * k * 255f, 0f, 255f),
            (byte)Math.Clamp(shaded.B * k * 255f, 0f, 255f),
            (byte)Math.Clamp(shaded.A * 255f, 0f, 255f));
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    private OutlineMesh MeshFor(Vector2[] outline)
    {
        if (_outlines.TryGetValue(outline, out var mesh) && mesh.Matches(outline)) return mesh;
        mesh = new OutlineMesh(outline);
        _outlines.AddOrUpdate(outline, mesh);
        return mesh;
    }

    /// <summary>A triangulated outline, with a copy of the points to notice an outline edited in place.</summary>
    private sealed class OutlineMesh
    {
        private readonly Vector2[] _points;

        public OutlineMesh(Vector2[] outline)
        {
            _points = (Vector2[])outline.Clone();
            Clockwise = SignedArea(outline) < 0f;
            var list = new List<int>(Math.Max(0, (outline.Length - 2) * 3));
            Triangulate(outline, list);
            Triangles = list.ToArray();
        }

        public int[] Triangles { get; }
        public bool Clockwise { get; }

        public bool Matches(Vector2[] outline)
        {
            if (outline.Length != _points.Length) return false;
            for (int i = 0; i < outline.Length; i++)
                if (outline[i] != _points[i]) return false;
            return true;
        }
    }

    /// <summary>The signed area of a polygon, positive when counter-clockwise.</summary>
    internal static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        float sum = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// Ear clipping of a simple polygon of either winding. Adds index triples to <paramref name="into"/>,
    /// each counter-clockwise. Collinear points are dropped; a polygon that is not simple still comes
    /// out as triangles (the walk never stalls), though they may overlap.
    /// </summary>
    internal static void Triangulate(ReadOnlySpan<Vector2> polygon, List<int> into)
    {
        int n = polygon.Length;
        if (n < 3) return;
        var ring = new List<int>(n);
        if (SignedArea(polygon) >= 0f)
            for (int i = 0; i < n; i++) ring.Add(i);
        else
            for (int i = n - 1; i >= 0; i--) ring.Add(i);

        int guard = 0;
        while (ring.Count > 3 && guard < n * n + 8)
        {
            guard++;
            bool clipped = false;
            for (int i = 0; i < ring.Count && ring.Count > 3; i++)
            {
                int ip = ring[(i + ring.Count - 1) % ring.Count], ic = ring[i], inx = ring[(i + 1) % ring.Count];
                var a = polygon[ip];
                var b = polygon[ic];
                var c = polygon[inx];
                float cross = Cross(b - a, c - b);
                if (MathF.Abs(cross) < 1e-9f)
                {
                    // A straight (or doubled-back) corner holds no area: drop it.
                    ring.RemoveAt(i);
                    clipped = true;
                    break;
                }
                if (cross < 0f) continue; // reflex corner
                bool empty = true;
                for (int j = 0; j < ring.Count; j++)
                {
                    int other = ring[j];
                    if (other == ip || other == ic || other == inx) continue;
                    var p = polygon[other];
                    if (p == a || p == b || p == c) continue;
                    if (InTriangle(p, a, b, c)) { empty = false; break; }
                }
                if (!empty) continue;
                into.Add(ip);
                into.Add(ic);
                into.Add(inx);
                ring.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Not a simple polygon: clip the first convex corner anyway so the walk ends.
                int pick = 0;
                for (int i = 0; i < ring.Count; i++)
                {
                    var a = polygon[ring[(i + ring.Count - 1) % ring.Count]];
                    var b = polygon[ring[i]];
                    var c = polygon[ring[(i + 1) % ring.Count]];
                    if (Cross(b - a, c - b) > 0f) { pick = i; break; }
                }
                into.Add(ring[(pick + ring.Count - 1) % ring.Count]);
                into.Add(ring[pick]);
                into.Add(ring[(pick + 1) % ring.Count]);
                ring.RemoveAt(pick);
            }
        }
        if (ring.Count == 3 && MathF.Abs(Cross(polygon[ring[1]] - polygon[ring[0]], polygon[ring[2]] - polygon[ring[1]])) >= 1e-9f)
        {
            into.Add(ring[0]);
            into.Add(ring[1]);
            into.Add(ring[2]);
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    private void DrawBox(Matrix4x4 world, Platform.Color color)
    {
        for (int i = 0; i < 8; i++)
            _corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), world);
        var centre = Vector3.Transform(Vector3.Zero, world);
        Quad(0, 1, 3, 2, centre, color);
        Quad(4, 5, 7, 6, centre, color);
        Quad(0, 1, 5, 4, centre, color);
        Quad(2, 3, 7, 6, centre, color);
        Quad(0, 2, 6, 4, centre, color);
        Quad(1, 3, 7, 5, centre, color);
    }

    private void Quad(int a, int b, int c, int d, Vector3 centre, Platform.Color color)
    {
        var pa = _corners[a];
        var pb = _corners[b];
        var pc = _corners[c];
        var pd = _corners[d];
        var n = Vector3.Cross(pb - pa, pd - pa);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (pa + pc) * 0.5f - centre) < 0) n = -n;
        var shaded = ToRaylib(Shade(color, n));
        Raylib.DrawTriangle3D(pa, pb, pc, shaded);
        Raylib.DrawTriangle3D(pa, pc, pd, shaded);
    }

    /// <summary>A lit sphere of diameter 1 through <paramref name="world"/> (an ellipsoid under uneven scale).</summary>
    internal static void DrawSphere(Matrix4x4 world, Platform.Color color, int rings = 8, int sectors = 14)
    {
        var normals = NormalMatrix(world);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < sectors; s++)
            {
                float p0 = 2 * MathF.PI * s / sectors, p1 = 2 * MathF.PI * (s + 1) / sectors;
                var la = Point(t0, p0);
                var lb = Point(t1, p0);
                var lc = Point(t1, p1);
                var ld = Point(t0, p1);
                SmoothQuad(Vector3.Transform(la, world), Vector3.Transform(lb, world), Vector3.Transform(lc, world), Vector3.Transform(ld, world),
                    WorldNormal(la, normals), WorldNormal(lb, normals), WorldNormal(lc, normals), WorldNormal(ld, normals), color);
            }
        }
    }

    private static Vector3 Point(float theta, float phi) =>
        new(0.5f * MathF.Sin(theta) * MathF.Cos(phi), 0.5f * MathF.Cos(theta), 0.5f * MathF.Sin(theta) * MathF.Sin(phi));

    public static Platform.Color Shade(Platform.Color c, Vector3 normal)
    {
        float k = 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(normal, LightDir));
        return new Platform.Color(c.R * k, c.G * k, c.B * k, c.A);
    }
}
