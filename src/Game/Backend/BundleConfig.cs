namespace VoxelVolley.Game.Backend;

/// <summary>One shop bundle as a flag describes it: its store product, its attribution key and its content.</summary>
public sealed class BundleConfig
{
    public string? productId;

    public string? adjustKey;

    public List<Element> elements = new();

    /// <summary>One content line: a currency (by its name), an amount and an optional caption.</summary>
    public sealed class Element
    {
        /// <summary>A <see cref="Foundation.CurrencyType"/> name.</summary>
        public string? type;

        public long amount;

        public string? info;
    }
}
