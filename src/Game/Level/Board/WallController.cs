using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A one-cell block that no blaster can shoot. It is an obstacle of the board grid: it stops the visibility
/// rays and is revealed when a neighbouring cell is freed. A wall that has begun breaking stays shown.
/// </summary>
public class WallController : Behaviour
{
    private readonly Vector3Int[] m_position = new Vector3Int[1];

    /// <summary>The wall's grid cell.</summary>
    public Vector3Int Position
    {
        get => m_position[0];
        set => m_position[0] = value;
    }

    public bool IsBreaking { get; private set; }

    /// <summary>Shows or hides the wall; ignored once it is breaking, so its break-up is never cut short.</summary>
    public void SetVisibility(bool isVisible)
    {
        if (IsBreaking) return;
        GameObject.SetActive(isVisible);
    }

    /// <summary>Marks the wall as breaking and shows it.</summary>
    public void SetAsBreakingWall()
    {
        IsBreaking = true;
        GameObject.SetActive(true);
    }
}
