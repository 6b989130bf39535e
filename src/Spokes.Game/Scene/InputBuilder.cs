using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The keyboard's and the gamepad's parts of the interface: the focus ring with the keys' way
/// through the buttons, and the pen that draws in the panel. Built last, so the ring is drawn
/// over everything else.
/// </summary>
public static class InputBuilder
{
    public static (FocusScr Focus, PenScr Pen) Build(GameObject root, DrawArmScr panel, Button[] mainButtons)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(panel);
        var ringGo = new GameObject("Focus Ring");
        ringGo.Transform.SetParent(root.Transform);
        var ring = new RectTransform();
        ringGo.AddComponent(ring);
        ring.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var outline = ringGo.AddComponent<Image>();
        outline.Color = Color.Clear;
        outline.OutlineColor = UiPalette.FocusGold;
        outline.OutlineWidth = 12f;
        outline.RaycastTarget = false;
        ringGo.SetActive(false);

        var focus = root.AddComponent<FocusScr>();
        focus._canvas = root.GetComponent<Canvas>()!;
        focus._ring = ring;
        focus._mainButtons = mainButtons;

        var cursor = new GameObject("Pen");
        cursor.Transform.SetParent(panel.Transform);
        var cursorRect = new RectTransform();
        cursor.AddComponent(cursorRect);
        cursorRect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(54, 54));
        var mark = cursor.AddComponent<Image>();
        mark.Shape = ImageShape.Circle;
        mark.Color = UiPalette.FocusGold;
        mark.OutlineColor = UiPalette.Ink;
        mark.OutlineWidth = 6f;
        mark.RaycastTarget = false;
        cursor.SetActive(false);

        var pen = panel.GameObject.AddComponent<PenScr>();
        pen._panel = panel;
        pen._focus = focus;
        pen._cursor = cursor;
        focus._pen = pen;
        return (focus, pen);
    }
}
