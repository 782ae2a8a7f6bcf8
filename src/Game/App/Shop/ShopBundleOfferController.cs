/*
 * Turns a bundle's content lines into cells and loops their icon animation while the object is
 * enabled. Initialize binds the price button, then replaces the cells; RefreshIfBundleChanged
 * takes the same path, but only when the bundle holds another contents array. StartWiggle runs
 * after either one if the object is active, and otherwise waits for OnEnable; OnDisable ends the
 * loop.
 */
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop;

/// <summary>
/// Shows a bundle wherever it is used: its price, one cell per content line (the coins in a headline text when the
/// layout has one, no no-ads cell once no-ads is owned), and the cells' icons wiggling one after another.
/// </summary>
public sealed class ShopBundleOfferController : Behaviour
{
    private readonly List<BundleOffer> _offers = new(4);
    private Sequence? _offersSequence;
    private ShopBundleSO? _bundle;
    /// <summary>
    /// The array the cells were last built from, compared by reference: an edit inside the same
    /// array does not count as a change.
    /// </summary>
    private ShopBundleSO.BundleOfferDetails[]? _shownElements;

    public PriceButton? PriceButton { get; set; }

    public Text? coinOfferText { get; set; }

    public bool hideNoAdsOffer { get; set; }

    public RectTransform? offersParent { get; set; }

    /// <summary>Makes one content cell under the given parent.</summary>
    public Func<RectTransform, BundleOffer>? offerTemplate { get; set; }

    public HorizontalLayoutGroup? offersGrid { get; set; }

    public float[] spacingByOfferCount { get; set; } = [];

    public IReadOnlyList<BundleOffer> Offers => _offers;

    public ShopBundleSO? Bundle => _bundle;

    public void Initialize(ShopBundleSO shopBundle)
    {
        _bundle = shopBundle ?? throw new ArgumentNullException(nameof(shopBundle));
        PriceButton?.Bind(shopBundle);
        ClearCells();
        BuildCells();
        if (GameObject.ActiveInHierarchy) StartWiggle();
    }

    /// <summary>Rebuilds the cells when the bound bundle's contents were replaced.</summary>
    public void RefreshIfBundleChanged()
    {
        if (_bundle is null || ReferenceEquals(_bundle.bundleOfferElements, _shownElements)) return;
        PriceButton?.Bind(_bundle);
        ClearCells();
        BuildCells();
        if (GameObject.ActiveInHierarchy) StartWiggle();
    }

    protected override void OnEnable()
    {
        if (_bundle is not null) StartWiggle();
    }

    protected override void OnDisable()
    {
        _offersSequence?.Kill();
        _offersSequence = null;
    }

    private void ClearCells()
    {
        foreach (var offer in _offers)
        {
            // A cell may already have been destroyed elsewhere, so only live ones are destroyed
            // here.
            if (offer.IsAlive()) DestroyImmediate(offer.GameObject);
        }

        _offers.Clear();
    }

    private void BuildCells()
    {
        _shownElements = _bundle!.bundleOfferElements;
        foreach (var element in _shownElements)
        {
            if (element.type == CurrencyType.Coin && coinOfferText is not null)
            {
                // With several coin lines the last amount stays in the headline.
                coinOfferText.Value = element.amount.ToString(CultureInfo.InvariantCulture);
                continue;
            }

            if (element.type == CurrencyType.NoAds && (hideNoAdsOffer || ZelvAdLogicManager.IsNoAds.Value)) continue;
            if (offersParent is null || offerTemplate is null)
            {
                Log.Error($"The bundle view {Name} has no place or template for its cells.", this);
                // Leaves the remaining lines unread and the grid's spacing as it was.
                return;
            }

            var cell = offerTemplate(offersParent);
            cell.Initialize(element);
            _offers.Add(cell);
        }

        // The cell count is the index, and counts past the end use the last entry: with three
        // entries, two cells and five cells both take entry 2.
        if (offersGrid is not null && spacingByOfferCount.Length > 0) offersGrid.Spacing = spacingByOfferCount[Math.Min(_offers.Count, spacingByOfferCount.Length - 1)];
    }

    private void StartWiggle()
    {
        // Initialize and OnEnable can both lead here, so the earlier loop ends first and two never
        // turn the same icons.
        _offersSequence?.Kill();
        _offersSequence = null;
        if (_offers.Count == 0) return;
        var sequence = Tween.Sequence();
        // Each cell's 0.4 s turn starts 0.2 s after the one before, so neighbours overlap. Three
        // cells start at 0, 0.2 and 0.4 s and end at 0.8 s; with the 1 s rest a loop lasts 1.8 s.
        for (var i = 0; i < _offers.Count; i++) sequence.Insert(i * 0.2f, _offers[i].GetAnimationSequence());
        _offersSequence = sequence.AppendInterval(1f).SetLoops(-1).SetLink(GameObject);
    }
}
