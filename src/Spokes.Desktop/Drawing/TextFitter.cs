using System.Numerics;

namespace Spokes.Desktop;

/// <summary>A text laid out to fit a box: its lines, each with its width, at the size they are drawn.</summary>
internal sealed class FittedText(string[] lines, float[] widths, float size)
{
    public string[] Lines { get; } = lines;
    public float[] Widths { get; } = widths;
    public float Size { get; } = size;

    public float LineStep => Size * TextRenderer.LineSpacing;

    /// <summary>The box the lines fill.</summary>
    public Vector2 Box => new(Widths.Length == 0 ? 0 : Widths.Max(), Size + (Lines.Length - 1) * LineStep);
}

/// <summary>
/// Makes texts hold in their boxes in every language: a text wider than its box shrinks to it,
/// and a text that may wrap breaks into lines first (at spaces, and between Chinese and Japanese
/// characters, never before a closing mark), shrinking only when the lines still do not fit.
/// Layouts are kept, so a label drawn every frame is laid out once.
/// </summary>
internal sealed class TextFitter(Func<string, float, Vector2> measure)
{
    private const int Kept = 512;

    // Shrink in steps to half the size while wrapping; past that the lines are scaled down whole.
    private const float Step = 0.92f;
    private const float SmallestWrapped = 0.5f;

    private readonly Dictionary<(string Text, int Width, int Height, int Size, bool Wrap, bool Even), FittedText> _kept = new();

    /// <summary>
    /// <paramref name="text"/> fitted to a box; wrapped lines come out even (a centred label)
    /// unless <paramref name="even"/> is off (a paragraph, filled line by line).
    /// </summary>
    public FittedText Fit(string text, float size, float width, float height, bool wrap, bool even = true)
    {
        var key = (text, (int)width, (int)height, (int)MathF.Round(size * 4), wrap, even);
        if (_kept.TryGetValue(key, out var fitted)) return fitted;
        if (_kept.Count >= Kept) _kept.Clear();
        fitted = wrap && width > 0 ? Wrapped(text, size, width, height, even) : Shrunk(text.Split('\n'), size, width, height);
        _kept[key] = fitted;
        return fitted;
    }

    /// <summary>The size at which a one-line text fits <paramref name="width"/> (never larger than <paramref name="size"/>).</summary>
    public static float Shrink(Func<string, float, Vector2> measure, string text, float size, float width)
    {
        ArgumentNullException.ThrowIfNull(measure);
        float w = measure(text, size).X;
        return w > width && width > 0 ? MathF.Max(1f, size * width / w) : size;
    }

    private FittedText Shrunk(string[] lines, float size, float width, float height)
    {
        var widths = Widths(lines, size);
        float widest = widths.Length == 0 ? 0 : widths.Max();
        float tall = size + (lines.Length - 1) * size * TextRenderer.LineSpacing;
        float scale = 1f;
        if (width > 0 && widest > width) scale = width / widest;
        if (height > 0 && tall > height) scale = MathF.Min(scale, height / tall);
        if (scale >= 1f) return new FittedText(lines, widths, size);
        float smaller = MathF.Max(1f, size * scale);
        return new FittedText(lines, Widths(lines, smaller), smaller);
    }

    private FittedText Wrapped(string text, float size, float width, float height, bool even)
    {
        string[] lines = [text];
        for (float s = size; s >= size * SmallestWrapped; s *= Step)
        {
            // Between phrases first (spaces, after a comma or a colon), between any two wide
            // characters only when that is not enough.
            foreach (bool phrases in (ReadOnlySpan<bool>)[true, false])
            {
                lines = Break(text, s, width, phrases);
                if (!Fits(lines, s, width, height)) continue;
                if (even) lines = Balanced(text, s, width, lines.Length, phrases);
                return new FittedText(lines, Widths(lines, s), s);
            }
        }
        return Shrunk(lines, size * SmallestWrapped, width, height);
    }

    /// <summary>
    /// The same count of lines, as even as they go: the narrowest width that still breaks into
    /// <paramref name="count"/> lines, so a sentence does not leave one word (or one kana) alone below.
    /// </summary>
    private bool Fits(string[] lines, float size, float width, float height) =>
        Widths(lines, size).Max() <= width && (height <= 0 || size + (lines.Length - 1) * size * TextRenderer.LineSpacing <= height);

    private string[] Balanced(string text, float size, float width, int count, bool phrases)
    {
        var best = Break(text, size, width, phrases);
        if (count < 2) return best;
        float lo = width / count, hi = width;
        for (int i = 0; i < 12 && hi - lo > 1f; i++)
        {
            float mid = (lo + hi) / 2;
            var lines = Break(text, size, mid, phrases);
            if (lines.Length <= count && Widths(lines, size).Max() <= mid)
            {
                best = lines;
                hi = mid;
            }
            else lo = mid;
        }
        return best;
    }

    private float[] Widths(string[] lines, float size)
    {
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) widths[i] = measure(lines[i], size).X;
        return widths;
    }

    /// <summary>The text broken into lines no wider than <paramref name="width"/> where it can be; a word longer than the width keeps a line of its own.</summary>
    internal string[] Break(string text, float size, float width, bool phrasesOnly = false)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            int start = 0;
            int lastBreak = -1;
            for (int i = 1; i <= paragraph.Length; i++)
            {
                if (i < paragraph.Length && !CanBreakBefore(paragraph, i, phrasesOnly)) continue;
                var candidate = paragraph[start..i].TrimEnd();
                if (measure(candidate, size).X > width && lastBreak > start)
                {
                    lines.Add(paragraph[start..lastBreak].TrimEnd());
                    start = lastBreak;
                    while (start < paragraph.Length && paragraph[start] == ' ') start++;
                }
                lastBreak = i;
            }
            lines.Add(paragraph[start..].TrimEnd());
        }
        return lines.ToArray();
    }

    /// <summary>
    /// A line may end before index <paramref name="i"/>: after a space or a wide comma, stop or
    /// colon; unless <paramref name="phrasesOnly"/>, also between wide characters, but never
    /// before a closing mark or after an opening one.
    /// </summary>
    internal static bool CanBreakBefore(string s, int i, bool phrasesOnly = false)
    {
        char before = s[i - 1], at = s[i];
        if (at == ' ') return false;
        if (before == ' ') return true;
        if ("、。，！？：；".Contains(before, StringComparison.Ordinal) && !"、。，．！？：；）」』】〕…ー・％".Contains(at, StringComparison.Ordinal)) return true;
        if (phrasesOnly) return false;
        if (!IsWide(before) && !IsWide(at)) return false;
        return !"、。，．！？：；）」』】〕…ー・％".Contains(at, StringComparison.Ordinal) && !"（「『【〔".Contains(before, StringComparison.Ordinal)
            && !(char.IsDigit(before) && char.IsDigit(at));
    }

    private static bool IsWide(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
