/*
 * Checks the glyph packer on sets of box sizes, from a single glyph to 300 mixed ones. Each drawn
 * glyph must lie inside the reported atlas size with padding on all four sides, and no two padded
 * cells may overlap.
 */
using Spokes.Desktop.Fonts;

using Spokes.Game;
using Spokes.Game.Tests;

namespace Spokes.Desktop.Tests;

public sealed class FontAtlasTests
{
    /// <summary>
    /// The mixed set is computed so that it repeats exactly: widths run from 5 to 44 and heights
    /// from 8 to 52, starting with (5, 8) and (12, 21).
    /// </summary>
    public static TheoryData<string, (int W, int H)[]> Glyphs => new()
    {
        // A short name drawn big: the case raylib's own atlas guess loses glyphs on.
        { "few large", [(40, 52), (38, 50), (44, 54), (30, 40), (41, 53)] },
        { "one", [(60, 70)] },
        { "with blanks", [(0, 0), (20, 30), (0, 12), (25, 31)] },
        { "many mixed", Enumerable.Range(0, 300).Select(i => (5 + i * 7 % 40, 8 + i * 13 % 45)).ToArray() },
        { "one wide among small", [(200, 10), (8, 8), (9, 12), (7, 9)] },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Every_glyph_gets_its_own_padded_place_inside_the_atlas(string kind, (int W, int H)[] boxes)
    {
        const int pad = FontAtlas.Padding;
        var placed = new (int X, int Y)[boxes.Length];
        var (width, height) = FontAtlas.Pack(boxes, placed, pad);

        var cells = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < boxes.Length; i++)
        {
            var (w, h) = boxes[i];
            // A box without width or height draws nothing, so its place is not checked.
            if (w <= 0 || h <= 0) continue;
            var (x, y) = placed[i];
            Assert.True(x >= pad && y >= pad && x + w + pad <= width && y + h + pad <= height, $"{kind}: glyph {i} leaves the atlas");
            cells.Add((x - pad, y - pad, x + w + pad, y + h + pad));
        }
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
            {
                // Cells that only touch count as apart.
                bool apart = cells[a].X1 <= cells[b].X0 || cells[b].X1 <= cells[a].X0 || cells[a].Y1 <= cells[b].Y0 || cells[b].Y1 <= cells[a].Y0;
                Assert.True(apart, $"{kind}: glyphs overlap");
            }
    }
}
