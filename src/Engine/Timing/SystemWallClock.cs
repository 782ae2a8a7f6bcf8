/*
 * Reads the system clock afresh on every access, so two reads can differ.
 */
namespace VoxelVolley.Engine;

public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
}
