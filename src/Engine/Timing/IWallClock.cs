namespace VoxelVolley.Engine;

/// <summary>The calendar clock. Everything that counts days, refills or deadlines reads it, so tests can step it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    DateTime Now { get; }
}
