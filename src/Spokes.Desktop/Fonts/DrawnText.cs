using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Spokes.Game;
using tolvey.core.Utils.Fake;

namespace Spokes.Desktop.Fonts;

/// <summary>
/// Every code point the game may put on screen, found where the texts live: every wording of the
/// text table in every language, each string literal and string constant compiled into the
/// game's assemblies (nickname lists, language names, whatever is added later), every nickname,
/// and printable ASCII for numbers and clocks.
/// Log and error texts come along too: a few more glyphs beat a missing one. The font subset is
/// made from this set, and a test holds the bundled faces to it.
/// </summary>
internal static class DrawnText
{
    public static SortedSet<int> Codepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        foreach (var assembly in new[] { typeof(Spokes.Platform.Scene).Assembly, typeof(GameScene).Assembly, typeof(DrawnText).Assembly })
            foreach (var text in Literals(assembly))
                Add(set, text);
        foreach (var entry in GameTexts.Table.Entries)
            foreach (var wording in entry.Wordings.Values)
                Add(set, wording);
        foreach (var list in FakeUserNicks.ALL_LISTS.Values)
            foreach (var name in list)
                Add(set, name);
        return set;
    }

    /// <summary>The string literals (the user-string heap) and string constants of an assembly.</summary>
    public static unsafe List<string> Literals(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length))
            throw new InvalidOperationException($"The metadata of {assembly.GetName().Name} cannot be read.");
        var reader = new MetadataReader(blob, length);
        var texts = new List<string>();
        int heap = reader.GetHeapSize(HeapIndex.UserString);
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < heap)
        {
            texts.Add(reader.GetUserString(handle));
            handle = reader.GetNextHandle(handle);
        }
        foreach (var fieldHandle in reader.FieldDefinitions)
        {
            var constant = reader.GetFieldDefinition(fieldHandle).GetDefaultValue();
            if (constant.IsNil) continue;
            var value = reader.GetConstant(constant);
            if (value.TypeCode != ConstantTypeCode.String) continue;
            var bytes = reader.GetBlobReader(value.Value);
            texts.Add(bytes.ReadUTF16(bytes.Length));
        }
        return texts;
    }

    private static void Add(SortedSet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            // Controls are never drawn; lone surrogates are not characters.
            if (cp < 0x20 || cp is >= 0x7F and < 0xA0 || cp is >= 0xD800 and <= 0xDFFF) continue;
            set.Add(cp);
        }
    }
}
