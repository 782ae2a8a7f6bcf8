namespace VoxelVolley.Platform.Links;

/// <summary>Hands a web address to the system, which opens it in the player's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="address"/> (an absolute https address only); false when it was refused or nothing could open it.</summary>
    bool Open(Uri address);
}
