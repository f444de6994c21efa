/*
 * Callers log through the extension methods, which fix the level and pass the text to the ILog
 * they are given; one implementation prints to stderr, the other collects lines in a list.
 */
namespace Game.Runtime;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where the game's log lines go. The desktop writes them to stderr; tests keep them.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

public sealed class ConsoleLog : ILog
{
    /// <summary>
    /// Info text goes out bare, while a warning "x" prints as "warning: x".
    /// </summary>
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
}

/// <summary>Keeps every line; for tests.</summary>
public sealed class MemoryLog : ILog
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];
    public void Write(LogLevel level, string message) => Lines.Add((level, message));
    /// <summary>
    /// Case-sensitive, and looks at the message text only, not the level.
    /// </summary>
    public bool Contains(string text) => Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
}
