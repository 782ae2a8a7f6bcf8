using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Placeables;

/// <summary>
/// A queue placeable that releases its inner blasters one at a time: the first of the remaining ones is offered
/// at its front and can be placed like a front-row blaster.
/// </summary>
public class BlasterGeneratorController : BasePlaceableController
{
    private readonly List<BlasterController> remainingBlasters = new();

    /// <summary>The blasters still to be released, the offered one first.</summary>
    public IReadOnlyList<BlasterController> RemainingBlasters => remainingBlasters;

    /// <summary>The remaining blasters, the offered one included.</summary>
    public int RemainingBlasterCount => remainingBlasters.Count;

    /// <summary>The blaster offered now, or none.</summary>
    public BlasterController? ExposedBlaster { get; private set; }

    /// <summary>With a blaster offered, it takes the generator's grid place and may leave.</summary>
    public bool IsReadyToEject()
    {
        if (ExposedBlaster is not { } blaster) return false;
        blaster.Index = Index;
        return true;
    }
}
