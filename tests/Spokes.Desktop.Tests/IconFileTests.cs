/*
 * Opens the icon files in Icons.ShippedFolder as raw bytes and checks their headers without
 * decoding an image. PngSize gives the size each test compares with what a file name, an ico
 * directory entry or an icns tag promises. Pixel data is not examined.
 */
using System.Buffers.Binary;

namespace Spokes.Desktop.Tests;

/// <summary>The icon files shipped beside the executable, read as Windows, macOS and a desktop would.</summary>
public sealed class IconFileTests
{
    private static readonly string Folder = Icons.ShippedFolder;

    /// <summary>The width and height a PNG's header gives, or null when it is not a PNG.</summary>
    private static (int W, int H)? PngSize(ReadOnlySpan<byte> png)
    {
        // Width and height sit at bytes 16 and 20, after the signature and the first chunk's
        // length and type, hence the 24 bytes. Null equals no expected pair, so a file that is not
        // a PNG fails its test.
        if (png.Length < 24 || !png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 })) return null;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }

    [Fact]
    public void Every_png_has_the_size_its_name_gives()
    {
        foreach (int size in Icons.PngSizes)
            Assert.Equal((size, size), PngSize(File.ReadAllBytes(Path.Combine(Folder, Icons.PngName(size)))));
    }

    [Fact]
    public void The_ico_directory_points_at_a_png_of_each_size_it_names()
    {
        var ico = File.ReadAllBytes(Path.Combine(Folder, "spokes.ico"));
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The directory has one byte for the width, so 256 is stored as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length, $"entry {i} runs past the end");
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            sizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_icns_chunks_fill_the_file_and_each_holds_the_png_of_its_tag()
    {
        var icns = File.ReadAllBytes(Path.Combine(Folder, "spokes.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var expected = new Dictionary<string, int> { ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        int at = 8;
        while (at < icns.Length)
        {
            string tag = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // Remove looks the tag up and strikes it off together, so a repeated tag fails here
            // and a missing one is left for the last assertion.
            Assert.True(expected.Remove(tag, out int size), $"unexpected chunk {tag}");
            Assert.Equal((size, size), PngSize(icns.AsSpan(at + 8, length - 8)));
            // The length counts the chunk's own 8-byte header, so this lands on the next tag.
            at += length;
        }
        Assert.Equal(icns.Length, at);
        Assert.Empty(expected);
    }
}
