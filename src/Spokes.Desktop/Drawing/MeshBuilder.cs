using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// Collects lit triangles (position, normal, colour per vertex) and uploads them as one raylib
/// mesh. Shapes are added in their own frame through <see cref="Place"/>: unit primitives with
/// none, merged ground pieces with their world transform and colour baked in.
/// </summary>
internal sealed class MeshBuilder
{
    // Darkening per unit below the course's base line. An affine function of height, so two
    // pieces side by side blend into one another across their seam whatever their shapes.
    public const float DepthDarkening = 0.03f;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<RColor> _colors = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private Spokes.Platform.Color _color = Spokes.Platform.Color.White;
    private bool _darken;
    private Vector3 _facing;
    private float _facingFloor = -2f;

    public int VertexCount => _positions.Count;

    /// <summary>The corners added, three a triangle, each wound counter-clockwise seen from outside.</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>Where the next shapes go, in what colour, and whether they darken with depth.</summary>
    public void Place(Matrix4x4 world, Spokes.Platform.Color color, bool darken)
    {
        _world = world;
        _normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        _color = color;
        _darken = darken;
    }

    /// <summary>
    /// From now on keeps only the triangles (as placed) whose outside turns no more than
    /// <paramref name="margin"/> radians past square from <paramref name="towards"/>, and none
    /// of no area: the half of a round shape that faces an eye that way. Until <see cref="Clear"/>.
    /// </summary>
    public void KeepFacing(Vector3 towards, float margin)
    {
        _facing = Vector3.Normalize(towards);
        _facingFloor = -MathF.Sin(margin);
    }

    public void Clear()
    {
        _facingFloor = -2f;
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        Place(Matrix4x4.Identity, Spokes.Platform.Color.White, false);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => Corners(a, b, c, normal, normal, normal);

    /// <summary>Two triangles, a b c and a c d, each corner with its own normal.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
    {
        Corners(a, b, c, na, nb, nc);
        Corners(a, c, d, na, nc, nd);
    }

    /// <summary>
    /// One triangle, wound counter-clockwise seen from the side its normals point to, whatever
    /// order its corners came in and however the placement mirrors them: the world is drawn with
    /// back faces culled, so the winding must say which side is outside.
    /// </summary>
    private void Corners(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        var pa = Vector3.Transform(a, _world);
        var pb = Vector3.Transform(b, _world);
        var pc = Vector3.Transform(c, _world);
        var ma = Normal(na);
        var mb = Normal(nb);
        var mc = Normal(nc);
        if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), ma + mb + mc) < 0f)
        {
            (pb, pc) = (pc, pb);
            (mb, mc) = (mc, mb);
        }
        if (_facingFloor > -2f)
        {
            var face = Vector3.Cross(pb - pa, pc - pa);
            float area = face.Length();
            if (area < 1e-9f || Vector3.Dot(face, _facing) < _facingFloor * area) return;
        }
        Add(pa, ma);
        Add(pb, mb);
        Add(pc, mc);
    }

    private Vector3 Normal(Vector3 local)
    {
        var n = Vector3.TransformNormal(local, _normalMatrix);
        float len = n.Length();
        return len > 1e-9f ? n / len : local;
    }

    private void Add(Vector3 at, Vector3 normal)
    {
        _positions.Add(at);
        _normals.Add(normal);
        float k = _darken ? Math.Clamp(1f + DepthDarkening * at.Y, 0.3f, 1.1f) : 1f;
        _colors.Add(new RColor(Byte(_color.R * k), Byte(_color.G * k), Byte(_color.B * k), Byte(_color.A)));
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>The world-space box around everything added.</summary>
    public BoundingBox Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new BoundingBox(min, max);
    }

    /// <summary>
    /// Uploads the triangles to the GPU, each distinct corner once with an index list when they
    /// fit 16-bit indices: a software GL shades every vertex it is sent, and a smooth sphere's
    /// corners are shared by six triangles. With <paramref name="copies"/>, the mesh holds that
    /// many copies one after the other, each copy's vertices numbered in the first texture
    /// coordinate. The builder can then be cleared and reused.
    /// </summary>
    public unsafe Mesh Upload(int copies = 1)
    {
        int n = _positions.Count;
        var unique = new Dictionary<(Vector3, Vector3, RColor), int>(n / 2);
        var order = new List<int>(n / 2);
        var indices = new int[n];
        for (int i = 0; i < n; i++)
        {
            var key = (_positions[i], _normals[i], _colors[i]);
            if (!unique.TryGetValue(key, out int at))
            {
                at = order.Count;
                unique[key] = at;
                order.Add(i);
            }
            indices[i] = at;
        }
        bool indexed = order.Count * copies <= ushort.MaxValue;
        int count = indexed ? order.Count : n;
        var mesh = new Mesh(count * copies, n / 3 * copies);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        var positions = new Span<Vector3>(mesh.Vertices, count * copies);
        var numbers = new Span<Vector2>(mesh.TexCoords, count * copies);
        var normals = new Span<Vector3>(mesh.Normals, count * copies);
        var colors = new Span<RColor>(mesh.Colors, count * copies);
        for (int c = 0; c < copies; c++)
        {
            for (int i = 0; i < count; i++)
            {
                int from = indexed ? order[i] : i;
                positions[c * count + i] = _positions[from];
                numbers[c * count + i] = new Vector2(c, 0);
                normals[c * count + i] = _normals[from];
                colors[c * count + i] = _colors[from];
            }
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var list = new Span<ushort>(mesh.Indices, n * copies);
            for (int c = 0; c < copies; c++)
                for (int i = 0; i < n; i++) list[c * n + i] = (ushort)(c * count + indices[i]);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
