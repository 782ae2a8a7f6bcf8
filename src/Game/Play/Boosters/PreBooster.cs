using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>One pre-level booster toggle: switched on by the player for the coming level.</summary>
public sealed class PreBooster : Behaviour
{
    /// <summary>The toggle is on.</summary>
    public bool isBoosterActive;

    /// <summary>The unlock tutorial runs: a tap always switches on.</summary>
    public bool isInTutorialState;

    /// <summary>Switches the toggle off.</summary>
    public void ResetUsage()
    {
        isBoosterActive = false;
        isInTutorialState = false;
    }
}
