using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The sky backdrop's material and its chroma driver. The host draws the backdrop behind the
/// world with the "chroma" shader: the material's colour is the key colour, "_DChromaT" the
/// tolerance around it, and "_DChroma" (driven, slowly animated) the hue shift in turns.
/// </summary>
public static class EffectsBuilder
{
    public static ChromakeyScr Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var material = new Material("Backdrop", Color.FromHex("#7EC8F2")) { Shader = "chroma" };
        material.SetFloat(Constants.SHADER_DChromaT, 0.55f);
        material.SetFloat(Constants.SHADER_DChroma, 0f);

        var go = new GameObject("Backdrop");
        // The drift comes first so the driver applies this frame's value.
        var drift = go.AddComponent<ChromaDrift>();
        var chroma = go.AddComponent<ChromakeyScr>();
        chroma._material = material;
        drift._target = chroma;
        scene.Add(go);
        return chroma;
    }
}
