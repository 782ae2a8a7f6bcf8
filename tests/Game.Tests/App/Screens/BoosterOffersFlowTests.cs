/*
 * Plays one long path through the boosters' economy: two purchases from the in-level bar, two from
 * the pre-level popup, a level start that spends both pre-level boosters, and a further load that
 * spends none. Purchases and the level start are taps, while the test sets balances and opens
 * screens directly, stepping frames between actions so that popups settle. The stages build on one
 * another: coins fall from 2000 to 1700 and then 890, and later checks rely on the stock that
 * earlier purchases left, so the order cannot be changed freely.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Play.Boosters;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>
/// A player at level 21 buys boosters the two ways and starts a level with both pre-level boosters, every step a
/// tap at a screen point on the headless game with the sample ads.
/// </summary>
public sealed class BoosterOffersFlowTests
{
    /// <summary>
    /// Read from the UI manager on each use, so it follows the running game and must not be touched
    /// before one is built.
    /// </summary>
    private static PreLevelStartController PreLevel => UIManager.Instance!.LevelStartBoosterPopup!;

    private static BoosterPurchasePopup Popup => UIManager.Instance!.BoosterPurchasePopup!;

    /// <summary>
    /// The cast reaches TotalUsage, which the test reads beside the balance; it throws for a
    /// currency that is not a booster.
    /// </summary>
    private static ObservableBooster Stock(CurrencyType type) => (ObservableBooster)CurrencyManager.Instance!.GetCurrency(type);

    private static void Tap(LevelFlowGame game, Behaviour target) => PlayKit.Tap(game.Host, (RectTransform)target.Transform);

    /// <summary>Taps a bar button whose stock is 0 and then the purchase popup's option; the booster starts at once and is cancelled on its overlay.</summary>
    private static void BuyFromTheBar(LevelFlowGame game, CurrencyType type, bool byAd)
    {
        BoosterKit.TapButton(game.Host, type);
        game.Host.Step(game.Frames(1f));
        Assert.True(Popup.IsVisible, "the purchase popup did not open for " + type);
        // The ad option has to be offered in the coin purchase too, since the coin check is not
        // switched on in this test.
        Assert.True(Popup.rewardedArea!.ActiveSelf);
        Tap(game, byAd ? Popup.buyWithRewardedAdButton! : Popup.buyWithCurrencyButton!);
        game.StepUntilReported(() => BaseBoosterController.IsBoosterActive(type), type + " started");
        game.Host.Step(game.Frames(0.8f));
        // Cancelling before the booster is used leaves the bought units in stock, which is why the
        // test later finds 3 and 1.
        Tap(game, BoosterKit.Overlay.cancelButton!);
        game.Host.Step(game.Frames(0.8f));
        Assert.False(BaseBoosterController.IsAnyBoosterActive());
    }

    [Fact]
    public void A_magnet_pack_for_coins_a_wand_for_an_ad_then_a_level_started_with_the_meteor_shower_and_the_extra_dock()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        CurrencyManager.Coins.Value = 2000;
        HeartManager.Hearts.Value = 5;
        // With no stock left, a tap on the bar opens the purchase popup that BuyFromTheBar
        // expects.
        Stock(CurrencyType.Booster1).Value = 0;
        Stock(CurrencyType.Booster2).Value = 0;
        LevelManager.LevelNumber.Value = 21;
        PlayKit.LoadExternally(game.Host, LevelManager.Instance!.GetLevelData(20, includeRemoteLevels: false)!);
        game.Host.Step(game.Frames(2f));
        // The second purchase taps the ad button, so an ad has to be ready by then.
        game.WaitForRewardedAd();

        BuyFromTheBar(game, CurrencyType.Booster1, byAd: false);
        BuyFromTheBar(game, CurrencyType.Booster2, byAd: true);
        // The coin pack cost 2000 - 1700 = 300 and brought three units; the ad brought one and
        // took no coins.
        Assert.Equal(1700, CurrencyManager.Coins.Value);
        Assert.Equal((3L, 1L), (Stock(CurrencyType.Booster1).Value, Stock(CurrencyType.Booster2).Value));
        Assert.Equal("Booster2", ZelvAdLogicManager.Instance!.LastRewardedPlacement);

        // Home, where the pre-level popup sells both pre-boosters and switches each on as it is bought.
        game.OnHomeScreen(21);
        game.Host.RunOnMainThread(PreLevel.ShowPreLevelMenuPopup);
        // The home arrival's own screens have had their turn by then.
        game.Host.Step(game.Frames(2f));
        foreach (var type in new[] { CurrencyType.PreBooster1, CurrencyType.PreBooster2 })
        {
            Tap(game, PreLevel.preBoosterGenerator!.GetBooster(type)!.button!);
                game.Host.Step(game.Frames(1f));
            Tap(game, Popup.buyWithCurrencyButton!);
            game.Host.Step(game.Frames(0.5f));
        }

        // Of the 1700 coins left, the two pre-level boosters cost 450 and 360, which leaves 890.
        Assert.Equal((true, true, 2000 - 300 - 450 - 360L), (PreLevel.IsMeteorShowerBoosterActive, PreLevel.IsExtraDockBoosterActive, CurrencyManager.Coins.Value));
        var loaded = new List<SoLevelData>();
        // Subscribed only now, so the load that set up the first level is not counted and the
        // single entry comes from the tap on Play.
        EventManager.OnLevelLoaded += loaded.Add;

        Tap(game, PreLevel.popup!.Find("Play")!.GameObject.GetComponent<Button>()!);
        game.StepUntilReported(() => loaded.Count == 1, "the level loaded");
        var docks = DockManager.Instance!;
        Assert.True(docks.IsExtraSlotUsed);
        // Compared with the loaded level's own dock count, so the check holds whatever row that
        // level has: a level with 5 docks would have 6.
        Assert.Equal(loaded[0].dockCount + 1, docks.BlasterDocks.Length);
        Assert.Equal(["pb1", "pb2"], LevelMovePathRecorder.Tokens);
        game.Host.Step(game.Frames(5f));

        var board = ObjectManager.Instance!.Targetables;
        // The meteor shower must hit something without clearing the board: with 10 targets,
        // between 1 and 9 may be destroyed.
        Assert.InRange(board.Count(t => t.IsDestroyed), 1, board.Count - 1);
        // Each stock stands at 2 after one use, so it was 3 when the level started.
        Assert.Equal((2L, 2L), (Stock(CurrencyType.PreBooster1).Value, Stock(CurrencyType.PreBooster2).Value));
        Assert.Equal((1L, 1L), (Stock(CurrencyType.PreBooster1).TotalUsage, Stock(CurrencyType.PreBooster2).TotalUsage));
        Assert.Equal((1, 1), (CustomZelvEventsController.GetLevelBaseBoosterUseCount(true, 1), CustomZelvEventsController.GetLevelBaseBoosterUseCount(true, 2)));
        // The choices are switched off once spent; left on, the next load would spend another unit
        // of each.
        Assert.False(PreLevel.IsMeteorShowerBoosterActive || PreLevel.IsExtraDockBoosterActive);
        Assert.All(PreLevel.preBoosterGenerator!.generatedBoosters, toggle => Assert.False(toggle.isBoosterActive));
        // The save has followed the live balances: 890 coins, and the three magnets bought
        // earlier, still unspent because the booster was cancelled.
        Assert.Equal(890, CloudSaveData.Instance.Coins.Value);
        Assert.Equal(3, CloudSaveData.Instance.Magnet.Value);

        // The next level spends nothing and has its own row of docks.
        game.Host.RunOnMainThread(() => LevelManager.Instance!.LoadCurrentLevel());
        game.Host.Step(game.Frames(2f));
        Assert.False(DockManager.Instance!.IsExtraSlotUsed);
        Assert.Equal((2L, 2L), (Stock(CurrencyType.PreBooster1).Value, Stock(CurrencyType.PreBooster2).Value));
        Assert.Equal((1L, 1L), (Stock(CurrencyType.PreBooster1).TotalUsage, Stock(CurrencyType.PreBooster2).TotalUsage));
        Assert.Empty(LevelMovePathRecorder.Tokens);
    }
}
