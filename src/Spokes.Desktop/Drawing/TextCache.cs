using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// Texts drawn to a texture once, when they first show or change, then drawn as one quad each
/// time: a label with a shadow and a rim costs ten quads of one texture a frame, not ten passes
/// over its glyphs. The texture holds the text in white with its coverage as alpha, so a quad
/// tinted with any colour draws exactly what drawing the glyphs in that colour would. Textures
/// unused for a few seconds are freed. Create it after the window exists.
/// A text is drawn into a render texture and then copied into a plain one: a software GL that
/// samples a texture that is a render target first waits for everything the frame has drawn so
/// far, at every draw of it.
/// </summary>
internal sealed class TextCache : IDisposable
{
    // Room around the text for quads drawn a few pixels off (shadows, rims) to stay whole.
    private const int Pad = 2;
    private const int KeepFrames = 180;
    private const int SweepEvery = 60;
    private const int MaxSide = 4096;

    private readonly TextRenderer _text;
    // Room for the texts of a few seconds of a race (its clock changes ten times a second), so a
    // changed text does not grow these; freed entries are kept and taken again.
    private const int Room = 128;

    private readonly Dictionary<(string Text, int Size), Entry> _entries = new(Room);
    private readonly List<(string, int)> _stale = new(Room);
    private readonly Stack<Entry> _spare = new(Room);
    private Entry? _last;
    private int _frame;
    private bool _disposed;

    public TextCache(TextRenderer text) => _text = text;

    /// <summary>Textures made since the counter was last reset, for the benchmark and tests.</summary>
    public int Renders { get; set; }

    /// <summary>Texts with a texture now.</summary>
    public int Count => _entries.Count;

    /// <summary>The size of the box the text fills, as <see cref="TextRenderer.Measure"/> gives it.</summary>
    public Vector2 Measure(string text, float size) =>
        string.IsNullOrEmpty(text) || size <= 0 ? Vector2.Zero : EntryFor(text, size)?.Size ?? _text.Measure(text, size);

    /// <summary>Draws the text with its top left corner at <paramref name="topLeft"/>, as <see cref="TextRenderer.Draw"/> does.</summary>
    public void Draw(string text, Vector2 topLeft, float size, RColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        var entry = EntryFor(text, size);
        if (entry is null)
        {
            // Too large for a texture: drawn glyph by glyph.
            _text.Draw(text, topLeft, size, color);
            return;
        }
        var texture = entry.Texture;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        // On whole pixels the texture's texels land on the screen's pixels: the glyphs stay as
        // crisp as when they were drawn, where between pixels they would be filtered a second time.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)) - new Vector2(Pad, Pad);
        Raylib.DrawTextureRec(texture, source, at, color);
    }

    /// <summary>Call once a frame, after the frame's texts: frees the textures of texts no longer shown.</summary>
    public void EndFrame()
    {
        if (++_frame % SweepEvery != 0) return;
        foreach (var (key, entry) in _entries)
            if (_frame - entry.LastUsed > KeepFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            var entry = _entries[key];
            if (ReferenceEquals(entry, _last)) _last = null;
            Raylib.UnloadTexture(entry.Texture);
            _entries.Remove(key);
            _spare.Push(entry);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
        _spare.Clear();
        _last = null;
    }

    // Sizes are kept to an eighth of a pixel: a text eased between sizes gets a texture per step.
    private static int Quantize(float size) => (int)MathF.Round(size * 8f);

    private Entry? EntryFor(string text, float size)
    {
        int q = Quantize(size);
        // The same text is usually drawn several times in a row (shadow, rim, fill).
        if (_last is not null && _last.Size8 == q && (ReferenceEquals(_last.Text, text) || _last.Text == text))
        {
            _last.LastUsed = _frame;
            return _last;
        }
        if (!_entries.TryGetValue((text, q), out var entry))
        {
            entry = Render(text, q / 8f);
            if (entry is null) return null;
            entry.Size8 = q;
            _entries[(text, q)] = entry;
        }
        entry.LastUsed = _frame;
        _last = entry;
        return entry;
    }

    private Entry? Render(string text, float size)
    {
        var measured = _text.Measure(text, size);
        int w = (int)MathF.Ceiling(measured.X) + 2 * Pad, h = (int)MathF.Ceiling(measured.Y) + 2 * Pad;
        if (w > MaxSide || h > MaxSide) return null;
        DrawStats.Flush();
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        // White everywhere, coverage in alpha: colour blends as white, alpha gathers the glyphs'
        // coverage (one plus the other's remainder) rather than being squared by blending.
        Raylib.ClearBackground(new RColor(255, 255, 255, 0));
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _text.Draw(text, new Vector2(Pad, Pad), size, RColor.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // The copy reads the render texture back once, when the text is made.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // A render texture is stored upside down.
        Raylib.ImageFlipVertical(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Drawn on whole pixels only, so the nearest texel is the exact one (and the cheapest to read).
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Renders++;
        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Text = text;
        entry.Texture = texture;
        entry.Size = measured;
        return entry;
    }

    private sealed class Entry
    {
        public string Text = "";
        public Texture2D Texture;
        public Vector2 Size;
        public int Size8;
        public int LastUsed;
    }
}
