namespace Kestrelmoor.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Info and warnings can be switched off for the engine running on the thread (or, with
/// none, for code outside any engine); errors are always counted (a test host fails on them) and still
/// written, so a broken step is never silent. The sink is the thread's own, so two engines run on two
/// threads never write into each other's capture.
/// </summary>
public static class Log
{
    private static volatile bool s_enabled = true;
    [ThreadStatic] private static Action<LogLevel, string>? t_sink;

    /// <summary>When false, info and warning lines are dropped. Errors are still written.</summary>
    public static bool Enabled
    {
        get => Engine.CurrentOrNull is { } engine ? engine.LogEnabled : s_enabled;
        set
        {
            if (Engine.CurrentOrNull is { } engine) engine.LogEnabled = value;
            else s_enabled = value;
        }
    }

    /// <summary>Where this thread's lines go; the default writes to standard error.</summary>
    public static Action<LogLevel, string> Sink
    {
        get => t_sink ?? DefaultSink;
        set => t_sink = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context)
        => Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            Engine.CurrentOrNull?.CountError(message);
        if (level != LogLevel.Error && !Enabled) return;
        Sink(level, message);
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
