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
    private readonly List<Text> _labels = new();

    public WorldTextDrawer(TextCache text) => _text = text;

    /// <summary>Call after the world is drawn, outside 3D mode.</summary>
    public void Draw(Scene scene, WorldDrawer world)
    {
        var camera = DrawList.MainCamera(scene);
        if (camera is null) return;
        var view = world.CameraFor(camera, 1f);
        var forward = camera.Transform.Forward;
        float scale = Raylib.GetScreenHeight() / (float)WindowHost.DefaultHeight;
        Collect(scene, _labels);
        foreach (var label in _labels)
        {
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

    /// <summary>The enabled texts of active objects that no canvas holds, in hierarchy order.</summary>
    public static void Collect(Scene scene, List<Text> into)
    {
        into.Clear();
        // Indexed: a foreach over the interface would box its enumerator every frame.
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed) Walk(roots[i], into);
    }

    private static void Walk(GameObject go, List<Text> into)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Everything under a canvas is the interface's to draw.
            if (IsCanvas(components[i])) return;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Text t && t.Enabled && !t.IsDestroyed) into.Add(t);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) Walk(child, into);
        }
    }

    // By name, so this drawer needs no change when the interface's canvas component arrives.
    private static bool IsCanvas(Component c) => c is Canvas;
}
