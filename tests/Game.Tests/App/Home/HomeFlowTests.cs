/*
 * Plays one long session on the home screen of the whole game. A save is put into a memory
 * preference store before the game is built, and from then on the test acts through taps and
 * stepped frames. Its stages depend on one another: the counters are read from the save, the lives
 * popup opened from the heart counter refills them for coins, and the level start then takes one
 * of the refilled lives.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;

namespace VoxelVolley.Game.Tests.App.Home;

/// <summary>A player's way through the home screen, by taps at the screen points of its buttons.</summary>
public sealed class HomeFlowTests
{
    /// <summary>
    /// Stores the save as JSON under the key of the save manager, so the game loads it as it would
    /// a returning player's. The store has to be in the options before the game is constructed.
    /// </summary>
    private static MemoryPreferenceStore SaveAt(long level, long lives, long coins)
    {
        var save = new CloudSaveData();
        save.LevelNumber.Value = level;
        save.Lives.Value = lives;
        save.Coins.Value = coins;
        // The journey has been seen up to here; otherwise its page would take the first turn on the home screen.
        save.LatestMetaProgressLevel.Value = level;
        var store = new MemoryPreferenceStore();
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        return store;
    }

    [Fact]
    public void From_a_level_twelve_save_with_two_lives_the_home_shows_the_counters_refills_for_coins_and_plays_the_level()
    {
        var options = LevelFlowGame.Options();
        options.Preferences = SaveAt(12, 2, 2500);
        using var game = new LevelFlowGame(options);
        var host = game.Host;
        host.Step(game.Frames(1f));

        var ui = UIManager.Instance!;
        Assert.Equal(MainCanvasType.PreGame, ui.CurrentMainCanvas!.Type);
        Assert.Equal(PageButtonType.Home, ui.ActivePageType);
        var panel = CurrencyPanel.Instance!;
        Assert.True(panel.heartButton!.GameObject.ActiveInHierarchy);
        Assert.Equal("2", panel.heartCountText!.Value);
        Assert.Equal("2500", panel.coinButton!.GameObject.GetComponentInChildren<CurrencyListenerText>()!.GetComponent<Text>()!.Value);
        Assert.Equal("Level 12", ui.LevelStartBoosterPopup!.levelTexts[0].Value);
        var home = (PreGame)ui.CurrentMainCanvas;
        Assert.NotNull(home.Artwork!.Sprite);

        PlayKit.Tap(host, panel.heartButton.RectTransform);
        host.Step(game.Frames(0.6f));
        var lives = ui.HeartPurchasePopup;
        Assert.True(lives.IsVisible);
        Assert.Equal("+3", lives.coinPurchaseHeartAmountText!.Value);
        PlayKit.Tap(host, lives.buyWithCoinButton!.RectTransform);
        // The 2 saved lives plus the 3 on the button make 5; the price comes off the 2500 coins at
        // the same time, ahead of the popup's closing.
        Assert.Equal(5, HeartManager.Hearts.Value);
        Assert.Equal(2500 - HeartManager.Instance!.HeartCost, CurrencyManager.Coins.Value);
        // No tap closes the popup: it goes by itself after its delay, and 0.6 s more leaves room
        // for that to play out.
        host.Step(game.Frames(HeartPurchasePopup.CloseDelayAfterRefill + 0.6f));
        Assert.False(lives.IsVisible);
        Assert.Equal("5", panel.heartCountText.Value);
        Assert.Equal(CurrencyPanel.FullText, panel.heartRemainingTimeText!.Value);

        var loaded = new List<string>();
        // Listens before the tap, since a load raised during the transition would otherwise be
        // missed.
        EventManager.OnLevelLoaded += level => loaded.Add(level.name);
        PlayKit.Tap(host, ui.LevelStartBoosterPopup.playButton!.RectTransform);
        game.PassTransition();
        Assert.Equal(["level-012"], loaded);
        Assert.Equal(MainCanvasType.InGameCore, ui.CurrentMainCanvas!.Type);
        host.Step(game.Frames(0.3f));
        Assert.False(panel.heartButton.GameObject.ActiveSelf);
        // Starting the level costs one life: 5 - 1 = 4.
        Assert.Equal(4, HeartManager.Hearts.Value);
    }
}
