using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>A thin wrapper over the engine log that links each message to an optional context object.</summary>
public static class EditorLog
{
    public static void Info(string message, object? context = null) => Log.Info(message, context);

    public static void Warning(string message, object? context = null) => Log.Warning(message, context);

    public static void Error(string message, object? context = null) => Log.Error(message, context);

    public static void Exception(Exception exception, object? context = null) => Log.Exception(exception, context);
}
