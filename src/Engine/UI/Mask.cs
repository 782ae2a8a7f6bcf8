namespace VoxelVolley.Engine;

/// <summary>
/// Clips the children to the graphic on the same object: to its rectangle on screen, and, when that graphic is
/// an image with a sprite, to the sprite's opaque pixels (a round avatar, a circular reveal). Hit testing
/// follows the shape of simple sprites; sliced ones (rounded panels) count as their rectangle.
/// </summary>
public sealed class Mask : Behaviour
{
    private bool _showMaskGraphic = true;

    /// <summary>Whether the masking graphic itself is drawn; hidden, it still clips (and still takes hits).</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (value == _showMaskGraphic) return;
            _showMaskGraphic = value;
            NoteUiChanged();
        }
    }
}
