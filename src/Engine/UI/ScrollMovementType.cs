namespace VoxelVolley.Engine;

public enum ScrollMovementType
{
    /// <summary>The content can be dragged anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past its edges against a growing resistance and springs back when let go.</summary>
    Elastic = 1,

    /// <summary>The content stops at its edges.</summary>
    Clamped = 2,
}
