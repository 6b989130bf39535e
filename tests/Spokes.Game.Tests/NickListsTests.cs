/*
 * Checks the nickname lists and the random pickers that draw from them. The list tests pin sizes,
 * scripts, name lengths, repeats and a few known entries, so an edit to a list shows up as a
 * failure. The picker tests seed the shared Rng first, which makes their draws repeatable, and
 * then compare frequencies with the expected shares or replay the draws one by one. That replay
 * depends on the order of the lists in ALL_LISTS as well as on the order of the random calls.
 */
using System.Text.RegularExpressions;
using Spokes.Platform;
using tolvey.core.Utils.Fake;

namespace Spokes.Game.Tests;

public sealed partial class NickListsTests
{
    private static bool IsCyrillic(char c) => c is >= '\u0400' and <= '\u04FF';
    /// <summary>
    /// Kana lie outside this range, so the Japanese list passes only with names written wholly in
    /// ideographs.
    /// </summary>
    private static bool IsIdeograph(char c) => c is >= '\u4E00' and <= '\u9FFF';

    [Fact]
    public void All_lists_are_keyed_by_language_in_order()
    {
        // Compares the order too, because a fake user's list is chosen by position, with English
        // at 0.
        Assert.Equal(new[] { "en", "ru", "uk", "zh", "ja" }, FakeUserNicks.ALL_LISTS.Keys);
        Assert.Same(FakeUserNicks.EN_LIST, FakeUserNicks.ALL_LISTS["en"]);
        Assert.Same(FakeUserNicks.RU_LIST, FakeUserNicks.ALL_LISTS["ru"]);
        Assert.Same(FakeUserNicks.UK_LIST, FakeUserNicks.ALL_LISTS["uk"]);
        Assert.Same(FakeUserNicks.ZH_LIST, FakeUserNicks.ALL_LISTS["zh"]);
        Assert.Same(FakeUserNicks.JA_LIST, FakeUserNicks.ALL_LISTS["ja"]);
    }

    [Fact]
    public void English_tags_repeat_only_Cannon_and_Wraith_and_run_from_1_to_19_characters()
    {
        var en = FakeUserNicks.EN_LIST;
        Assert.Equal(310, en.Length);
        // Keeps only names that occur more than once; two names listed twice leave 308 different
        // ones among the 310.
        var repeats = en.GroupBy(n => n).Where(g => g.Count() > 1).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int> { ["Cannon"] = 2, ["Wraith"] = 2 }, repeats);
        Assert.Equal(1, en.Min(n => n.Length));
        Assert.Equal(19, en.Max(n => n.Length));
        Assert.Equal(new[] { "V" }, en.Where(n => n.Length == 1));
        Assert.Equal(new[] { "<=^_^=>" }, en.Where(n => !n.Any(char.IsLetterOrDigit)));
        // Allows printable ASCII only, with no space at either end.
        Assert.All(en, n => Assert.True(n.All(c => c is >= ' ' and <= '~') && n.Trim() == n, $"'{n}'"));
        Assert.Contains(en, n => n.Contains(' ', StringComparison.Ordinal));
        Assert.Contains(en, n => CamelWithDigits().IsMatch(n));
        // Subset takes the larger set first, so this asks that the listed samples occur in the
        // English list, not the reverse.
        Assert.Subset(en.ToHashSet(), new HashSet<string> { "Cannon", "Wraith", "Fast Eagle", "Fun Orange", "GlitterGunner", "HedgeH0g2" });
    }

    [Fact]
    public void Russian_nicknames_are_Cyrillic_with_one_mixed_script_name_ending_in_an_asterisk()
    {
        var ru = FakeUserNicks.RU_LIST;
        Assert.Equal(90, ru.Length);
        Assert.Equal(ru.Length, ru.Distinct().Count());
        Assert.Subset(ru.ToHashSet(), new HashSet<string> { "хлебушек", "Огурчик", "Карбюратор", "Безумный Ангел", "РАКЕТА" });
        Assert.All(ru, n => Assert.Contains(n, IsCyrillic));
        // Finds names with at least one letter from another script; digits, signs and spaces do
        // not count as mixing.
        var mixed = ru.Where(n => n.Any(c => char.IsLetter(c) && !IsCyrillic(c))).ToList();
        Assert.Single(mixed);
        Assert.EndsWith("*", mixed[0], StringComparison.Ordinal);
        Assert.Contains(ru, n => n.Length > 1 && n == n.ToUpperInvariant());
        Assert.Contains(ru, n => n.Contains('_', StringComparison.Ordinal));
        Assert.Contains(ru, n => n.IndexOfAny(['[', '(', '{']) >= 0);
    }

    [Fact]
    public void Ukrainian_list_holds_22_given_names_in_Cyrillic()
    {
        var uk = FakeUserNicks.UK_LIST;
        Assert.Equal(22, uk.Length);
        Assert.Equal(uk.Length, uk.Distinct().Count());
        Assert.All(uk, n => Assert.True(n.All(IsCyrillic) && char.IsUpper(n[0]), n));
    }

    [Theory]
    [InlineData("zh", 2, 4)]
    [InlineData("ja", 1, 3)]
    public void East_Asian_lists_hold_100_different_names_of_ideographs(string key, int minLength, int maxLength)
    {
        var list = FakeUserNicks.ALL_LISTS[key];
        Assert.Equal(100, list.Length);
        Assert.Equal(list.Length, list.Distinct().Count());
        Assert.All(list, n => Assert.True(n.Length >= minLength && n.Length <= maxLength && n.All(IsIdeograph), n));
        // The check above only sets bounds; these two require that a name of the shortest and one
        // of the longest length exist.
        Assert.Equal(minLength, list.Min(n => n.Length));
        Assert.Equal(maxLength, list.Max(n => n.Length));
    }

    [Fact]
    public void Chinese_list_holds_the_known_names()
    {
        Assert.Subset(FakeUserNicks.ZH_LIST.ToHashSet(), new HashSet<string> { "小仙女", "球球", "金针菇", "绅士" });
    }

    [Fact]
    public void Default_name_is_Player_and_four_digits_from_1000_to_9998()
    {
        Rng.Seed(11);
        var seen = new bool[10000];
        // About 22 draws for each of the 8999 possible numbers, so both end values turn up in
        // practice, and the fixed seed keeps the outcome the same on each run.
        for (int i = 0; i < 200_000; i++)
        {
            var name = FakeUserNicks.GetDefaultRandom();
            var m = DefaultName().Match(name);
            Assert.True(m.Success, name);
            seen[int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)] = true;
        }
        Assert.False(seen[9999]);
        Assert.True(seen[1000] && seen[9998]);
    }

    [Fact]
    public void Simple_picker_gives_an_English_tag_nine_times_in_ten()
    {
        Rng.Seed(12);
        const int draws = 50_000;
        int english = 0;
        var tags = FakeUserNicks.EN_LIST.ToHashSet();
        for (int i = 0; i < draws; i++)
        {
            var name = FakeUserNicks.GetRandom();
            // A name outside the English list must have the default form, so no other source can
            // slip in unnoticed.
            if (tags.Contains(name)) english++;
            else Assert.Matches(DefaultName(), name);
        }
        // With 50,000 draws the standard deviation is about 0.0013, so the margin of 0.01 is wide
        // for chance yet narrow enough to catch a changed share.
        Assert.InRange(english / (double)draws, 0.89, 0.91);
    }

    [Fact]
    public void Fake_users_come_from_English_six_times_in_ten_and_each_other_list_once()
    {
        Rng.Seed(13);
        const int draws = 100_000;
        var byCountry = new Dictionary<string, int>();
        int doubled = 0;
        for (int i = 0; i < draws; i++)
        {
            var user = FakeUserData.GetRandom();
            Assert.Contains(user.Name, FakeUserNicks.ALL_LISTS[user.Country]);
            byCountry[user.Country] = byCountry.GetValueOrDefault(user.Country) + 1;
            if (user.Name is "Cannon" or "Wraith") doubled++;
        }
        // Half the coins force English and the other half leave an even choice of five lists: 0.5
        // + 0.5 / 5 = 0.6 for English and 0.1 for each other list.
        Assert.InRange(byCountry["en"] / (double)draws, 0.59, 0.61);
        foreach (var key in new[] { "ru", "uk", "zh", "ja" })
            Assert.InRange(byCountry[key] / (double)draws, 0.09, 0.11);
        // Each of the two is in the list twice: 4 entries of 310, within the English share.
        double expected = draws * 0.6 * 4 / 310;
        // The expected count is about 774, so the accepted range runs from about 658 to 890.
        Assert.InRange(doubled, expected * 0.85, expected * 1.15);
    }

    [Fact]
    public void Fake_user_draws_list_then_coin_then_name_and_a_low_coin_forces_English()
    {
        bool forcedSeen = false, otherSeen = false;
        for (int seed = 0; seed < 400; seed++)
        {
            Rng.Seed(seed);
            // Drawn even when the coin then overrules it; skipping the call would shift the
            // numbers that follow and change the name.
            int drawn = Rng.Range(0, 5);
            float coin = Rng.Range(0f, 1f);
            int position = coin < 0.5f ? 0 : drawn;
            var (key, list) = FakeUserNicks.ALL_LISTS.GetAt(position);
            string name = list[Rng.Range(0, list.Length)];

            // Rewinds the generator, so GetRandom sees the same sequence as the replay above and
            // must use it in the same order.
            Rng.Seed(seed);
            var user = FakeUserData.GetRandom();
            Assert.Equal(key, user.Country);
            Assert.Equal(name, user.Name);
            if (coin < 0.5f) Assert.Equal("en", user.Country);
            forcedSeen |= coin < 0.5f && drawn != 0;
            otherSeen |= key == "uk";
        }
        // Guards against an empty proof: some seed must have had a non-English draw overruled, and
        // some seed must have kept Ukrainian.
        Assert.True(forcedSeen && otherSeen);
    }

    [GeneratedRegex("^Player([0-9]{4})$")]
    private static partial Regex DefaultName();

    /// <summary>
    /// Needs a capital after the first letter and digits only at the end: "GoldFox7" would match,
    /// "HedgeH0g2" does not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z]+[A-Z][A-Za-z]*[0-9]+$")]
    private static partial Regex CamelWithDigits();
}
