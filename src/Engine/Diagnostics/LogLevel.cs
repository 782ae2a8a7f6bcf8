/*
 * Ranks message severity in ascending order, which Log.Write relies on when comparing against
 * ConsoleLevel.
 */
namespace VoxelVolley.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
