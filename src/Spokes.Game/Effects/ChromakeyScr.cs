using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Keeps the material's "_DChroma" property equal to <see cref="_dChroma"/>, every frame. The
/// material itself is changed, so every renderer that shares it shows the same value.
/// </summary>
public sealed class ChromakeyScr : Behaviour
{
    internal Material? _material;

    /// <summary>The value to apply; the scene animates it.</summary>
    public float _dChroma;

    public Material? Material => _material;

    protected override void Update()
    {
        if (_material is null) return;
        _material.SetFloat(Constants.SHADER_DChroma, _dChroma);
    }
}
