namespace VoxelVolley.Game.Backend;

/// <summary>The fail-proof products offered to players whose first ad eCPM is at least <see cref="ecpm"/>.</summary>
public sealed class EcpmGroup
{
    public float ecpm;

    /// <summary>Offered in turn: the n-th purchase gets the n-th product, the last one from then on.</summary>
    public List<BundleConfig> products = new();
}
