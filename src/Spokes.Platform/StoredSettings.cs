using System.Globalization;
using System.Text;

namespace Spokes.Platform;

/// <summary>
/// Integers stored by key in a small file under the user's data directory. The file ends with a
/// checksum line, so a truncated or damaged file is recognised as a whole. Nothing the game could
/// not read is ever written over: such a file is moved aside (a few are kept) and its well-formed
/// lines are salvaged. Saves write a temporary file, flush it to disk and rename it over the old
/// one (through a symbolic link to its target), so a crash mid-save leaves the previous file
/// intact; they write only when a value changed, merge what another writer saved meanwhile, and
/// never lower a key marked with <see cref="NeverLower"/>.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    public const string FileName = "settings.txt";

    /// <summary>Damaged files kept beside the settings file; older ones are deleted.</summary>
    public const int DamagedFilesKept = 3;

    private const string SettingsHeader = "spokes-settings 1";
    private const string DamagedSuffix = ".damaged-";
    // Far above what a player's file reaches (a best time per level won is about 17 bytes, so
    // this is some 60,000 levels), yet bounded.
    private const int MaxFileBytes = 1024 * 1024;

    // A file past the bound is salvaged line by line from its first bytes, so a padded or grown
    // file still gives its level; bounded too, since it is not a file the game wrote.
    private const long MaxSalvageBytes = 16L * 1024 * 1024;
    private const int MaxSalvageLineChars = 512;
    // Keys past this many are not taken in (those already taken still take later lines' values).
    private const int MaxSalvagedKeys = 65_536;

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _neverLower = new(StringComparer.Ordinal);
    private readonly HashSet<string> _forgotten = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    private FileStream? _lock;
    private bool _saveFailureReported;
    private bool _staleTempReported;

    // Set when the file must not be written over (saving would destroy what is in it): why, as the save's warning says it.
    private string? _blockedBy;

    // The first line, which names the kind of file and its version.
    private readonly string _header;

    private StoredSettings(string? path, string header = SettingsHeader)
    {
        FilePath = path;
        _header = header;
    }

    /// <summary>The settings file, or null for settings that live only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when another copy of the game holds the settings: this one reads them and never saves.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True while a value set since the last successful save is not on disk.</summary>
    public bool HasUnsavedChanges => _changed.Count > 0;

    public static StoredSettings InMemory() => new(null);

    /// <summary>
    /// Where this OS keeps a game's saves: <c>$XDG_DATA_HOME/spokes</c>, else
    /// <c>~/.local/share/spokes</c> on Linux; <c>%APPDATA%\Spokes</c> on Windows;
    /// <c>~/Library/Application Support/Spokes</c> on macOS. Null when there is no usable
    /// (absolute) home, never a path relative to the working directory.
    /// </summary>
    public static string? DefaultDirectory()
    {
        var os = OperatingSystem.IsWindows() ? SaveOs.Windows : OperatingSystem.IsMacOS() ? SaveOs.MacOS : SaveOs.Linux;
        string? profile = null, appData = null;
        try
        {
            profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        catch (PlatformNotSupportedException)
        {
        }
        return DefaultDirectory(os, Environment.GetEnvironmentVariable, profile, appData);
    }

    /// <summary>The save directory for <paramref name="os"/> from its environment and the profile folders .NET reports.</summary>
    public static string? DefaultDirectory(SaveOs os, Func<string, string?> environment, string? profile, string? appData)
    {
        ArgumentNullException.ThrowIfNull(environment);
        bool Usable(string? path) => !string.IsNullOrWhiteSpace(path) && IsAbsolute(os, path);
        string Join(params string[] parts) => string.Join(os == SaveOs.Windows ? '\\' : '/', parts.Select((p, i) => i == 0 ? p.TrimEnd('/', '\\') : p));
        switch (os)
        {
            case SaveOs.Windows:
                var roaming = environment("APPDATA");
                if (Usable(roaming)) return Join(roaming!, "Spokes");
                return Usable(appData) ? Join(appData!, "Spokes") : null;
            case SaveOs.MacOS:
                var macHome = Usable(environment("HOME")) ? environment("HOME") : Usable(profile) ? profile : null;
                return macHome is null ? null : Join(macHome, "Library", "Application Support", "Spokes");
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (Usable(xdg)) return Join(xdg!, "spokes");
                var home = Usable(environment("HOME")) ? environment("HOME") : Usable(profile) ? profile : null;
                return home is null ? null : Join(home, ".local", "share", "spokes");
        }
    }

    private static bool IsAbsolute(SaveOs os, string path) =>
        os == SaveOs.Windows
            ? path.StartsWith(@"\\", StringComparison.Ordinal) || (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            : path.StartsWith('/');

    /// <summary>Loads the settings file of <paramref name="directory"/> (not created until the first save).</summary>
    public static StoredSettings Open(string directory)
    {
        var settings = new StoredSettings(Path.Combine(Path.GetFullPath(directory), FileName));
        settings.Load();
        return settings;
    }

    /// <summary>
    /// Loads another file of the same kind from <paramref name="directory"/>: integers by key under
    /// a first line of its own (<paramref name="header"/>, its kind and version), checked, salvaged
    /// and saved exactly as the settings file is. No lock: the copy that owns the settings writes it
    /// (and removes what its killed saves left); <paramref name="readOnly"/> for any other, which
    /// then writes nothing at all, not even the salvage of a damaged file.
    /// </summary>
    public static StoredSettings Open(string directory, string fileName, string header, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentException.ThrowIfNullOrEmpty(header);
        var file = new StoredSettings(Path.Combine(Path.GetFullPath(directory), fileName), header) { IsReadOnly = readOnly };
        if (!readOnly) AtomicFile.RemoveStale(Path.GetDirectoryName(file.FilePath!)!, fileName + "*" + AtomicFile.TempSuffix);
        file.Load();
        return file;
    }

    /// <summary>
    /// Loads the settings as the one copy of the game that writes them. When another copy holds
    /// them already, this one reads them, says once that it will not save, and never writes.
    /// </summary>
    public static StoredSettings OpenAsOnlyWriter(string directory)
    {
        var settings = new StoredSettings(Path.Combine(Path.GetFullPath(directory), FileName));
        settings.ClaimWriter();
        settings.Load();
        return settings;
    }

    /// <summary>Lets go of the claim on the settings, so the next copy of the game may write them.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>The keys held now.</summary>
    public List<string> Keys() => new(_values.Keys);

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Marks <paramref name="key"/> as one whose stored value only grows: no save writes a smaller one over the file's.</summary>
    public void NeverLower(string key)
    {
        ValidateKey(key);
        _neverLower.Add(key);
    }

    /// <summary>The stored non-negative integer, or <paramref name="defaultValue"/> when absent or not valid.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var text)) return defaultValue;
        if (TryInt(text, out int value)) return value;
        if (_reportedKeys.Add(key))
            Log.Warning($"Stored setting '{key}' holds '{Shorten(text)}', which is not a non-negative integer; using {defaultValue}.");
        return defaultValue;
    }

    public void SetInt(string key, int value) => SetRaw(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Removes <paramref name="key"/> at the player's request, also one marked with
    /// <see cref="NeverLower"/>: the next save removes it from the file as well.
    /// </summary>
    public void Forget(string key)
    {
        ValidateKey(key);
        _values.Remove(key);
        _changed.Add(key);
        _forgotten.Add(key);
    }

    /// <summary>The stored text, or <paramref name="defaultValue"/> when absent.</summary>
    public string? GetString(string key, string? defaultValue = null) => _values.GetValueOrDefault(key) ?? defaultValue;

    /// <summary>Stores a one-line text (a line break would end the settings line; it is refused).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.AsSpan().IndexOfAny('\n', '\r') >= 0) throw new ArgumentException("A stored text is one line.", nameof(value));
        SetRaw(key, value);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _changed.Add(key);
    }

    /// <summary>Stores text as it stands, for checking how a damaged value reads back.</summary>
    internal void SetRaw(string key, string text)
    {
        ValidateKey(key);
        if (_values.TryGetValue(key, out var old) && old == text) return;
        _values[key] = text;
        _changed.Add(key);
    }

    /// <summary>
    /// Writes the changed values atomically; true when they are on disk (or nothing changed).
    /// False (and one log line per run) when they cannot be written, and always on a copy that
    /// does not own the settings.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        if (_changed.Count == 0) return true;
        if (IsReadOnly) return false;
        if (_blockedBy is not null)
        {
            ReportSaveFailure($"{FilePath} {_blockedBy}, and is not written over");
            return false;
        }
        try
        {
            string target = WriteTarget(FilePath);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var merged = MergeWithDisk(target);
            AtomicFile.Write(target, Encoding.UTF8.GetBytes(Serialize(merged)), TempPathFor(target));
            _values.Clear();
            foreach (var (key, value) in merged) _values[key] = value;
            _changed.Clear();
            _forgotten.Clear();
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            ReportSaveFailure(e.Message);
            return false;
        }
    }

    private void ReportSaveFailure(string reason)
    {
        if (_saveFailureReported) return;
        _saveFailureReported = true;
        Log.Warning($"Progress cannot be saved to {FilePath}: {reason}. The game plays on.");
    }

    /// <summary>The file a save replaces: the settings file, or the final target of a link to it.</summary>
    private static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
        return final is null ? path : Path.GetFullPath(final.FullName);
    }

    /// <summary>The temporary file beside <paramref name="target"/>; a stale one that is not a file is stepped around, and said once.</summary>
    private string TempPathFor(string target)
    {
        var tmp = target + ".tmp";
        if (Directory.Exists(tmp))
        {
            try
            {
                Directory.Delete(tmp);  // an empty one goes; one with contents is someone's and stays
            }
            catch (Exception e) when (IsFileError(e))
            {
                var other = $"{target}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";
                if (!_staleTempReported)
                {
                    _staleTempReported = true;
                    Log.Warning($"A directory {tmp} is in the way of saving; saving through {other} instead.");
                }
                tmp = other;
            }
        }
        return tmp;
    }

    /// <summary>What goes on disk: the file as another writer may have left it, with this copy's changes on top.</summary>
    private SortedDictionary<string, string> MergeWithDisk(string target)
    {
        var merged = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var disk = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(target) && TryParse(Decode(BoundedFile.ReadAllBytes(target, MaxFileBytes)), disk))
                foreach (var (key, value) in disk) merged[key] = value;
        }
        catch (Exception e) when (IsFileError(e) || e is InvalidDataException)
        {
            // What cannot be read now was read at the start (or moved aside); this copy's values stand.
        }
        foreach (var key in _values.Keys)
            if (!merged.ContainsKey(key)) merged[key] = _values[key];
        foreach (var key in _changed)
        {
            if (_values.TryGetValue(key, out var ours)) merged[key] = ours;
            else merged.Remove(key);
        }
        foreach (var key in _neverLower)
        {
            if (_forgotten.Contains(key)) continue;
            if (disk.TryGetValue(key, out var theirs) && TryInt(theirs, out int onDisk)
                && (!merged.TryGetValue(key, out var mine) || !TryInt(mine, out int ownValue) || ownValue < onDisk))
                merged[key] = theirs;
        }
        return merged;
    }

    internal string Serialize() => Serialize(_values.OrderBy(kv => kv.Key, StringComparer.Ordinal));

    private string Serialize(IEnumerable<KeyValuePair<string, string>> values)
    {
        var body = new StringBuilder();
        body.Append(_header).Append('\n');
        foreach (var (key, value) in values)
            body.Append(key).Append('=').Append(value).Append('\n');
        var text = body.ToString();
        return text + "check=" + Fnv1a.Of(text).ToString("x8", CultureInfo.InvariantCulture) + "\n";
    }

    private void ClaimWriter()
    {
        var lockPath = Path.Combine(Path.GetDirectoryName(FilePath!)!, "settings.lock");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
            // An exclusive open is an advisory lock on Linux and macOS and a share lock on Windows;
            // the system drops it when the process ends, however it ends.
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Only a save that was killed leaves a temporary file, and only the lock's owner saves.
            AtomicFile.RemoveStale(Path.GetDirectoryName(FilePath!)!, FileName + "*" + AtomicFile.TempSuffix);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            IsReadOnly = true;
            Log.Warning($"Another copy of Spokes is using the saved progress in {Path.GetDirectoryName(FilePath)}; this copy plays without saving.");
        }
        catch (Exception e) when (IsFileError(e))
        {
            // No lock where nothing can be written: saving will fail on its own and say so.
        }
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath!) && !Directory.Exists(FilePath!) && new FileInfo(FilePath!).LinkTarget is null)
            {
                Log.Info($"No saved progress at {FilePath}; starting from the first level.");
                return;
            }
            if (Directory.Exists(FilePath!))
            {
                Log.Warning($"Saved progress at {FilePath} is a directory, not a file; starting from defaults.");
                _blockedBy = "is a directory";
                return;
            }
            text = Decode(BoundedFile.ReadAllBytes(FilePath!, MaxFileBytes));
        }
        catch (FileRefusedException e) when (e.Kind == FileRefusal.TooLarge)
        {
            SetAside($"is far too large (over {MaxFileBytes / (1024 * 1024)} MiB)", StreamSalvage());
            return;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Not damaged, only out of reach (its permissions, another program holding it, a pipe or
            // a device in its place): left where it is, untouched, so the progress in it is there
            // again once it can be read.
            _blockedBy = e is FileRefusedException ? "is not a regular file" : "could not be read";
            Log.Warning($"Saved progress at {FilePath} cannot be read ({e.Message}); it is left as it is and this run saves nothing. Starting from defaults.");
            return;
        }
        if (TryParse(text, _values)) return;
        _values.Clear();
        SetAside("is damaged or incomplete", Salvage(text));
    }

    /// <summary>The well-formed lines of a file too large to read whole, from its first <see cref="MaxSalvageBytes"/>.</summary>
    private Dictionary<string, string> StreamSalvage()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            BoundedFile.ForEachLine(FilePath!, MaxSalvageBytes, MaxSalvageLineChars, line =>
            {
                if (found.Count < MaxSalvagedKeys) SalvageLine(line, found);
                else SalvageLine(line, found, onlyKnown: true);
            });
        }
        catch (Exception e) when (IsFileError(e))
        {
            // What was found before the read failed still counts.
        }
        return found;
    }

    /// <summary>
    /// Keeps a file that failed to load out of the way of the next save, and says so once, naming
    /// both paths. The salvage is on disk before the damaged file leaves its place: a copy of
    /// the damaged file is kept aside first (a second name for it where the disk allows, so a
    /// full disk does not stop it), then the salvaged values are written over it atomically. A
    /// kill at any moment leaves either the damaged file, salvaged again at the next start, or
    /// the salvage; never neither.
    /// </summary>
    private void SetAside(string problem, Dictionary<string, string> salvaged)
    {
        var used = salvaged.Count > 0
            ? "used from it: " + Listing(salvaged)
            : "nothing in it could be used; starting from defaults";
        foreach (var (key, value) in salvaged)
        {
            _values[key] = value;
            _changed.Add(key);
        }
        if (IsReadOnly)
        {
            Log.Warning($"Saved progress at {FilePath} {problem}; {used}. Another copy of Spokes owns it, so it is left as it is.");
            return;
        }
        string target, aside;
        try
        {
            // The file itself or a link's target is copied; nothing outside the data directory is renamed.
            target = WriteTarget(FilePath!);
            aside = DamagedName(FilePath!);
            AtomicFile.KeepCopy(target, aside);
        }
        catch (Exception e) when (IsFileError(e))
        {
            _blockedBy = "is damaged and could not be moved aside";
            Log.Warning($"Saved progress at {FilePath} {problem}, and it could not be moved aside ({e.Message}); {used}. It is kept as it is, and this run saves nothing.");
            return;
        }
        try
        {
            AtomicFile.Write(target, Encoding.UTF8.GetBytes(Serialize(_values.OrderBy(kv => kv.Key, StringComparer.Ordinal))), TempPathFor(target));
            _changed.Clear();
        }
        catch (Exception e) when (IsFileError(e))
        {
            // The damaged file is still in its place and will be salvaged again; the copy would only be a second one.
            try
            {
                File.Delete(aside);
            }
            catch (Exception f) when (IsFileError(f))
            {
            }
            _blockedBy = "is damaged and its salvage could not be written";
            Log.Warning($"Saved progress at {FilePath} {problem}; {used}, but they could not be written back ({e.Message}). The file is kept as it is, read again at the next start, and this run saves nothing.");
            return;
        }
        Log.Warning($"Saved progress at {FilePath} {problem}; moved it to {aside}; {used}.");
        PruneDamaged(FilePath!, aside);
    }

    private static string Listing(Dictionary<string, string> values)
    {
        const int Shown = 20;
        var text = string.Join(", ", values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Take(Shown).Select(kv => $"{kv.Key}={kv.Value}"));
        return values.Count <= Shown ? text : $"{text} and {values.Count - Shown} more";
    }

    private static string DamagedName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = path + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++)
            name = $"{path}{DamagedSuffix}{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        return name;
    }

    /// <summary>Keeps the file just set aside and the newest others by when they were written, not by their names' stamps.</summary>
    private static void PruneDamaged(string path, string justMade)
    {
        var all = BoundedFile.TryList(Path.GetDirectoryName(path)!, Path.GetFileName(path) + DamagedSuffix + "*", out _);
        if (all is null) return;
        all.RemoveAll(f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
        FileRotation.KeepNewest(all, justMade, DamagedFilesKept);
    }

    /// <summary>The well-formed <c>key=number</c> lines of a damaged file: whole lines only, so a cut one is not mistaken for a smaller value.</summary>
    private static Dictionary<string, string> Salvage(string text)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) break;
            SalvageLine(text[start..end], found);
            start = end + 1;
        }
        return found;
    }

    private static void SalvageLine(string line, Dictionary<string, string> found, bool onlyKnown = false)
    {
        int eq = line.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || line[..eq] == "check") return;
        var key = line[..eq];
        var value = line[(eq + 1)..];
        if (onlyKnown && !found.ContainsKey(key)) return;
        if (IsValidKey(key) && value.Length > 0 && TryInt(value, out _)) found[key] = value;
    }

    /// <summary>
    /// The text of a settings file: UTF-8, with a byte-order mark and CRLF line endings (what many
    /// editors write) taken as the plain form. Bytes that are not UTF-8 become replacement
    /// characters, which fail the checksum but leave the other lines readable.
    /// </summary>
    private static string Decode(byte[] bytes)
    {
        var text = new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return text.Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    private bool TryParse(string text, Dictionary<string, string> into)
    {
        int checkAt = text.LastIndexOf("check=", StringComparison.Ordinal);
        if (checkAt < 0 || !text.StartsWith(_header + "\n", StringComparison.Ordinal)) return false;
        var body = text[..checkAt];
        var checkText = text[(checkAt + 6)..].TrimEnd('\n');
        if (!uint.TryParse(checkText, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint check) || check != Fnv1a.Of(body))
            return false;
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in body.Split('\n'))
        {
            if (line.Length == 0 || line == _header) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) return false;
            read[line[..eq]] = line[(eq + 1)..];
        }
        foreach (var (key, value) in read) into[key] = value;
        return true;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);


    private static bool IsValidKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        foreach (char c in key)
            if (c is '=' or '\n' or '\r' or '\uFFFD') return false;
        return true;
    }

    private static void ValidateKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!IsValidKey(key)) throw new ArgumentException($"Invalid settings key: {key}", nameof(key));
    }

    /// <summary>True when an open failed because another process holds the file (not because it cannot be written, as on a read-only disk).</summary>
    private static bool IsHeldByAnother(IOException e) =>
        OperatingSystem.IsWindows() ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11); // EWOULDBLOCK of the lock

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;

    private static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "…";
}

/// <summary>The operating systems whose save folders <see cref="StoredSettings.DefaultDirectory()"/> knows.</summary>
public enum SaveOs { Linux, Windows, MacOS }
