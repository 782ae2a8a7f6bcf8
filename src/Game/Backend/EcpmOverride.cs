namespace VoxelVolley.Game.Backend;

/// <summary>A no-ads bundle for players whose first ad eCPM is at least <see cref="ecpm"/>.</summary>
public sealed class EcpmOverride
{
    public float ecpm;

    public string? productId;

    public string? adjustKey;

    public List<BundleConfig.Element> elements = new();

    public BundleConfig ToConfig() => new() { productId = productId, adjustKey = adjustKey, elements = elements };
}
