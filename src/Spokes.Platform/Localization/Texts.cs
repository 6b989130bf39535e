using System.Globalization;
using System.Text;

namespace Spokes.Platform;

/// <summary>
/// A scene's texts: the table and the language the scene speaks. <see cref="Get"/> gives a text in
/// the current language, the fallback language's when the table lacks it, and the id itself (with
/// one log line) when the table has no such entry. A <see cref="Text"/> with a
/// <see cref="Text.Key"/> follows <see cref="Language"/> by itself; a behaviour that builds a text
/// of its own listens to <see cref="OnChangeLanguage"/>. Each scene has its own, so two games in
/// one process may speak two languages.
/// </summary>
public sealed class Texts
{
    /// <summary>The id whose wording is the language's decimal mark ("." or ",").</summary>
    public const string DecimalMarkId = "number.decimal";

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private TextTable _table = TextTable.Empty;
    private string _language;

    public Texts(string language = "en", string fallback = "en")
    {
        _language = language;
        Fallback = fallback;
    }

    /// <summary>The language of a text the current one lacks.</summary>
    public string Fallback { get; }

    public TextTable Table
    {
        get => _table;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _table = value;
            Version++;
        }
    }

    public string Language => _language;

    /// <summary>Goes up with every change of language or table: a keyed text compares it to know it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Raised with the new language when it changes (not when it is set to the one it was).</summary>
    public event Action<string>? OnChangeLanguage;

    /// <summary>Switches the language at once; every keyed text shows the new wording from the next time it is read.</summary>
    public void SetLanguage(string language)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        if (language == _language) return;
        _language = language;
        Version++;
        OnChangeLanguage?.Invoke(language);
    }

    /// <summary>The text of <paramref name="id"/> in the current language. Allocates nothing.</summary>
    public string Get(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var entry = _table.Find(id);
        if (entry is null) return Missing(id);
        if (entry.IsPlural) return Wording(entry, PluralRules.Other, PluralRules.Other);
        return entry.Wordings.GetValueOrDefault(_language) ?? entry.Wordings.GetValueOrDefault(Fallback) ?? Missing(id);
    }

    /// <summary>
    /// The text of <paramref name="id"/> with "{0}", "{1}"… filled by <paramref name="args"/>: a whole
    /// number in digits, a <see cref="TextNumber"/> with the language's decimal mark, anything else
    /// as its text. A plural entry takes the form its first argument (a whole number) asks for.
    /// </summary>
    public string Format(string id, params ReadOnlySpan<object?> args)
    {
        ArgumentNullException.ThrowIfNull(id);
        var entry = _table.Find(id);
        if (entry is null) return Missing(id);
        string pattern;
        if (entry.IsPlural)
        {
            long n = args.Length > 0 && args[0] is int or long ? Convert.ToInt64(args[0], CultureInfo.InvariantCulture) : 0;
            pattern = Wording(entry, PluralRules.Form(_language, n), PluralRules.Form(Fallback, n));
        }
        else pattern = entry.Wordings.GetValueOrDefault(_language) ?? entry.Wordings.GetValueOrDefault(Fallback) ?? Missing(id);
        return Fill(pattern, args);
    }

    /// <summary><paramref name="value"/> with <paramref name="decimals"/> decimals and the language's decimal mark.</summary>
    public string Number(double value, int decimals)
    {
        var text = value.ToString("F" + Math.Clamp(decimals, 0, 9).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var mark = DecimalMark;
        return mark == "." ? text : text.Replace(".", mark, StringComparison.Ordinal);
    }

    /// <summary>The language's decimal mark: the table's <see cref="DecimalMarkId"/>, else ".".</summary>
    public string DecimalMark => _table.Find(DecimalMarkId) is null ? "." : Get(DecimalMarkId);

    private string Fill(string pattern, ReadOnlySpan<object?> args)
    {
        if (args.Length == 0 || !pattern.Contains('{', StringComparison.Ordinal)) return pattern;
        var sb = new StringBuilder(pattern.Length + 16);
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            int close = c == '{' ? pattern.IndexOf('}', i + 1) : -1;
            if (close > i + 1 && int.TryParse(pattern.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < args.Length)
            {
                sb.Append(Show(args[index]));
                i = close;
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    private string Show(object? arg) => arg switch
    {
        null => "",
        TextNumber n => Number(n.Value, n.Decimals),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };

    private string Wording(TextEntry entry, string form, string fallbackForm) =>
        entry.Wordings.GetValueOrDefault(_language + "." + form)
        ?? entry.Wordings.GetValueOrDefault(_language + "." + PluralRules.Other)
        ?? entry.Wordings.GetValueOrDefault(Fallback + "." + fallbackForm)
        ?? entry.Wordings.GetValueOrDefault(Fallback + "." + PluralRules.Other)
        ?? Missing(entry.Id);

    private string Missing(string id)
    {
        if (_reported.Add(id)) Log.Warning($"No text '{id}' in the table; showing its id.");
        return id;
    }
}
