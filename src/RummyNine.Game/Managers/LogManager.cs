using System.Collections;
using System.Text;
using RummyNine.Engine;

namespace RummyNine.Game.Managers;

/// <summary>
/// The shared diagnostic log. A line is written only when this manager's <see cref="isLogsActive"/>
/// is on and the caller's forceBlock is false; components pass the negation of their own
/// isLogsActive as forceBlock, so a line needs both switches on.
/// </summary>
public sealed class LogManager : Manager<LogManager>
{
    public bool isLogsActive;

    public static void Log(object? message, bool forceBlock = false) => Write(LogLevel.Info, message, forceBlock);

    public static void LogWarning(object? message, bool forceBlock = false) => Write(LogLevel.Warning, message, forceBlock);

    public static void LogError(object? message, bool forceBlock = false) => Write(LogLevel.Error, message, forceBlock);

    private static void Write(LogLevel level, object? message, bool forceBlock)
    {
        if (forceBlock) return;
        var scene = Scene.Current;
        var manager = scene?.GetInstance<LogManager>();
        // Without a scene (rule tests, tools) or its log manager nothing is written.
        if (manager is not { isLogsActive: true }) return;
        var text = Format(message);
        if (scene is not null) scene.Services.Log.Write(level, text);
        else Console.Error.WriteLine($"[{level}] {text}");
    }

    /// <summary>A list is written as "{", its elements one per line, then "}".</summary>
    public static string Format(object? message)
    {
        if (message is null) return "null";
        if (message is string s) return s;
        if (message is IEnumerable list)
        {
            var sb = new StringBuilder("{\n");
            foreach (var item in list) sb.Append(item?.ToString() ?? "null").Append('\n');
            return sb.Append('}').ToString();
        }
        return message.ToString() ?? "";
    }
}
