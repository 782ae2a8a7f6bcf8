/*
 * Builds a bundle card on a bare canvas and checks what Initialize and RefreshIfBundleChanged make
 * of the bundle's data. The constructor and Dispose give each test case its own host, as xUnit
 * creates a new instance per case. View makes the card, Bundle and Line make the data, and the
 * results are read from the view's Offers. Settings such as the headline, the spacing table and
 * ownership are put in place before Initialize, which builds the cells from them.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shop;

/// <summary>The bundle view on its own: its cells, the coin headline, the no-ads cell, the spacing, the wiggle and the rebuild.</summary>
public sealed class BundleViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up when the canvas is
    /// created.
    /// </summary>
    private readonly HostFixture _host = new();
    private readonly RectTransform _canvas;

    public BundleViewTests()
    {
        _canvas = RectTransform.Create("Canvas");
        _canvas.GameObject.AddComponent<Canvas>();
    }

    [Theory]
    [InlineData(true, false, false, "500", "Booster1,NoAds")]
    [InlineData(true, true, false, "500", "Booster1")]
    [InlineData(true, false, true, "500", "Booster1")]
    [InlineData(false, false, false, "", "Coin,Booster1,NoAds")]
    public void Coins_go_to_the_headline_when_there_is_one_and_the_no_ads_cell_shows_only_while_no_ads_is_not_owned(bool headline, bool hideNoAds, bool owned, string coinText, string cells)
    {
        // Set on the shared save before Initialize, which decides about the no-ads cell.
        CloudSaveData.Instance.IsNoAdsPurchased.Value = owned;
        var view = View(headline);
        view.hideNoAdsOffer = hideNoAds;

        view.Initialize(Bundle((CurrencyType.Coin, 500), (CurrencyType.Booster1, 2), (CurrencyType.NoAds, 1)));

        Assert.Equal(coinText, view.coinOfferText?.Value ?? string.Empty);
        Assert.Equal(cells, string.Join(",", view.Offers.Select(cell => cell.Data!.type)));
    }

    /// <summary>
    /// The number of cells is itself the index into the three entries: 0 takes 10, 2 takes 30, and
    /// 5 is held to the last index, 2.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 20f)]
    [InlineData(2, 30f)]
    [InlineData(5, 30f)]
    public void The_spacing_is_taken_by_the_number_of_cells_and_held_to_the_last_entry(int cells, float spacing)
    {
        var view = View(headline: false);
        view.spacingByOfferCount = [10f, 20f, 30f];

        view.Initialize(Bundle(Enumerable.Range(0, cells).Select(_ => (CurrencyType.Booster2, 1L)).ToArray()));

        Assert.Equal(spacing, view.offersGrid!.Spacing);
    }

    [Fact]
    public void The_cells_wiggle_one_after_another_and_the_wiggle_repeats_every_cycle()
    {
        var view = View(headline: false);
        view.Initialize(Bundle((CurrencyType.Booster1, 1), (CurrencyType.Booster2, 1), (CurrencyType.Booster3, 1)));

        // Three cells: wiggles at 0, 0.2 and 0.4 s, each 0.4 s long, then 1 s of rest: a cycle of 1.8 s.
        var turning = new List<string>();
        var elapsed = 0f;
        // At 0.25 s the first two wiggles overlap (0 to 0.4 and 0.2 to 0.6), and at 0.45 s the
        // second and third do. 1.0 s falls into the rest, and 1.85 s is 0.05 s into the second
        // cycle, so it matches the first sample.
        foreach (var at in new[] { 0.05f, 0.25f, 0.45f, 1.0f, 1.85f })
        {
            // The sample times are absolute, so only the difference since the last one is stepped.
            _host.Host.StepSeconds(at - elapsed);
            elapsed = at;
            turning.Add(string.Concat(view.Offers.Select(cell => IsTurned(cell.Icon!.Transform) ? "1" : "0")));
        }

        Assert.Equal(["100", "110", "011", "000", "100"], turning);

        // Folds the angle into -180 to 180, so 359 degrees counts as a turn of 1 and a full 360 as
        // none.
        static bool IsTurned(Transform icon) => MathF.Abs(MathF.IEEERemainder(icon.LocalEulerAngles.Z, 360f)) > 0.5f;
    }

    [Fact]
    public void A_bundle_whose_contents_were_replaced_rebuilds_and_the_same_contents_do_not()
    {
        var view = View(headline: false);
        var bundle = Bundle((CurrencyType.Booster1, 1));
        view.Initialize(bundle);
        var first = view.Offers[0];

        view.RefreshIfBundleChanged();
        // The very same cell object proves that nothing was rebuilt; equal contents alone would
        // not.
        Assert.Same(first, view.Offers[0]);

        // The bundle object stays the same and only its array is replaced, so the view has to
        // compare contents, not the reference.
        bundle.bundleOfferElements = [Line(CurrencyType.Booster4, 3), Line(CurrencyType.Booster5, 1)];
        view.RefreshIfBundleChanged();

        Assert.Equal("Booster4,Booster5", string.Join(",", view.Offers.Select(cell => cell.Data!.type)));
        // A rebuild must also destroy the old cells, not just drop them from the list.
        Assert.False(first.IsAlive());
    }

    public void Dispose() => _host.Dispose();

    private ShopBundleOfferController View(bool headline)
    {
        var view = ShopArt.BundleCard(_canvas, ShopArt.CardWidth, ShopArt.CardHeight, layout: false).offerController!;
        // Clearing the reference is what makes the view treat the card as having no headline, so
        // coins get a cell of their own.
        if (!headline) view.coinOfferText = null;
        return view;
    }

    private static ShopBundleSO Bundle(params (CurrencyType Type, long Amount)[] lines) => new()
    {
        productId = "bundle",
        title = "Bundle",
        bundleOfferElements = lines.Select(line => Line(line.Type, line.Amount)).ToArray(),
    };

    private static ShopBundleSO.BundleOfferDetails Line(CurrencyType type, long amount) => new() { type = type, amount = amount, icon = CurrencyArt.IconName(type) };
}
