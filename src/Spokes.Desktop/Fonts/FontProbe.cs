using Raylib_cs;

namespace Spokes.Desktop.Fonts;

/// <summary>
/// Asks raylib's own font reader, without a window, which code points of a face it fails to
/// render: a check that what <see cref="FontFace"/> reads is what the screen will show.
/// </summary>
internal static class FontProbe
{
    /// <summary>The code points raylib renders no glyph for (all of them when it cannot read the face).</summary>
    public static unsafe List<int> Unrendered(FontFace face, IReadOnlyList<int> codepoints, int size = 24)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(codepoints);
        var missing = new List<int>();
        if (codepoints.Count == 0) return missing;
        var cps = new int[codepoints.Count];
        for (int i = 0; i < cps.Length; i++) cps[i] = codepoints[i];
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, face.Data.Length, size, cp, cps.Length, FontType.Default);
        if (glyphs is null)
        {
            missing.AddRange(cps);
            return missing;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                bool drawn = g.Value == cps[i] && (FontFace.IsBlank(cps[i]) || (g.Image.Width > 0 && g.Image.Height > 0));
                if (!drawn) missing.Add(cps[i]);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        return missing;
    }
}
