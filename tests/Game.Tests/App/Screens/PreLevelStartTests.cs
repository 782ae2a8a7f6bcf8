/*
 * Takes the player from the home screen into a level on a booted game: the header, the play
 * button, the lives check, the pre-level popup, the spending of pre-boosters and the super hard
 * offer. Tests put the player on the home screen, trigger handlers or events on the game's main
 * thread, and step frames so that transitions, popups and async work can move on. Several count
 * event calls or callbacks, because when and how often something fires matters as much as the
 * final screen.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>The home screen's play button, level header and pre-level popup on the whole game.</summary>
public sealed class PreLevelStartTests
{
    /// <summary>
    /// Resolved through the running game's UI manager on each use, so a game must have been
    /// constructed first.
    /// </summary>
    private static PreLevelStartController PreLevel => UIManager.Instance!.LevelStartBoosterPopup!;

    private static void OnHomeScreen(LevelFlowGame game, long level, LevelDifficulty? difficulty = null) => game.OnHomeScreen(level, difficulty);

    /// <summary>
    /// Watches three effects of one outside change: the header text, the rebuilt booster bar and
    /// the absence of a level start.
    /// </summary>
    [Fact]
    public void A_level_change_from_outside_on_the_home_screen_refreshes_its_header_and_the_booster_bar_without_starting_a_level()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        OnHomeScreen(game, 13);
        // The level's booster bar, whose records are replaced by a list of one magnet.
        var magnet = new VoxelVolley.Game.Play.Boosters.BoosterBaseData { boosterType = CurrencyType.Booster1 };
        var bar = VoxelVolley.Game.Play.Boosters.BoosterGenerator.Instance!;
        // Swapping the records makes a rebuild visible: the first generated booster can carry this
        // magnet only if the bar was generated again after the swap.
        bar.boosterSo = new VoxelVolley.Game.Play.Boosters.BoosterSo { boosterData = [magnet] };
        var retried = 0;
        EventManager.OnTryLevelRetried += () => retried++;

        // A mailbox reward moves the player on to level 20.
        LevelManager.LevelNumber.Value = 20;
        Task? change = null;
        // The task is started on the main thread and only kept here. It needs frames to progress,
        // so the next line steps up to 600 of them instead of blocking on it.
        game.Host.RunOnMainThread(() => change = GameManager.OnLevelProgressChangedExternallyAsync());
        Assert.True(game.Host.StepUntil(() => change!.IsCompleted, 600), "the change was never taken in");

        Assert.Equal(LevelManager.CurrentLevelLabel, PreLevel.levelTexts[0].Value);
        // The comparison above would also pass if label and header were both stale; looking for
        // "20" ties them to the new level.
        Assert.Contains("20", PreLevel.levelTexts[0].Value, StringComparison.Ordinal);
        Assert.Same(magnet, bar.generatedBoosters[0].Data);
        Assert.Equal(0, retried);
        Assert.Equal(MainCanvasType.PreGame, UIManager.Instance!.CurrentMainCanvas!.Type);
    }

    /// <summary>
    /// Checks the load from both sides of the halfway point: nothing two frames before it, and
    /// exactly one load, level 13, two frames after it.
    /// </summary>
    [Fact]
    public void Play_with_lives_starts_the_level_behind_the_transition_and_loads_it_at_halfway()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var loaded = new List<string>();
        EventManager.OnLevelLoaded += level => loaded.Add(level.name);
        OnHomeScreen(game, 13);

        game.Host.RunOnMainThread(PreLevel.MainMenuPlayButtonClicked);
        // The button is disabled as soon as it is pressed, before any frame runs, so a second
        // press cannot start the level twice.
        Assert.False(PreLevel.playButton!.Interactable);
        Assert.True(UITransitionController.Instance!.IsPlaying);
        game.Host.Step(game.Frames(UITransitionController.HalfwayTime) - 2);
        Assert.Empty(loaded);
        game.Host.Step(4);
        Assert.Equal(["level-013"], loaded);
        game.PassTransition();
        Assert.Equal(MainCanvasType.InGameCore, UIManager.Instance!.CurrentMainCanvas!.Type);
    }

    /// <summary>
    /// With no hearts the press opens the lives popup instead of the transition. The refill must
    /// then carry out the pending play without another press.
    /// </summary>
    [Fact]
    public void Play_without_lives_opens_the_lives_popup_and_plays_by_itself_after_a_refill()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        OnHomeScreen(game, 13);
        HeartManager.Hearts.Value = 0;
        CurrencyManager.Coins.Value = 2000;
        var lives = UIManager.Instance!.HeartPurchasePopup;

        game.Host.RunOnMainThread(PreLevel.MainMenuPlayButtonClicked);
        game.Host.Step();
        Assert.True(lives.IsVisible);
        // The button stays usable here, unlike after a successful press, so a player who closes
        // the popup can try again.
        Assert.True(PreLevel.playButton!.Interactable);
        Assert.False(UITransitionController.Instance!.IsPlaying);

        game.Host.RunOnMainThread(lives.OnBuyWithCoinButtonClicked);
        // The popup closes only after its delay following the refill, and play starts from there;
        // the extra 0.1 s steps past that moment.
        game.Host.Step(game.Frames(HeartPurchasePopup.CloseDelayAfterRefill + 0.1f));
        Assert.Equal(2000 - HeartManager.Instance!.HeartCost, CurrencyManager.Coins.Value);
        Assert.True(UITransitionController.Instance.IsPlaying);
        game.PassTransition();
        Assert.False(lives.IsVisible);
        Assert.Equal(MainCanvasType.InGameCore, UIManager.Instance.CurrentMainCanvas!.Type);
    }

    /// <summary>
    /// Columns are difficulty, menu text, button text, multiplier, whether labels show, popup
    /// height and label width. Only the normal level hides its labels and uses the lower popup, and
    /// only "Hard" gets the narrow 350 label.
    /// </summary>
    public static TheoryData<LevelDifficulty, string, string, string, bool, float, float> Headers => new()
    {
        { LevelDifficulty.Normal, "", "", "x1", false, 1400f, 570f },
        { LevelDifficulty.Hard, "Hard", "HARD", "x2", true, 1600f, 350f },
        { LevelDifficulty.VeryHard, "Super Hard", "SUPER HARD", "x3", true, 1600f, 570f },
    };

    /// <summary>
    /// Overrides the difficulty of level 13's record, so the rows do not depend on how that level
    /// is shipped, then refreshes the header to read it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Headers))]
    public void The_header_names_the_difficulty_and_its_multiplier(LevelDifficulty difficulty, string menu, string button, string multiplier, bool labelsShown, float popupHeight, float labelWidth)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        OnHomeScreen(game, 13, difficulty);
        game.Host.RunOnMainThread(PreLevel.RefreshLevelProperties);

        Assert.Equal(menu, PreLevel.menuDifficultyText!.Value);
        Assert.Equal(button, PreLevel.buttonDifficultyText!.Value);
        Assert.Equal(multiplier, PreLevel.menuMultiplierText!.Value);
        Assert.Equal(multiplier, PreLevel.buttonMultiplierText!.Value);
        Assert.Equal(labelsShown, PreLevel.buttonDifficultyLabel!.ActiveSelf);
        Assert.Equal(labelsShown, PreLevel.buttonMultiplierTag!.ActiveSelf);
        Assert.Equal(labelsShown, PreLevel.menuMultiplierTag!.ActiveSelf);
        Assert.Equal(popupHeight, PreLevel.popup!.SizeDelta.Y);
        Assert.Equal(labelWidth, PreLevel.menuDifficultyLabel!.SizeDelta.X);
        Assert.All(PreLevel.levelTexts, text => Assert.Equal("Level 13", text.Value));
    }

    /// <summary>
    /// Follows the popup in and out. Half a second is enough for it to reach its resting position
    /// at zero, and again for it to close while the transition is still playing.
    /// </summary>
    [Fact]
    public void The_pre_level_popup_slides_in_and_its_play_button_starts_the_level()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        OnHomeScreen(game, 13);
        var offers = new List<bool>();
        EventManager.OnBaseOfferButtonsActivationRequested += offers.Add;

        game.Host.RunOnMainThread(PreLevel.ShowPreLevelMenuPopup);
        game.Host.Step(game.Frames(0.5f));
        Assert.True(PreLevel.isPopupActive);
        Assert.Equal(System.Numerics.Vector2.Zero, PreLevel.popup!.AnchoredPosition);

        game.Host.RunOnMainThread(PreLevel.PreLevelMenuPlayButtonClicked);
        game.Host.Step(game.Frames(0.5f));
        Assert.False(PreLevel.isPopupActive);
        Assert.False(PreLevel.preLevelMenu!.GameObject.ActiveSelf);
        // The offer buttons are asked to hide when the popup opens and to return when it closes,
        // once each and in that order.
        Assert.Equal([false, true], offers);
        Assert.True(UITransitionController.Instance!.IsPlaying);
    }

    /// <summary>
    /// Sets the two switches directly, without going through the toggles, and raises the
    /// level-start event twice. The first raise takes each stock from 2 to 1 and clears the
    /// switches.
    /// </summary>
    [Fact]
    public void Switched_on_pre_boosters_are_spent_and_counted_at_the_level_start_once()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var currencies = CurrencyManager.Instance!;
        currencies.PreBooster1.Value = 2;
        currencies.PreBooster2.Value = 2;
        PreLevel.IsMeteorShowerBoosterActive = true;
        PreLevel.IsExtraDockBoosterActive = true;

        game.Host.RunOnMainThread(EventManager.OnAnyPreBoosterUsed.Raise);
        Assert.Equal((1, 1), (currencies.PreBooster1.Value, currencies.PreBooster2.Value));
        Assert.Equal((1, 1), (CustomZelvEventsController.GetLevelBaseBoosterUseCount(true, 1), CustomZelvEventsController.GetLevelBaseBoosterUseCount(true, 2)));
        Assert.Equal((1L, 1L), (currencies.PreBooster1.TotalUsage, currencies.PreBooster2.TotalUsage));
        Assert.False(PreLevel.IsMeteorShowerBoosterActive || PreLevel.IsExtraDockBoosterActive);

        // With both switches cleared, a repeated event finds nothing to spend, so the stocks stay
        // at 1.
        game.Host.RunOnMainThread(EventManager.OnAnyPreBoosterUsed.Raise);
        Assert.Equal((1, 1), (currencies.PreBooster1.Value, currencies.PreBooster2.Value));
    }

    /// <summary>
    /// Presses play four times per row. With mod 2 the offer is due on the first and third press; a
    /// limit of 1 drops the third, while -1 caps nothing here. With runOnPlayButton false it never
    /// opens.
    /// </summary>
    [Theory]
    [InlineData(true, 2, -1, new[] { true, false, true, false })]
    [InlineData(true, 2, 1, new[] { true, false, false, false })]
    [InlineData(false, 2, -1, new[] { false, false, false, false })]
    public void The_super_hard_offer_opens_on_due_presses_of_play_and_the_level_follows_when_it_closes(bool runOnPlay, int mod, int limit, bool[] shown)
    {
        // Doubled braces yield literal ones in the interpolated JSON. The boolean is spelled out
        // by hand because C# would print "True", which is not valid JSON.
        using var game = new LevelFlowGame(LevelFlowGame.Options(flags: new LiveOpsFlag("SuperHardOfferConfig",
            $"{{\"enabledLevel\":20,\"mod\":{mod},\"limit\":{limit},\"runOnPlayButton\":{(runOnPlay ? "true" : "false")}}}")));
        // Level 25 is above the configured enabledLevel of 20 and is forced to the super hard
        // difficulty, so the offer is initialised whatever the shipped record says.
        OnHomeScreen(game, 25, LevelDifficulty.VeryHard);
        var offer = PreLevel.superHardOffer!;
        Assert.True(offer.isOfferInit);
        var seen = new List<bool>();
        foreach (var _ in shown)
        {
            var started = false;
            game.Host.RunOnMainThread(() => offer.ShowOnPlayButton(() => started = true));
            seen.Add(offer.isPopupActive);
            // The callback that starts the level runs at once if no offer opened, and waits if one
            // did. After hiding the offer it must have run in either case, so a press is never
            // lost.
            Assert.Equal(!offer.isPopupActive, started);
            if (offer.isPopupActive) game.Host.RunOnMainThread(offer.Hide);
            Assert.True(started);
        }

        Assert.Equal(shown, seen);
    }
}
