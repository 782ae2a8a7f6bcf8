namespace VoxelVolley.Engine;

/// <summary>
/// Clips the children to the graphic on the same object. The clip area is the graphic's rectangle on screen,
/// which is the shape of every mask the game uses (panels, bars and the rounded viewport of lists).
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the masking graphic itself is drawn; hidden, it still clips (and still takes hits).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
