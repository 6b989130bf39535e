using System.Numerics;
using Raylib_cs;
using Spokes.Platform;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Spokes.Desktop;

/// <summary>How a draw is lit: gloss on round things, darkening with depth for the ground, or no light at all.</summary>
internal readonly record struct Look(bool Gloss, bool Darken, bool Unlit = false)
{
    public static readonly Look Matte = new(false, false);
    public static readonly Look Glossy = new(true, false);
    public static readonly Look Ground = new(false, true);
}

/// <summary>
/// The world's one shader (assets/shaders/lit.vs and lit.fs) as a raylib material, and the draw
/// through it: a mesh of <see cref="Copies"/> copies of one shape, each copy placed and coloured
/// by four entries of the shader's shape table. Create it after the window exists.
/// </summary>
internal sealed class LitMaterial : IDisposable
{
    /// <summary>Shapes per draw: 240 table entries, within the vertex uniforms any GL 3.3 offers.</summary>
    public const int Copies = 60;

    private readonly int _lookLocation;
    private readonly int _shapesLocation;
    private Material _material;
    private Vector3 _look = new(-1f);
    private bool _disposed;

    public LitMaterial()
    {
        var dir = AssetFolder.Of("shaders");
        var shader = Raylib.LoadShader(Path.Combine(dir, "lit.vs"), Path.Combine(dir, "lit.fs"));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The world's shader in {dir} (lit.vs, lit.fs) did not load or compile.");
        _lookLocation = Raylib.GetShaderLocation(shader, "look");
        _shapesLocation = Raylib.GetShaderLocation(shader, "shapes");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>
    /// Writes the table entries of a shape through <paramref name="world"/> (row-vector
    /// convention) in <paramref name="color"/>: the three rows of its transform, then the colour.
    /// </summary>
    public static void Entry(Span<Vector4> into, in Matrix4x4 world, Spokes.Platform.Color color)
    {
        into[0] = new Vector4(world.M11, world.M21, world.M31, world.M41);
        into[1] = new Vector4(world.M12, world.M22, world.M32, world.M42);
        into[2] = new Vector4(world.M13, world.M23, world.M33, world.M43);
        into[3] = new Vector4(color.R, color.G, color.B, color.A);
    }

    /// <summary>
    /// Draws <paramref name="count"/> shapes of <paramref name="mesh"/> (a mesh of copies with
    /// <paramref name="perCopy"/> triangles each, or any mesh drawn once) from
    /// <paramref name="shapes"/>, four entries per shape, in draws of up to <see cref="Copies"/>.
    /// </summary>
    public unsafe void Draw(Mesh mesh, int perCopy, ReadOnlySpan<Vector4> shapes, int count, Look look)
    {
        if (count <= 0) return;
        var l = new Vector3(look.Gloss ? 1f : 0f, look.Darken ? 1f : 0f, look.Unlit ? 1f : 0f);
        if (l != _look)
        {
            _look = l;
            Raylib.SetShaderValue(_material.Shader, _lookLocation, l, ShaderUniformDataType.Vec3);
        }
        for (int first = 0; first < count; first += Copies)
        {
            int n = Math.Min(Copies, count - first);
            fixed (Vector4* p = shapes[(first * 4)..])
                Raylib.SetShaderValueV(_material.Shader, _shapesLocation, p, ShaderUniformDataType.Vec4, n * 4);
            // Only the first n copies are drawn: the mesh handed on is the whole mesh cut short.
            var part = mesh;
            if (perCopy > 0)
            {
                part.TriangleCount = perCopy * n;
                if (mesh.Indices is null) part.VertexCount = perCopy * 3 * n;
            }
            Raylib.DrawMesh(part, _material, Matrix4x4.Identity);
            DrawStats.MeshDraws++;
        }
    }

    /// <summary>Draws the whole of <paramref name="mesh"/> once, as the shape at <paramref name="index"/> of <paramref name="shapes"/> places it.</summary>
    public void DrawOne(Mesh mesh, Vector4[] shapes, int index, Look look) => Draw(mesh, 0, shapes.AsSpan(index * 4, 4), 1, look);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The material's shader is ours; its default texture belongs to raylib.
        Raylib.UnloadShader(_material.Shader);
    }
}
