namespace Spokes.Platform;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>
/// The debug log. Lines go to the sink (standard error by default). The level and the sink are
/// set through these same properties for the current scene (<see cref="Scene.Current"/>), or,
/// with no scene current, for the code running now and what it starts (threads and tasks); unset,
/// they are the process default (<see cref="DefaultLevel"/>, <see cref="DefaultSink"/>). So a test
/// reads its own lines without hearing another's run beside it.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogLevel?> s_flowLevel = new();
    private static readonly AsyncLocal<Action<LogLevel, string>?> s_flowSink = new();

    /// <summary>The level where neither the scene nor the code running set one.</summary>
    public static LogLevel DefaultLevel { get; set; } = LogLevel.Info;

    /// <summary>Receives the lines where neither the scene nor the code running set a sink.</summary>
    public static Action<LogLevel, string> DefaultSink { get; set; } = WriteToStandardError;

    public static LogLevel Level
    {
        get => Scene.Current?.Hub.LogLevel ?? s_flowLevel.Value ?? DefaultLevel;
        set
        {
            if (Scene.Current is Scene scene) scene.Hub.LogLevel = value;
            else s_flowLevel.Value = value;
        }
    }

    /// <summary>Receives every line at or above <see cref="Level"/>.</summary>
    public static Action<LogLevel, string> Sink
    {
        get => Scene.Current?.Hub.LogSink ?? s_flowSink.Value ?? DefaultSink;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Scene.Current is Scene scene) scene.Hub.LogSink = value;
            else s_flowSink.Value = value;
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
