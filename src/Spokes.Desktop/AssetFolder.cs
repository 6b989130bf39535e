namespace Spokes.Desktop;

/// <summary>
/// Where the shipped assets (shaders, fonts, icons) are: beside the executable, or, in a macOS
/// app bundle, in Contents/Resources, where signing tools expect everything that is not code.
/// </summary>
internal static class AssetFolder
{
    public static string Root { get; } = Find(AppContext.BaseDirectory);

    /// <summary>A folder under the asset root, e.g. <c>Of("fonts")</c>.</summary>
    public static string Of(string name) => Path.Combine(Root, name);

    internal static string Find(string baseDirectory)
    {
        var beside = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        var bundled = Path.GetFullPath(Path.Combine(baseDirectory, "..", "Resources", "assets"));
        return Directory.Exists(bundled) ? bundled : beside;
    }
}
