/*
 * Checks how canvases are fitted to the screen, how anchored rectangles are placed in them, how
 * screen points map back, and which graphics get drawn. CreateCanvas sets the screen on the shared
 * scene and returns a root that is not yet in it. Each test hangs elements under that root with
 * Element, adds the root to the scene and runs one frame before it reads any layout. Screen
 * coordinates have y growing upwards from the bottom edge.
 */
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Platform.Tests;

public sealed class UiCanvasTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Screen size and reserved strips go to the scene, not the canvas, and the root is returned
    /// unattached so that the caller can finish the tree first.
    /// </summary>
    private (Canvas Canvas, GameObject Root) CreateCanvas(int width, int height, int top = 0, int bottom = 0)
    {
        _scene.ScreenWidth = width;
        _scene.ScreenHeight = height;
        _scene.ReservedTop = top;
        _scene.ReservedBottom = bottom;
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        return (canvas, root);
    }

    /// <summary>
    /// The object gets its parent before its RectTransform, and Set then fills in the whole layout
    /// at once. Position and size are in canvas units, not screen pixels.
    /// </summary>
    private static RectTransform Element(GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject("Element");
        go.Transform.SetParent(parent.Transform);
        var rect = new RectTransform();
        go.AddComponent(rect);
        return rect.Set(anchorMin, anchorMax, pivot, position, size);
    }

    /// <summary>
    /// The cases cover both limiting sides: 540 by 960 matches the canvas shape exactly, 1280 by
    /// 720 is limited by height, and 300 by 1000 by width. Odd sizes and uneven strips bring in
    /// fractional scales and an off-centre middle.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(541, 961, 50, 30)]
    [InlineData(300, 1000, 0, 0)]
    [InlineData(1081, 1921, 7, 13)]
    [InlineData(90, 160, 12, 12)]
    public void Canvas_fits_whole_and_centred_between_the_banner_strips(int width, int height, int top, int bottom)
    {
        var (canvas, root) = CreateCanvas(width, height, top, bottom);
        // Anchors and pivot all sit in the top-right corner, so the offset of -10 is a plain inset
        // from the canvas's right and top edges.
        var corner = Element(root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 100));
        var button = corner.GameObject.AddComponent<Image>();
        _scene.Add(root);
        new HeadlessLoop(_scene).Frame();

        float available = height - top - bottom;
        // The canvas is 1080 by 1920 units and the tighter side sets the scale. For 541 by 961
        // with strips of 50 and 30, 881 pixels of height remain: 881 / 1920 is about 0.459, below
        // 541 / 1080 at about 0.501, so height decides.
        float scale = MathF.Min(width / 1080f, available / 1920f);
        var r = canvas.ScreenRect;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(1080f / 1920f, r.Width / r.Height, 3);
        Assert.True(r.Left >= -0.01f && r.Right <= width + 0.01f, $"x {r.Left}..{r.Right} outside 0..{width}");
        Assert.True(r.Bottom >= bottom - 0.01f && r.Top <= height - top + 0.01f, $"y {r.Bottom}..{r.Top} outside {bottom}..{height - top}");
        // Touches the limiting sides, centred on the other axis.
        bool widthLimited = width / 1080f <= available / 1920f;
        if (widthLimited) Assert.Equal(width, r.Width, 2);
        else Assert.Equal(available, r.Height, 2);
        Assert.Equal(width / 2f, r.Center.X, 2);
        // The vertical middle is that of the free area, not of the screen: with strips of 50 and
        // 30 on 961 it is 30 + 440.5 = 470.5.
        Assert.Equal(bottom + available / 2f, r.Center.Y, 2);

        // An element in the top-right corner is on screen where its anchors say, and the pointer finds it there.
        var cornerRect = corner.WorldRect();
        Assert.Equal(r.Right - 10 * scale, cornerRect.Right, 2);
        Assert.Equal(r.Top - 10 * scale, cornerRect.Top, 2);
        Assert.Same(button, canvas.Raycast(cornerRect.Center));
        // Two pixels left of the image there is only the canvas root, which carries no graphic, so
        // nothing is hit.
        Assert.Null(canvas.Raycast(new Vector2(cornerRect.Left - 2, cornerRect.Center.Y)));
    }

    [Fact]
    public void Anchors_and_pivot_place_rectangles_and_a_resized_parent_carries_its_anchored_children()
    {
        // At 1080 by 1920 the scale is exactly 1, so canvas units and screen pixels agree and the
        // rectangles can be compared without a tolerance.
        var (_, root) = CreateCanvas(1080, 1920);
        var parent = Element(root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var topRight = Element(parent.GameObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(50, 20));
        var stretched = Element(parent.GameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(-20, -20));
        _scene.Add(root);
        new HeadlessLoop(_scene).Frame();

        // A local rectangle is measured from the pivot. With the pivot in the top-right corner, a
        // 50 by 20 element starts at (-50, -20) and ends at zero.
        Assert.Equal(new Rect(-50, -20, 50, 20), topRight.Rect);
        // The parent's top-right corner is (200, 100) from its centre, and the inset of 10 brings
        // the pivot to (190, 90).
        Assert.Equal(new Vector3(190, 90, 0), topRight.Transform.LocalPosition);
        // With anchors on opposite corners the size is added to the parent's: 400 - 20 = 380 and
        // 200 - 20 = 180. The pivot at the middle of the bottom edge puts x at -190 and y at 0.
        Assert.Equal(new Rect(-190, 0, 380, 180), stretched.Rect);
        // The canvas centre is (540, 960); from there the lower-left corner lies at 190 - 50 = 140
        // and 90 - 20 = 70.
        Assert.Equal(new Rect(540 + 140, 960 + 70, 50, 20), topRight.WorldRect());

        // No frame runs after this change, so the children must follow as soon as the size is set
        // or read. The corner moves to (300, 150), giving (290, 140), while the anchored position
        // stays as it was.
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(-10, -10), topRight.AnchoredPosition);
        Assert.Equal(new Vector3(290, 140, 0), topRight.Transform.LocalPosition);
        Assert.Equal(new Rect(-290, 0, 580, 280), stretched.Rect);
        Assert.Equal(new Vector3(0, -150, 0), stretched.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(733, 517, 40, 25)]
    public void A_screen_point_converts_into_a_rectangles_local_point(int width, int height, int top, int bottom)
    {
        var (canvas, root) = CreateCanvas(width, height, top, bottom);
        // The pivot is the middle of the bottom edge, so local x runs from -500 to 500 and local y
        // from 0 to 500, whatever the screen size.
        var rect = Element(root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1000, 500));
        _scene.Add(root);
        new HeadlessLoop(_scene).Frame();

        var world = rect.WorldRect();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, world.Min, out var lowerLeft));
        Assert.Equal(-500f, lowerLeft.X, 2);
        Assert.Equal(0f, lowerLeft.Y, 2);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, world.Max, out var upperRight));
        Assert.Equal(500f, upperRight.X, 2);
        Assert.Equal(500f, upperRight.Y, 2);
        // Outside the rectangle the point is still converted, beyond its edges.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, world.Max + new Vector2(canvas.ScaleFactor * 100, 0), out var beyond));
        // ScaleFactor * 100 pixels are 100 local units, so the point lands at 500 + 100 = 600: the
        // result is not clamped to the rectangle.
        Assert.Equal(600f, beyond.X, 1);
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, world.Max + Vector2.One));

        // A zero scale squeezes the rectangle to a point and cannot be inverted, so the conversion
        // must report failure and hand back a zero vector.
        rect.Transform.LocalScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, world.Center, out var none));
        Assert.Equal(Vector2.Zero, none);
    }

    [Fact]
    public void Draw_walk_lists_visible_canvas_graphics_in_order_and_leaves_world_labels_out()
    {
        var (_, root) = CreateCanvas(540, 960);
        var back = Element(root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Image>();
        // This text is a child of the back image, so it must be listed after its parent and before
        // the parent's later siblings.
        var front = Element(back.GameObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Text>();
        var faded = Element(root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject;
        faded.AddComponent<Image>();
        faded.AddComponent(new CanvasGroup { Alpha = 0 });
        var half = Element(root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject;
        var halfImage = half.AddComponent<Image>();
        half.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var off = Element(root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject;
        off.AddComponent<Image>();
        off.SetActive(false);
        _scene.Add(root);
        // The label stands in the scene with no canvas above it, which is what keeps its text out
        // of the list.
        var label = new GameObject("Name Label");
        var worldText = label.AddComponent<Text>();
        _scene.Add(label);
        new HeadlessLoop(_scene).Frame();

        var items = new List<UiDrawItem>();
        UiDrawList.Collect(_scene, items);
        Assert.Equal(new Graphic[] { back, front, halfImage }, items.Select(i => i.Graphic));
        Assert.Equal(0.5f, items[2].Alpha);
        // The scale comes from the canvas fit: 540 / 1080 = 0.5.
        Assert.Equal(0.5f, items[0].Scale, 4);
        Assert.Null(Canvas.Of(worldText.GameObject));
        Assert.NotNull(Canvas.Of(front.GameObject));
    }
}
