using System.Numerics;
using Raylib_cs;
using Spokes.Desktop.Fonts;

namespace Spokes.Desktop;

/// <summary>
/// Draws text in any of the scripts the game shows (Latin, Cyrillic, Greek, Chinese, Japanese).
/// Each code point is drawn with the first font of the <see cref="FontCatalog"/> that has it, or
/// with raylib's built-in font when none has. A font holds only the code points drawn so far, at
/// the largest size asked for: a text with a new character, or drawn larger, reloads that font
/// once, and drawing the same text again allocates nothing. Create it after the window exists.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const int MinLoadSize = 16;
    private const int MaxLoadSize = 192;
    public const float LineSpacing = 1.2f;

    private readonly FontCatalog _catalog;
    private readonly Slot[] _slots;
    // Code point to the slot it is drawn from (FontCatalog.BuiltIn for the built-in font).
    private readonly Dictionary<int, int> _slotOf = new();
    private int _loadSize = 32;
    private bool _disposed;

    public TextRenderer() : this(FontCatalog.ForGame())
    {
    }

    public TextRenderer(FontCatalog catalog)
    {
        _catalog = catalog;
        _slots = new Slot[catalog.Faces.Count];
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new Slot(catalog.Faces[i]);
    }

    /// <summary>When set, every text drawn is added to it (the language tests read what reached the screen).</summary>
    public ISet<string>? Drawn { get; set; }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        Drawn?.Add(text);
        Prepare(text, size);
        float x = topLeft.X, y = topLeft.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = topLeft.X;
                y += size * LineSpacing;
                continue;
            }
            var font = FontFor(cp, out float spacing);
            if (!FontFace.IsBlank(cp)) Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, color);
            x += Advance(font, cp, size) + spacing * size;
        }
    }

    /// <summary>The size of the box <see cref="Draw"/> fills: the widest line by the lines' height.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        Prepare(text, size);
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0;
                lines++;
                continue;
            }
            var font = FontFor(cp, out float spacing);
            line += Advance(font, cp, size) + spacing * size;
        }
        return new Vector2(MathF.Max(width, line), size + (lines - 1) * size * LineSpacing);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var slot in _slots) slot.Unload();
    }

    /// <summary>Makes sure every code point of the text is loaded, at a size no smaller than asked.</summary>
    private void Prepare(string text, float size)
    {
        bool changed = false;
        int wanted = Math.Clamp((int)MathF.Ceiling(size / 8f) * 8, MinLoadSize, MaxLoadSize);
        if (wanted > _loadSize)
        {
            _loadSize = wanted;
            foreach (var slot in _slots)
                if (slot.Codepoints.Count > 0) slot.Dirty = changed = true;
        }
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n' || _slotOf.ContainsKey(cp)) continue;
            int s = _catalog.Choose(cp);
            _slotOf[cp] = s;
            if (s == FontCatalog.BuiltIn) continue;
            _slots[s].Codepoints.Add(cp);
            _slots[s].Dirty = changed = true;
        }
        if (!changed) return;
        // Texts drawn earlier this frame still sit in raylib's batch with the old atlas: draw them
        // before that atlas is freed, or they come out as another texture's noise.
        DrawStats.Flush();
        for (int s = 0; s < _slots.Length; s++)
        {
            if (!_slots[s].Dirty) continue;
            if (!_slots[s].Reload(_loadSize)) Abandon(s);
        }
    }

    // A font raylib could not load hands its code points on down the chain.
    private void Abandon(int s)
    {
        var orphans = _slots[s].Codepoints.ToArray();
        _slots[s].Codepoints.Clear();
        foreach (var cp in orphans)
        {
            int next = _catalog.Choose(cp, s + 1);
            while (next != FontCatalog.BuiltIn && _slots[next].Failed) next = _catalog.Choose(cp, next + 1);
            _slotOf[cp] = next;
            if (next == FontCatalog.BuiltIn) continue;
            _slots[next].Codepoints.Add(cp);
            if (!_slots[next].Reload(_loadSize)) Abandon(next);
        }
    }

    private Font FontFor(int cp, out float spacing)
    {
        if (_slotOf.TryGetValue(cp, out int s) && s != FontCatalog.BuiltIn && _slots[s].Loaded)
        {
            spacing = 0f;
            return _slots[s].Font;
        }
        // The built-in font is a pixel font that wants a little air between letters.
        spacing = 0.1f;
        return Raylib.GetFontDefault();
    }

    private static float Advance(Font font, int cp, float size)
    {
        float scale = size / font.BaseSize;
        var glyph = Raylib.GetGlyphInfo(font, cp);
        return glyph.AdvanceX != 0 ? glyph.AdvanceX * scale : Raylib.GetGlyphAtlasRec(font, cp).Width * scale;
    }

    /// <summary>The code point at <paramref name="i"/>, stepping over the low half of a surrogate pair.</summary>
    private static int NextCodepoint(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    private sealed class Slot(FontFace face)
    {
        public readonly FontFace Face = face;
        public readonly List<int> Codepoints = new();
        public Font Font;
        public bool Loaded;
        public bool Failed;
        public bool Dirty;

        public bool Reload(int size)
        {
            Dirty = false;
            Unload();
            if (Failed || Codepoints.Count == 0) return !Failed;
            var font = FontAtlas.Load(Face, size, Codepoints.ToArray());
            if (font is null)
            {
                Failed = true;
                Spokes.Platform.Log.Warning($"Font {Face.Source} could not be loaded by raylib; its characters fall back to the next font.");
                return false;
            }
            Font = font.Value;
            Loaded = true;
            return true;
        }

        public void Unload()
        {
            if (!Loaded) return;
            Raylib.UnloadFont(Font);
            Loaded = false;
        }
    }
}
