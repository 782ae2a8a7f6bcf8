namespace VoxelVolley.Platform.Metagame;

/// <summary>A system that keeps state between runs in its container's storage.</summary>
public interface IStorableSystem
{
    /// <summary>Loads the saved state; a saved state that cannot be read is logged and dropped, never thrown.</summary>
    void Restore();

    /// <summary>Writes the state for the next run.</summary>
    void Save();
}
