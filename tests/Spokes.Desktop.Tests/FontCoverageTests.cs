/*
 * Checks that the shipped fonts can draw the text found in the game's assemblies and table, that
 * font files and collections are read or refused properly, and that text ids in the code exist in
 * the table. The font tests share one lazily loaded catalogue, while each has its own temporary
 * folder and captures the log for its duration. DrawnText supplies both classes: its code points
 * are matched to faces and then rendered through FontProbe, and its string literals are filtered
 * down to those that look like ids.
 */
using System.Buffers.Binary;
using Spokes.Desktop.Fonts;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

public sealed class FontCoverageTests : IDisposable
{
    /// <summary>
    /// Static because xUnit builds a new instance for each test: the bundled fonts are then loaded
    /// once, at first use.
    /// </summary>
    private static readonly Lazy<FontCatalog> Shipped = new(() => FontCatalog.Bundled(FontCatalog.BundledFolder));
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-fonts-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the sink that was set
    /// before the test replaced it, and Dispose can put it back.
    /// </summary>
    private readonly Action<LogLevel, string> _sink = Log.Sink;
    private readonly List<string> _log = new();

    public FontCoverageTests() => Log.Sink = (_, line) => _log.Add(line);

    public void Dispose()
    {
        Log.Sink = _sink;
        Directory.Delete(_dir, recursive: true);
    }

    private static FontFace ShippedFace => Shipped.Value.Faces[0];

    private static string Describe(IEnumerable<int> cps) => string.Join(" ", cps.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'"));

    /// <summary>A font collection of the given faces, each laid out whole with its table offsets moved to where it lands.</summary>
    private static byte[] Collection(params byte[][] faces)
    {
        // The collection header takes 12 bytes plus a 4-byte offset for each face, so with two
        // faces the first one starts at byte 20.
        int at = 12 + 4 * faces.Length;
        var starts = new int[faces.Length];
        for (int i = 0; i < faces.Length; i++)
        {
            starts[i] = at;
            // Rounds each length up to a multiple of 4 to keep the next face aligned: 10 bytes
            // take 12, and 12 stay 12.
            at += (faces[i].Length + 3) & ~3;
        }
        var file = new byte[at];
        "ttcf"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), (uint)faces.Length);
        for (int i = 0; i < faces.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 4 * i), (uint)starts[i]);
            faces[i].CopyTo(file, starts[i]);
            // The table count is at byte 4 of the face's own header; its 16-byte table records
            // begin at byte 12, each with its offset field at byte 8.
            int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(starts[i] + 4));
            for (int t = 0; t < tables; t++)
            {
                var offset = file.AsSpan(starts[i] + 12 + 16 * t + 8, 4);
                // Offsets in a collection count from the start of the whole file, not of the face:
                // in a face placed at byte 20, a table at 300 must be listed at 320.
                BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)starts[i]);
            }
        }
        return file;
    }

    [Fact]
    public void Every_character_the_game_may_draw_has_a_glyph_in_the_fonts_it_ships()
    {
        var catalog = Shipped.Value;
        Assert.True(catalog.Faces.Count > 0, $"no shipped font in {FontCatalog.BundledFolder}");
        var byFace = new Dictionary<int, List<int>>();
        var uncovered = new List<int>();
        foreach (int cp in DrawnText.Codepoints())
        {
            // Choose gives an index into Faces, or BuiltIn when no face has the character.
            // Grouping by that index lets the second check below ask each face only for the
            // characters it would really be used for.
            int face = catalog.Choose(cp);
            if (face == FontCatalog.BuiltIn) uncovered.Add(cp);
            else (byFace.TryGetValue(face, out var l) ? l : byFace[face] = new List<int>()).Add(cp);
        }
        Assert.True(uncovered.Count == 0, "the shipped fonts do not draw " + Describe(uncovered) + "; run tools/make-fonts");

        // And raylib's own reader renders each of them from the face handed to it.
        foreach (var (face, cps) in byFace)
        {
            var unrendered = FontProbe.Unrendered(catalog.Faces[face], cps);
            Assert.True(unrendered.Count == 0, $"{catalog.Faces[face].Source} does not render " + Describe(unrendered));
        }
    }

    [Fact]
    public void The_drawn_text_is_read_from_every_assembly_the_game_draws_from()
    {
        // One known literal from each assembly shows that the assembly is among those read.
        Assert.Contains("pause.title", DrawnText.Literals(typeof(FontCatalog).Assembly));
        Assert.Contains("Player", DrawnText.Literals(typeof(tolvey.core.Utils.Fake.FakeUserNicks).Assembly));
        Assert.Contains(AdUnitSettings.FileName, DrawnText.Literals(typeof(AdUnitSettings).Assembly));
        var all = DrawnText.Codepoints();
        // Nicknames, the clocks, and the text table's wordings in every language.
        foreach (var name in new[] { "хлебушек", "小仙女", "<=^_^=>", "0123456789:.", "Продовжити", "一時停止", "已暂停" })
            foreach (char c in name)
                Assert.Contains(c, all);
        Assert.DoesNotContain('\n', all);
    }

    [Fact]
    public void The_game_draws_with_its_own_fonts_first_and_searches_only_the_folders_it_is_told()
    {
        var catalog = FontCatalog.ForGame();
        Assert.StartsWith(FontCatalog.BundledFolder, catalog.Faces[0].Source, StringComparison.Ordinal);
        Assert.Empty(FontCatalog.FallbackFolders(""));
        // Entries are trimmed at their ends but keep inner spaces, and the empty piece after the
        // last separator is dropped.
        Assert.Equal(["/a", "/b c"], FontCatalog.FallbackFolders($"/a{Path.PathSeparator} /b c {Path.PathSeparator}"));
        Assert.Equal(FontCatalog.DefaultFolders(), FontCatalog.FallbackFolders(null));
    }

    [Fact]
    public void A_face_of_a_collection_reads_as_a_standalone_font()
    {
        var ttf = ShippedFace.Data;
        var ttc = Collection(ttf, ttf);
        foreach (int index in new[] { 0, 1 })
        {
            var face = FontFace.Read(ttc, index);
            // The face comes back with a plain font's version tag in front instead of "ttcf", so
            // it can be handed on as a file of its own.
            Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face.Data));
            Assert.Equal(ShippedFace.MappedCount, face.MappedCount);
            foreach (char c in "Azхл小仙")
                Assert.True(face.HasGlyph(c), $"face {index}: '{c}'");
            Assert.False(face.HasGlyph(0xE000), "a private-use code point");
            Assert.Empty(FontProbe.Unrendered(face, [(int)'A', (int)'х', (int)'仙']));
        }
        // Indexes start at 0, so 2 is past the end of a two-face collection, and a plain font has
        // only face 0.
        Assert.Throws<InvalidDataException>(() => FontFace.Read(ttc, 2));
        Assert.Throws<InvalidDataException>(() => FontFace.Read(ttf, 1));
    }

    public static TheoryData<string, byte[]> NotFonts => new()
    {
        { "empty", [] },
        { "text", "hello, this is not a font"u8.ToArray() },
        { "truncated collection", Collection(ShippedFace.Data)[..64] },
        { "truncated face", ShippedFace.Data[..300] },
    };

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void A_damaged_file_is_reported_as_not_a_font(string kind, byte[] bytes)
    {
        // Only InvalidDataException passes; an index or range error escaping from the parser fails
        // the test, with the kind of damage in the message.
        var error = Record.Exception(() => FontFace.Read(bytes));
        Assert.True(error is InvalidDataException, $"{kind}: {error?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void A_missing_or_damaged_font_leaves_the_rest_of_the_chain()
    {
        // The right tag followed by junk, 11 bytes in all, ends before a collection header is
        // complete.
        File.WriteAllBytes(Path.Combine(_dir, "wqy-microhei.ttc"), "ttcf broken"u8.ToArray());
        Directory.CreateDirectory(Path.Combine(_dir, "deep", "er"));
        File.WriteAllBytes(Path.Combine(_dir, "deep", "er", "DejaVuSans.ttf"), ShippedFace.Data);

        // The first folder does not exist and must be passed over; the good font lies two levels
        // below the second, so the search has to go into subfolders.
        var catalog = FontCatalog.Find([Path.Combine(_dir, "nowhere"), _dir]);

        Assert.Single(catalog.Faces);
        Assert.Contains(_log, line => line.Contains("wqy-microhei.ttc", StringComparison.Ordinal));
        Assert.Equal(0, catalog.Choose('х'));
        Assert.Equal(FontCatalog.BuiltIn, catalog.Choose(0xE000));
        Assert.Equal(FontCatalog.BuiltIn, FontCatalog.Find([]).Choose('A'));

        // A damaged shipped face is skipped with a line too, and an absent one quietly.
        File.WriteAllBytes(Path.Combine(_dir, FontCatalog.BundledFiles[0]), "not a font"u8.ToArray());
        // Drops the lines logged by Find, so that the count below covers the Bundled call alone.
        _log.Clear();
        Assert.Empty(FontCatalog.Bundled(_dir).Faces);
        Assert.Single(_log);
    }
}

/// <summary>Every text id written in the game's code names an entry of the table: a misspelt id would show itself on screen.</summary>
public sealed class TextIdTests
{
    /// <summary>
    /// A literal whose last part is listed here is taken for a file name and not checked, so an
    /// ending added here also exempts any text id that ends in it.
    /// </summary>
    private static readonly string[] FileEndings = ["txt", "png", "lock", "cfg", "log", "json", "ttf", "ttc", "fs", "vs", "ico", "icns", "desktop", "xml", "spkreplay", "damaged", "tmp", "ms", "day", "strokes"];

    [Fact]
    public void Every_id_in_the_code_is_in_the_table()
    {
        var table = GameTexts.Table;
        var areas = table.Entries.Select(e => e.Id.Split('.')[0]).ToHashSet(StringComparer.Ordinal);
        // Lower-case parts joined by at least one dot: "pause.title" matches, while "pause" and
        // "Pause.title" do not.
        var id = new System.Text.RegularExpressions.Regex(@"^[a-z][a-z_]*(\.[a-z0-9_]+)+$");
        var unknown = new List<string>();
        foreach (var assembly in new[] { typeof(Scene).Assembly, typeof(GameScene).Assembly, typeof(FontCatalog).Assembly })
            foreach (var literal in DrawnText.Literals(assembly))
            {
                // A literal is checked only if its first part is an area the table already uses,
                // which keeps other dotted strings out of the report.
                if (!id.IsMatch(literal) || !areas.Contains(literal.Split('.')[0]) || FileEndings.Contains(literal.Split('.')[^1])) continue;
                if (table.Find(literal) is null) unknown.Add($"{assembly.GetName().Name}: {literal}");
            }
        Assert.True(unknown.Count == 0, "ids not in the table: " + string.Join(", ", unknown));
    }
}
