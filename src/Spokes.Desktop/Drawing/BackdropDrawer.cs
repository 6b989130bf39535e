using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The sky behind the course: a full-window gradient drawn before the world with the
/// backdrop material's shader. The material's colour is the key colour and the top of the
/// gradient; the chroma driver's value shifts its hue. Create it after the window exists.
/// </summary>
internal sealed class BackdropDrawer
{
    private static readonly Platform.Color Horizon = new(1f, 0.96f, 0.86f);
    private readonly Dictionary<string, ChromaShader?> _shaders = new(StringComparer.Ordinal);
    private ChromakeyScr? _source;

    public void Draw(Scene scene)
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
            Raylib.BeginShaderMode(s);
        }
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WorldDrawer.ToRaylib(top), WorldDrawer.ToRaylib(bottom));
        if (shader is not null) Raylib.EndShaderMode();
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
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "shaders", name + ".fs");
        if (!File.Exists(path))
        {
            Log.Warning($"Shader file {path} is missing; the backdrop is drawn without it.");
        }
        else
        {
            var shader = Raylib.LoadShader((string)null!, path);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
                result = new ChromaShader(shader, Raylib.GetShaderLocation(shader, "KeyColor"), Raylib.GetShaderLocation(shader, "_DChroma"), Raylib.GetShaderLocation(shader, "_DChromaT"));
            else Log.Warning($"Shader {path} did not compile; the backdrop is drawn without it.");
        }
        _shaders[name] = result;
        return result;
    }

    private sealed record ChromaShader(Shader Shader, int KeyColor, int DChroma, int DChromaT);
}
