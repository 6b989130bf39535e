/*
 * Holds a colour as four floats and derives new values from hex text, a changed alpha or a blend,
 * leaving the source unchanged.
 */
namespace Spokes.Platform;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From a hex text such as "#FFAA33" or "FFAA33CC".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"Not a colour: {hex}");
        // Two hex digits make one component: in "FFAA33", C(2) reads "AA", 170, and gives 170 /
        // 255, about 0.667.
        float C(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Color(C(0), C(2), C(4), s.Length == 8 ? C(6) : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha blends like the rest, and t is not clamped: from 0 to 1, t = 1.5 gives 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
