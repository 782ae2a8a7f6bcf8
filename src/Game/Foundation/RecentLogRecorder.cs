using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The last <see cref="Capacity"/> warnings, errors, assertions and exceptions of the game's log, kept for the
/// support message: a ring that any thread may write under <see cref="BufferLock"/>, the same message in a row
/// folded into one entry with a count. <see cref="Shared"/> is the game's own, listening to the engine log from
/// <see cref="Initialize"/> on; other recorders are fed by hand.
/// </summary>
/// <remarks>
/// Each engine runtime keeps a recorder of its own: a line goes to the game whose runtime is current on the
/// writing thread, and a line written where none is (a worker thread) to every game. A game alone in its process
/// thus hears every line, and games side by side in one process (tests) neither mix nor clear each other's.
/// </remarks>
public sealed class RecentLogRecorder
{
    public const int Capacity = 20;

    public const string LastLogsHeader = "\n\nLast logs:";

    public const string TruncatedLine = "\n- [older logs truncated]";

    private int _count;
    private int _nextIndex;
    private readonly Func<DateTime> _utcNow;

    public RecentLogRecorder(Func<DateTime>? utcNow = null) => _utcNow = utcNow ?? (static () => DateTime.UtcNow);

    private static readonly ConditionalWeakTable<EngineRuntime, RecentLogRecorder> Recorders = new();

    // Outside any runtime (a tool, a plain unit test): one recorder for the process, hearing every line.
    private static readonly RecentLogRecorder Unbound = new();

    /// <summary>The current game's recorder, fed by the engine log once <see cref="Initialize"/> has run.</summary>
    public static RecentLogRecorder Shared => EngineRuntime.HasCurrent ? Of(EngineRuntime.Current) : Unbound;

    /// <summary>The ring of entries; read it only under <see cref="BufferLock"/>.</summary>
    public Entry[] Entries { get; } = new Entry[Capacity];

    public object BufferLock { get; } = new();

    /// <summary>Entries in use, 0 to <see cref="Capacity"/>.</summary>
    public int count
    {
        get
        {
            lock (BufferLock) return _count;
        }
    }

    /// <summary>
    /// Starts <see cref="Shared"/> on the engine log (never twice) and empties it; run once per game start, with the
    /// game's runtime current, before the first scene.
    /// </summary>
    public static void Initialize()
    {
        // Games start side by side in one process (the tests do): a remove-then-add pair could subscribe twice.
        if (Interlocked.Exchange(ref s_listening, 1) == 0) Log.MessageLogged += OnEngineLog;
        Shared.Clear();
    }

    private static int s_listening;

    public void Clear()
    {
        lock (BufferLock)
        {
            Array.Clear(Entries);
            _count = 0;
            _nextIndex = 0;
        }
    }

    /// <summary>Records one message; plain log lines are not kept, and a repeat of the newest entry only counts up.</summary>
    public void OnLogMessageReceived(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Log) return;
        condition ??= string.Empty;
        stackTrace ??= string.Empty;
        lock (BufferLock)
        {
            if (_count > 0)
            {
                var newest = (_nextIndex + Capacity - 1) % Capacity;
                var last = Entries[newest];
                if (last.Type == type && last.Condition == condition && last.StackTrace == stackTrace)
                {
                    Entries[newest] = last with { Repeat = last.Repeat + 1 };
                    return;
                }
            }

            Entries[_nextIndex] = new Entry(type, condition, stackTrace, _utcNow(), 1);
            _nextIndex = (_nextIndex + 1) % Capacity;
            if (_count < Capacity) _count++;
        }
    }

    /// <summary>
    /// Appends "Last logs:" and the newest entries, at most <paramref name="maxEntries"/> and, when
    /// <paramref name="maxBlockChars"/> is not negative, at most that many characters of entries (older ones cut,
    /// with a line saying so), oldest first. Nothing when there is nothing to show.
    /// </summary>
    public void AppendTo(StringBuilder sb, int maxEntries, int stackTraceLineLimit, int maxBlockChars, bool includeWarnings)
    {
        ArgumentNullException.ThrowIfNull(sb);
        if (maxEntries <= 0) return;
        var taken = new List<string>();
        var truncated = false;
        lock (BufferLock)
        {
            var limit = Math.Min(maxEntries, Capacity);
            var characters = 0;
            for (var i = 0; i < _count && taken.Count < limit; i++)
            {
                var entry = Entries[(_nextIndex + Capacity - 1 - i) % Capacity];
                if (!includeWarnings && entry.Type == LogType.Warning) continue;
                var text = Format(entry, stackTraceLineLimit);
                if (maxBlockChars >= 0 && characters + text.Length > maxBlockChars)
                {
                    truncated = true;
                    break;
                }

                characters += text.Length;
                taken.Add(text);
            }
        }

        if (taken.Count == 0) return;
        sb.Append(LastLogsHeader);
        if (truncated) sb.Append(TruncatedLine);
        for (var i = taken.Count - 1; i >= 0; i--) sb.Append(taken[i]);
    }

    /// <summary>
    /// One entry as a line: time, type, message, " (xN)" for repeats, then at most
    /// <paramref name="stackTraceLineLimit"/> stack lines (0 none, negative all). Secrets are taken out
    /// (<see cref="LogRedactor"/>).
    /// </summary>
    public static string Format(Entry entry, int stackTraceLineLimit)
    {
        var sb = new StringBuilder();
        sb.Append("\n- (").Append(entry.UtcTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append(")[").Append(entry.Type.ToString()).Append("] ").Append(entry.Condition);
        if (entry.Repeat > 1) sb.Append(" (x").Append(entry.Repeat.ToString(CultureInfo.InvariantCulture)).Append(')');
        if (stackTraceLineLimit != 0 && !string.IsNullOrEmpty(entry.StackTrace))
        {
            var lines = entry.StackTrace.TrimEnd().Split('\n');
            var shown = stackTraceLineLimit < 0 ? lines.Length : Math.Min(stackTraceLineLimit, lines.Length);
            for (var i = 0; i < shown; i++) sb.Append("\n  ").Append(lines[i].TrimEnd());
            if (shown < lines.Length) sb.Append("\n  ... (+").Append((lines.Length - shown).ToString(CultureInfo.InvariantCulture)).Append(" more frames)");
        }

        return LogRedactor.Redact(sb.ToString());
    }

    /// <summary>The recorder's kind of an engine log level.</summary>
    public static LogType TypeOf(LogLevel level) => level switch
    {
        LogLevel.Info => LogType.Log,
        LogLevel.Warning => LogType.Warning,
        LogLevel.Error => LogType.Error,
        _ => LogType.Exception,
    };

    /// <summary>Records an engine log line: an exception as its type and message, with its stack.</summary>
    public void Record(LogEntry entry)
    {
        var type = TypeOf(entry.Level);
        if (type == LogType.Log) return;
        var condition = entry.Exception is { } e ? e.GetType().Name + ": " + entry.Message : entry.Message;
        OnLogMessageReceived(condition, entry.Exception?.StackTrace ?? string.Empty, type);
    }

    private static RecentLogRecorder Of(EngineRuntime runtime) => Recorders.GetValue(runtime, static _ => new RecentLogRecorder());

    private static void OnEngineLog(LogEntry entry)
    {
        if (EngineRuntime.HasCurrent)
        {
            Of(EngineRuntime.Current).Record(entry);
            return;
        }

        Unbound.Record(entry);
        foreach (var (_, recorder) in Recorders) recorder.Record(entry);
    }

    /// <summary>One recorded message: its kind, text, stack, when it first came, and how often in a row.</summary>
    public readonly record struct Entry(LogType Type, string Condition, string StackTrace, DateTime UtcTime, int Repeat);
}
