using System.Numerics;
using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Draws the text labels that live in the world rather than on the interface (a <see cref="Text"/>
/// with no canvas above it, such as the rival's name): each one centred on the screen point its
/// object projects to through the scene's camera, with a soft shadow so it reads on any
/// background. Sizes are pixels on a window of the default height, scaled with the window.
/// </summary>
internal sealed class WorldTextDrawer
{
    private static readonly Raylib_cs.Color Shadow = new(0, 0, 0, 150);
    private static readonly Raylib_cs.Color Rim = new(36, 30, 60, 130);
    private readonly TextCache _text;

    public WorldTextDrawer(TextCache text) => _text = text;

    /// <summary>Call after the world is drawn, outside 3D mode: draws the labels it found, through its camera.</summary>
    public void Draw(WorldDrawer world)
    {
        var camera = world.Camera;
        if (camera is null) return;
        var view = world.CameraFor(camera, 1f);
        var forward = camera.Transform.Forward;
        float scale = Raylib.GetScreenHeight() / (float)WindowHost.DefaultHeight;
        var labels = world.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var value = label.Value;
            if (string.IsNullOrEmpty(value)) continue;
            var position = label.Transform.Position;
            // Behind the camera a projection lands mirrored on the screen; such labels are not seen.
            if (Vector3.Dot(position - view.Position, forward) <= camera.Near) continue;
            float size = label.FontSize * scale;
            if (size < 1f) continue;
            var centre = Raylib.GetWorldToScreen(position, view);
            var topLeft = centre - _text.Measure(value, size) * 0.5f;
            var c = label.Color;
            // A thin dark rim all round keeps a light name readable over the pale sky.
            var look = TextLook.Of(new Vector2(0, MathF.Max(1f, size / 14f)), Shadow, MathF.Max(1f, size * 0.05f), Rim, WorldDrawer.ToRaylib(c.WithAlpha(1f)));
            _text.Draw(value, topLeft, size, look, WorldDrawer.ToRaylib(c).A);
        }
    }
}
