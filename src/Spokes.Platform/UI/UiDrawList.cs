namespace Spokes.Platform;

/// <summary>One interface graphic to draw: its rectangle on screen (pixels from the lower-left corner), its faded alpha and its scale from canvas units to pixels.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect ScreenRect, float Alpha, float Scale);

/// <summary>The interface's draw walk: what the host draws, in order (later on top), without a window.</summary>
public static class UiDrawList
{
    /// <summary>Every visible graphic of every active canvas, with its layout brought up to date.</summary>
    public static void Collect(Scene scene, List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || root.IsDestroyed) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas is null || !canvas.Enabled) continue;
            canvas.UpdateLayout();
            Walk(root, 1f, into);
        }
    }

    private static void Walk(GameObject go, float alpha, List<UiDrawItem> into)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        var components = go.Components;
        RectTransform? rect = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            rect ??= go.GetComponent<RectTransform>();
            var screen = rect?.WorldRect() ?? new Rect(go.Transform.Position.X, go.Transform.Position.Y, 0, 0);
            into.Add(new UiDrawItem(g, screen, alpha, Math.Abs(go.Transform.LossyScale.Y)));
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) Walk(child, alpha, into);
        }
    }
}
