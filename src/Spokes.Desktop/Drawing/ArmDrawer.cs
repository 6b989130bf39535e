using System.Numerics;
using Raylib_cs;
using Spokes.Platform;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;
using Transform = Spokes.Platform.Transform;

namespace Spokes.Desktop;

/// <summary>
/// Draws the opaque bars with round ends (the climbers' arms) as one mesh per climber, made anew
/// each frame in a buffer kept on the GPU and overwritten in place, and sent in one draw. A bar
/// that ends where the next one of the same arm begins is joined to it. The arm is drawn flat,
/// as its outline seen from the eye: each straight part one quad across the tube's width, turned
/// to the eye, each bend the fan of the disc round its joint that the two quads leave open, each
/// end of an arm a half disc; points that lie within half a pixel of the arm's line are left
/// out. Each corner carries where it lies across the tube or the joint's ball (a unit offset in
/// the outline's plane) and the way to the eye, so the shader (assets/shaders/arm.fs) lights
/// every pixel and sets its depth as the round surface's, and arms that cross meet as tubes do.
/// A software GL sets up every face it is sent on the drawing thread: flat, a bent piece costs
/// six faces where a tube's front half cost sixteen. The joints' own balls, found on the bends
/// and ends, are not drawn at all.
///
/// Per frame: <see cref="Begin"/>, then <see cref="AddBar"/> and <see cref="AddBall"/> for the
/// shapes met, then <see cref="Finish"/> (hands back the balls that are no joints), then
/// <see cref="Draw"/> with back faces culled and blending off, through the arms' own shader. Allocates nothing once its buffers
/// have grown to the longest arms seen. Create it after the window exists.
/// </summary>
internal sealed class ArmDrawer : IDisposable
{
    // The largest turn between two corners of a bend's or an end's round outline: the joints
    // are a few pixels across, and the chords stay within cos 30° of the radius.
    private const float StepAngle = MathF.PI / 3f;
    // How far, in pixels, the arm's line may move where its points are left out.
    private const float Tolerance = 0.5f;
    // Bar ends and joints closer than this (world units) are one point: far finer than a joint.
    private const float Join = 2e-3f;

    private readonly Dictionary<Transform, Climber> _climbers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Climber> _frame = new();
    private readonly List<(Transform Climber, Matrix4x4 Placed, Vector3 Size, Platform.Color Color)> _balls = new();
    private Vector3 _eye;
    private float _pixelsAtOne;
    private Frustum _frustum;
    private int _frameNumber;

    /// <summary>Bars and joints drawn this frame, and the triangles sent, for tests and the bench.</summary>
    public int Bars { get; private set; }

    public int Joints { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Draws sent by the last <see cref="Draw"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Starts a frame seen from <paramref name="eye"/>, a unit at distance 1 spanning <paramref name="pixelsAtOne"/> pixels (0: every point of the arms kept).</summary>
    public void Begin(in Frustum frustum, Vector3 eye, float pixelsAtOne)
    {
        _frustum = frustum;
        _eye = eye;
        _pixelsAtOne = pixelsAtOne;
        _frameNumber++;
        if (_frameNumber % ForgetAfter == 0) ForgetUnseen();
        _frame.Clear();
        _balls.Clear();
        Bars = Joints = Triangles = Draws = 0;
    }

    /// <summary>
    /// Takes an opaque bar with round ends, <paramref name="size"/> along x of <paramref name="placed"/>
    /// (the scale along y and z says how thick), whose piece hangs under <paramref name="arm"/>;
    /// bars of one arm come in the order they join.
    /// </summary>
    public void AddBar(Transform arm, in Matrix4x4 placed, Vector3 size, Platform.Color color)
    {
        var climber = For(arm.Parent ?? arm);
        var x = new Vector3(placed.M11, placed.M12, placed.M13);
        float scaleX = x.Length();
        if (scaleX <= 0f) return;
        float thickness = MathF.Abs(size.Y) * 0.5f * (new Vector3(placed.M21, placed.M22, placed.M23).Length() + new Vector3(placed.M31, placed.M32, placed.M33).Length());
        if (thickness <= 0f) return;
        var half = x * (MathF.Abs(size.X) * 0.5f);
        var centre = placed.Translation;
        climber.Bars.Add(new Bar(arm, centre - half, centre + half, thickness * 0.5f, color));
    }

    /// <summary>An opaque ball of <paramref name="size"/> under <paramref name="arm"/>: a joint if it sits where the arms there bend or end, else handed back by <see cref="Finish"/>.</summary>
    public void AddBall(Transform arm, in Matrix4x4 placed, Vector3 size, Platform.Color color) =>
        _balls.Add((arm.Parent ?? arm, placed, size, color));

    /// <summary>Joins the bars into arms and hands the balls that are no joints of them to <paramref name="batch"/>.</summary>
    public void Finish(DrawBatch batch)
    {
        foreach (var climber in _frame) climber.Link();
        // The spare joints an arm keeps stacked at its shoulder come one after another: the
        // batch would draw one of them anyway, and is handed only the first.
        int last = -1;
        for (int i = 0; i < _balls.Count; i++)
        {
            var (key, placed, size, color) = _balls[i];
            if (_climbers.TryGetValue(key, out var climber) && climber.Frame == _frameNumber && climber.Covers(placed, size, color))
            {
                Joints++;
                continue;
            }
            if (last >= 0 && _balls[last] == _balls[i]) continue;
            last = i;
            batch.AddSphere(Matrix4x4.CreateScale(size) * placed, color);
        }
        _balls.Clear();
    }

    /// <summary>Builds and draws each climber's arms, one draw a climber.</summary>
    public void Draw()
    {
        Build();
        var material = Material;
        // The shader works out the way to the eye per pixel.
        Raylib.SetShaderValue(material.Shader, _eyeLocation, _eye, ShaderUniformDataType.Vec3);
        foreach (var climber in _frame)
            if (climber.Built && climber.Draw(material)) Draws++;
        DrawStats.ArmTriangles += Triangles;
    }

    private Material? _material;
    private int _eyeLocation;

    // Made on the first draw, with the window open.
    private Material Material
    {
        get
        {
            if (_material is { } made) return made;
            var dir = Path.Combine(AppContext.BaseDirectory, "assets", "shaders");
            var shader = Raylib.LoadShader(Path.Combine(dir, "arm.vs"), Path.Combine(dir, "arm.fs"));
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException($"The arms' shader in {dir} (arm.vs, arm.fs) did not load or compile.");
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            _eyeLocation = Raylib.GetShaderLocation(shader, "eye");
            _material = material;
            return material;
        }
    }

    /// <summary>Builds the meshes of the climbers in view, without drawing them (<see cref="Draw"/> does both).</summary>
    internal void Build()
    {
        Bars = Triangles = 0;
        foreach (var climber in _frame)
        {
            Bars += climber.Bars.Count;
            climber.Built = climber.Visible(_frustum);
            if (!climber.Built) continue;
            climber.Build(_eye, _pixelsAtOne);
            Triangles += climber.TriangleCount;
        }
    }

    /// <summary>The triangles built, as their corners wound outward (for tests).</summary>
    internal IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> BuiltTriangles()
    {
        foreach (var climber in _frame)
            if (climber.Built)
                foreach (var t in climber.Corners()) yield return t;
    }

    public void Dispose()
    {
        foreach (var climber in _climbers.Values) climber.Dispose();
        _climbers.Clear();
        // The material's shader is ours; its default texture belongs to raylib.
        if (_material is { } material) Raylib.UnloadShader(material.Shader);
        _material = null;
    }

    // Frames after which the mesh of a climber no longer seen (a scene gone) is released.
    private const int ForgetAfter = 300;
    private void ForgetUnseen()
    {
        // A dictionary may lose entries while it is walked; a list of them would allocate.
        foreach (var (key, climber) in _climbers)
        {
            if (_frameNumber - climber.Frame < ForgetAfter) continue;
            climber.Dispose();
            _climbers.Remove(key);
        }
    }

    private Climber For(Transform key)
    {
        if (!_climbers.TryGetValue(key, out var climber)) _climbers[key] = climber = new Climber();
        if (climber.Frame != _frameNumber)
        {
            climber.Frame = _frameNumber;
            climber.Bars.Clear();
            _frame.Add(climber);
        }
        return climber;
    }

    private readonly record struct Bar(Transform Arm, Vector3 From, Vector3 To, float Radius, Platform.Color Color)
    {
        /// <summary>Whether <paramref name="next"/> goes on from this bar's far end, as the next piece of one arm.</summary>
        public bool JoinsOn(in Bar next) =>
            next.Arm == Arm && Vector3.DistanceSquared(To, next.From) <= Join * Join
            && MathF.Abs(next.Radius - Radius) <= Radius * 1e-3f && next.Color == Color;
    }

    /// <summary>One climber's arms: the bars of the frame, and the mesh they are drawn from.</summary>
    private sealed class Climber : IDisposable
    {
        public readonly List<Bar> Bars = new();
        public int Frame;
        // Bar index where each arm starts (an arm runs to the next start).
        private readonly List<int> _starts = new();
        private Vector3[] _positions = new Vector3[1024];
        // Where each corner lies across the round surface under it, its radius (first coordinate)
        // and, for winding the faces only, the way to the eye.
        private Vector3[] _normals = new Vector3[1024];
        private Vector2[] _radii = new Vector2[1024];
        private Vector3[] _ups = new Vector3[1024];
        private RColor[] _colors = new RColor[1024];
        private ushort[] _indices = new ushort[4096];
        private int _vertices;
        private int _indexCount;
        private Mesh _mesh;
        private int _meshVertices;
        private int _meshIndices;
        private bool _overflow;

        public int TriangleCount => _indexCount / 3;

        /// <summary>Whether the last build made this frame's mesh (the arms were in view).</summary>
        public bool Built;

        public IEnumerable<(Vector3, Vector3, Vector3)> Corners()
        {
            for (int i = 0; i + 2 < _indexCount; i += 3)
                yield return (_positions[_indices[i]], _positions[_indices[i + 1]], _positions[_indices[i + 2]]);
        }

        public void Link()
        {
            _starts.Clear();
            _ends.Clear();
            for (int i = 0; i < Bars.Count; i++)
            {
                if (i == 0 || !Bars[i - 1].JoinsOn(Bars[i])) _starts.Add(i);
                _ends[DrawBatch.Cell(Bars[i].From)] = i;
                _ends[DrawBatch.Cell(Bars[i].To)] = i;
            }
        }

        /// <summary>Whether a ball is one of the arms' joints: round, as thick as the bars and of their colour, on a point where they meet or end.</summary>
        public bool Covers(in Matrix4x4 placed, Vector3 size, Platform.Color color)
        {
            float sx = MathF.Abs(size.X) * new Vector3(placed.M11, placed.M12, placed.M13).Length();
            float sy = MathF.Abs(size.Y) * new Vector3(placed.M21, placed.M22, placed.M23).Length();
            float sz = MathF.Abs(size.Z) * new Vector3(placed.M31, placed.M32, placed.M33).Length();
            if (MathF.Max(sx, MathF.Max(sy, sz)) > MathF.Min(sx, MathF.Min(sy, sz)) * (1f + 1e-4f)) return false;
            if (!_ends.TryGetValue(DrawBatch.Cell(placed.Translation), out int i)) return false;
            var bar = Bars[i];
            return bar.Color == color && MathF.Abs(bar.Radius - 0.5f * sx) <= bar.Radius * 1e-3f;
        }

        // Where the bars end, by the batch's grid of ball centres: a bar there.
        private readonly Dictionary<(int, int, int), int> _ends = new();

        public bool Visible(in Frustum frustum)
        {
            if (Bars.Count == 0) return false;
            var min = Bars[0].From;
            var max = min;
            float radius = 0f;
            foreach (var bar in Bars)
            {
                min = Vector3.Min(min, Vector3.Min(bar.From, bar.To));
                max = Vector3.Max(max, Vector3.Max(bar.From, bar.To));
                radius = MathF.Max(radius, bar.Radius);
            }
            return frustum.Intersects((min + max) * 0.5f, (max - min).Length() * 0.5f + radius);
        }

        /// <summary>Builds the mesh seen from <paramref name="eye"/>, where a unit at distance 1 spans <paramref name="pixelsAtOne"/> pixels.</summary>
        public void Build(Vector3 eye, float pixelsAtOne)
        {
            _vertices = 0;
            _indexCount = 0;
            _overflow = false;
            for (int s = 0; s < _starts.Count; s++)
            {
                int first = _starts[s];
                int end = s + 1 < _starts.Count ? _starts[s + 1] : Bars.Count;
                // Where the arm is nearest to the eye.
                float distance = MathF.Sqrt(NearestSquared(first, end, eye));
                float tolerance = pixelsAtOne > 0f ? Tolerance * distance / pixelsAtOne : 0f;
                BuildArm(first, end, eye, tolerance);
            }
            if (_overflow)
            {
                // More than 16-bit indices reach: drawn as far as they do.
                _indexCount -= _indexCount % 3;
            }
        }

        /// <summary>
        /// Bars first..end-1, one joined arm: tubes, the fill of each bend, a dome at each end,
        /// along the arm's line with the points left out that lie within <paramref name="tolerance"/>
        /// of it (the outline then moves by no more than that: a long stroke's many short pieces
        /// cost the faces of the few that show).
        /// </summary>
        private void BuildArm(int first, int end, Vector3 eye, float tolerance)
        {
            _line.Clear();
            _line.Add(Bars[first].From);
            for (int i = first; i < end; i++) _line.Add(Bars[i].To);
            Simplify(tolerance);
            var bar = Bars[first];
            float r = bar.Radius;
            var color = WorldDrawer.ToRaylib(bar.Color);
            var from = _line[_kept[0]];
            var to = _line[_kept[1]];
            var d = Direction(from, to);
            // The arm's first end: a dome turned back along the first bar.
            var e = EyeFrom(eye, from);
            int column = Column(from, d, e, r, color);
            Dome(from, d, -d, e, r, color, column);
            for (int k = 1; k < _kept.Count; k++)
            {
                to = _line[_kept[k]];
                var eTo = EyeFrom(eye, to);
                int far = Column(to, d, eTo, r, color);
                Triangle(column, far, far + 1);
                Triangle(column, far + 1, column + 1);
                if (k + 1 < _kept.Count)
                {
                    var next = Direction(to, _line[_kept[k + 1]]);
                    int start = Column(to, next, eTo, r, color);
                    Bend(to, d, next, eTo, r, color, far, start);
                    column = start;
                    d = next;
                }
                else
                {
                    Dome(to, d, d, eTo, r, color, far);
                }
            }
        }

        // The arm's points, and the ones kept of them, in order.
        private readonly List<Vector3> _line = new();
        private readonly List<int> _kept = new();
        private readonly Stack<(int, int)> _spans = new();

        /// <summary>
        /// Keeps the points of <see cref="_line"/> that lie farther than <paramref name="tolerance"/>
        /// from the line through their neighbours kept (Douglas and Peucker's rule), both ends always.
        /// </summary>
        private void Simplify(float tolerance)
        {
            _kept.Clear();
            int n = _line.Count;
            _kept.Add(0);
            _spans.Clear();
            _spans.Push((0, n - 1));
            // Spans are taken first to last, so the points come out in order.
            while (_spans.Count > 0)
            {
                var (a, b) = _spans.Pop();
                int farthest = -1;
                float most = tolerance * tolerance;
                for (int i = a + 1; i < b; i++)
                {
                    float dist = DistanceSquaredToSegment(_line[i], _line[a], _line[b]);
                    if (dist > most)
                    {
                        most = dist;
                        farthest = i;
                    }
                }
                if (farthest < 0)
                {
                    _kept.Add(b);
                    continue;
                }
                _spans.Push((farthest, b));
                _spans.Push((a, farthest));
            }
        }

        private static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b)
        {
            var ab = b - a;
            float length = ab.LengthSquared();
            float t = length > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f) : 0f;
            return Vector3.DistanceSquared(p, a + t * ab);
        }

        private static Vector3 Direction(Vector3 from, Vector3 to)
        {
            var d = to - from;
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
        }

        private float NearestSquared(int first, int end, Vector3 eye)
        {
            float nearest = Vector3.DistanceSquared(eye, Bars[first].From);
            for (int i = first; i < end; i++) nearest = MathF.Min(nearest, Vector3.DistanceSquared(eye, Bars[i].To));
            return nearest;
        }

        private static Vector3 EyeFrom(Vector3 eye, Vector3 at)
        {
            var e = eye - at;
            return e.LengthSquared() > 1e-12f ? Vector3.Normalize(e) : Vector3.UnitZ;
        }

        /// <summary>The bar's width through <paramref name="at"/> square to <paramref name="d"/>, seen from the eye: two corners, one side (returned) and the other.</summary>
        private int Column(Vector3 at, Vector3 d, Vector3 e, float r, RColor color)
        {
            SectionFrame(d, e, out var up, out var side);
            int first = _vertices;
            Vertex(at, r, -side, up, color);
            Vertex(at, r, side, up, color);
            return first;
        }

        /// <summary>The top of a section square to <paramref name="d"/> (the way to the eye, square to d) and its side (square to both).</summary>
        private static void SectionFrame(Vector3 d, Vector3 e, out Vector3 up, out Vector3 side)
        {
            up = e - Vector3.Dot(e, d) * d;
            if (up.LengthSquared() < 1e-10f) up = MathF.Abs(d.Z) < 0.9f ? Vector3.Cross(d, Vector3.UnitZ) : Vector3.Cross(d, Vector3.UnitX);
            up = Vector3.Normalize(up);
            side = Vector3.Cross(up, d);
        }

        /// <summary>
        /// The outer side of a bend from <paramref name="d0"/> to <paramref name="d1"/> at
        /// <paramref name="at"/>: the part of the joint's disc the two bars' quads leave open,
        /// from the first bar's end (<paramref name="from"/>) round to the next bar's start
        /// (<paramref name="to"/>). It is fanned from the first bar's inner corner, so it shares
        /// that bar's whole edge and no crack opens; the next bar's quad overlaps its far side.
        /// </summary>
        private void Bend(Vector3 at, Vector3 d0, Vector3 d1, Vector3 e, float r, RColor color, int from, int to)
        {
            float cos = Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f);
            if (cos > 0.99995f) return;
            float angle = MathF.Acos(cos);
            SectionFrame(d0, e, out var up, out var side);
            // The outer side is the one the arm turns away from; turned right back, either is.
            var turned = d1 - cos * d0;
            bool plusInner = Vector3.Dot(side, turned) > 0f;
            int inner = plusInner ? from + 1 : from, outer = plusInner ? from : from + 1;
            var o = plusInner ? -side : side;
            // The outline goes round from the first bar's outer side over its way on.
            var last = MathF.Cos(angle) * o + MathF.Sin(angle) * d0;
            int nextOuter = Vector3.Dot(_normals[to + 1], last) >= Vector3.Dot(_normals[to], last) ? to + 1 : to;
            int steps = Math.Max(1, (int)MathF.Ceiling(angle / StepAngle - 1e-3f));
            int previous = outer;
            for (int i = 1; i < steps; i++)
            {
                float a = angle * i / steps;
                int rim = _vertices;
                Vertex(at, r, MathF.Cos(a) * o + MathF.Sin(a) * d0, up, color);
                Triangle(inner, previous, rim);
                previous = rim;
            }
            // Between the fan's last chord and the next bar's width, all lies inside that bar.
            Triangle(inner, previous, nextOuter);
        }

        /// <summary>
        /// The half disc that closes an arm at <paramref name="at"/>, bulging out along
        /// <paramref name="outward"/>: from one corner of the end's width (<paramref name="column"/>)
        /// over the tip to the other.
        /// </summary>
        private void Dome(Vector3 at, Vector3 d, Vector3 outward, Vector3 e, float r, RColor color, int column)
        {
            SectionFrame(d, e, out var up, out var side);
            int steps = (int)MathF.Ceiling(MathF.PI / StepAngle);
            int previous = column + 1;
            for (int i = 1; i < steps; i++)
            {
                float a = MathF.PI * i / steps;
                // From the side (a = 0) over the tip (a = π/2) to the other side.
                int rim = _vertices;
                Vertex(at, r, side * MathF.Cos(a) + outward * MathF.Sin(a), up, color);
                Triangle(column, previous, rim);
                previous = rim;
            }
        }

        private void Triangle(int i, int j, int k)
        {
            if (_overflow) return;
            var p = _positions[i];
            var face = Vector3.Cross(_positions[j] - p, _positions[k] - p);
            // Wound counter-clockwise seen from the eye, as the culling of back faces wants.
            bool outward = Vector3.Dot(face, _ups[i] + _ups[j] + _ups[k]) >= 0f;
            if (face.LengthSquared() < 1e-14f) return;
            if (_indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
            _indices[_indexCount++] = (ushort)i;
            _indices[_indexCount++] = (ushort)(outward ? j : k);
            _indices[_indexCount++] = (ushort)(outward ? k : j);
        }

        /// <summary>A corner at <paramref name="at"/> + <paramref name="r"/> <paramref name="across"/>, where <paramref name="across"/> is the unit offset from the axis or the joint and <paramref name="up"/> the way to the eye.</summary>
        private void Vertex(Vector3 at, float r, Vector3 across, Vector3 up, RColor color)
        {
            if (_vertices >= ushort.MaxValue)
            {
                _overflow = true;
                return;
            }
            if (_vertices == _positions.Length)
            {
                Array.Resize(ref _positions, _positions.Length * 2);
                Array.Resize(ref _normals, _normals.Length * 2);
                Array.Resize(ref _radii, _radii.Length * 2);
                Array.Resize(ref _ups, _ups.Length * 2);
                Array.Resize(ref _colors, _colors.Length * 2);
            }
            _positions[_vertices] = at + r * across;
            _normals[_vertices] = across;
            _radii[_vertices] = new Vector2(r, 0f);
            _ups[_vertices] = up;
            _colors[_vertices] = color;
            _vertices++;
        }

        public unsafe bool Draw(Material material)
        {
            if (_indexCount == 0) return false;
            if (_vertices > _meshVertices || _indexCount > _meshIndices) Grow();
            fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, _vertices * sizeof(Vector3), 0);
            fixed (Vector3* n = _normals) Raylib.UpdateMeshBuffer(_mesh, 2, n, _vertices * sizeof(Vector3), 0);
            fixed (Vector2* t = _radii) Raylib.UpdateMeshBuffer(_mesh, 1, t, _vertices * sizeof(Vector2), 0);
            fixed (RColor* c = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, c, _vertices * sizeof(RColor), 0);
            fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(_mesh.VboId[Mesh.VboIdIndexIndices], i, _indexCount * sizeof(ushort), 0);
            var part = _mesh;
            part.VertexCount = _vertices;
            part.TriangleCount = _indexCount / 3;
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            DrawStats.MeshDraws++;
            return true;
        }

        /// <summary>A buffer with room for the arms of this frame and more, made once their size is first reached.</summary>
        private unsafe void Grow()
        {
            if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
            int vertices = Math.Min(ushort.MaxValue, Math.Max(2 * _vertices, 1024));
            int indices = Math.Max(2 * _indexCount, 4096);
            var mesh = new Mesh(vertices, indices / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            new Span<ushort>(mesh.Indices, indices / 3 * 3).Clear();
            Raylib.UploadMesh(ref mesh, true);
            _mesh = mesh;
            _meshVertices = vertices;
            _meshIndices = indices / 3 * 3;
        }

        public void Dispose()
        {
            if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
            _mesh = default;
        }
    }
}
