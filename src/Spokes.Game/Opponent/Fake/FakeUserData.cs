using Spokes.Platform;

namespace tolvey.core.Utils.Fake;

/// <summary>A fake user: a nickname and the language code of the list it came from.</summary>
public sealed class FakeUserData
{
    private readonly string _name;
    private readonly string _country;

    public FakeUserData(string name, string country)
    {
        _name = name;
        _country = country;
    }

    public string Name => _name;

    /// <summary>The key of the list the name came from: "en", "ru", "uk", "zh" or "ja".</summary>
    public string Country => _country;

    /// <summary>
    /// A random fake user. A coin below one half forces the English list, so English comes up
    /// six times in ten and each other language once in ten.
    /// </summary>
    public static FakeUserData GetRandom()
    {
        var lists = FakeUserNicks.ALL_LISTS;
        int position = Rng.Range(0, lists.Count);
        float coin = Rng.Range(0f, 1f);
        if (coin < 0.5f) position = 0;
        var (country, names) = lists.GetAt(position);
        string name = names[Rng.Range(0, names.Length)];
        return new FakeUserData(name, country);
    }
}
