namespace VoxelVolley.Game.Level.Effects;

/// <summary>How see-through a propeller's fading blades are drawn.</summary>
public enum PropellerFadeAlpha
{
    Low = 0,
    Medium = 1,
    High = 2,
}
