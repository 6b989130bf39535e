using System.Text;

namespace Spokes.Platform;

/// <summary>One text of the table: its id, where it was written, and its wording per language (and plural form).</summary>
public sealed class TextEntry
{
    internal TextEntry(string id, string source) => (Id, Source) = (id, source);

    public string Id { get; }

    /// <summary>The table file and line the entry begins on, for messages.</summary>
    public string Source { get; }

    /// <summary>The wordings by "language" or "language.form" (plural entries: "ru.few").</summary>
    public IReadOnlyDictionary<string, string> Wordings => _wordings;
    internal readonly Dictionary<string, string> _wordings = new(StringComparer.Ordinal);

    /// <summary>True when the entry is worded by plural forms ("en.one", "en.other") rather than once.</summary>
    public bool IsPlural { get; internal set; }
}

/// <summary>
/// The texts a player can see, by stable id, in each language: read from plain UTF-8 files in
/// which an entry is its id in brackets followed by one line per language:
/// <code>
/// [result.finish]
/// en = Level complete!
/// ru = Уровень пройден!
/// </code>
/// A plural entry gives each form its language needs ("ru.one = {0} заезд", "ru.few = …",
/// "ru.many = …"); "{0}", "{1}" are filled in by the game. "\n" is a line break. Lines starting
/// with '#' are comments. An id given twice, a line outside an entry or a line with no '=' is an
/// error naming the file and line.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, TextEntry> _entries = new(StringComparer.Ordinal);
    private readonly List<TextEntry> _ordered = new();

    public static TextTable Empty { get; } = new();

    public IReadOnlyList<TextEntry> Entries => _ordered;

    public TextEntry? Find(string id) => _entries.GetValueOrDefault(id);

    /// <summary>The table of the given files, read in order; throws <see cref="FormatException"/> on a fault, naming file and line.</summary>
    public static TextTable Parse(IEnumerable<(string Name, string Content)> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var table = new TextTable();
        foreach (var (name, content) in files) table.Read(name, content);
        return table;
    }

    public static TextTable Parse(string name, string content) => Parse([(name, content)]);

    private void Read(string name, string content)
    {
        TextEntry? entry = null;
        int number = 0;
        foreach (var raw in content.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string where = $"{name}:{number}";
            if (line[0] == '[')
            {
                if (line[^1] != ']' || line.Length < 3) throw new FormatException($"{where}: an id is written [like.this]");
                var id = line[1..^1].Trim();
                if (_entries.TryGetValue(id, out var earlier)) throw new FormatException($"{where}: the id '{id}' is already used at {earlier.Source}");
                entry = new TextEntry(id, where);
                _entries.Add(id, entry);
                _ordered.Add(entry);
                continue;
            }
            if (entry is null) throw new FormatException($"{where}: a wording before any [id]");
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw new FormatException($"{where}: a wording is written 'en = Text'");
            var key = line[..eq].Trim();
            var text = Unescape(line[(eq + 1)..].Trim());
            if (!entry._wordings.TryAdd(key, text)) throw new FormatException($"{where}: '{key}' is given twice in [{entry.Id}]");
            if (key.Contains('.', StringComparison.Ordinal)) entry.IsPlural = true;
        }
    }

    private static string Unescape(string text)
    {
        if (!text.Contains('\\', StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 1 < text.Length)
            {
                char next = text[++i];
                sb.Append(next switch { 'n' => '\n', _ => next });
                continue;
            }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
