namespace Spokes.Platform;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>
/// The debug log. Lines go to the sink (standard error by default). While a scene is current
/// (<see cref="Scene.Current"/>) the level and the sink are that scene's, set through these same
/// properties, over the process default (<see cref="DefaultLevel"/>, <see cref="DefaultSink"/>):
/// tests swap a scene's sink to read its lines without hearing another scene's.
/// </summary>
public static class Log
{
    /// <summary>The level of lines logged with no scene current, and of scenes that set none.</summary>
    public static LogLevel DefaultLevel { get; set; } = LogLevel.Info;

    /// <summary>Receives the lines logged with no scene current, and those of scenes that set no sink of their own.</summary>
    public static Action<LogLevel, string> DefaultSink { get; set; } = WriteToStandardError;

    public static LogLevel Level
    {
        get => Scene.Current?.Hub.LogLevel ?? DefaultLevel;
        set
        {
            if (Scene.Current is Scene scene) scene.Hub.LogLevel = value;
            else DefaultLevel = value;
        }
    }

    /// <summary>Receives every line at or above <see cref="Level"/>.</summary>
    public static Action<LogLevel, string> Sink
    {
        get => Scene.Current?.Hub.LogSink ?? DefaultSink;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Scene.Current is Scene scene) scene.Hub.LogSink = value;
            else DefaultSink = value;
        }
    }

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

    private static void WriteToStandardError(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
}
