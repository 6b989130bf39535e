using Raylib_cs;

namespace Spokes.Desktop.Fonts;

/// <summary>
/// Loads a face's glyphs into a raylib font with an atlas packed here. raylib's own atlas guess
/// is too small for a handful of large glyphs (it drops the rest with "Failed to package
/// character"), which is just what a short name drawn big asks for.
/// </summary>
internal static class FontAtlas
{
    public const int Padding = 4;

    /// <summary>Where each glyph box goes: a shelf packing, tallest first, in an atlas about as wide as high.</summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> boxes, Span<(int X, int Y)> placed, int padding)
    {
        if (placed.Length < boxes.Length) throw new ArgumentException("One place is needed per box.", nameof(placed));
        long area = 0;
        int widest = 1;
        var order = new int[boxes.Length];
        var tallestFirst = new int[boxes.Length];
        for (int i = 0; i < boxes.Length; i++)
        {
            order[i] = i;
            tallestFirst[i] = -boxes[i].H;
            area += (long)(boxes[i].W + 2 * padding) * (boxes[i].H + 2 * padding);
            widest = Math.Max(widest, boxes[i].W + 2 * padding);
        }
        Array.Sort(tallestFirst, order);
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.1));
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = boxes[i];
            if (w <= 0 || h <= 0)
            {
                placed[i] = (0, 0);
                continue;
            }
            int cw = w + 2 * padding, ch = h + 2 * padding;
            if (x + cw > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            placed[i] = (x + padding, y + padding);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        return (width, Math.Max(1, y + shelf));
    }

    /// <summary>The face's glyphs for <paramref name="codepoints"/> at <paramref name="size"/> pixels, or null when raylib cannot read the face. Needs the window.</summary>
    public static unsafe Font? Load(FontFace face, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, face.Data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;

        int count = codepoints.Length;
        var boxes = new (int W, int H)[count];
        for (int i = 0; i < count; i++)
            boxes[i] = glyphs[i].Image.Data is null ? (0, 0) : (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var placed = new (int X, int Y)[count];
        var (width, height) = Pack(boxes, placed, Padding);

        // Grey and alpha pairs, white ink with the glyph's coverage as alpha, as raylib's own atlas.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        new Span<byte>(pixels, width * height * 2).Clear();
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var (w, h) = boxes[i];
            var (px, py) = placed[i];
            recs[i] = new Rectangle(px, py, w, h);
            if (w <= 0 || h <= 0) continue;
            var src = (byte*)glyphs[i].Image.Data;
            for (int row = 0; row < h; row++)
            {
                byte* dst = pixels + ((py + row) * width + px) * 2;
                for (int col = 0; col < w; col++)
                {
                    dst[col * 2] = 255;
                    dst[col * 2 + 1] = src[row * w + col];
                }
            }
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }
}
