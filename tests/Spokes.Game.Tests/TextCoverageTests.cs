/*
 * Compares the wordings of the game's text table against the languages the game knows. The test
 * builds the keys each language needs, looks them up in an entry and compares their placeholders
 * with the English ones, then goes the other way and checks that the entry's keys begin with a
 * known language. Faults are collected and asserted once at the end, so a single run lists them
 * together.
 */
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The game's text table: every entry in every language, with the same placeholders.</summary>
public sealed class TextCoverageTests
{
    [Fact]
    public void Every_entry_is_worded_in_every_language_with_the_same_placeholders()
    {
        var faults = new List<string>();
        foreach (var entry in GameTexts.Table.Entries)
        {
            foreach (var language in Languages.All.Select(l => l.Code))
            {
                // A plain entry is keyed by the language alone, "en"; a plural one needs a key per
                // plural form of that language, such as "en.other".
                var keys = entry.IsPlural ? PluralRules.FormsOf(language).Select(f => language + "." + f) : [language];
                foreach (var key in keys)
                {
                    if (!entry.Wordings.TryGetValue(key, out var wording) || wording.Length == 0)
                    {
                        faults.Add($"{entry.Source} [{entry.Id}] has no {key}");
                        continue;
                    }
                    // English is the reference: the plain key first, then the plural "en.other".
                    // With neither, the reference is empty, so a wording with any placeholder is
                    // reported.
                    var english = entry.Wordings.GetValueOrDefault("en") ?? entry.Wordings.GetValueOrDefault("en.other") ?? "";
                    if (!Placeholders(wording).SetEquals(Placeholders(english)))
                        faults.Add($"{entry.Source} [{entry.Id}] {key} has other placeholders than English: '{wording}'");
                }
            }
            foreach (var key in entry.Wordings.Keys)
                if (!Languages.IsKnown(key.Split('.')[0]))
                    faults.Add($"{entry.Source} [{entry.Id}] has '{key}', not a language the game speaks");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Collects the distinct {...} parts, so order and repeats don't count: "{0} of {1}, {0}" gives
    /// {0} and {1}. A brace that is never closed adds nothing.
    /// </summary>
    private static HashSet<string> Placeholders(string wording)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        for (int i = wording.IndexOf('{', StringComparison.Ordinal); i >= 0; i = wording.IndexOf('{', i + 1))
        {
            int close = wording.IndexOf('}', i);
            if (close > i) set.Add(wording[i..(close + 1)]);
        }
        return set;
    }
}
