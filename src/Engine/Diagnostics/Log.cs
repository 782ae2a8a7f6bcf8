namespace VoxelVolley.Engine;

/// <summary>
/// The engine log. Any thread may write; <see cref="MessageLogged"/> handlers run on the writing thread,
/// one message at a time, so a handler never sees two messages interleaved. A message written where a runtime
/// is current also reaches that runtime's own listeners (<see cref="EngineRuntime.MessageLogged"/>).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogEntry>? _handlers;

    /// <summary>Raised for every message. Handlers must be quick and must not throw (a throw is swallowed).</summary>
    public static event Action<LogEntry>? MessageLogged
    {
        add { lock (Gate) _handlers += value; }
        remove { lock (Gate) _handlers -= value; }
    }

    /// <summary>The lowest level that reaches the console sink. Handlers of <see cref="MessageLogged"/> see everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>When false nothing is printed to standard error (tests and benchmarks turn it off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, null, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, null, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, null, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Exception, exception.Message, exception, context);

    public static void Write(LogLevel level, string message, Exception? exception, object? context)
    {
        var entry = new LogEntry(level, message, exception, context, DateTime.UtcNow);
        lock (Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel) Console.Error.WriteLine(entry.ToString());
            if (_handlers is not null)
            {
                foreach (var handler in _handlers.GetInvocationList())
                {
                    try
                    {
                        ((Action<LogEntry>)handler)(entry);
                    }
                    catch
                    {
                        // A broken listener must not take logging down with it.
                    }
                }
            }
        }

        EngineRuntime.CurrentOrNull?.DeliverLog(entry);
    }
}
