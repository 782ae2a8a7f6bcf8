using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>The shop-bundle flags: each keeps one copy of its bundle and changes its content only when it applies a configuration.</summary>
public sealed class BundleFlagTests
{
    private const string NoAdsFlag = """
        {"defaults":{"productId":"noads_plain","elements":[{"type":"NoAds","amount":1}]},
         "ecpmOverrides":[{"ecpm":1.0,"productId":"noads_coins","elements":[{"type":"NoAds","amount":1},{"type":"Coin","amount":500}]}]}
        """;

    [Fact]
    public void The_no_ads_bundle_takes_its_ecpm_choice_once_and_a_flag_refresh_leaves_its_copy_alone()
    {
        var flags = FakeLiveOpsClient.With((SatoriNoAdsBundleConfigFlag.DefaultKey, NoAdsFlag));
        // Without the shop, which would make the flag's copy first (and would not sell these made-up products).
        using var game = RemoteConfigTestSupport.StartGame(flags, options: new GameBootOptions().LeaveOut<ShopPanelController>());
        game.Host.RunOnMainThread(() =>
        {
            var flag = RemoteConfigManager.Instance!.NoAdsBundleConfig;
            flag.Icons = CurrencyArt.Icons();
            // The rules alone: these products are made up for the test, so the store's catalogue is not asked.
            flag.ProductCheck = null;
            var template = Template();
            var bundle = flag.GetBundle(template);
            Assert.NotSame(template, bundle);
            Assert.Same(bundle, flag.GetBundle(Template()));
            Assert.Equal("noads_plain", bundle.productId);
            Assert.Equal("template", template.productId);

            CloudSaveData.Instance.FirstEcpm = 2.5f;
            flag.RefreshBundle();
            Assert.Equal("noads_coins", bundle.productId);
            Assert.Equal([CurrencyType.NoAds, CurrencyType.Coin], bundle.bundleOfferElements.Select(element => element.type));

            // The service changes the flag: its fields follow, the copy does not, and the eCPM choice is not made again.
            flags.Flags[0] = new(SatoriNoAdsBundleConfigFlag.DefaultKey, NoAdsFlag.Replace("noads_coins", "noads_other", StringComparison.Ordinal));
        });
        game.Host.Await(() => RemoteConfigManager.Instance!.RefreshSatoriFlagsAsync());
        game.Host.RunOnMainThread(() =>
        {
            var flag = RemoteConfigManager.Instance!.NoAdsBundleConfig;
            Assert.Equal("noads_other", flag.ecpmOverrides[0].productId);
            flag.RefreshBundle();
            Assert.Equal("noads_coins", flag.GetBundle(Template()).productId);
        });
    }

    public static TheoryData<string, string?, string> FailProofConfigurations => new()
    {
        { "the flag is not set", null, "unchanged" },
        { "the chosen product is good", """{"defaults":{"productId":"fp_default","elements":[{"type":"Coin","amount":900}]},"ecpmOverrides":[{"ecpm":0.5,"products":[{"productId":"fp_first","elements":[{"type":"Coin","amount":500}]}]}]}""", "fp_first" },
        { "the chosen product lacks coins", """{"defaults":{"productId":"fp_default","elements":[{"type":"Coin","amount":900}]},"ecpmOverrides":[{"ecpm":0.5,"products":[{"productId":"fp_first","elements":[{"type":"Booster1","amount":2}]}]}]}""", "fp_default" },
        { "the defaults fail too", """{"defaults":{"productId":"fp_default","elements":[]},"ecpmOverrides":[{"ecpm":0.5,"products":[{"productId":"fp_first","elements":[{"type":"Gems","amount":2}]}]}]}""", "unchanged" },
    };

    [Theory]
    [MemberData(nameof(FailProofConfigurations))]
    public void A_fail_proof_configuration_that_cannot_make_a_bundle_falls_back_to_the_defaults_then_to_the_template(string configuration, string? flagText, string product)
    {
        var flags = flagText is null ? new FakeLiveOpsClient() : FakeLiveOpsClient.With((SatoriFailProofOfferConfigFlag.DefaultKey, flagText));
        using var game = RemoteConfigTestSupport.StartGame(flags);
        game.Host.RunOnMainThread(() =>
        {
            // The fail panel made the flag's copy when the game started; a first eCPM now changes the choice.
            var flag = RemoteConfigManager.Instance!.FailProofOfferConfig;
            flag.Icons = CurrencyArt.Icons();
            // The rules alone: these products are made up for the test, so the store's catalogue is not asked.
            flag.ProductCheck = null;
            var bundle = flag.GetBundle(Template());
            var before = bundle.productId;
            CloudSaveData.Instance.FirstEcpm = 1.0f;
            flag.RefreshBundle();
            Assert.True((product == "unchanged" ? before : product) == bundle.productId, configuration);
        });
    }

    [Fact]
    public void The_fail_proof_bundle_moves_to_the_next_product_after_a_purchase()
    {
        const string steps = """{"defaults":{"productId":"fp_default","elements":[{"type":"Coin","amount":900}]},"ecpmOverrides":[{"ecpm":0.5,"products":[{"productId":"fp_first","elements":[{"type":"Coin","amount":500}]},{"productId":"fp_second","elements":[{"type":"Coin","amount":800}]}]}]}""";
        using var game = RemoteConfigTestSupport.StartGame(FakeLiveOpsClient.With((SatoriFailProofOfferConfigFlag.DefaultKey, steps)));
        game.Host.RunOnMainThread(() =>
        {
            var flag = RemoteConfigManager.Instance!.FailProofOfferConfig;
            flag.Icons = CurrencyArt.Icons();
            // The rules alone: these products are made up for the test, so the store's catalogue is not asked.
            flag.ProductCheck = null;
            var bundle = flag.GetBundle(Template());
            CloudSaveData.Instance.FirstEcpm = 1.0f;
            flag.RefreshBundle();
            Assert.Equal("fp_first", bundle.productId);
            CloudSaveData.Instance.FailProofPurchaseCount = 1;
            flag.RefreshBundle();
            Assert.Equal(("fp_second", 800L), (bundle.productId, bundle.bundleOfferElements.Single().amount));
        });
    }

    private static ShopBundleSO Template() => new() { productId = "template", title = "Offer", bundleOfferElements = [new ShopBundleSO.BundleOfferDetails { type = CurrencyType.Coin, amount = 1 }] };
}
