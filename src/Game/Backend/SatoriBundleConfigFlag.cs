using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// A flag that describes the content of a shop bundle: a default configuration, and the rules by which a
/// subclass picks a better one for the player.
/// </summary>
public abstract class SatoriBundleConfigFlag : SatoriObjectFlag
{
    /// <summary>The configuration used when no better one is picked; the flag's JSON may overlay it.</summary>
    public BundleConfig defaults = new();

    [JsonIgnore]
    private List<CurrencyIcon> _icons = new();

    protected SatoriBundleConfigFlag(string remoteKey)
        : base(remoteKey)
    {
    }

    /// <summary>The currency every configuration of this bundle must contain.</summary>
    [JsonIgnore]
    public abstract CurrencyType RequiredElementType { get; }

    /// <summary>The icons by currency, set by the scene.</summary>
    [JsonIgnore]
    public List<CurrencyIcon> Icons
    {
        get => _icons;
        set => _icons = value ?? new List<CurrencyIcon>();
    }

    /// <summary>
    /// Why a product and contents cannot be sold as a bundle (the store does not sell the product, or it grants
    /// other contents), or null when they can; set by the scene. Without it every product passes.
    /// </summary>
    [JsonIgnore]
    public Func<string, ShopBundleSO.BundleOfferDetails[], string?>? ProductCheck { get; set; }

    /// <summary>
    /// Whether a configuration can make a bundle: a product id, at least one element, every element a known
    /// currency with an icon, one element of <see cref="RequiredElementType"/>, and a product the store sells with
    /// those contents (<see cref="ProductCheck"/>). The first failed check is logged.
    /// </summary>
    public bool IsApplicable(BundleConfig? config)
    {
        var productId = config?.productId;
        if (string.IsNullOrEmpty(productId))
        {
            Log.Error($"{remoteKey}: a bundle configuration has no product id.");
            return false;
        }

        if (config!.elements is not { Count: > 0 } elements)
        {
            Log.Error(remoteKey + ": '" + productId + "' has no elements.");
            return false;
        }

        var hasRequired = false;
        foreach (var element in elements)
        {
            var typeName = element?.type;
            if (!TryParseCurrency(typeName, out var type) || !_icons.Exists(icon => icon is not null && icon.type == type && icon.icon is not null))
            {
                Log.Error(remoteKey + ": '" + productId + "' has an unknown or icon-less element type '" + typeName + "'.");
                return false;
            }

            hasRequired |= type == RequiredElementType;
        }

        if (!hasRequired)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: '{1}' must have a {2} element.", remoteKey, productId, RequiredElementType));
            return false;
        }

        if (ProductCheck?.Invoke(productId, Contents(config)) is { } problem)
        {
            Log.Error($"{remoteKey}: '{productId}' cannot be sold: {problem}.");
            return false;
        }

        return true;
    }

    /// <summary>The flag's own copy of the shop bundle, made by the first <see cref="GetBundle(ShopBundleSO)"/>; null before it.</summary>
    [JsonIgnore]
    protected ShopBundleSO? bundle;

    /// <summary>The configuration the last <see cref="Apply"/> chose; null before one ran with the flag set.</summary>
    [JsonIgnore]
    public BundleConfig? AppliedConfig { get; private set; }

    /// <summary>The configuration this bundle sells to the player now.</summary>
    public abstract BundleConfig SelectConfig();

    /// <summary>
    /// The flag's own copy of the bundle: on the first call a copy of <paramref name="template"/> (its content
    /// taken from the flag when the flag is set); every later call returns that same copy, whatever template it
    /// names. A refresh of the flag's values leaves the copy alone: only <see cref="Apply"/> changes its content.
    /// </summary>
    public ShopBundleSO GetBundle(ShopBundleSO template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (bundle is not null) return bundle;
        bundle = template.WithContents(template.productId, template.bundleOfferElements);
        Apply();
        return bundle;
    }

    /// <summary>
    /// Gives the copy the content of <see cref="SelectConfig"/> when the flag table holds this flag; a configuration
    /// that cannot make a bundle (logged) falls back to the defaults, and when those fail too the copy keeps what it
    /// had. Without the flag set the copy keeps the template's content.
    /// </summary>
    public virtual void Apply()
    {
        if (!HasRemoteValue) return;
        var config = SelectConfig();
        AppliedConfig = config;
        if (!TryApply(config) && !ReferenceEquals(config, defaults)) TryApply(defaults);
    }

    /// <summary>The template bundle with the contents and product of <paramref name="config"/>; the template unchanged when the configuration cannot make one (logged).</summary>
    public ShopBundleSO GetBundle(ShopBundleSO template, BundleConfig config)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(config);
        return IsApplicable(config) ? template.WithContents(config.productId!, Contents(config)) : template;
    }

    /// <summary>Writes <paramref name="config"/> into the copy; false, with the copy unchanged, when it cannot make a bundle.</summary>
    protected bool TryApply(BundleConfig config)
    {
        if (bundle is null || !IsApplicable(config)) return false;
        bundle.productId = config.productId!;
        bundle.bundleOfferElements = Contents(config);
        return true;
    }

    private static ShopBundleSO.BundleOfferDetails[] Contents(BundleConfig config) => config.elements.Select(element =>
    {
        TryParseCurrency(element.type, out var type);
        return new ShopBundleSO.BundleOfferDetails { type = type, icon = CurrencyArt.IconName(type), amount = element.amount, info = element.info ?? string.Empty };
    }).ToArray();

    private static bool TryParseCurrency(string? name, out CurrencyType type)
    {
        type = default;
        // Names only: a plain enum parse would also take numbers and comma lists.
        if (string.IsNullOrEmpty(name) || !Enum.GetNames<CurrencyType>().Contains(name, StringComparer.Ordinal)) return false;
        type = Enum.Parse<CurrencyType>(name);
        return true;
    }
}
