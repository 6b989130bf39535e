using System.Numerics;

namespace Spokes.Platform;

/// <summary>Something the host draws in the 3D world, with a shared material.</summary>
public abstract class Renderer : Component
{
    public Material? Material { get; set; }
    public bool Visible { get; set; } = true;
}

public enum PrimitiveShape
{
    /// <summary>A box of <see cref="ShapeRenderer.Size"/> centred on the origin.</summary>
    Box,
    /// <summary>A sphere of diameter Size.X.</summary>
    Sphere,
    /// <summary>A cylinder along z, diameter Size.X, length Size.Z.</summary>
    Cylinder,
    /// <summary>A rounded bar along x from −Size.X/2 to +Size.X/2, thickness Size.Y.</summary>
    Capsule,
    /// <summary>The <see cref="ShapeRenderer.Outline"/> polygon extruded along z by Size.Z, centred on z = 0.</summary>
    Extrusion,
}

/// <summary>A primitive shape in the object's local frame, scaled by its transform.</summary>
public sealed class ShapeRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }

    /// <summary>For extrusions: the outline in the local x-y plane, counter-clockwise.</summary>
    public Vector2[]? Outline { get; set; }
}

/// <summary>The camera the host draws the world through: perspective, looking along its +z.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 45f;
    public Color Background { get; set; } = new(0.6f, 0.8f, 0.95f);
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1000f;

    /// <summary>Added to the camera's position when the view is drawn only (a shake): what follows the camera never sees it.</summary>
    public System.Numerics.Vector3 ViewOffset { get; set; }

    /// <summary>The drawn view's width is <see cref="FieldOfView"/> times this (a push in below 1), whoever sets the field of view.</summary>
    public float ViewZoom { get; set; } = 1f;
}

/// <summary>The draw walk: what the host would draw, without a window.</summary>
public static class DrawList
{
    /// <summary>
    /// One walk of the scene for a frame: the visible renderers of active objects, and the enabled
    /// texts that no canvas holds (labels in the world, such as the rival's name), each in
    /// hierarchy order.
    /// </summary>
    public static void Collect(Scene scene, List<Renderer> renderers, List<Text> labels)
    {
        renderers.Clear();
        labels.Clear();
        // Indexed: a foreach over the interface would box its enumerator every frame.
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed) Walk(roots[i], renderers, labels, inCanvas: false);
    }

    private static void Walk(GameObject go, List<Renderer> renderers, List<Text> labels, bool inCanvas)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer r && r.Visible && !r.IsDestroyed) renderers.Add(r);
            // Everything under a canvas, its own texts too, is the interface's to draw.
            else if (components[i] is Canvas) inCanvas = true;
        }
        if (!inCanvas)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Text t && t.Enabled && !t.IsDestroyed) labels.Add(t);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) Walk(child, renderers, labels, inCanvas);
        }
    }

    /// <summary>The first active camera of the scene.</summary>
    public static Camera? MainCamera(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf) continue;
            var cam = root.GetComponentInChildren<Camera>();
            if (cam is not null) return cam;
        }
        return null;
    }
}
