using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The game's text table, read once from the files of assets/texts built into this assembly.
/// Plain UTF-8 files rather than .resx: one entry holds its five languages side by side, where a
/// translator and a reviewer read them together, features add files of their own without
/// touching each other's, and no satellite assembly or culture data is needed (the game runs
/// with invariant globalization).
/// </summary>
public static class GameTexts
{
    private static readonly Lazy<TextTable> Loaded = new(Load);

    public static TextTable Table => Loaded.Value;

    /// <summary>The table files, by name, as built into the assembly.</summary>
    public static IEnumerable<(string Name, string Content)> Files()
    {
        var assembly = typeof(GameTexts).Assembly;
        foreach (var name in assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!name.StartsWith("texts/", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
            yield return (name, reader.ReadToEnd());
        }
    }

    private static TextTable Load() => TextTable.Parse(Files());

    /// <summary>Gives <paramref name="scene"/> the game's table, speaking <paramref name="language"/> (English when null).</summary>
    public static void Install(Scene scene, string? language)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Texts.Table = Table;
        scene.Texts.SetLanguage(language is not null && Languages.IsKnown(language) ? language : Languages.English);
    }
}
