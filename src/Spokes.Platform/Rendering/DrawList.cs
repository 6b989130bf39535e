using System.Numerics;

namespace Spokes.Platform;

/// <summary>The draw walk: what the host would draw, without a window.</summary>
public static class DrawList
{
    /// <summary>
    /// One walk of the scene for a frame: the visible renderers of active objects, and the enabled
    /// texts that no canvas holds (labels in the world, such as the rival's name), each in
    /// hierarchy order.
    /// </summary>
    public static void Collect(Scene scene, List<Renderer> renderers, List<Text> labels) => Collect(scene, renderers, labels, out _);

    /// <summary>
    /// <see cref="Collect(Scene, List{Renderer}, List{Text})"/>, finding in the same walk the first
    /// camera of an active object (<see cref="MainCamera"/>'s, where no object is destroyed but not
    /// yet gone): a walk of its own cost as much again with the longest arms.
    /// </summary>
    public static void Collect(Scene scene, List<Renderer> renderers, List<Text> labels, out Camera? camera)
    {
        renderers.Clear();
        labels.Clear();
        camera = null;
        // Indexed: a foreach over the interface would box its enumerator every frame.
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed) Walk(roots[i], renderers, labels, inCanvas: false, ref camera);
    }

    private static void Walk(GameObject go, List<Renderer> renderers, List<Text> labels, bool inCanvas, ref Camera? camera)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Renderer r)
            {
                if (r.Visible && !r.IsDestroyed) renderers.Add(r);
            }
            // Everything under a canvas, its own texts too, is the interface's to draw.
            else if (c is Canvas) inCanvas = true;
            else if (camera is null && c is Camera found) camera = found;
        }
        if (!inCanvas)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Text t && t.Enabled && !t.IsDestroyed) labels.Add(t);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) Walk(child, renderers, labels, inCanvas, ref camera);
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
