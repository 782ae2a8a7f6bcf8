namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>The state of the player's vevez iziz run.</summary>
public enum VevezIzizState
{
    None = 0,
    InProgress = 1,
    Completed = 2,
    Failed = 3,
}
