namespace VoxelVolley.Game.Foundation;

/// <summary>The kind of a log message, as the support message names it.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
