using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// The sky behind the course: a full-window gradient drawn with the backdrop material's shader.
/// The material's colour is the key colour and the top of the gradient; the chroma driver's value
/// shifts its hue, per vertex of the gradient's bands. Drawn after the opaque ground, at the far
/// depth with the depth test, so only the pixels the ground leaves are filled. Create it after the
/// window exists.
/// </summary>
internal sealed class BackdropDrawer
{
    private static readonly Platform.Color Horizon = new(1f, 0.96f, 0.86f);
    // The far plane of raylib's 2D projection (an orthographic box from depth 0 to 1).
    private const float FarDepth = -1f;
    private readonly Dictionary<string, ChromaShader?> _shaders = new(StringComparer.Ordinal);
    private ChromakeyScr? _source;

    /// <summary>True when the sky will fill every pixel nothing else covers, so the frame need not clear its colour.</summary>
    public bool Covers(Scene scene) => FindMaterial(scene) is { } material && material.Color.A >= 1f;

    /// <summary>
    /// The sky behind what was drawn since the depth buffer was cleared: only where the depth is
    /// still the far plane's, and only above framebuffer row <paramref name="coveredFrom"/> (from
    /// the top), from which down the ground is known to cover the window. Not multisampled: it
    /// covers whole pixels, and the depth test still runs per sample, so the ground's smoothed
    /// edges keep their blend.
    /// </summary>
    public void DrawBehind(Scene scene, int coveredFrom)
    {
        var (width, height) = HighDpi.FramebufferSize();
        if (coveredFrom <= 0 || height <= 0) return;
        DrawStats.Flush();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        GraphicsDevice.Multisample(false);
        bool cut = coveredFrom < height;
        if (cut)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, height - coveredFrom, width, coveredFrom);
        }
        // The bands are laid out in the window's units, which the framebuffer may scale.
        Draw(scene, cut ? (int)MathF.Ceiling(coveredFrom * (Raylib.GetScreenHeight() / (float)height)) : int.MaxValue);
        if (cut) Rlgl.DisableScissorTest();
        GraphicsDevice.Multisample(true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The sky over the whole window, where nothing was drawn before it.</summary>
    public void Draw(Scene scene) => Draw(scene, int.MaxValue);

    private void Draw(Scene scene, int rows)
    {
        var material = FindMaterial(scene);
        if (material is null) return;
        var top = material.Color;
        var bottom = Platform.Color.Lerp(top, Horizon, 0.75f);
        var shader = ShaderFor(material.Shader);
        if (shader is not null)
        {
            var s = shader.Shader;
            Raylib.SetShaderValue(s, shader.KeyColor, new Vector4(top.R, top.G, top.B, top.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, shader.DChroma, material.GetFloat(Constants.SHADER_DChroma), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, shader.DChromaT, material.GetFloat(Constants.SHADER_DChromaT), ShaderUniformDataType.Float);
            DrawStats.Flush();
            Raylib.BeginShaderMode(s);
        }
        Gradient(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), rows, top, bottom);
        // An opaque sky replaces what it covers: blending it would only read the pixels.
        bool opaque = top.A >= 1f && bottom.A >= 1f;
        if (opaque) Rlgl.DisableColorBlend();
        DrawStats.Flush();
        if (opaque) Rlgl.EnableColorBlend();
        if (shader is not null) Raylib.EndShaderMode();
    }

    // Bands of the gradient: the hue shift is worked out at their edges, so enough of them that
    // the shift's fade reads as smooth as it did per pixel.
    private const int Bands = 48;

    /// <summary>
    /// The full-window gradient as a strip of bands at the far depth, one vertex colour per edge;
    /// the bands wholly below row <paramref name="rows"/> are left out.
    /// </summary>
    private static void Gradient(int width, int height, int rows, Platform.Color top, Platform.Color bottom)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < Bands; i++)
        {
            float t0 = i / (float)Bands, t1 = (i + 1) / (float)Bands;
            var c0 = WorldDrawer.ToRaylib(Platform.Color.Lerp(top, bottom, t0));
            var c1 = WorldDrawer.ToRaylib(Platform.Color.Lerp(top, bottom, t1));
            float y0 = height * t0, y1 = height * t1;
            if (y0 >= rows) break;
            Corner(0, y0, c0);
            Corner(0, y1, c1);
            Corner(width, y1, c1);
            Corner(0, y0, c0);
            Corner(width, y1, c1);
            Corner(width, y0, c0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float x, float y, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(x, y, FarDepth);
    }

    private Platform.Material? FindMaterial(Scene scene)
    {
        if (!Component.Alive(_source)) _source = scene.Find<ChromakeyScr>();
        return _source?.Material;
    }

    /// <summary>The named shader from the game's files, loaded once; null (plain drawing, one log line) if it will not load.</summary>
    private ChromaShader? ShaderFor(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_shaders.TryGetValue(name, out var cached)) return cached;
        ChromaShader? result = null;
        var path = Path.Combine(AssetFolder.Of("shaders"), name + ".fs");
        var vertex = Path.ChangeExtension(path, ".vs");
        if (!File.Exists(path) || !File.Exists(vertex))
        {
            Log.Warning($"Shader file {path} or {vertex} is missing; the backdrop is drawn without it.");
        }
        else
        {
            var shader = Raylib.LoadShader(vertex, path);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
                result = new ChromaShader(shader, Raylib.GetShaderLocation(shader, "KeyColor"), Raylib.GetShaderLocation(shader, "_DChroma"), Raylib.GetShaderLocation(shader, "_DChromaT"));
            else Log.Warning($"Shader {path} did not compile; the backdrop is drawn without it.");
        }
        _shaders[name] = result;
        return result;
    }

    private sealed record ChromaShader(Shader Shader, int KeyColor, int DChroma, int DChromaT);
}
