namespace Spokes.Platform;

/// <summary>
/// The 32-bit FNV-1a hash, the checksum of the files the game keeps: it finds a damaged or
/// truncated file, not a forged one. Text is hashed by its UTF-16 code units.
/// </summary>
public static class Fnv1a
{
    private const uint Offset = 2166136261;
    private const uint Prime = 16777619;

    public static uint Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint h = Offset;
        foreach (char c in text)
        {
            h ^= c;
            h *= Prime;
        }
        return h;
    }

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        uint h = Offset;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= Prime;
        }
        return h;
    }
}
