using Spokes.Platform;

namespace Spokes.Desktop.Fonts;

/// <summary>
/// The fonts the game draws text with, in order of preference: the faces shipped with the game in
/// assets/fonts (cut down to what the game draws, tools/make-fonts), then fonts installed on the
/// machine as a fallback for anything they lack: WenQuanYi Micro Hei (Latin, Cyrillic, Chinese
/// and Japanese kanji in one face), then DejaVu Sans. Each code point is drawn with the first font
/// that has a glyph for it; a code point none of them has falls to raylib's built-in font.
/// </summary>
internal sealed class FontCatalog
{
    /// <summary>Returned by <see cref="Choose"/> when only the built-in font is left.</summary>
    public const int BuiltIn = -1;

    /// <summary>Replaces the folders searched for installed fonts (separated as PATH is; empty for none).</summary>
    public const string FolderVariable = "SPOKES_FONT_DIRS";

    /// <summary>The faces shipped with the game, in their folder; the second exists only when the first lacks something.</summary>
    public static readonly string[] BundledFiles = ["WenQuanYiMicroHei-Spokes.ttf", "DejaVuSans-Spokes.ttf"];

    /// <summary>The installed font files looked for, by file name, with the face to read.</summary>
    public static readonly (string FileName, int Face)[] Preferred =
    [
        ("wqy-microhei.ttc", 0),
        ("DejaVuSans.ttf", 0),
    ];

    /// <summary>Where the shipped faces are: beside the executable, as the build and the packages put them.</summary>
    public static string BundledFolder => AssetFolder.Of("fonts");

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

    /// <summary>The game's fonts: the shipped faces first, then the installed ones.</summary>
    public static FontCatalog ForGame()
    {
        var faces = new List<FontFace>(Bundled(BundledFolder).Faces);
        bool shipped = faces.Count > 0;
        if (!shipped) Log.Warning($"No font shipped with the game was found in {BundledFolder}; text is drawn with installed fonts only.");
        // With the shipped faces there, an installed font that is not found is no news.
        faces.AddRange(FindSystemFonts(reportMissing: !shipped).Faces);
        return new FontCatalog(faces);
    }

    /// <summary>The shipped faces found in <paramref name="folder"/>; an unreadable one is skipped with a log line.</summary>
    public static FontCatalog Bundled(string folder)
    {
        var faces = new List<FontFace>();
        foreach (var fileName in BundledFiles)
        {
            var path = Path.Combine(folder, fileName);
            if (!File.Exists(path)) continue;
            try
            {
                faces.Add(FontFace.Load(path));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"Font {path} could not be read ({e.Message}); text falls back to the next font.");
            }
        }
        return new FontCatalog(faces);
    }

    /// <summary>Finds the preferred installed fonts; a missing or unreadable one is skipped with a log line.</summary>
    public static FontCatalog FindSystemFonts(bool reportMissing = true) =>
        Find(FallbackFolders(Environment.GetEnvironmentVariable(FolderVariable)), reportMissing);

    /// <summary>The folders of <see cref="FolderVariable"/> when it is set, else the usual font folders.</summary>
    public static List<string> FallbackFolders(string? variable) =>
        variable is null ? DefaultFolders() : new List<string>(variable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public static FontCatalog Find(IReadOnlyList<string> folders, bool reportMissing = true)
    {
        var faces = new List<FontFace>();
        foreach (var (fileName, face) in Preferred)
        {
            var path = Locate(fileName, folders);
            if (path is null)
            {
                if (reportMissing) Log.Info($"Installed font {fileName} not found; text falls back to the next font.");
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
