namespace Spokes.Platform;

/// <summary>
/// Which plural form a whole number takes in a language, by the Unicode CLDR rules for whole
/// numbers: "one" and "other" in English; "one", "few" and "many" in Russian and Ukrainian
/// (1, 21 → one; 2–4, 22 → few; 5–20, 11–14 → many); one form, "other", in Chinese and Japanese.
/// A language without rules here counts as English does.
/// </summary>
public static class PluralRules
{
    public const string One = "one";
    public const string Few = "few";
    public const string Many = "many";
    public const string Other = "other";

    public static string Form(string language, long n)
    {
        long a = Math.Abs(n);
        switch (language)
        {
            case "zh" or "ja":
                return Other;
            case "ru" or "uk":
                long last = a % 10, lastTwo = a % 100;
                if (last == 1 && lastTwo != 11) return One;
                if (last is >= 2 and <= 4 && lastTwo is < 12 or > 14) return Few;
                return Many;
            default:
                return a == 1 ? One : Other;
        }
    }

    /// <summary>The forms a language's plural entries must give.</summary>
    public static IReadOnlyList<string> FormsOf(string language) => language switch
    {
        "zh" or "ja" => [Other],
        "ru" or "uk" => [One, Few, Many],
        _ => [One, Other],
    };
}
