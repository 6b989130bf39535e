using System.Numerics;
using Raylib_cs;
using Spokes.Desktop.Fonts;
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
/// far, at every draw of it. Both the drawing into a render texture and the copy wait for what
/// the frame has sent so far, so a text new in a frame is drawn glyph by glyph in that frame and
/// made into a texture at the start of the next (<see cref="BeginFrame"/>), when nothing is
/// waiting: the race clock changes ten times a second.
/// The texts are placed in one atlas, which also holds a patch of white that raylib's shapes
/// are drawn from: the interface's shapes and texts then share one texture, and the 2D batch
/// draws them in one or two draws where a texture each cost a draw each. A text that finds no
/// room in the atlas gets a texture of its own.
/// Making a text reads it back from the GL, a wait of its own for a software GL's threads: a
/// number with a look that changes during a race (the race clock, ten times a second) is laid
/// out instead from its characters, each composed once (shadow and rim as one piece, the fill
/// as another), so a new value costs a few quads and no wait.
/// </summary>
internal sealed class TextCache : IDisposable
{
    // Room around the text for quads drawn a few pixels off (shadows, rims) to stay whole.
    private const int Pad = 2;
    private const int KeepFrames = 180;
    private const int SweepEvery = 60;
    private const int MaxSide = 4096;
    private const int AtlasSide = 1024;
    // The white patch the shapes are drawn from, and the part of it they sample: inside it by a
    // texel all round, so the nearest texel to any corner is white.
    private const int WhiteSide = 4;

    private readonly TextRenderer _text;
    // Room for the texts of a few seconds of a race (its clock changes ten times a second), so a
    // changed text does not grow these; freed entries are kept and taken again.
    private const int Room = 128;

    private readonly Dictionary<(string Text, int Size), Entry> _entries = new(Room);
    private readonly Dictionary<(string Text, int Size, TextLook Look), Entry> _looks = new(Room);
    private readonly List<(string, int, TextLook)> _staleLooks = new(Room);
    private readonly List<(string, int)> _stale = new(Room);
    private readonly Stack<Entry> _spare = new(Room);
    // Texts new this frame, made into textures when the next begins; a null look is the plain text.
    private readonly List<(string Text, float Size, TextLook? Look)> _wanted = new(Room);
    // The characters of numbers with a look, and those wanted, made a few a frame.
    private readonly Dictionary<(char Char, int Size, TextLook Look), Glyph> _glyphs = new(Room);
    private readonly List<(char, int, TextLook)> _staleGlyphs = new(Room);
    private readonly List<(char Char, float Size, TextLook Look)> _wantedGlyphs = new(Room);
    private readonly ShelfPacker _packer = new(AtlasSide);
    private Texture2D _atlas;
    private Entry? _last;
    private int _frame;
    private bool _disposed;

    public unsafe TextCache(TextRenderer text)
    {
        _text = text;
        var blank = Raylib.GenImageColor(AtlasSide, AtlasSide, new RColor(0, 0, 0, 0));
        _atlas = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        if (_atlas.Id == 0 || !_packer.TryPlace(WhiteSide, WhiteSide, out var patch)) return;
        // Texts are drawn on whole pixels only, so the nearest texel is the exact one (and the cheapest to read).
        Raylib.SetTextureFilter(_atlas, TextureFilter.Point);
        var white = Raylib.GenImageColor(WhiteSide, WhiteSide, RColor.White);
        Raylib.UpdateTextureRec(_atlas, new Rectangle(patch.X, patch.Y, WhiteSide, WhiteSide), white.Data);
        Raylib.UnloadImage(white);
        Raylib.SetShapesTexture(_atlas, new Rectangle(patch.X + 1, patch.Y + 1, WhiteSide - 2, WhiteSide - 2));
    }

    /// <summary>The size of the box the text fills, as <see cref="TextRenderer.Measure"/> gives it.</summary>
    public Vector2 Measure(string text, float size) =>
        string.IsNullOrEmpty(text) || size <= 0 ? Vector2.Zero
        : _entries.TryGetValue((text, Quantize(size)), out var entry) ? entry.Size : _text.Measure(text, size);

    /// <summary>Call at the start of a frame, before anything is drawn: makes the textures of the texts new in the last frame.</summary>
    public void BeginFrame()
    {
        foreach (var (text, size, look) in _wanted)
        {
            if (look is not { } l)
            {
                EntryFor(text, size);
                continue;
            }
            int q = Quantize(size);
            if (_looks.ContainsKey((text, q, l)) || Compose(text, size, l) is not { } entry) continue;
            entry.Size8 = q;
            entry.LastUsed = _frame;
            _looks[(text, q, l)] = entry;
        }
        _wanted.Clear();
        int made = 0;
        while (_wantedGlyphs.Count > 0 && made < GlyphsPerFrame)
        {
            var (c, size, look) = _wantedGlyphs[^1];
            _wantedGlyphs.RemoveAt(_wantedGlyphs.Count - 1);
            if (_glyphs.ContainsKey((c, Quantize(size), look))) continue;
            _glyphs[(c, Quantize(size), look)] = MakeGlyph(c, size, look);
            made++;
        }
    }

    // Each character made is two read-backs: a few a frame keep the frames that make them short.
    private const int GlyphsPerFrame = 3;
    private const string Digits = "0123456789";
    private static readonly string[] CharTexts = MakeCharTexts();

    private static string[] MakeCharTexts()
    {
        var texts = new string[128];
        for (int i = 0; i < texts.Length; i++) texts[i] = ((char)i).ToString();
        return texts;
    }

    /// <summary>Digits, spaces and marks alone, short: a number, laid out from its characters.</summary>
    private static bool IsNumber(string text)
    {
        if (text.Length > 24) return false;
        foreach (char c in text)
            if (!char.IsAsciiDigit(c) && !char.IsPunctuation(c) && !char.IsSymbol(c) && !FontFace.IsBlank(c) || char.IsSurrogate(c)) return false;
        return true;
    }

    private Glyph MakeGlyph(char c, float size, in TextLook look)
    {
        var glyph = _spareGlyphs.Count > 0 ? _spareGlyphs.Pop() : new Glyph();
        string text = c < CharTexts.Length ? CharTexts[c] : c.ToString();
        glyph.Advance = _text.Measure(text, size).X;
        glyph.LastUsed = _frame;
        glyph.Fill = glyph.Under = null;
        if (FontFace.IsBlank(c)) return glyph;
        glyph.Fill = Render(text, Quantize(size) / 8f);
        if (glyph.Fill is not null) glyph.Under = Compose(glyph.Fill, text, look with { FillRgba = 0 });
        return glyph;
    }

    private readonly Stack<Glyph> _spareGlyphs = new(Room);

    /// <summary>
    /// Draws a number from its characters' pieces: every shadow and rim, then every fill, each
    /// character on the whole pixel nearest where its glyph would go. False (and the pieces
    /// wanted) while any is still to be made.
    /// </summary>
    private bool DrawNumber(string text, Vector2 topLeft, float size, in TextLook look)
    {
        int q = Quantize(size);
        bool ready = true;
        foreach (char c in text)
        {
            if (_glyphs.TryGetValue((c, q, look), out var glyph))
            {
                glyph.LastUsed = _frame;
                continue;
            }
            ready = false;
            WantGlyph(c, size, look);
        }
        if (!ready)
        {
            // Every digit at once, so a clock counting up finds its next ones made.
            foreach (char c in Digits) WantGlyph(c, size, look);
            return false;
        }
        int margin = Margin(look);
        var fill = look.Fill;
        for (int pass = 0; pass < 2; pass++)
        {
            float x = topLeft.X;
            foreach (char c in text)
            {
                var glyph = _glyphs[(c, q, look)];
                var piece = pass == 0 ? glyph.Under : glyph.Fill;
                if (piece is not null)
                {
                    int off = pass == 0 ? Pad + margin : Pad;
                    var at = new Vector2(MathF.Round(x) - off, MathF.Round(topLeft.Y) - off);
                    Raylib.DrawTextureRec(piece.Texture, piece.Source, at, pass == 0 ? RColor.White : fill);
                }
                x += glyph.Advance;
            }
        }
        return true;
    }

    private void WantGlyph(char c, float size, in TextLook look)
    {
        int q = Quantize(size);
        if (_glyphs.ContainsKey((c, q, look))) return;
        foreach (var w in _wantedGlyphs)
            if (w.Char == c && Quantize(w.Size) == q && w.Look == look) return;
        _wantedGlyphs.Add((c, size, look));
    }

    private void Want(string text, float size, TextLook? look)
    {
        foreach (var w in _wanted)
            if (w.Look == look && Quantize(w.Size) == Quantize(size) && w.Text == text) return;
        _wanted.Add((text, size, look));
    }

    /// <summary>Draws the text with its top left corner at <paramref name="topLeft"/>, as <see cref="TextRenderer.Draw"/> does.</summary>
    public void Draw(string text, Vector2 topLeft, float size, RColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        _text.Drawn?.Add(text);
        var entry = Cached(text, size);
        if (entry is null)
        {
            // New this frame (or too large for a texture): drawn glyph by glyph.
            _text.Draw(text, topLeft, size, color);
            return;
        }
        // On whole pixels the texture's texels land on the screen's pixels: the glyphs stay as
        // crisp as when they were drawn, where between pixels they would be filtered a second time.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)) - new Vector2(Pad, Pad);
        Raylib.DrawTextureRec(entry.Texture, entry.Source, at, color);
    }

    /// <summary>
    /// Draws the text with its shadow, rim and fill as <paramref name="look"/> gives them, at
    /// <paramref name="alpha"/> as a whole, as one quad: the layers are composed into a texture
    /// of their own once. Drawn layer by layer, a label costs ten quads of blended pixels a frame.
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float size, in TextLook look, byte alpha)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || alpha == 0) return;
        _text.Drawn?.Add(text);
        if (!_looks.TryGetValue((text, Quantize(size), look), out var entry))
        {
            // A number in full is drawn from its characters; it is made whole only to fade it,
            // where the pieces' layers would show through each other.
            if (alpha == 255 && IsNumber(text))
            {
                if (!DrawNumber(text, topLeft, size, look)) DrawLayersDirect(text, topLeft, size, look);
                return;
            }
            // New this frame (or too large for a texture): drawn layer by layer.
            Want(text, size, look);
            DrawLayers(text, topLeft, size, look, alpha);
            return;
        }
        entry.LastUsed = _frame;
        int margin = Margin(look);
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)) - new Vector2(Pad + margin, Pad + margin);
        Raylib.DrawTextureRec(entry.Texture, entry.Source, at, new RColor((byte)255, (byte)255, (byte)255, alpha));
    }

    // How far the shadow and the rim reach past the text, in whole pixels.
    private static int Margin(in TextLook look) =>
        (int)MathF.Ceiling(MathF.Max(look.Rim, MathF.Max(MathF.Abs(look.ShadowX), MathF.Abs(look.ShadowY)))) + 1;

    private static readonly Vector2[] RimDirections =
    {
        new(1, 0), new(0.7071f, 0.7071f), new(0, 1), new(-0.7071f, 0.7071f),
        new(-1, 0), new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f),
    };

    /// <summary>The layers one by one, each in its colour at <paramref name="alpha"/>: shadow, rim, fill.</summary>
    private void DrawLayers(string text, Vector2 topLeft, float size, in TextLook look, byte alpha)
    {
        if (look.Shadow.A > 0) Draw(text, topLeft + new Vector2(look.ShadowX, look.ShadowY), size, Scaled(look.Shadow, alpha));
        if (look.Rim > 0f && look.RimColor.A > 0)
            for (int i = 0; i < RimDirections.Length; i++) Draw(text, topLeft + RimDirections[i] * look.Rim, size, Scaled(look.RimColor, alpha));
        Draw(text, topLeft, size, Scaled(look.Fill, alpha));
    }

    /// <summary>The layers glyph by glyph, nothing made for them: a number whose characters are still to be made.</summary>
    private void DrawLayersDirect(string text, Vector2 topLeft, float size, in TextLook look)
    {
        if (look.Shadow.A > 0) _text.Draw(text, topLeft + new Vector2(look.ShadowX, look.ShadowY), size, look.Shadow);
        if (look.Rim > 0f && look.RimColor.A > 0)
            for (int i = 0; i < RimDirections.Length; i++) _text.Draw(text, topLeft + RimDirections[i] * look.Rim, size, look.RimColor);
        _text.Draw(text, topLeft, size, look.Fill);
    }

    private static RColor Scaled(RColor c, byte alpha) => c with { A = (byte)((c.A * alpha + 127) / 255) };

    private Entry? Compose(string text, float size, in TextLook look) =>
        EntryFor(text, size) is { } plain ? Compose(plain, text, look) : null;

    private Entry? Compose(Entry plain, string text, in TextLook look)
    {
        int margin = Margin(look);
        int w = (int)plain.Source.Width + 2 * margin, h = (int)plain.Source.Height + 2 * margin;
        if (w > MaxSide || h > MaxSide) return null;
        // Each layer over the last, the colour kept multiplied by its cover: what blending the
        // layers one by one onto any background gives, as one layer.
        var target = BeginLayers(w, h, new RColor(0, 0, 0, 0));
        var origin = new Vector2(margin, margin);
        var source = plain.Source;
        if (look.Shadow.A > 0)
            Raylib.DrawTextureRec(plain.Texture, source, origin + Whole(new Vector2(look.ShadowX, look.ShadowY)), look.Shadow);
        if (look.Rim > 0f && look.RimColor.A > 0)
            for (int i = 0; i < RimDirections.Length; i++)
                Raylib.DrawTextureRec(plain.Texture, source, origin + Whole(RimDirections[i] * look.Rim), look.RimColor);
        Raylib.DrawTextureRec(plain.Texture, source, origin, look.Fill);
        return EndLayers(target, text, plain.Size, unpremultiply: true);
    }

    private static Vector2 Whole(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    /// <summary>Back to colour and cover apart, so the composed text blends as any other texture does.</summary>
    private static unsafe void Unpremultiply(Image image)
    {
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a == 0 || a == 255) continue;
            for (int k = 0; k < 3; k++) pixels[i + k] = (byte)Math.Min(255, (pixels[i + k] * 255 + a / 2) / a);
        }
    }

    /// <summary>Call once a frame, after the frame's texts: frees the textures of texts no longer shown.</summary>
    public void EndFrame()
    {
        if (++_frame % SweepEvery != 0) return;
        foreach (var (key, entry) in _looks)
            if (_frame - entry.LastUsed > KeepFrames) _staleLooks.Add(key);
        foreach (var key in _staleLooks)
        {
            Free(_looks[key]);
            _spare.Push(_looks[key]);
            _looks.Remove(key);
        }
        _staleLooks.Clear();
        foreach (var (key, glyph) in _glyphs)
            if (_frame - glyph.LastUsed > KeepFrames) _staleGlyphs.Add(key);
        foreach (var key in _staleGlyphs)
        {
            FreeGlyph(_glyphs[key]);
            _glyphs.Remove(key);
        }
        _staleGlyphs.Clear();
        foreach (var (key, entry) in _entries)
            if (_frame - entry.LastUsed > KeepFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            var entry = _entries[key];
            if (ReferenceEquals(entry, _last)) _last = null;
            Free(entry);
            _entries.Remove(key);
            _spare.Push(entry);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var entry in _entries.Values) Free(entry);
        foreach (var entry in _looks.Values) Free(entry);
        foreach (var glyph in _glyphs.Values) FreeGlyph(glyph);
        _glyphs.Clear();
        _wantedGlyphs.Clear();
        if (_atlas.Id != 0)
        {
            // Back to raylib's own white texel before the atlas goes.
            Raylib.SetShapesTexture(default, default);
            Raylib.UnloadTexture(_atlas);
            _atlas = default;
        }
        _entries.Clear();
        _looks.Clear();
        _spare.Clear();
        _last = null;
    }

    // Sizes are kept to an eighth of a pixel: a text eased between sizes gets a texture per step.
    private static int Quantize(float size) => (int)MathF.Round(size * 8f);

    /// <summary>The text's texture, or null when it has none yet (it is then made when the next frame begins).</summary>
    private Entry? Cached(string text, float size)
    {
        var entry = Find(text, Quantize(size));
        if (entry is null) Want(text, size, null);
        return entry;
    }

    /// <summary>The text's texture, made now when it has none.</summary>
    private Entry? EntryFor(string text, float size)
    {
        int q = Quantize(size);
        if (Find(text, q) is { } found) return found;
        var entry = Render(text, q / 8f);
        if (entry is null) return null;
        entry.Size8 = q;
        _entries[(text, q)] = entry;
        entry.LastUsed = _frame;
        _last = entry;
        return entry;
    }

    private Entry? Find(string text, int q)
    {
        // The same text is usually drawn several times in a row (shadow, rim, fill).
        if (_last is not null && _last.Size8 == q && (ReferenceEquals(_last.Text, text) || _last.Text == text))
        {
            _last.LastUsed = _frame;
            return _last;
        }
        if (!_entries.TryGetValue((text, q), out var entry)) return null;
        entry.LastUsed = _frame;
        _last = entry;
        return entry;
    }

    private Entry? Render(string text, float size)
    {
        var measured = _text.Measure(text, size);
        int w = (int)MathF.Ceiling(measured.X) + 2 * Pad, h = (int)MathF.Ceiling(measured.Y) + 2 * Pad;
        if (w > MaxSide || h > MaxSide) return null;
        // White everywhere, coverage in alpha: colour blends as white, alpha gathers the glyphs'
        // coverage (one plus the other's remainder) rather than being squared by blending.
        var target = BeginLayers(w, h, new RColor(255, 255, 255, 0));
        _text.Draw(text, new Vector2(Pad, Pad), size, RColor.White);
        return EndLayers(target, text, measured, unpremultiply: false);
    }

    /// <summary>A render texture cleared to <paramref name="clear"/>, drawn into with each draw's colour over the last and its cover gathered.</summary>
    private static RenderTexture2D BeginLayers(int w, int h, RColor clear)
    {
        DrawStats.Flush();
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return target;
    }

    /// <summary>Copies what was drawn into the atlas or a plain texture (read back once, when the text is made) and frees the render texture.</summary>
    private unsafe Entry EndLayers(RenderTexture2D target, string text, Vector2 size, bool unpremultiply)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        DrawStats.ReadBacks++;
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // A render texture is stored upside down.
        Raylib.ImageFlipVertical(ref image);
        if (unpremultiply) Unpremultiply(image);
        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Text = text;
        entry.Size = size;
        var place = default(ShelfPacker.Place);
        entry.InAtlas = _atlas.Id != 0 && _packer.TryPlace(image.Width, image.Height, out place);
        if (entry.InAtlas)
        {
            entry.Texture = _atlas;
            entry.Place = place;
            entry.Source = new Rectangle(place.X, place.Y, image.Width, image.Height);
            Raylib.UpdateTextureRec(_atlas, entry.Source, image.Data);
        }
        else
        {
            entry.Texture = Raylib.LoadTextureFromImage(image);
            entry.Source = new Rectangle(0, 0, image.Width, image.Height);
            // Drawn on whole pixels only, so the nearest texel is the exact one (and the cheapest to read).
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Point);
        }
        Raylib.UnloadImage(image);
        return entry;
    }

    /// <summary>Gives the entry's place in the atlas back, or frees its own texture.</summary>
    private void Free(Entry entry)
    {
        if (entry.InAtlas) _packer.Release(entry.Place);
        else Raylib.UnloadTexture(entry.Texture);
        entry.InAtlas = false;
    }

    private void FreeGlyph(Glyph glyph)
    {
        FreePiece(glyph.Fill);
        FreePiece(glyph.Under);
        glyph.Fill = glyph.Under = null;
        _spareGlyphs.Push(glyph);
    }

    private void FreePiece(Entry? piece)
    {
        if (piece is null) return;
        Free(piece);
        _spare.Push(piece);
    }

    /// <summary>A character of numbers drawn with a look: its shadow and rim as one piece, its fill as another.</summary>
    private sealed class Glyph
    {
        public Entry? Under;
        public Entry? Fill;
        public float Advance;
        public int LastUsed;
    }

    private sealed class Entry
    {
        public string Text = "";
        // The atlas (or a texture of its own) and where in it the text is.
        public Texture2D Texture;
        public Rectangle Source;
        public bool InAtlas;
        public ShelfPacker.Place Place;
        public Vector2 Size;
        public int Size8;
        public int LastUsed;
    }
}

/// <summary>
/// How a text is set off from what is behind it: a shadow at an offset, a rim all round at a
/// radius (none at 0), each in its colour, and the fill's colour; all in pixels, at full opacity.
/// </summary>
internal readonly record struct TextLook(float ShadowX, float ShadowY, uint ShadowRgba, float Rim, uint RimRgba, uint FillRgba)
{
    // Colours are kept packed: a raylib colour has no equality of its own, and comparing it boxes.
    public static TextLook Of(Vector2 shadow, RColor shadowColor, float rim, RColor rimColor, RColor fill) =>
        new(shadow.X, shadow.Y, Pack(shadowColor), rim, Pack(rimColor), Pack(fill));

    public RColor Shadow => Unpack(ShadowRgba);
    public RColor RimColor => Unpack(RimRgba);
    public RColor Fill => Unpack(FillRgba);

    private static uint Pack(RColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private static RColor Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
