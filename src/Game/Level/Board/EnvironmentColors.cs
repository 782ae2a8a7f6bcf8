using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>The colours of one difficulty's look.</summary>
public sealed class EnvironmentColors
{
    public Color mainColor;

    public Color shadowColor;

    /// <summary>The tint laid over the lower part of the level screen, behind the boosters.</summary>
    public Color overlayColor;

    public Color preLevelMenuContainerColor;
}
