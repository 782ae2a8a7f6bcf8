namespace VoxelVolley.Engine;

public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Every loop carries on from where the last one ended, by the same change again.</summary>
    Incremental,
}
