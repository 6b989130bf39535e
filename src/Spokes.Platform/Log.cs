namespace Spokes.Platform;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>
/// The debug log. Lines go to the sink (standard error by default); tests swap the sink to read them.
/// </summary>
public static class Log
{
    public static LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>Receives every line at or above <see cref="Level"/>.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception that stopped one step; the game goes on with the next frame.</summary>
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, string message)
    {
        if (level >= Level) Sink(level, message);
    }

    private static void DefaultSink(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
}
