namespace Spokes.Game;

/// <summary>A language the game speaks: its code (as in the table, the stored setting and --lang) and its name in itself.</summary>
public sealed record GameLanguage(string Code, string NativeName);

/// <summary>
/// The languages of the interface, the stored choice and the system's. The first start takes the
/// system's language when the game speaks it (else English) and stores it; the settings change it
/// at once (<see cref="Set"/>); --lang overrides it for one run without storing.
/// </summary>
public static class Languages
{
    /// <summary>The stored settings key of the player's language.</summary>
    public const string SettingsKey = "Language";

    public const string English = "en";

    /// <summary>Every language, in the order the settings list them.</summary>
    public static IReadOnlyList<GameLanguage> All { get; } =
    [
        new("en", "English"),
        new("ru", "Русский"),
        new("uk", "Українська"),
        new("zh", "中文"),
        new("ja", "日本語"),
    ];

    public static bool IsKnown(string? code)
    {
        foreach (var l in All)
            if (l.Code == code) return true;
        return false;
    }

    /// <summary>"en|ru|uk|zh|ja": the codes, as a usage line writes them.</summary>
    public static string Codes => string.Join('|', All.Select(l => l.Code));

    /// <summary>
    /// The language of a locale name or language tag ("ru_RU.UTF-8", "uk-UA", "zh-Hans-CN",
    /// "ja"), or null when the game does not speak it. Any Chinese gets the Simplified table.
    /// </summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        int end = s.IndexOfAny(['_', '-', '.', '@']);
        var code = (end < 0 ? s : s[..end]).ToLowerInvariant();
        return IsKnown(code) ? code : null;
    }

    /// <summary>The first of <paramref name="locales"/> (most preferred first) the game speaks, else English.</summary>
    public static string Choose(IEnumerable<string?> locales)
    {
        ArgumentNullException.ThrowIfNull(locales);
        foreach (var locale in locales)
            if (FromLocale(locale) is string code) return code;
        return English;
    }

    /// <summary>The stored language, or null when none is stored (the first start) or it is not one the game speaks.</summary>
    public static string? Stored(Spokes.Platform.StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var code = settings.GetString(SettingsKey);
        if (code is null || IsKnown(code)) return code;
        Spokes.Platform.Log.Warning($"Stored setting '{SettingsKey}' holds '{code}', which is not a language the game speaks; using the system's.");
        return null;
    }

    /// <summary>
    /// What the settings' language picker calls: the scene speaks <paramref name="code"/> from
    /// this frame on (every keyed text at once) and the choice is stored and saved.
    /// </summary>
    public static void Set(Spokes.Platform.Scene scene, string code)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!IsKnown(code)) throw new ArgumentException($"'{code}' is not one of {Codes}.", nameof(code));
        scene.Texts.SetLanguage(code);
        scene.Settings.SetString(SettingsKey, code);
        scene.Settings.Save();
    }
}
