/*
 * Drives the shop and the chain offer the way a player does, by tapping button rectangles, and
 * then checks the save, the coins and what is on screen. Each test plays one game on a temporary
 * data folder and disposes it, then starts a second game on that folder with the same rules, so
 * what the second game knows has to come from disk. The rules give the level at which each offer
 * is enabled, which keeps the offers not under test out of the way. The constructor makes the
 * folder and Dispose deletes it.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.App.Offers;
using VoxelVolley.Game.Tests.Play;

namespace VoxelVolley.Game.Tests.App.Shop;

/// <summary>A player's purchases and claims by taps at the screen points of the buttons, on a real data folder, across a restart.</summary>
public sealed class StoreFlowTests : IDisposable
{
    /// <summary>
    /// The tests start at 25 and 30, far below 10000, so an offer given this rule does not come up
    /// in them.
    /// </summary>
    private const string Away = "\"homeEnabledLevel\":10000";
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test a folder of
    /// its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-store-flow-" + Guid.NewGuid().ToString("N"));

    public StoreFlowTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void A_no_ads_purchase_in_the_shop_takes_away_the_no_ads_item_offers_and_buttons_for_good()
    {
        // Starting at level 25 meets both 20 and 25, so both home buttons show before the
        // purchase.
        var rules = OfferGame.Rules(starter: Away, noAds: "\"homeEnabledLevel\":20", noAdsBundle: "\"homeEnabledLevel\":25", chainOffer: Away);
        using (var game = OfferGame.Start(25, dataPath: _folder, flags: rules))
        {
            var host = game.Host;
            Assert.True(OfferGame.NoAds.offerButtonRect!.GameObject.ActiveSelf);
            Assert.True(OfferGame.NoAdsBundle.offerButtonRect!.GameObject.ActiveSelf);
            PlayKit.Tap(host, PageButton(PageButtonType.Shop));
            host.StepSeconds(0.5f);
            var shop = ShopPanelController.Instance!;
            Assert.True(shop.NoAdsItem!.GameObject.ActiveSelf);
            var price = shop.NoAdsItem.PriceButton!;
            Assert.Equal(("$3.99", PriceButton.TestNote), (price.Label!.Value, price.Note!.Value));

            PlayKit.Tap(host, price.Button!.RectTransform);
            host.Step(2);
            Assert.Equal(LocalTestStore.DialogTitle, GenericDialog.Instance.ActiveDialog?.title);
            // Opening the store's dialog must not grant anything yet; the flag turns after the buy
            // button is tapped.
            Assert.False(CloudSaveData.Instance.IsNoAdsPurchased.Value);
            PlayKit.Tap(host, GenericDialog.Instance.okButton!.RectTransform);
            host.Step(3);

            Assert.True(CloudSaveData.Instance.IsNoAdsPurchased.Value);
            Assert.False(shop.NoAdsItem.GameObject.ActiveSelf);
            // The product bought is no_ads alone, yet the bundle's shop item and home button must
            // go as well.
            Assert.False(shop.PostNoAdsNoAdsBundleItem!.GameObject.ActiveSelf);
            Assert.False(OfferGame.NoAds.offerButtonRect.GameObject.ActiveSelf);
            Assert.False(OfferGame.NoAdsBundle.offerButtonRect.GameObject.ActiveSelf);
        }

        using (var again = OfferGame.StartOn(_folder, flags: rules))
        {
            Assert.True(CloudSaveData.Instance.IsNoAdsPurchased.Value);
            Assert.False(ShopPanelController.Instance!.NoAdsItem!.GameObject.ActiveSelf);
            Assert.False(OfferGame.NoAds.offerButtonRect!.GameObject.ActiveSelf);
            Assert.False(OfferGame.NoAdsBundle.offerButtonRect!.GameObject.ActiveSelf);
            // Exactly one record: starting on the saved folder must not add the purchase again.
            Assert.Equal(["no_ads"], CloudSaveData.Instance.Purchases.Select(record => record.ProductId));
        }
    }

    [Fact]
    public void A_free_chain_step_is_claimed_once_however_fast_its_button_is_tapped_and_stays_claimed_across_a_restart()
    {
        var rules = OfferGame.Rules(starter: Away, noAds: Away, noAdsBundle: Away, chainOffer: "\"homeEnabledLevel\":30");
        long coins;
        using (var game = OfferGame.Start(30, dataPath: _folder, flags: rules))
        {
            var host = game.Host;
            coins = CurrencyManager.Coins.Value;
            PlayKit.Tap(host, OfferGame.Chain.showButton!.RectTransform);
            host.StepSeconds(0.5f);
            var controller = OfferGame.Chain.ActiveController!;
            Assert.True(controller.IsVisible);
            var front = (FreeOfferButton)controller.offerButtons[0];
            var reward = front.Rewards.Single(r => r.type == CurrencyType.Coin).amount;

            // Two taps in a row and a third 0.3 s later try to claim the same step again; the
            // longer wait then lets any late credit arrive before the coins are compared.
            PlayKit.Tap(host, front.claimButton!.RectTransform);
            PlayKit.Tap(host, front.claimButton.RectTransform);
            host.StepSeconds(0.3f);
            PlayKit.Tap(host, front.claimButton.RectTransform);
            host.StepSeconds(2.5f);

            // Three taps pay once: from 1000 coins with a reward of 50, the total has to be 1050,
            // not 1150.
            Assert.Equal(coins + reward, CurrencyManager.Coins.Value);
            Assert.Equal(1, CloudSaveData.Instance.ChainOfferStep);
            coins += reward;
        }

        using (var again = OfferGame.StartOn(_folder, flags: rules))
        {
            Assert.Equal(coins, CurrencyManager.Coins.Value);
            Assert.Equal(1, CloudSaveData.Instance.ChainOfferStep);
            // Step 0 is claimed, so the first button after the restart has to hold offer 1.
            Assert.Equal(1, OfferGame.Chain.ActiveController!.offerButtons[0].OfferIndex);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static RectTransform PageButton(PageButtonType page) => (RectTransform)UIManager.Instance!.PageButtons.Single(b => b.PageButtonType == page).Transform;
}
