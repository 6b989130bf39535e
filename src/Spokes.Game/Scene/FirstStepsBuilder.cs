/*
 * Adds a caption, a line and a hand to the drawing panel as children, then puts a FirstStepsScr on
 * the panel itself and hands it references to them. Nothing moves here: the parts get only their
 * starting layout and look, and the script holds them from then on.
 */
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The first steps' parts on the drawing panel: a caption along its top, the hand and the line it draws.</summary>
public static class FirstStepsBuilder
{
    public static FirstStepsScr Build(DrawArmScr panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var go = panel.GameObject;
        var rect = go.GetComponent<RectTransform>()!;

        // Hung from the top edge: centred 50 below it and 80 high, the caption covers 10 to 90
        // below the edge.
        var caption = Child(go, "First Steps Caption", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(960, 80));
        var text = caption.AddComponent<Text>();
        text.FontSize = 48f;
        text.Color = Color.White;
        text.Shadow = true;

        // The trail shares the panel's frame and pivot, as the player's own line does.
        var trailGo = new GameObject("First Steps Line");
        trailGo.Transform.SetParent(go.Transform);
        var trailRect = new RectTransform();
        trailGo.AddComponent(trailRect);
        // Anchors at opposite corners with zero size stretch the rect over the whole panel; the
        // pivot puts its origin at the bottom centre.
        trailRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        var trail = trailGo.AddComponent<UiPolyline>();
        trail.Color = Color.White;
        trail.Thickness = 22f;

        var hand = Child(go, "First Steps Hand", new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
        var tip = hand.AddComponent<Image>();
        tip.Shape = ImageShape.Circle;
        tip.Color = UiPalette.Cream;
        tip.OutlineColor = UiPalette.Ink;
        tip.OutlineWidth = 8f;
        tip.Shadow = true;
        // Keeps the hand from catching pointer input meant for the panel beneath.
        tip.RaycastTarget = false;

        var steps = go.AddComponent<FirstStepsScr>();
        steps._caption = text;
        steps._hand = hand;
        steps._trail = trail;
        steps._panel = rect;
        // Stays null when the panel has no "Hint".
        steps._hint = go.Transform.Find("Hint")?.GameObject;
        return steps;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var rect = new RectTransform();
        go.AddComponent(rect);
        // Both anchors are one point, so size is absolute and position locates the child's centre.
        rect.Set(anchor, anchor, new Vector2(0.5f), position, size);
        return go;
    }
}
