/*
 * Runs the shop inside a fully booted game, since its behaviour depends on the save, the page or
 * level on screen, and the offers. Start must come first in each test: it writes a shaped save
 * into a memory store and boots the game from it. After that, Run performs actions on the game's
 * main thread, taps and drags go through the pointer, and stepping the host lets animations
 * finish. Callbacks add a line to a shared list, which shows both whether and in what order they
 * ran.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.App.Offers;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shop;

/// <summary>The shop on the whole game: its items by their rules, its two ways of opening, its close actions and the carousel.</summary>
public sealed class ShopPanelTests : IDisposable
{
    /// <summary>
    /// Filled by the stub offer and the close actions alike, so one comparison covers the order
    /// between them.
    /// </summary>
    private readonly List<string> _said = [];
    /// <summary>
    /// Null until Start has run, which is why Dispose allows for null while the Game property does
    /// not.
    /// </summary>
    private GameFixture? _game;

    /// <summary>
    /// Looked up on each use, so it is valid only after Start has booted a game.
    /// </summary>
    private static ShopPanelController Shop => ShopPanelController.Instance!;

    private GameFixture Game => _game!;

    /// <summary>The shipped rules: the starter and no-ads items in the shop from level 12, the no-ads bundle from 20, the season pass past 26.</summary>
    [Theory]
    [InlineData(12, false, false, "Starter Pack,Essential Pack,Deluxe Pack,Premium Pack", "No Ads,Coins")]
    [InlineData(25, false, false, "Starter Pack,Essential Pack,Deluxe Pack,Premium Pack", "No Ads,No Ads Bundle,Coins")]
    [InlineData(30, false, false, "Starter Pack,Essential Pack,Deluxe Pack,Premium Pack", "Season Pass,No Ads,No Ads Bundle,Coins")]
    [InlineData(30, true, false, "Essential Pack,Deluxe Pack,Premium Pack", "Season Pass,No Ads,No Ads Bundle,Coins")]
    [InlineData(30, true, true, "Essential Pack,Deluxe Pack,Premium Pack", "Season Pass,Coins")]
    public void The_items_show_by_their_rules(long level, bool starterBought, bool noAds, string carousel, string list)
    {
        Start(level, save =>
        {
            save.IsStarterBundlePurchased.Value = starterBought;
            save.IsNoAdsPurchased.Value = noAds;
        });

        // The carousel is listed apart from the rest: the starter pack leaves it once bought, and
        // owning no-ads takes both no-ads items out of the list below.
        Assert.Equal(carousel, string.Join(",", Shop.CarouselItems.Select(item => item.title!.Value)));
        var shown = Shop.AllItems.Where(item => item.GameObject.ActiveSelf && !Shop.CarouselItems.Contains(item)).Select(item => item.title!.Value);
        Assert.Equal(list, string.Join(",", shown));
        // The first card starts as the active one at 1.1, and the others wait at 0.9.
        Assert.Equal(Enumerable.Range(0, Shop.CarouselItems.Count).Select(i => i == 0 ? 1.1f : 0.9f), Shop.CarouselItems.Select(item => item.Transform.LocalScale.X));
    }

    [Fact]
    public void Over_a_level_the_shop_holds_the_pause_shows_its_close_button_and_closing_runs_the_exit_offers_then_the_continuation()
    {
        Start(5);
        Game.Host.StepSeconds(3f);
        // Confirms that the three seconds were enough to get into the level, as the pause checks
        // below mean nothing elsewhere.
        Assert.Equal(MainCanvasType.InGameCore, UIManager.Instance!.CurrentMainCanvas!.Type);
        var offer = new StubOffer("starter offer", MetaScreenType.StarterOffer, _said);
        // Registered before the shop opens, so it is waiting when the shop closes.
        Run(() => TriggeredOfferPresenter.Register(offer));

        Run(() => Shop.Show(offersOnExit: true, () => _said.Add("fail panel back")));
        Assert.True(Shop.IsVisible);
        Assert.True(Shop.closeButton!.GameObject.ActiveSelf);
        Assert.True(Shop.overlayDim!.ActiveSelf);
        // Over a level the popup is moved under the popup manager, and the currency panel gets its
        // own sorting; both must be undone on closing.
        Assert.Same(PopupManager.Instance!.Transform, Shop.shopPopup!.Parent);
        Assert.True(CurrencyPanel.Instance!.panelCanvas!.OverrideSorting);
        Assert.True(LevelStateManager.Instance!.IsPaused);

        PlayKit.Tap(Game.Host, Shop.closeButton.RectTransform);
        Assert.False(Shop.IsVisible);
        // Only the offer has run so far. The continuation has to wait until that offer is closed.
        Assert.Equal(["starter offer shown"], _said);
        Run(offer.Close);

        Assert.Equal(["starter offer shown", "fail panel back"], _said);
        // Checked after the whole chain: the popup has left the popup manager, the sorting is
        // released and the level runs again.
        Assert.NotSame(PopupManager.Instance.Transform, Shop.shopPopup.Parent);
        Assert.False(CurrencyPanel.Instance.panelCanvas.OverrideSorting);
        Assert.False(LevelStateManager.Instance.IsPaused);
    }

    [Fact]
    public void On_the_home_screen_the_coin_button_opens_the_shop_page_without_a_close_button_and_leaving_it_closes_the_shop()
    {
        Start(14);
        var panel = CurrencyPanel.Instance!;

        PlayKit.Tap(Game.Host, panel.coinButton!.RectTransform);

        Assert.True(Shop.IsVisible);
        Assert.Equal(PageButtonType.Shop, UIManager.Instance!.ActivePageType);
        // Opened as a page, the shop has neither close button nor dim; here it is closed by going
        // to another page.
        Assert.False(Shop.closeButton!.GameObject.ActiveSelf);
        Assert.False(Shop.overlayDim!.ActiveSelf);
        Run(() => UIManager.Instance.OpenPage(PageButtonType.Home));
        Assert.False(Shop.IsVisible);
    }

    [Fact]
    public void An_opening_while_the_shop_is_open_keeps_every_close_action_and_runs_them_in_order()
    {
        // The Shop page is open; its heart opens the lives popup, which is short of coins and opens the shop again.
        Start(14);
        Run(() => UIManager.Instance!.OpenPage(PageButtonType.Shop));
        Run(() => Shop.Show(offersOnExit: false, () => _said.Add("first")));
        Run(() => Shop.Show(offersOnExit: true, () => _said.Add("lives popup back")));
        // Two, not three: opening the page adds no action of its own, and the second Show does not
        // replace the first one's.
        Assert.Equal(2, Shop.PendingCloseActions);

        // A single closing runs both actions, the oldest first, and empties the queue.
        Run(() => UIManager.Instance!.OpenPage(PageButtonType.Home));

        Assert.Equal(["first", "lives popup back"], _said);
        Assert.Equal(0, Shop.PendingCloseActions);
    }

    /// <summary>Drags from card <paramref name="from"/> by <paramref name="drag"/> of the scroll range, released.</summary>
    [Theory]
    [InlineData(0, 0.04f, 0)]
    [InlineData(0, -0.04f, 0)]
    [InlineData(0, 0.2f, 1)]
    [InlineData(1, -0.2f, 0)]
    [InlineData(2, 0.2f, 2)]
    [InlineData(0, -0.2f, 0)]
    public void The_carousel_steps_one_card_per_drag_past_the_threshold_and_snaps_back_otherwise(int from, float drag, int expected)
    {
        // Owning the starter pack leaves three cards, so index 2 is the last. Dragging onwards
        // from it, or back from card 0, has nowhere to go and must stay.
        Start(30, save => save.IsStarterBundlePurchased.Value = true);
        var carousel = Shop.carousel!;
        Assert.Equal(3, carousel.Items.Count);
        Run(() =>
        {
            Shop.Show(false, null);
            // Placed without a tween, so no movement is still running when the drag begins.
            carousel.StepTo(from, immediately: true);
        });

        Run(() =>
        {
            // The first position is the drag's starting point and the second lies away from it by
            // the drag. A move of 0.04 is under the threshold and snaps back, while 0.2 steps one
            // card.
            carousel.OnScrolled(new Vector2(0.5f, 0f));
            carousel.OnScrolled(new Vector2(0.5f + drag, 0f));
        });
        // The carousel settles only once the pointer is let go, so the release comes before the
        // wait.
        Release();
        Game.Host.StepSeconds(BundleCarousel.TweenDuration + 0.1f);

        Assert.Equal(expected, carousel.ActiveIndex);
        // Rounded to three places, because a finished tween may miss 1.1 or 0.9 by a tiny amount.
        Assert.Equal(carousel.Items.Select((_, i) => i == expected ? 1.1f : 0.9f), carousel.Items.Select(item => MathF.Round(item.Transform.LocalScale.X, 3)));
        // The content shifts left by one spacing per card, so card 2 rests at minus two spacings.
        Assert.Equal(-expected * ShopArtSpacing, carousel.Content!.AnchoredPosition.X, 2);
        Assert.Equal(expected, Array.FindIndex(carousel.Points, dot => dot.Color == carousel.PointActiveColor));
    }

    [Fact]
    public void Opening_the_shop_after_the_no_ads_bundle_flag_chose_another_bundle_shows_the_new_contents()
    {
        Start(25);
        var item = Shop.PostNoAdsNoAdsBundleItem!;
        // The bundle's usual contents, checked first so that the change below is a real one.
        Assert.Equal("1500", item.offerController!.coinOfferText!.Value);
        var flag = RemoteConfigManager.Instance!.NoAdsBundleConfig;
        Run(() =>
        {
            // The override is entered at 1 and the save's value is then set to 5, after which the
            // override's product is the one expected in the shop.
            flag.ecpmOverrides = [new EcpmOverride { ecpm = 1f, productId = "no_ads", elements = [new BundleConfig.Element { type = "NoAds", amount = 1 }] }];
            CloudSaveData.Instance.FirstEcpm = 5f;
        });

        // Nothing has told the item about the new choice, so opening the shop must refresh it.
        Run(() => Shop.Show(false, null));

        Assert.Equal("no_ads", item.Bundle!.productId);
        Assert.Equal([CurrencyType.NoAds], item.offerController.Offers.Select(cell => cell.Data!.type));
        Assert.Equal("$3.99", item.offerController.PriceButton!.Label!.Value.Trim());
    }

    public void Dispose() => _game?.Dispose();

    private const float ShopArtSpacing = VoxelVolley.Game.Art.ShopArt.CarouselSpacing;

    /// <summary>
    /// The shaping runs before the save is turned into JSON; a change made to this object later
    /// would not reach the game. Two frames are stepped so the shop can be used on return.
    /// </summary>
    private void Start(long level, Action<CloudSaveData>? shape = null)
    {
        var save = new CloudSaveData();
        save.LevelNumber.Value = level;
        shape?.Invoke(save);
        var store = new MemoryPreferenceStore();
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        _game = new GameFixture(new GameBootOptions { Preferences = store });
        Game.Host.Step(2);
    }

    private void Run(Action action) => Game.Host.RunOnMainThread(action);

    /// <summary>
    /// Press and release each get a frame of their own, because feeding both before one step could
    /// hide the press from the game.
    /// </summary>
    private void Release()
    {
        var pointer = Game.Runtime.GetService<PointerInput>();
        pointer.Feed(new Vector2(5f, 5f), pressed: true);
        Game.Host.Step();
        pointer.Feed(new Vector2(5f, 5f), pressed: false);
        Game.Host.Step();
    }
}
