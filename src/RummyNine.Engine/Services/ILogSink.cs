/*
 * Gives engine code one narrow way to log: the extension methods fix the level and forward to
 * Write, so a sink implements only that single method. One sink prints each line at once; the
 * other keeps lines in a list that tests query through Lines and Contains.
 */
namespace RummyNine.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public static class LogSinkExtensions
{
    public static void Info(this ILogSink log, string message) => log.Write(LogLevel.Info, message);
    public static void Warning(this ILogSink log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILogSink log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}

/// <summary>Keeps log lines in memory for tests.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    /// <summary>
    /// Copies under the same lock Write takes, so a caller can enumerate the result while other
    /// threads log; lines added later do not appear in it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }
    public bool EchoToConsole { get; set; }

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
        if (EchoToConsole) Console.Error.WriteLine($"[{level}] {message}");
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}
