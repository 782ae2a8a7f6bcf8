/*
 * Exercises BoosterPurchasePopup inside a running game. Each test sets level, coins and, where
 * they matter, stock and ad count, then calls Show, which opens the popup on the main thread and
 * steps a second of frames so that its buttons accept input. A table of cases covers when the ad
 * option appears and what its cap reads, with one more test for a cap set by flag. The remaining
 * tests tap a button and check balances, events and visibility, and the last one follows the
 * detour through the shop.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>
/// The booster purchase popup on the whole game with the sample ads: which options it shows, the coin exchange,
/// the ad's single unit, and the way through the shop and back when coins are short. The shipped flags offer the
/// boosters' rewarded ad from level 8 and cap rewarded ads at 25 a day above level 20.
/// </summary>
public sealed class BoosterPurchasePopupTests
{
    private static BoosterPurchasePopup Popup => UIManager.Instance!.BoosterPurchasePopup!;

    /// <summary>The shipped record of an in-level booster; the vacuum, which the shipped bar does not list, gets one of its own.</summary>
    private static BoosterBaseData Record(CurrencyType type) =>
        SoHolder.Instance!.BoosterSo!.boosterData.FirstOrDefault(record => record.boosterType == type)
        ?? new BoosterBaseData { boosterType = type, name = type.ToString(), boosterCost = 100, purchaseAmountWithCurrency = 3, unlockLevel = 1 };

    private static void Show(LevelFlowGame game, BoosterBaseData data)
    {
        game.Host.RunOnMainThread(() => Popup.Show(data));
        // The popup fades in, then its panel scales up with input blocked.
        game.Host.Step(game.Frames(1f));
        Assert.True(Popup.IsVisible);
    }

    /// <summary>
    /// With the coin check on, the ad is offered only to players who cannot pay: the pack costs 100
    /// x 3 = 300, so 300 coins hide it and 299 show it. The cap text is uses left over the daily
    /// cap, never below zero: 3 used gives 25 - 3 = 22/25, and 31 used gives 0/25. With the check
    /// off no cap is shown, even at level 25 with 30 ads used.
    /// </summary>
    public static TheoryData<string, bool, long, CurrencyType, bool, long, int, string?> Options => new()
    {
        // case, ad format, level, booster, coin check, coins, used today -> cap text ("" shown without a cap, null hidden)
        { "no rewarded format", false, 14, CurrencyType.Booster1, false, 0, 0, null },
        { "one level before the boosters' ad level", true, 7, CurrencyType.Booster1, false, 0, 0, null },
        { "at the boosters' ad level", true, 8, CurrencyType.Booster1, false, 0, 0, "" },
        { "the vacuum", true, 14, CurrencyType.Booster4, false, 0, 0, null },
        { "the fifth booster", true, 14, CurrencyType.Booster5, false, 0, 0, null },
        { "check off, rich", true, 25, CurrencyType.Booster2, false, 5000, 30, "" },
        { "check on, coins exactly the cost", true, 25, CurrencyType.Booster1, true, 300, 0, null },
        { "check on, one coin short, cap not yet active", true, 14, CurrencyType.Booster1, true, 299, 0, "" },
        { "check on, short, cap active", true, 25, CurrencyType.Booster1, true, 0, 3, "22/25" },
        { "check on, short, the last use", true, 25, CurrencyType.Booster1, true, 0, 24, "1/25" },
        { "check on, short, cap used up", true, 25, CurrencyType.Booster3, true, 0, 25, "0/25" },
        { "check on, short, past the cap", true, 25, CurrencyType.Booster1, true, 0, 31, "0/25" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void The_rewarded_option_shows_by_ad_level_booster_coin_check_coins_and_cap(
        string @case, bool adFormat, long level, CurrencyType type, bool coinCheck, long coins, int used, string? capText)
    {
        // The case name only labels the row in the test report; the discard marks the parameter as
        // used.
        _ = @case;
        var options = LevelFlowGame.Options();
        // Leaving out the ad manager gives a game with no rewarded format, and the popup must
        // still open without it.
        if (!adFormat) options.LeaveOut<AdManager>();
        using var game = new LevelFlowGame(options);
        LevelFlowGame.CheckRewardedByCoins(coinCheck);
        LevelManager.LevelNumber.Value = level;
        CurrencyManager.Coins.Value = coins;
        ZelvConstants.TotalRewardedUseCount = used;

        Show(game, Record(type));

        var shown = capText is not null;
        // Only a cap with nothing left disables the button. "0/25" does, "1/25" does not, and the
        // rows where the area is hidden still expect an interactable button inside it.
        var usable = capText is null or "" || !capText.StartsWith("0/", StringComparison.Ordinal);
        Assert.Equal(shown, Popup.rewardedArea!.ActiveSelf);
        Assert.Equal(capText is { Length: > 0 }, Popup.rewardedCapArea!.ActiveSelf);
        if (capText is { Length: > 0 }) Assert.Equal(capText, Popup.rewardedCapText!.Value);
        Assert.Equal(usable, Popup.buyWithRewardedAdButton!.Interactable);
        // A disabled option is also dimmed: the icon background's alpha drops to 70/255, about
        // 0.2745, compared to four decimals.
        Assert.Equal(usable ? 1f : 70f / 255f, Popup.rewardedLeftIconBg!.Color.A, 4);
        // The coin exchange is always there.
        Assert.True(Popup.buyWithCurrencyButton!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_cap_of_three_with_five_used_reads_0_of_3_and_the_ad_cannot_be_pressed()
    {
        // The flag's JSON replaces the shipped cap of 25 with 3. Five uses would leave -2, which
        // has to read as 0.
        using var game = new LevelFlowGame(LevelFlowGame.Options(flags: new LiveOpsFlag(SatoriAdsConfigFlag.DefaultKey, "{\"rewarded\":{\"dailyCap\":3}}")));
        LevelFlowGame.CheckRewardedByCoins(true);
        // Level 30 is above the level where the cap begins, and with the check on and no coins the
        // ad area is sure to show; without all three there would be no cap text to read.
        LevelManager.LevelNumber.Value = 30;
        CurrencyManager.Coins.Value = 0;
        ZelvConstants.TotalRewardedUseCount = 5;

        Show(game, Record(CurrencyType.Booster1));

        Assert.Equal("0/3", Popup.rewardedCapText!.Value);
        Assert.False(Popup.buyWithRewardedAdButton!.Interactable);
        Assert.Equal(70f / 255f, Popup.rewardedLeftIconBg!.Color.A, 4);
    }

    [Fact]
    public void The_coin_exchange_takes_100_times_3_coins_adds_3_and_completes_in_order()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelManager.LevelNumber.Value = 14;
        CurrencyManager.Coins.Value = 1000;
        var stock = CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster1);
        // Emptied before the handlers are attached, so this change adds no step to the list.
        stock.Value = 0;
        // Four events write to one list, which fixes their order among themselves and not just
        // that each was raised. The purchase entry also samples the popup's visibility at that
        // moment, showing that it closes only after its listeners have been told.
        var steps = new List<string>();
        stock.OnValueChanged += value => steps.Add("stock " + value);
        EventManager.OnBoosterPurchased += type => steps.Add("purchased " + type + (Popup.IsVisible ? " (popup up)" : string.Empty));
        EventManager.CustomZelvEvents.OnSomethingOffered += (offer, result) => steps.Add("offered " + offer + " " + result);
        EventManager.CustomZelvEvents.OnCoinConsumed += (coins, item) => steps.Add("coins " + coins + " " + item);
        Show(game, Record(CurrencyType.Booster1));
        // One unit costs 100 and the pack holds 3, so the label shows the price of the whole pack.
        Assert.Equal("300", Popup.currencyCostText!.Value);
        Assert.Equal("x3", Popup.purchaseAmountWithCurrencyText!.Value);

        PlayKit.Tap(game.Host, (RectTransform)Popup.buyWithCurrencyButton!.Transform);
        game.Host.Step(game.Frames(0.5f));

        Assert.Equal(700, CurrencyManager.Coins.Value);
        Assert.Equal(3, stock.Value);
        // The bar's magnet heard the purchase first and fired at once; its unit goes only when the magnet is used.
        Assert.Equal(["stock 3", "offered Booster1 amount_succeed", "purchased Booster1 (popup up)", "offered Booster1 coin_succeed", "coins 300 Booster1"], steps);
        Assert.True(MagnetBoosterController.IsActive);
        Assert.False(Popup.IsVisible);
    }

    [Fact]
    public void One_unit_by_the_sample_rewarded_ad_counts_against_the_cap_where_it_applies()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelFlowGame.CheckRewardedByCoins(true);
        // Above level 20 with the coin check on, the cap applies, so this ad must raise the day's
        // count from 3 to 4.
        LevelManager.LevelNumber.Value = 25;
        CurrencyManager.Coins.Value = 0;
        ZelvConstants.TotalRewardedUseCount = 3;
        var stock = CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster2);
        stock.Value = 0;
        var offers = new List<(string Offer, string Result)>();
        EventManager.CustomZelvEvents.OnSomethingOffered += (offer, result) => offers.Add((offer, result));
        // An ad has to be loaded before the button is tapped, or there would be nothing to play.
        game.WaitForRewardedAd();
        Show(game, Record(CurrencyType.Booster2));

        PlayKit.Tap(game.Host, (RectTransform)Popup.buyWithRewardedAdButton!.Transform);
        // The reward arrives after the sample ad has run its course, so the test waits for the
        // stock to change and not for a fixed number of frames.
        game.StepUntilReported(() => stock.Value == 1, "the ad's unit arrived");
        game.Host.Step(game.Frames(0.5f));

        Assert.Equal("Booster2", ZelvAdLogicManager.Instance!.LastRewardedPlacement);
        Assert.Equal(4, ZelvConstants.TotalRewardedUseCount);
        Assert.Equal(0, CurrencyManager.Coins.Value);
        // Checked with Contains because other offer events may be reported along the way.
        Assert.Contains(("Booster2", ZelvAnalytics.OfferResults.RewardedSucceed), offers);
        Assert.False(Popup.IsVisible);
    }

    [Fact]
    public void Short_of_coins_the_coin_button_rests_two_seconds_the_shop_opens_with_offers_and_the_popup_returns_when_it_closes()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelManager.LevelNumber.Value = 14;
        // 50 coins are short of the 300 that the pack costs, which sends the tap to the shop and
        // not to an exchange.
        CurrencyManager.Coins.Value = 50;
        var lifted = new List<ParticleTargetPos>();
        EventManager.OnCurrencyObjectNeedToVisible += (target, _, _) => lifted.Add(target);
        Show(game, Record(CurrencyType.Booster1));

        PlayKit.Tap(game.Host, (RectTransform)Popup.buyWithCurrencyButton!.Transform);
        var shop = ShopPanelController.Instance!;
        Assert.Equal([ParticleTargetPos.CoinPos], lifted);
        Assert.True(shop.IsVisible);
        Assert.True(shop.PresentsOffersOnExit);
        Assert.False(Popup.buyWithCurrencyButton.Interactable);
        // The two checks bracket the rest of two seconds: after 1.9 the button is still off, and
        // after 1.9 + 0.2 = 2.1 it is on again.
        game.Host.Step(game.Frames(1.9f));
        Assert.False(Popup.buyWithCurrencyButton.Interactable);
        // The popup gives way while the shop is open, though its button's timer keeps running.
        Assert.False(Popup.IsVisible);
        game.Host.Step(game.Frames(0.2f));
        Assert.True(Popup.buyWithCurrencyButton.Interactable);
        // The failed purchase took nothing from the balance.
        Assert.Equal(50, CurrencyManager.Coins.Value);

        // Only the shop is closed here; the popup has to come back by itself, without another call
        // to Show.
        game.Host.RunOnMainThread(shop.Hide);
        game.Host.Step(game.Frames(1f));
        Assert.True(Popup.IsVisible);
    }
}
