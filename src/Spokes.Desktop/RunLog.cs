using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Where the game's log goes when a player runs it: warnings and errors to standard error and to
/// <c>spokes.log</c> in the data directory (the last run's, for bug reports), everything else
/// only with <c>--verbose</c>. Standard output stays for the reports a player asks for.
/// </summary>
internal static class RunLog
{
    public const string FileName = "spokes.log";

    /// <summary>Past this the file takes no more lines: a storm of warnings must not fill a disk.</summary>
    internal const long MaxFileBytes = 1 << 20;

    private static readonly object Gate = new();
    private static bool _installed;
    private static bool _verbose;
    private static List<string>? _early = [];
    private static StreamWriter? _file;
    private static long _written;

    public static void Install(bool verbose)
    {
        _installed = true;
        _verbose = verbose;
        Log.DefaultLevel = LogLevel.Info;
        Log.DefaultSink = Write;
    }

    /// <summary>
    /// Starts the file beside the progress, with what was logged before it; only for the copy that
    /// owns the progress, so a second copy never overwrites the first one's log.
    /// </summary>
    public static void AttachFile(StoredSettings settings)
    {
        if (!_installed || settings.IsReadOnly || settings.FilePath is not string settingsFile) return;
        var dir = Path.GetDirectoryName(settingsFile);
        if (dir is null) return;
        lock (Gate)
        {
            if (_file is not null) return;
            try
            {
                var path = Path.Combine(dir, FileName);
                // A pipe or a device link in its place would hold the start or swallow the log: it goes, and a file is made.
                if (!BoundedFile.IsRegularOrAbsent(path)) File.Delete(path);
                _file = new StreamWriter(path, append: false) { AutoFlush = true };
                foreach (var line in _early ?? []) Append(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No log file is no reason to stop a game; the lines still reach standard error.
                _file = null;
            }
            _early = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var line = level == LogLevel.Info ? message : $"[{level}] {message}";
        if (level >= LogLevel.Warning || _verbose) Console.Error.WriteLine(line);
        if (level < LogLevel.Warning) return;
        lock (Gate)
        {
            if (_file is not null) Append(line);
            else _early?.Add(line);
        }
    }

    private static void Append(string line)
    {
        if (_file is null || _written > MaxFileBytes) return;
        try
        {
            _file.WriteLine(line);
            _written += line.Length + 1;
        }
        catch (IOException)
        {
            _file = null;
        }
    }
}
