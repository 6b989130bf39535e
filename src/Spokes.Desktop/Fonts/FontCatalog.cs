using Spokes.Platform;

namespace Spokes.Desktop.Fonts;

/// <summary>
/// The fonts the game draws text with, found on the machine at run time, in order of preference:
/// WenQuanYi Micro Hei (Latin, Cyrillic, Chinese and Japanese kanji in one face), then DejaVu Sans
/// (Greek and other symbols). Each code point is drawn with the first font that has a glyph for
/// it; a code point none of them has falls to raylib's built-in font.
/// </summary>
internal sealed class FontCatalog
{
    /// <summary>Returned by <see cref="Choose"/> when only the built-in font is left.</summary>
    public const int BuiltIn = -1;

    /// <summary>The font files looked for, by file name, with the face to read.</summary>
    public static readonly (string FileName, int Face)[] Preferred =
    [
        ("wqy-microhei.ttc", 0),
        ("DejaVuSans.ttf", 0),
    ];

    private readonly List<FontFace> _faces;

    public FontCatalog(IEnumerable<FontFace> faces) => _faces = new List<FontFace>(faces);

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The index in <see cref="Faces"/> of the first face with a glyph for the code point, at or after <paramref name="from"/>; <see cref="BuiltIn"/> when none.</summary>
    public int Choose(int codepoint, int from = 0)
    {
        for (int i = Math.Max(0, from); i < _faces.Count; i++)
            if (_faces[i].HasGlyph(codepoint)) return i;
        return BuiltIn;
    }

    /// <summary>Finds the preferred fonts in the usual font folders; a missing or unreadable one is skipped with a log line.</summary>
    public static FontCatalog FindSystemFonts() => Find(DefaultFolders());

    public static FontCatalog Find(IReadOnlyList<string> folders)
    {
        var faces = new List<FontFace>();
        foreach (var (fileName, face) in Preferred)
        {
            var path = Locate(fileName, folders);
            if (path is null)
            {
                Log.Info($"Font {fileName} not found; text falls back to the next font.");
                continue;
            }
            try
            {
                faces.Add(FontFace.Load(path, face));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"Font {path} could not be read ({e.Message}); text falls back to the next font.");
            }
        }
        return new FontCatalog(faces);
    }

    /// <summary>User folders first, so a font a player installs takes over from the system's.</summary>
    public static List<string> DefaultFolders()
    {
        var folders = new List<string>();
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome)) folders.Add(Path.Combine(dataHome, "fonts"));
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        var systemDirs = string.IsNullOrEmpty(dataDirs) ? ["/usr/local/share", "/usr/share"] : dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (var dir in systemDirs) folders.Add(Path.Combine(dir, "fonts"));
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) folders.Add(windows);
        folders.Add("/Library/Fonts");
        return folders;
    }

    private static string? Locate(string fileName, IReadOnlyList<string> folders)
    {
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var path in Directory.EnumerateFiles(folder, fileName, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive }))
                    return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is no reason to miss the font in the next one.
            }
        }
        return null;
    }
}
