using System.Globalization;
using System.Text;

namespace Spokes.Platform;

/// <summary>
/// Integers stored by key in a small file under the user's data directory. The file ends with a
/// checksum line, so a truncated or damaged file is recognised as a whole; it is then ignored
/// (one log line) and the defaults apply. Saves write a temporary file, flush it to disk and
/// rename it over the old one, so a crash mid-save leaves the previous file intact.
/// </summary>
public sealed class StoredSettings
{
    private const string Header = "spokes-settings 1";
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    private bool _saveFailureReported;

    private StoredSettings(string? path) => FilePath = path;

    /// <summary>The settings file, or null for settings that live only in memory.</summary>
    public string? FilePath { get; }

    public static StoredSettings InMemory() => new(null);

    /// <summary>The default data directory: $XDG_DATA_HOME/spokes, else ~/.local/share/spokes.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "spokes");
    }

    /// <summary>Loads the settings file of <paramref name="directory"/> (not created until the first save).</summary>
    public static StoredSettings Open(string directory)
    {
        var settings = new StoredSettings(Path.Combine(Path.GetFullPath(directory), "settings.txt"));
        settings.Load();
        return settings;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored non-negative integer, or <paramref name="defaultValue"/> when absent or not valid.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var text)) return defaultValue;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return value;
        if (_reportedKeys.Add(key))
            Log.Warning($"Stored setting '{key}' holds '{Shorten(text)}', which is not a non-negative integer; using {defaultValue}.");
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ValidateKey(key);
        _values[key] = value.ToString(CultureInfo.InvariantCulture);
    }

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Stores text as it stands, for checking how a damaged value reads back.</summary>
    internal void SetRaw(string key, string text)
    {
        ValidateKey(key);
        _values[key] = text;
    }

    /// <summary>Writes the file atomically. False (and one log line per run) when it cannot be written.</summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = Encoding.UTF8.GetBytes(Serialize());
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            TryDelete(tmp);
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Log.Warning($"Progress cannot be saved to {FilePath}: {e.Message}. The game plays on.");
            }
            return false;
        }
    }

    internal string Serialize()
    {
        var body = new StringBuilder();
        body.Append(Header).Append('\n');
        foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            body.Append(key).Append('=').Append(value).Append('\n');
        var text = body.ToString();
        return text + "check=" + Checksum(text).ToString("x8", CultureInfo.InvariantCulture) + "\n";
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath!))
            {
                Log.Info($"No saved progress at {FilePath}; starting from the first level.");
                return;
            }
            var info = new FileInfo(FilePath!);
            if (info.Length > 64 * 1024) throw new InvalidDataException("the file is far too large");
            text = File.ReadAllText(FilePath!, new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
        {
            Log.Warning($"Saved progress at {FilePath} cannot be read ({e.Message}); starting from defaults.");
            return;
        }
        if (!TryParse(text, _values))
        {
            _values.Clear();
            Log.Warning($"Saved progress at {FilePath} is damaged or incomplete; starting from defaults.");
        }
    }

    private static bool TryParse(string text, Dictionary<string, string> into)
    {
        int checkAt = text.LastIndexOf("check=", StringComparison.Ordinal);
        if (checkAt < 0 || !text.StartsWith(Header + "\n", StringComparison.Ordinal)) return false;
        var body = text[..checkAt];
        var checkText = text[(checkAt + 6)..].TrimEnd('\n', '\r');
        if (!uint.TryParse(checkText, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint check) || check != Checksum(body))
            return false;
        foreach (var line in body.Split('\n'))
        {
            if (line.Length == 0 || line == Header) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) return false;
            into[line[..eq]] = line[(eq + 1)..];
        }
        return true;
    }

    private static uint Checksum(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619;
        }
        return h;
    }

    private static void ValidateKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        foreach (char c in key)
            if (c is '=' or '\n' or '\r') throw new ArgumentException($"Invalid settings key: {key}", nameof(key));
    }

    private static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "…";

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
