/*
 * Turns the interface items collected from a scene into raylib 2D calls, one graphic at a time in
 * list order, so later items cover earlier ones. Draw stores the screen height before anything
 * else, because both ToScreen overloads use it to flip coordinates from a lower-left to an
 * upper-left origin. Each item then goes to the method for its kind of graphic, with its scale
 * applied to pixel sizes and its alpha multiplied into the colours. Curves share one segment count
 * worked out from their radius. Texts are measured, shrunk to their rectangle and aligned here,
 * then drawn through the shared TextCache.
 */
using System.Numerics;
using Raylib_cs;
using Spokes.Platform;
using PColor = Spokes.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// Draws the interface over the world: rounded panels and buttons with soft shadows, bars,
/// icons, texts, and the stroke as a thick rounded line. Positions come from the platform's
/// interface draw walk (pixels from the lower-left corner), flipped here for raylib.
/// Create it after the window exists.
/// </summary>
internal sealed class UiDrawer
{
    private readonly List<UiDrawItem> _items = new();
    private readonly TextCache _text;
    /// <summary>
    /// Set at the start of each Draw; a ToScreen call before that would flip around a stale height.
    /// </summary>
    private float _screenHeight;

    /// <summary>
    /// Measures through the same cache that draws, so wrapped lines are fitted with the widths they
    /// are drawn with.
    /// </summary>
    private readonly TextFitter _fitter;

    public UiDrawer(TextCache text)
    {
        _text = text;
        _fitter = new TextFitter(text.Measure);
    }

    public void Draw(Scene scene)
    {
        _screenHeight = Raylib.GetScreenHeight();
        UiDrawList.Collect(scene, _items);
        foreach (var item in _items)
        {
            // A graphic of another type matches no case and is skipped.
            switch (item.Graphic)
            {
                case Platform.Image image:
                    DrawImage(image, item);
                    break;
                case Slider slider:
                    DrawSlider(slider, item);
                    break;
                case UiPolyline line:
                    DrawPolyline(line, item);
                    break;
                case Platform.Text text:
                    DrawText(text, item);
                    break;
            }
        }
    }

    /// <summary>
    /// The flipped Y is the top edge, so the height comes off too: in a window 600 high, Y 10 with
    /// height 40 starts at 550.
    /// </summary>
    private Rectangle ToScreen(Rect r) => new(r.X, _screenHeight - r.Y - r.Height, r.Width, r.Height);

    private Vector2 ToScreen(Vector2 p) => new(p.X, _screenHeight - p.Y);

    private static RColor Tint(PColor c, float alpha) => WorldDrawer.ToRaylib(c.WithAlpha(c.A * alpha));

    /// <summary>
    /// raylib wants the corner radius as a share of half the shorter side: 12 pixels on a 200 by 48
    /// panel gives 0.5, and 24 or more gives 1, a full round end. An empty rectangle gives 0 rather
    /// than a division by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float small = MathF.Min(r.Width, r.Height);
        return small <= 0 ? 0 : Math.Clamp(2f * radius / small, 0f, 1f);
    }

    private void DrawImage(Platform.Image image, UiDrawItem item)
    {
        var rect = ToScreen(item.ScreenRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = image.Color;
        float shadow = MathF.Max(2f, 8f * item.Scale);
        var button = image.GetComponent<Button>();
        bool pressed = button is { IsPressed: true };
        if (pressed)
        {
            color = new PColor(color.R * 0.85f, color.G * 0.85f, color.B * 0.85f, color.A);
            // The rectangle is already flipped, so adding to Y moves the button down, towards
            // where its shadow falls when it is not pressed. The shadow itself is left out while
            // pressed.
            rect.Y += shadow * 0.6f;
        }
        float a = item.Alpha;
        switch (image.Shape)
        {
            case ImageShape.RoundedRect:
            {
                float roundness = Roundness(rect, image.CornerRadius * item.Scale);
                // The shadow must go down before the panel that covers it. A fully transparent
                // fill gets none, so an outline-only panel stays open inside.
                if (image.Shadow && !pressed && color.A > 0)
                    Raylib.DrawRectangleRounded(Offset(rect, shadow), roundness, Corner(rect, roundness), new RColor(0, 0, 0, (int)(50 * a)));
                if (color.A > 0) Raylib.DrawRectangleRounded(rect, roundness, Corner(rect, roundness), Tint(color, a));
                if (image.OutlineColor is PColor outline)
                    Raylib.DrawRectangleRoundedLinesEx(Inset(rect, image.OutlineWidth * item.Scale * 0.5f), roundness, Corner(rect, roundness), image.OutlineWidth * item.Scale, Tint(outline, a));
                break;
            }
            case ImageShape.Circle:
            {
                var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
                if (image.Shadow && !pressed) Ellipse(c + new Vector2(0, shadow), rx, ry, new RColor(0, 0, 0, (int)(50 * a)));
                // The outline is a full disc with a smaller fill over it, so the order matters. An
                // outline wider than the radius leaves an inner radius of 0, not a negative one.
                if (image.OutlineColor is PColor outline)
                {
                    float w = image.OutlineWidth * item.Scale;
                    Ellipse(c, rx, ry, Tint(outline, a));
                    Ellipse(c, MathF.Max(0, rx - w), MathF.Max(0, ry - w), Tint(color, a));
                }
                else Ellipse(c, rx, ry, Tint(color, a));
                break;
            }
            case ImageShape.Gear:
                DrawGear(rect, Tint(color, a));
                break;
            case ImageShape.Speaker:
                DrawSpeaker(rect, Tint(color, a));
                break;
            case ImageShape.Slash:
            {
                // Runs from upper left to lower right, as Y grows downwards here. The circles
                // round off the line's square ends.
                float w = MathF.Min(rect.Width, rect.Height) * 0.14f;
                var from = new Vector2(rect.X + rect.Width * 0.15f, rect.Y + rect.Height * 0.15f);
                var to = new Vector2(rect.X + rect.Width * 0.85f, rect.Y + rect.Height * 0.85f);
                var col = Tint(color, a);
                Raylib.DrawLineEx(from, to, w, col);
                Circle(from, w * 0.5f, col);
                Circle(to, w * 0.5f, col);
                break;
            }
        }
    }

    private static void Ellipse(Vector2 c, float rx, float ry, RColor color)
    {
        // Nearly equal radii take the circle path, which keeps the fractional centre; DrawEllipse
        // is given whole pixels.
        if (MathF.Abs(rx - ry) < 0.5f) Circle(c, rx, color);
        else Raylib.DrawEllipse((int)c.X, (int)c.Y, rx, ry, color);
    }

    // A software GL pays for every vertex of the interface, and a fixed count is too many for a
    // slider's small round ends: curves get as many segments as keep every edge within a quarter
    // of a pixel of the true circle, and no more than raylib's fixed counts.
    private const float CurveError = 0.25f;

    /// <summary>Segments for a quarter circle of <paramref name="radius"/> pixels, as raylib counts a rounded corner.</summary>
    private static int QuarterSegments(float radius)
    {
        // Also keeps the division and the arccosine below within their valid range for a zero or
        // tiny radius.
        if (radius <= CurveError) return 4;
        // The angle whose chord strays CurveError from the arc at its middle. Radius 10 gives
        // about 0.45 radians, so 4 segments a quarter; radius 100 gives about 0.14, so 12.
        float step = 2f * MathF.Acos(1f - CurveError / radius);
        // raylib works a count under 4 out itself, and more coarsely.
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 4, 16);
    }

    /// <summary>
    /// Undoes Roundness to get the radius really drawn, after its clamp to half the shorter side.
    /// </summary>
    private static int Corner(Rectangle r, float roundness) => QuarterSegments(roundness * MathF.Min(r.Width, r.Height) * 0.5f);

    /// <summary>A filled circle, as raylib's, with no more segments than its size needs.</summary>
    private static void Circle(Vector2 c, float radius, RColor color) =>
        Raylib.DrawCircleSector(c, radius, 0f, 360f, Math.Min(36, 4 * QuarterSegments(radius)), color);

    private static Rectangle Offset(Rectangle r, float dy) => new(r.X, r.Y + dy, r.Width, r.Height);

    /// <summary>
    /// A negative distance grows the rectangle, which the slider's rim relies on. Sizes stop at 0.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));

    private static void DrawGear(Rectangle r, RColor color)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float size = MathF.Min(r.Width, r.Height);
        for (int i = 0; i < 8; i++)
        {
            // Each tooth sits on the rim only, so the hole in the middle stays open.
            var tooth = new Rectangle(c.X, c.Y, size * 0.2f, size * 0.2f);
            // The origin is the point the tooth turns about, set on the gear's centre. With size
            // 100 a tooth reaches from 28 to 48 pixels out, and the ring from 14 to 34, so the two
            // overlap and join.
            Raylib.DrawRectanglePro(tooth, new Vector2(size * 0.1f, size * 0.48f), i * 45f, color);
        }
        Raylib.DrawRing(c, size * 0.14f, size * 0.34f, 0, 360, 32, color);
    }

    private static void DrawSpeaker(Rectangle r, RColor color)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f);
        Raylib.DrawRectangleRec(new Rectangle(o.X + s * 0.08f, o.Y + s * 0.36f, s * 0.18f, s * 0.28f), color);
        var a = new Vector2(o.X + s * 0.24f, o.Y + s * 0.36f);
        var b = new Vector2(o.X + s * 0.24f, o.Y + s * 0.64f);
        var tipTop = new Vector2(o.X + s * 0.5f, o.Y + s * 0.14f);
        var tipBottom = new Vector2(o.X + s * 0.5f, o.Y + s * 0.86f);
        // Both triangles list their corners counter-clockwise on screen, as raylib requires; the
        // other order would be culled as a back face.
        Raylib.DrawTriangle(a, b, tipBottom, color);
        Raylib.DrawTriangle(a, tipBottom, tipTop, color);
        var centre = new Vector2(o.X + s * 0.5f, o.Y + s * 0.5f);
        // Angle 0 points right, so each arc opens 50 degrees above and below the speaker's axis.
        Raylib.DrawRing(centre, s * 0.16f, s * 0.23f, -50, 50, 16, color);
        Raylib.DrawRing(centre, s * 0.31f, s * 0.38f, -50, 50, 16, color);
    }

    private void DrawSlider(Slider slider, UiDrawItem item)
    {
        var rect = ToScreen(item.ScreenRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float a = item.Alpha;
        var rim = Inset(rect, -3f * item.Scale);
        Raylib.DrawRectangleRounded(rim, 1f, Corner(rim, 1f), new RColor(255, 255, 255, (int)(140 * a)));
        Raylib.DrawRectangleRounded(rect, 1f, Corner(rect, 1f), Tint(slider.BackgroundColor, a));
        float f = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        // Never narrower than the bar is high, so the fill keeps its round ends: on a 200 by 20
        // bar, 5% is drawn 20 wide instead of 10. At 0 no fill is drawn.
        float width = MathF.Max(rect.Height, rect.Width * f);
        var filled = new Rectangle(rect.X, rect.Y, width, rect.Height);
        if (f > 0f) Raylib.DrawRectangleRounded(filled, 1f, Corner(filled, 1f), Tint(slider.Color, a));
        if (slider.HandleColor is PColor handle)
        {
            // Centres the handle on the round right end of the fill: on a 200 by 20 bar it sits at
            // 90 for half full and at 10 for empty.
            var c = new Vector2(rect.X + MathF.Max(rect.Height * 0.5f, rect.Width * f - rect.Height * 0.5f), rect.Y + rect.Height * 0.5f);
            Circle(c, rect.Height * 0.62f, Tint(slider.Color, a));
            Circle(c, rect.Height * 0.42f, Tint(handle, a));
        }
    }

    private void DrawPolyline(UiPolyline line, UiDrawItem item)
    {
        var points = line.Points;
        if (points.Length == 0) return;
        // Points are local to the line; this matrix takes them to interface pixels, which ToScreen
        // then flips.
        var m = line.Transform.LocalToWorld;
        float thick = MathF.Max(2f, line.Thickness * item.Scale);
        var edge = new RColor(255, 255, 255, (int)(230 * item.Alpha));
        var color = Tint(line.Color, item.Alpha);
        // White rim first, then the colour over it: a friendly outlined stroke.
        for (int pass = 0; pass < 2; pass++)
        {
            // The rim shows 0.35 of the thickness on each side. The whole rim is finished before
            // the colour starts, or a later segment's rim would cut across the colour of an
            // earlier one.
            float w = pass == 0 ? thick * 1.7f : thick;
            var col = pass == 0 ? edge : color;
            var prev = ToScreen(Project(points[0], m));
            // Makes a single point a dot; the circles at later points fill the gaps at bends.
            Circle(prev, w * 0.5f, col);
            for (int i = 1; i < points.Length; i++)
            {
                var p = ToScreen(Project(points[i], m));
                Raylib.DrawLineEx(prev, p, w, col);
                Circle(p, w * 0.5f, col);
                prev = p;
            }
        }
    }

    private static Vector2 Project(Vector2 local, Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(local, 0), m);
        return new Vector2(w.X, w.Y);
    }

    private void DrawText(Platform.Text text, UiDrawItem item)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        float size = text.FontSize * item.Scale;
        if (size < 1f) return;
        float alpha = item.Alpha * text.Color.A;
        if (alpha <= 0.004f) return;
        var rect = ToScreen(item.ScreenRect);
        // A rectangle of no size (a label placed by its pivot) takes the text as it is. One line
        // that only shrinks is worked out here each frame (a growing prompt changes size every
        // frame); wrapped texts are laid out once by the fitter.
        FittedText? fitted = null;
        Vector2 box;
        if (text.Wrap || value.Contains('\n', StringComparison.Ordinal))
        {
            fitted = _fitter.Fit(value, size, rect.Width, rect.Height, text.Wrap);
            size = fitted.Size;
            box = fitted.Box;
        }
        else
        {
            // With a 150 by 30 rectangle, a 300 by 40 text takes the smaller ratio, 0.5, and is
            // measured again so that alignment uses the size drawn. The size stops at 1 pixel.
            box = _text.Measure(value, size);
            float scale = 1f;
            if (rect.Width > 0 && box.X > rect.Width) scale = rect.Width / box.X;
            if (rect.Height > 0 && box.Y > rect.Height) scale = MathF.Min(scale, rect.Height / box.Y);
            if (scale < 1f)
            {
                size = MathF.Max(1f, size * scale);
                box = _text.Measure(value, size);
            }
        }
        // Alignment is read as a three by three grid, row by row from the top left: 4 is the
        // centre, 7 the bottom middle. Reordering the enum would move texts.
        int column = (int)text.Alignment % 3;
        int row = (int)text.Alignment / 3;
        // In a rectangle of no height the middle row centres the text on the pivot, since the
        // height term drops out.
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - box.Y) * 0.5f,
            _ => rect.Y + rect.Height - box.Y,
        };
        // Kept opaque, with the fade passed separately at drawing, so the look's colours do not
        // change while a text fades.
        var fill = Tint(text.Color.WithAlpha(1f), 1f);
        byte a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
        float d = MathF.Max(1f, size * 0.05f);
        // Light lettering gets a soft dark rim as well, so it reads on the pale sky and on bright ground alike.
        float rim = Luminance(text.Color) > 0.7f && size >= 14f ? MathF.Max(1f, size * 0.035f) : 0f;
        var look = TextLook.Of(new Vector2(d * 0.4f, d), ShadowColor, rim, RimColor, fill);
        int count = fitted?.Lines.Length ?? 1;
        for (int i = 0; i < count; i++)
        {
            var line = fitted is null ? value : fitted.Lines[i];
            // Each fitted line is aligned by its own width, not by that of the whole block.
            float w = fitted is null ? box.X : fitted.Widths[i];
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.X + rect.Width - w,
            };
            var topLeft = new Vector2(x, y);
            if (text.Shadow) _text.Draw(line, topLeft, size, look, a);
            else _text.Draw(line, topLeft, size, fill with { A = a });
            if (fitted is not null) y += fitted.LineStep;
        }
    }

    private static readonly RColor ShadowColor = new(20, 28, 48, 150);
    private static readonly RColor RimColor = new(36, 44, 72, 120);

    /// <summary>
    /// Weighted for the eye: white gives 1, pure yellow 0.886 and pure green 0.587, so of these
    /// only green falls below the 0.7 that earns a rim.
    /// </summary>
    private static float Luminance(PColor c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
