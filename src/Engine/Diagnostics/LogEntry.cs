namespace VoxelVolley.Engine;

/// <summary>One line of the engine log. <see cref="Context"/> is the object the message is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, object? Context, DateTime TimeUtc)
{
    public override string ToString()
    {
        var prefix = Level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[exception] ",
        };
        var context = Context is null ? string.Empty : $" (context: {Context})";
        return Exception is null ? prefix + Message + context : $"{prefix}{Message}{context}{Environment.NewLine}{Exception}";
    }
}
