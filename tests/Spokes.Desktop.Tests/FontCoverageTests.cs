using Spokes.Desktop.Fonts;
using Spokes.Game;
using Spokes.Game.Tests;
using Spokes.Platform;
using tolvey.core.Utils.Fake;

namespace Spokes.Desktop.Tests;

public sealed class FontCoverageTests : IDisposable
{
    private static readonly Lazy<FontCatalog> Installed = new(FontCatalog.FindSystemFonts);
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-fonts-").FullName;
    private readonly Action<LogLevel, string> _sink = Log.Sink;
    private readonly List<string> _log = new();

    public FontCoverageTests() => Log.Sink = (_, line) => _log.Add(line);

    public void Dispose()
    {
        Log.Sink = _sink;
        Directory.Delete(_dir, recursive: true);
    }

    private static SortedSet<int> CodepointsOfAllLists()
    {
        var set = new SortedSet<int>();
        foreach (var list in FakeUserNicks.ALL_LISTS.Values)
            foreach (var name in list)
                for (int i = 0; i < name.Length; i += char.IsSurrogatePair(name, i) ? 2 : 1)
                    set.Add(char.ConvertToUtf32(name, i));
        return set;
    }

    private static string Describe(IEnumerable<int> cps) => string.Join(" ", cps.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'"));

    [Fact]
    public void Every_character_of_every_nickname_has_a_glyph_in_the_font_chosen_for_it()
    {
        var catalog = Installed.Value;
        Assert.NotEmpty(catalog.Faces);
        var byFace = new Dictionary<int, List<int>>();
        var uncovered = new List<int>();
        foreach (int cp in CodepointsOfAllLists())
        {
            int face = catalog.Choose(cp);
            if (face == FontCatalog.BuiltIn) uncovered.Add(cp);
            else (byFace.TryGetValue(face, out var l) ? l : byFace[face] = new List<int>()).Add(cp);
        }
        Assert.True(uncovered.Count == 0, "no font draws " + Describe(uncovered));

        // And raylib's own reader renders each of them from the face handed to it.
        foreach (var (face, cps) in byFace)
        {
            var unrendered = FontProbe.Unrendered(catalog.Faces[face], cps);
            Assert.True(unrendered.Count == 0, $"{catalog.Faces[face].Source} does not render " + Describe(unrendered));
        }
    }

    [Fact]
    public void The_first_face_of_the_collection_covers_all_four_scripts()
    {
        var face = Installed.Value.Faces[0];
        Assert.EndsWith("wqy-microhei.ttc", face.Source, StringComparison.Ordinal);
        Assert.Equal(0x00010000u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face.Data));
        foreach (char c in "AzЖяїΣ龙菇藤嵐")
            Assert.True(face.HasGlyph(c), $"'{c}'");
        Assert.False(face.HasGlyph(0xE000), "a private-use code point");
    }

    public static TheoryData<string, byte[]> NotFonts => new()
    {
        { "empty", [] },
        { "text", "hello, this is not a font"u8.ToArray() },
        { "truncated collection", File.ReadAllBytes(Installed.Value.Faces[0].Source)[..64] },
        { "truncated face", Installed.Value.Faces[0].Data[..300] },
    };

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void A_damaged_file_is_reported_as_not_a_font(string kind, byte[] bytes)
    {
        var error = Record.Exception(() => FontFace.Read(bytes));
        Assert.True(error is InvalidDataException, $"{kind}: {error?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void Asking_for_a_face_the_file_does_not_hold_is_reported()
    {
        var ttc = File.ReadAllBytes(Installed.Value.Faces[0].Source);
        Assert.Throws<InvalidDataException>(() => FontFace.Read(ttc, 99));
        Assert.Throws<InvalidDataException>(() => FontFace.Read(Installed.Value.Faces[^1].Data, 1));
    }

    [Fact]
    public void A_missing_or_damaged_font_leaves_the_rest_of_the_chain()
    {
        var dejavu = Installed.Value.Faces.Single(f => f.Source.EndsWith("DejaVuSans.ttf", StringComparison.Ordinal));
        File.WriteAllBytes(Path.Combine(_dir, "wqy-microhei.ttc"), "ttcf broken"u8.ToArray());
        Directory.CreateDirectory(Path.Combine(_dir, "deep", "er"));
        File.Copy(dejavu.Source, Path.Combine(_dir, "deep", "er", "DejaVuSans.ttf"));

        var catalog = FontCatalog.Find([Path.Combine(_dir, "nowhere"), _dir]);

        Assert.Single(catalog.Faces);
        Assert.Contains(_log, line => line.Contains("wqy-microhei.ttc", StringComparison.Ordinal));
        Assert.Equal(0, catalog.Choose('Ж'));
        Assert.Equal(FontCatalog.BuiltIn, catalog.Choose('龙'));
        Assert.Equal(FontCatalog.BuiltIn, FontCatalog.Find([]).Choose('A'));
    }
}
