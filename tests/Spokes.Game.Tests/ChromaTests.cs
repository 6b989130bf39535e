/*
 * Checks that ChromakeyScr copies its _dChroma field into the SHADER_DChroma float of its
 * material, and that ChromaDrift on the built backdrop moves that field. Each test fills the
 * scene, wraps it in a HeadlessLoop and reads the material after stepping frames. xunit makes a
 * new instance of the class for each test, so the scene is fresh each time and Dispose ends it.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class ChromaTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_material_carries_the_value_from_the_first_frame_and_every_renderer_sharing_it_shows_it()
    {
        var material = new Material("Backdrop", Color.White) { Shader = "chroma" };
        var go = new GameObject("Backdrop");
        var chroma = go.AddComponent<ChromakeyScr>();
        chroma._material = material;
        chroma._dChroma = 0.3f;
        var a = go.CreateChild("A").AddComponent<ShapeRenderer>();
        var b = go.CreateChild("B").AddComponent<ShapeRenderer>();
        a.Material = b.Material = material;
        _scene.Add(go);
        var loop = new HeadlessLoop(_scene);

        loop.Frame();
        Assert.Equal(0.3f, material.GetFloat(Constants.SHADER_DChroma));
        loop.Frames(30);
        Assert.Equal(0.3f, a.Material!.GetFloat(Constants.SHADER_DChroma));
        Assert.Equal(0.3f, b.Material!.GetFloat(Constants.SHADER_DChroma));

        // A change after 31 frames must still arrive, which a driver writing only at start would
        // miss.
        chroma._dChroma = -0.7f;
        loop.Frame();
        Assert.Equal(-0.7f, a.Material.GetFloat(Constants.SHADER_DChroma));
        // Only its own property is driven.
        Assert.False(material.HasFloat(Constants.SHADER_DChromaT));
        Assert.False(material.HasFloat(Constants.SHADER_KeyColor));
    }

    [Fact]
    public void The_backdrop_drift_moves_the_value_within_its_range_and_the_driver_applies_it_in_the_same_frame()
    {
        var chroma = EffectsBuilder.Build(_scene);
        var material = chroma.Material!;
        var drift = chroma.GetComponent<ChromaDrift>()!;
        // The range must be wider than 0.01: the two end bands checked below are 0.005 each, and
        // in a narrower range a value standing still could satisfy both.
        Assert.True(drift._to - drift._from > 0.01f);
        var loop = new HeadlessLoop(_scene, 0.1f);
        float low = float.MaxValue, high = float.MinValue;
        // 260 frames of 0.1 s give 26 s of game time, in which the drift has to come near both
        // ends.
        for (int i = 0; i < 260; i++)
        {
            loop.Frame();
            // Exact equality in each frame holds only if the drift moves the field before the
            // driver copies it; in the other order the material would lag by one frame.
            Assert.Equal(chroma._dChroma, material.GetFloat(Constants.SHADER_DChroma));
            low = MathF.Min(low, chroma._dChroma);
            high = MathF.Max(high, chroma._dChroma);
        }
        Assert.InRange(low, drift._from, drift._from + 0.005f);
        Assert.InRange(high, drift._to - 0.005f, drift._to);
        Assert.Equal("chroma", material.Shader);
    }
}
