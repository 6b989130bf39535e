using System.Buffers.Binary;
using Spokes.Platform;

namespace Spokes.Desktop.Fonts;

/// <summary>
/// One face of a TrueType or OpenType font file, read without raylib: which code points it maps
/// and whether the mapped glyph has an outline. <see cref="Data"/> is a standalone font file of
/// this face, since raylib's TrueType reader does not take collections (.ttc).
/// </summary>
internal sealed class FontFace
{
    /// <summary>
    /// Holds no zero glyphs, since Put drops them, so a failed lookup and the missing glyph give
    /// the same answer.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf;
    /// <summary>
    /// Null when the face lacks loca, head or glyf, as fonts with CFF outlines do; HasGlyph then
    /// goes by the character map alone.
    /// </summary>
    private readonly byte[]? _loca;
    private readonly bool _longLoca;

    private FontFace(string source, int faceIndex, byte[] data, Dictionary<int, int> glyphOf, byte[]? loca, bool longLoca)
    {
        Source = source;
        FaceIndex = faceIndex;
        Data = data;
        _glyphOf = glyphOf;
        _loca = loca;
        _longLoca = longLoca;
    }

    /// <summary>The file the face was read from.</summary>
    public string Source { get; }
    public int FaceIndex { get; }

    /// <summary>The face as a standalone font file, ready for raylib.</summary>
    public byte[] Data { get; }

    /// <summary>How many code points the face maps to a glyph.</summary>
    public int MappedCount => _glyphOf.Count;

    /// <summary>Larger than any font collection the game would draw from (a whole CJK collection is some 30 MB).</summary>
    public const int MaxFileBytes = 48 * 1024 * 1024;

    public static FontFace Load(string path, int faceIndex = 0) => Read(BoundedFile.ReadAllBytes(path, MaxFileBytes), faceIndex, path);

    /// <summary>Reads face <paramref name="faceIndex"/> of a font file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static FontFace Read(byte[] file, int faceIndex = 0, string source = "(memory)")
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            // A plain font is kept as the caller's own array, not a copy, so the caller must not
            // change it afterwards.
            byte[] data = file.Length >= 4 && U32(file, 0) == Tag("ttcf") ? ExtractFace(file, faceIndex) : file;
            // ExtractFace returns a new array, so the same reference means the file was not a
            // collection, where only index 0 exists.
            if (faceIndex != 0 && ReferenceEquals(data, file))
                throw new InvalidDataException($"{source} holds one face; there is no face {faceIndex}.");
            var tables = ReadTables(data);
            if (!tables.TryGetValue(Tag("cmap"), out var cmap)) throw new InvalidDataException($"{source} has no character map.");
            var glyphOf = ReadCharacterMap(data, cmap.Offset);
            byte[]? loca = null;
            bool longLoca = false;
            if (tables.TryGetValue(Tag("loca"), out var locaTable) && tables.TryGetValue(Tag("head"), out var head) && tables.ContainsKey(Tag("glyf")))
            {
                // The 16-bit field at byte 50 of head gives the loca entry size: 0 for 2-byte
                // entries, otherwise 4-byte ones.
                longLoca = I16(data, head.Offset + 50) != 0;
                loca = data.AsSpan(locaTable.Offset, locaTable.Length).ToArray();
            }
            return new FontFace(source, faceIndex, data, glyphOf, loca, longLoca);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException)
        {
            // The InvalidDataExceptions thrown above do not match the filter, so they keep their
            // more exact messages.
            throw new InvalidDataException($"{source} is not a readable font file.", e);
        }
    }

    /// <summary>The glyph index a code point maps to; 0 (the missing glyph) when none.</summary>
    public int GlyphIndex(int codepoint) => _glyphOf.GetValueOrDefault(codepoint);

    /// <summary>True when the code point maps to a glyph that draws (blank characters need no outline).</summary>
    public bool HasGlyph(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph == 0) return false;
        // A space maps to a glyph with no data, so the length test would wrongly call it missing.
        if (IsBlank(codepoint) || _loca is null) return true;
        return GlyphDataLength(glyph) > 0;
    }

    /// <summary>
    /// FontProbe uses this list too, so both checks excuse the same characters from having an
    /// outline.
    /// </summary>
    public static bool IsBlank(int codepoint) =>
        codepoint is ' ' or '\t' or 0xA0 or 0x3000 || (codepoint is >= 0x2000 and <= 0x200B);

    /// <summary>
    /// loca holds the start of each glyph and one closing offset, so a glyph's length is the next
    /// entry minus its own. Call only when _loca is set.
    /// </summary>
    private int GlyphDataLength(int glyph)
    {
        var loca = _loca!;
        if (_longLoca)
        {
            // Both entries must fit: glyph 5 needs bytes 20 to 27, so 28 in all. A glyph beyond
            // the table counts as empty.
            if ((glyph + 1) * 4 + 4 > loca.Length) return 0;
            return (int)(U32(loca, (glyph + 1) * 4) - U32(loca, glyph * 4));
        }
        if ((glyph + 1) * 2 + 2 > loca.Length) return 0;
        // Short entries store half the byte offset: 100 and 130 mean a glyph of 60 bytes.
        return (U16(loca, (glyph + 1) * 2) - U16(loca, glyph * 2)) * 2;
    }

    // A new file: this face's table directory, then the whole collection with every table offset
    // moved past the directory. Nothing of the collection is overwritten, whatever the face.
    private static byte[] ExtractFace(byte[] file, int faceIndex)
    {
        int faces = (int)U32(file, 8);
        if (faceIndex < 0 || faceIndex >= faces) throw new InvalidDataException($"The collection has {faces} faces; there is no face {faceIndex}.");
        int dirOffset = (int)U32(file, 12 + 4 * faceIndex);
        int tableCount = U16(file, dirOffset + 4);
        // A 12-byte header and 16 bytes per table: 10 tables make 172 bytes.
        int dirLength = 12 + 16 * tableCount;
        var data = new byte[dirLength + file.Length];
        Array.Copy(file, dirOffset, data, 0, dirLength);
        Array.Copy(file, 0, data, dirLength, file.Length);
        for (int i = 0; i < tableCount; i++)
        {
            // Byte 8 of a table record is its offset. With a 172-byte directory, 5000 becomes
            // 5172, where the copied collection now has that table.
            int at = 12 + 16 * i + 8;
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), checked(U32(data, at) + (uint)dirLength));
        }
        return data;
    }

    private readonly record struct TableRecord(int Offset, int Length);

    private static Dictionary<uint, TableRecord> ReadTables(byte[] data)
    {
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != Tag("OTTO") && version != Tag("true"))
            throw new InvalidDataException("Not a TrueType or OpenType font.");
        int count = U16(data, 4);
        var tables = new Dictionary<uint, TableRecord>(count);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            uint offset = U32(data, at + 8), length = U32(data, at + 12);
            // Added as 32-bit values, 0xFFFFFFF0 + 0x20 would wrap to 0x10 and pass. The check
            // also makes the int casts below lossless.
            if ((ulong)offset + length > (ulong)data.Length) throw new InvalidDataException("A font table runs past the end of the file.");
            tables[U32(data, at)] = new TableRecord((int)offset, (int)length);
        }
        return tables;
    }

    // The same subtable raylib's reader (stb_truetype) uses: the last Unicode one listed.
    private static Dictionary<int, int> ReadCharacterMap(byte[] data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int at = cmap + 4 + 8 * i;
            int platform = U16(data, at), encoding = U16(data, at + 2);
            // Later matches overwrite earlier ones. The stored offset counts from the start of
            // cmap, not of the file.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = cmap + (int)U32(data, at + 4);
        }
        if (chosen < 0) throw new InvalidDataException("The font has no Unicode character map.");
        var map = new Dictionary<int, int>();
        switch (U16(data, chosen))
        {
            case 0:
                for (int c = 0; c < 256; c++) Put(map, c, data[chosen + 6 + c]);
                break;
            case 4:
                ReadFormat4(data, chosen, map);
                break;
            case 6:
            {
                int first = U16(data, chosen + 6), n = U16(data, chosen + 8);
                for (int i = 0; i < n; i++) Put(map, first + i, U16(data, chosen + 10 + 2 * i));
                break;
            }
            case 12 or 13:
            {
                // Both formats share one group layout. For 65 to 67 with glyph 10, format 12 gives
                // 10, 11, 12 and format 13 gives 10 three times.
                bool manyToOne = U16(data, chosen) == 13;
                uint groups = U32(data, chosen + 12);
                for (uint g = 0; g < groups; g++)
                {
                    int at = chosen + 16 + (int)(12 * g);
                    uint start = U32(data, at), end = U32(data, at + 4), glyph = U32(data, at + 8);
                    // The upper bound also ends the loop below: with end at uint.MaxValue, c would
                    // wrap to 0 and never pass it.
                    if (end < start || end > 0x10FFFF) throw new InvalidDataException("A character map group is out of range.");
                    for (uint c = start; c <= end; c++) Put(map, (int)c, (int)(manyToOne ? glyph : glyph + (c - start)));
                }
                break;
            }
            default:
                throw new InvalidDataException($"Character map format {U16(data, chosen)} is not supported.");
        }
        return map;
    }

    private static void ReadFormat4(byte[] data, int at, Dictionary<int, int> map)
    {
        int segments = U16(data, at + 6) / 2;
        // Four parallel arrays, with 2 padding bytes after the first. For 3 segments they start at
        // 14, 22, 28 and 34 from the subtable.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = I16(data, deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(data, rangeAt);
            // 0xFFFF belongs to the closing segment and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536: code 65 with delta -36 gives 29.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range value is a byte distance from its own position in the array. A
                    // stored 0 means missing and must not have the delta added.
                    glyph = U16(data, rangeAt + range + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                Put(map, c, glyph);
            }
        }
    }

    private static void Put(Dictionary<int, int> map, int codepoint, int glyph)
    {
        // A zero never erases an earlier mapping, while a later real glyph replaces it.
        if (glyph != 0) map[codepoint] = glyph;
    }

    private static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));
    private static int I16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at, 2));
}
