namespace Pelvane.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Lines go to the console and to every subscriber (tests capture them).</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    /// <summary>Lowest level echoed to standard error; tests and the headless host raise it to keep output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (ConsoleEnabled && level >= ConsoleLevel)
            Console.Error.WriteLine(level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warn] ", _ => "[error] " } + message);
        Written?.Invoke(level, message);
    }

    internal static void ResetSubscribers() => Written = null;
}
