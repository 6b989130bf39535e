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
/// through it: a mesh with any number of instances, each instance's transform carrying its colour.
/// Create it after the window exists.
/// </summary>
internal sealed class LitMaterial : IDisposable
{
    // Raylib 5.5 binds the per-instance transform at the model matrix's location (SHADER_LOC_MATRIX_MODEL).
    private const int InstanceTransformLocation = 9;

    private readonly int _lookLocation;
    private Material _material;
    private Vector3 _look = new(-1f);
    private bool _disposed;

    public unsafe LitMaterial()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "shaders");
        var shader = Raylib.LoadShader(Path.Combine(dir, "lit.vs"), Path.Combine(dir, "lit.fs"));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The world's shader in {dir} (lit.vs, lit.fs) did not load or compile.");
        shader.Locs[InstanceTransformLocation] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _lookLocation = Raylib.GetShaderLocation(shader, "look");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>The instance transform for <paramref name="world"/> (row-vector convention) drawn in <paramref name="color"/>.</summary>
    public static Matrix4x4 Instance(in Matrix4x4 world, Spokes.Platform.Color color)
    {
        // Raylib reads matrices column by column; the world's last column (0 0 0 1 for an affine
        // transform) becomes the shader's bottom row, where the colour travels.
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    public unsafe void Draw(Mesh mesh, Matrix4x4[] instances, int count, Look look)
    {
        if (count <= 0) return;
        var l = new Vector3(look.Gloss ? 1f : 0f, look.Darken ? 1f : 0f, look.Unlit ? 1f : 0f);
        if (l != _look)
        {
            _look = l;
            Raylib.SetShaderValue(_material.Shader, _lookLocation, l, ShaderUniformDataType.Vec3);
        }
        fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(mesh, _material, p, count);
        DrawStats.MeshDraws++;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The material's shader is ours; its default texture belongs to raylib.
        Raylib.UnloadShader(_material.Shader);
    }
}
