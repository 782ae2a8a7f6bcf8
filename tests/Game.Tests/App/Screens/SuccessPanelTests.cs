/*
 * Drives the success panel through LevelFlowGame, mostly by playing a level, calling Win and
 * reading the panel's fields, the save and the currency values. The managers are reached through
 * statics and singletons, so a test builds its game first and disposes it at the end. A win passes
 * through two stages: opening the panel parks the reward in the FromPreviousSession values, and a
 * claim moves it into the balance before the transition raises the level number. The last test
 * cuts that path at several points and restarts the game on the same data folder to see that the
 * reward arrives once.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>The success panel on the whole game: rewards by difficulty, live-ops scores, the next-feature progress, the claims and the kept win.</summary>
[CasesApart]
public sealed class SuccessPanelTests
{
    /// <summary>
    /// The multiplier scales the season-pass cubes and is separate from the coins: a Hard win gives
    /// 40 coins and twice the cube amount of a Normal one.
    /// </summary>
    public static TheoryData<LevelDifficulty, int, int> Difficulties => new()
    {
        // difficulty → coins (remote table), multiplier (remote factors)
        { LevelDifficulty.Normal, 20, 1 },
        { LevelDifficulty.Hard, 40, 2 },
        { LevelDifficulty.VeryHard, 60, 3 },
    };

    [Theory]
    [MemberData(nameof(Difficulties))]
    public void The_win_pays_the_remote_coins_of_its_difficulty_and_keys_by_its_multiplier(LevelDifficulty difficulty, int coins, int multiplier)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(30);
        // Set after PlayLevel, which puts the level in place, and before Win, which reads the
        // difficulty to fix the rewards.
        LevelManager.Instance!.CurrentLevel!.Difficulty = difficulty;

        game.Win();
        var success = LevelFlowGame.SuccessPanel;

        Assert.Equal(coins, success.giveCoin);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), success.coinEarnText!.Value);
        // The offer doubles the coins whatever the difficulty: a VeryHard win shows 60 and 120,
        // and the label stays "x2" although its cube multiplier is 3.
        Assert.Equal((2 * coins).ToString(System.Globalization.CultureInfo.InvariantCulture), success.coinMultipliedCostText!.Value);
        Assert.Equal("x2", success.coinMultiplierText!.Value);
        Assert.Equal(multiplier * GameTuning.SeasonPassIncreaseAmountOfCubePerLevel, success.giveCube);
        Assert.Equal("x" + success.giveCube.ToString(System.Globalization.CultureInfo.InvariantCulture), success.cubeEarnText!.Value);
        Assert.True(success.cubeRow!.ActiveSelf);
        Assert.Equal("Level 30", success.levelText!.Value);
    }

    [Fact]
    public void A_nightmare_level_pays_the_nightmare_row_and_an_unknown_difficulty_is_an_argument_error()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        Assert.Equal(80, SuccessPanelController.CoinRewardFor(LevelDifficulty.Nightmare));
        // Casting 9 gives a value with no reward row. Only the start of the message is compared,
        // because ArgumentException can append the parameter name to it.
        var error = Assert.Throws<ArgumentException>(() => SuccessPanelController.CoinRewardFor((LevelDifficulty)9));
        Assert.StartsWith("Unknown difficulty type.", error.Message);
    }

    /// <summary>
    /// The first row is round mode, where crowns stay at 0 even though level 25 is high enough for
    /// them. The next two are ordinary wins at level 25 with different streaks, and the last is a
    /// level too low for the tournament, so its streak of 2 stays 2.
    /// </summary>
    [Theory]
    [InlineData(true, 25, 3)]
    [InlineData(false, 25, 0)]
    [InlineData(false, 25, 4)]
    [InlineData(false, 20, 2)]
    public void Trophies_go_to_the_league_in_round_mode_and_crowns_to_the_running_tournament(bool roundMode, long level, int streakBefore)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(level);
        LevelManager.IsInRoundMode = roundMode;
        // Hard has multiplier 2, which gives the 2 trophies below and the factor 2 in the crowns.
        LevelManager.Instance!.CurrentLevel!.Difficulty = LevelDifficulty.Hard;
        var save = CloudSaveData.Instance;
        // New cycles start both scores at 0, so PlayerScore afterwards is exactly what this one
        // win added.
        save.MidGameLeaderboard.CurrentCycle = new CycleData();
        save.LateGameLeaderboard.CurrentCycle = new CycleData();
        save.MidGameLeaderboardWinStreak = streakBefore;

        game.Win();
        var success = LevelFlowGame.SuccessPanel;

        Assert.Equal(roundMode, success.isLeagueAvailable);
        // The trophy amount is worked out in both modes; only the league score and the visible row
        // depend on round mode.
        Assert.Equal(2, success.giveTrophy);
        Assert.Equal(roundMode ? 2 : 0, save.LateGameLeaderboard.CurrentCycle.PlayerScore);
        Assert.Equal(roundMode, success.trophyRow!.ActiveSelf);
        var crownsRun = !roundMode && level >= ZelvConstants.ContentUnfolding.FirstMidGameLeaderboardLevel;
        // The streak is scored with this win already counted: a streak of 4 before the win is
        // looked up as 5, and that score is doubled for Hard.
        var expectedCrowns = crownsRun ? 2 * MidGameLeaderboardManager.Instance!.GetWinStreakScore(streakBefore + 1) : 0;
        Assert.Equal(expectedCrowns, success.giveCrown);
        Assert.Equal(expectedCrowns, save.MidGameLeaderboard.CurrentCycle.PlayerScore);
        Assert.Equal(crownsRun, success.crownRow!.ActiveSelf);
        Assert.Equal(crownsRun ? streakBefore + 1 : streakBefore, save.MidGameLeaderboardWinStreak);
    }

    /// <summary>
    /// The percentages follow from the unlock levels 4 and 8 set up in the test. Winning level 1 is
    /// 1 of the 3 wins needed to reach level 4, so 33; winning level 3 completes them, so 100.
    /// Winning level 5 is 2 of the 4 wins between the two unlocks, so 50. Level 9 is past both, so
    /// there is nothing left to show.
    /// </summary>
    public static TheoryData<int, bool, int, string> NextFeatureRows => new()
    {
        // level won → progress area shown, percent, title
        { 1, true, 33, "NEXT FEATURE" },
        { 3, true, 100, "UNLOCKED" },
        { 5, true, 50, "NEXT FEATURE" },
        { 9, false, 0, string.Empty },
    };

    [Theory]
    [MemberData(nameof(NextFeatureRows))]
    public void The_panel_shows_the_progress_to_the_next_mechanic_until_the_last_one_is_unlocked(int level, bool progressShown, int percent, string title)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var mechanics = new MechanicSo();
        mechanics.mechanicData.Add(new MechanicSo.MechanicData { mechanicType = MechanicType.Mechanic1, icon = "lock", unlockLevel = 4, name = "Keys" });
        mechanics.mechanicData.Add(new MechanicSo.MechanicData { mechanicType = MechanicType.Mechanic2, icon = "gem", unlockLevel = 8, name = "Gems" });
        var holder = SoHolder.Instance!;
        // Configure takes the three sets together, so the existing levels and boosters are handed
        // back and only the mechanics change.
        holder.Configure(holder.LevelsData, holder.BoosterSo, mechanics);
        var success = LevelFlowGame.SuccessPanel;

        // Calls the check directly with the level won, which lets the rows use levels 1 to 9
        // without playing them.
        game.Host.RunOnMainThread(() => success.CheckNewItem(level));

        Assert.Equal(progressShown, success.newItemArea!.ActiveSelf);
        Assert.Equal(!progressShown, success.rewardHead!.ActiveSelf);
        // The content panel has to be 350 taller when the next-feature area is on it.
        Assert.Equal(progressShown ? 1950f : 1600f, success.contentPanel!.SizeDelta.Y);
        // With the area hidden its texts mean nothing, so the percent and title of the last row
        // are not read.
        if (!progressShown) return;
        Assert.Equal(percent + "%", success.progressText!.Value);
        Assert.Equal(title, success.progressTitleText!.Value);
        // The dark icon covers the part still missing: at 33 percent it fills 0.67. Comparing to
        // two decimals also accepts an exact two thirds, 0.6667.
        Assert.Equal(1f - percent / 100f, success.newItemBlackedIcon!.FillAmount, 2);
    }

    [Fact]
    public void After_the_first_level_the_panel_shows_the_progress_to_the_first_shipped_mechanic()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.Win();
        var first = SoHolder.Instance!.MechanicSo!.mechanicData.First();
        var success = LevelFlowGame.SuccessPanel;

        // Guards the assertions below: with an unlock at level 2, this single win would already
        // make 100 percent and the title would be "UNLOCKED".
        Assert.True(first.unlockLevel > 2);
        Assert.False(success.rewardHead!.ActiveSelf);
        Assert.True(success.newItemArea!.ActiveSelf);
        // One win out of unlockLevel - 1, rounded down; an unlock at level 4 would give 33
        // percent.
        Assert.Equal((int)MathF.Floor(100f / (first.unlockLevel - 1)) + "%", success.progressText!.Value);
        Assert.Equal("NEXT FEATURE", success.progressTitleText!.Value);
    }

    [Fact]
    public void Opening_keeps_the_win_for_a_closed_app_and_a_claim_credits_it_once_and_moves_on()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var claims = new List<bool>();
        // Records the flag of each claim: false for the plain one, and true for the doubled one,
        // as the ad test shows.
        EventManager.CustomZelvEvents.OnLevelSucceed += claims.Add;
        var keys = new List<int>();
        EventManager.OnSeasonPassCollectedKeyIncrease += keys.Add;
        // A value other than 0, so that the jewel amount kept at the win can be told from an
        // untouched one.
        CurrencyManager.Instance!.Jewel.Value = 6;

        game.Win();
        // Opening the panel only parks the reward. The balance is still 1000 at this point, and
        // the flag marks the win as not yet settled.
        Assert.Equal(20, CurrencyManager.CoinAmountFromPreviousSession.Value);
        Assert.Equal(6, CurrencyManager.JewelAmountFromPreviousSession.Value);
        Assert.Equal(1, SeasonPassController.CubeAmountFromPreviousSession.Value);
        Assert.True(LevelManager.IsLevelSuccessFromPreviousSession.Value);
        Assert.Equal(1000, CurrencyManager.Coins.Value);

        var success = LevelFlowGame.SuccessPanel;
        // Half a second beyond the intro, so that the content panel has come to rest at its final
        // place.
        game.Host.Step(game.Frames(SuccessPanelController.IntroSeconds + 0.5f));
        Assert.Equal(System.Numerics.Vector2.Zero, success.contentPanel!.AnchoredPosition);
        game.Host.RunOnMainThread(success.Claim);
        // A second press before any frame has passed must change nothing: the coins are 1020 and
        // not 1040, and one event has been recorded.
        game.Host.RunOnMainThread(success.Claim);

        Assert.Equal(1020, CurrencyManager.Coins.Value);
        // The parked coins are cleared by the claim itself, whereas the success flag is checked
        // only after the transition below.
        Assert.Equal(0, CurrencyManager.CoinAmountFromPreviousSession.Value);
        Assert.Equal([false], claims);
        Assert.Equal([1], keys);
        Assert.False(success.claimButton!.Interactable);
        // The move to the next level waits for the coin animation, so the transition is checked
        // only once that time has passed.
        game.Host.Step(game.Frames(SuccessPanelController.CoinAnimationSeconds + 0.1f));
        Assert.True(UITransitionController.Instance!.IsPlaying);
        game.PassTransition();
        Assert.Equal(2, LevelManager.LevelNumber.Value);
        Assert.False(LevelManager.IsLevelSuccessFromPreviousSession.Value);
        Assert.Equal("level-002", LevelManager.Instance!.CurrentLevel!.name);
        // Read again after the level change, because a parked amount left behind could be credited
        // a second time there.
        Assert.Equal(1020, CurrencyManager.Coins.Value);
    }

    [Fact]
    public void The_doubled_claim_plays_the_sample_ad_and_pays_twice_the_coins_once()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var claims = new List<bool>();
        var offered = new List<(string, string)>();
        EventManager.CustomZelvEvents.OnLevelSucceed += claims.Add;
        EventManager.CustomZelvEvents.OnSomethingOffered += (offer, result) => offered.Add((offer, result));
        // Level 13 is past 12, the first level at which the doubled claim is offered.
        game.PlayLevel(13);
        // The ad has to be ready before the win, so that the panel opens with the ad claim on
        // offer.
        game.WaitForRewardedAd();
        game.Win();
        var success = LevelFlowGame.SuccessPanel;
        Assert.True(success.IsAdClaimOffered);
        Assert.True(success.claimRwButton!.GameObject.ActiveSelf);

        game.Host.RunOnMainThread(success.ClaimRw);
        game.Host.Step();
        Assert.NotNull(game.Ads.CurrentCard);
        // The coins are paid when the ad ends and not when the button is pressed, so frames run
        // until the claim event arrives.
        game.StepUntilReported(() => claims.Count > 0, "the doubled claim is made");
        // A plain claim after the doubled one must add nothing: 1000 + 2 * 20 is 1040, and a
        // further 20 would make 1060.
        game.Host.RunOnMainThread(success.Claim);

        Assert.Equal(1040, CurrencyManager.Coins.Value);
        Assert.Equal([true], claims);
        Assert.Contains(("level_up", "rewarded_succeed"), offered);
    }

    /// <summary>
    /// The two rows sit on either side of the threshold: 11 is the last level without the offer and
    /// 12 the first with it.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void The_doubled_claim_is_offered_from_the_remote_level_up_level(long level, bool offered)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(level);
        game.Win();
        var success = LevelFlowGame.SuccessPanel;
        var claim = (RectTransform)success.claimButton!.Transform;

        Assert.Equal(offered, success.claimRwButton!.GameObject.ActiveSelf);
        // The claim button makes room for the second one: it moves 280 to the left and narrows to
        // 360. Alone it stays centred at a width of 500.
        Assert.Equal(offered ? -280f : 0f, claim.AnchoredPosition.X);
        Assert.Equal(offered ? 360f : 500f, claim.SizeDelta.X);
    }

    [Fact]
    public void With_the_home_screen_and_a_vevez_iziz_running_the_claim_leaves_the_flow_to_the_race()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var popups = new List<FailPanelController.GameExitOptions>();
        EventManager.OnVevezIzizProgressionPopupRequested += (_, option) => popups.Add(option);
        game.PlayLevel(40);
        VevezIzizController.VevezIzizCurrentState = VevezIzizState.InProgress;
        // The state is set first, because CheckAvailable is what makes the controller act on it.
        game.Host.RunOnMainThread(() => VevezIzizController.Instance!.CheckAvailable());
        game.Win();
        var success = LevelFlowGame.SuccessPanel;

        game.Host.RunOnMainThread(success.Claim);
        game.Host.Step(game.Frames(0.5f));

        Assert.Equal([FailPanelController.GameExitOptions.Quit], popups);
        Assert.True(success.animateRewardParticlesOnPreGame);
        // No transition starts and the level number stays at 40, since the claim has handed the
        // next step to the popup request recorded above.
        Assert.False(UITransitionController.Instance!.IsPlaying);
        Assert.Equal(40, LevelManager.LevelNumber.Value);
    }

    /// <summary>
    /// The moments between a win and the next level at which the first run is dropped. A new value
    /// needs its own case in the switch of the test below, unless it stops right after the win as
    /// PanelOpen does.
    /// </summary>
    public enum KillPoint
    {
        PanelOpen,
        AfterClaim,
        DuringAdClaim,
        AfterDoubledClaim,
        PausedAfterClaim,
        AfterHalfway,
    }

    /// <summary>
    /// The second number is what the player must end up with. An ad cut short still pays the plain
    /// 20; only a doubled claim that was completed pays 40.
    /// </summary>
    [Theory]
    [InlineData(KillPoint.PanelOpen, 20)]
    [InlineData(KillPoint.AfterClaim, 20)]
    [InlineData(KillPoint.DuringAdClaim, 20)]
    [InlineData(KillPoint.AfterDoubledClaim, 40)]
    [InlineData(KillPoint.PausedAfterClaim, 20)]
    [InlineData(KillPoint.AfterHalfway, 20)]
    public void A_win_is_credited_exactly_once_whatever_kills_the_app_on_the_way_to_the_next_level(KillPoint kill, int coins)
    {
        // A folder of its own for each case keeps saves apart, while the three games inside one
        // case share it.
        var dir = Path.Combine(Path.GetTempPath(), "vv-win-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new LevelFlowGame(LevelFlowGame.Options(dataPath: dir)))
            {
                var success = LevelFlowGame.SuccessPanel;
                first.PlayLevel(13);
                // Puts level 13 on disk before the win, so that the 14 expected in the second run
                // has to come from the win itself.
                CloudSaveManager.Instance!.SaveToLocal();
                // Only the two cases that press the ad button need an ad to be loaded.
                if (kill is KillPoint.DuringAdClaim or KillPoint.AfterDoubledClaim) first.WaitForRewardedAd();
                first.Win();
                switch (kill)
                {
                    case KillPoint.AfterClaim:
                        first.Host.RunOnMainThread(success.Claim);
                        first.Host.Step();
                        break;
                    case KillPoint.DuringAdClaim:
                        first.Host.RunOnMainThread(success.ClaimRw);
                        // A few frames bring the ad card up but do not finish it, so no doubled
                        // claim has been made when the run ends.
                        first.Host.Step(5);
                        Assert.NotNull(first.Ads.CurrentCard);
                        break;
                    case KillPoint.AfterDoubledClaim:
                        first.Host.RunOnMainThread(success.ClaimRw);
                        // Stops as soon as the balance shows 1000 + 2 * 20, before the coin
                        // animation and the transition have been waited for.
                        first.StepUntilReported(() => CurrencyManager.Coins.Value == 1040, "the doubled coins are credited");
                        break;
                    case KillPoint.PausedAfterClaim:
                        first.Host.RunOnMainThread(success.Claim);
                        // Pauses directly after the claim, with no explicit step in between.
                        first.Host.Pause(true);
                        break;
                    case KillPoint.AfterHalfway:
                        first.Host.RunOnMainThread(success.Claim);
                        // Runs past the coin animation and the middle of the transition, where the
                        // level number has already become 14. The next run must then not raise it
                        // to 15.
                        first.Host.Step(first.Frames(SuccessPanelController.CoinAnimationSeconds + UITransitionController.HalfwayTime + 0.1f));
                        Assert.Equal(14, LevelManager.LevelNumber.Value);
                        break;
                }

                // Killed here: the host goes without a quit.
            }

            using (var second = new LevelFlowGame(LevelFlowGame.Options(dataPath: dir)))
            {
                // No claim is pressed in this run: starting on the same folder must settle the
                // kept win, raise the level and clear the parked values.
                Assert.Equal(1000 + coins, CurrencyManager.Coins.Value);
                Assert.Equal(14, LevelManager.LevelNumber.Value);
                Assert.Equal(0, CurrencyManager.CoinAmountFromPreviousSession.Value);
                Assert.False(LevelManager.IsLevelSuccessFromPreviousSession.Value);
                second.Host.Pause(true);
            }

            // A third start shows whether the second one really used up the kept win; if it were
            // still on disk, the coins would rise again.
            using var third = new LevelFlowGame(LevelFlowGame.Options(dataPath: dir));
            Assert.Equal(1000 + coins, CurrencyManager.Coins.Value);
            Assert.Equal(14, LevelManager.LevelNumber.Value);
        }
        finally
        {
            // The third game is disposed when the try block ends, before this runs. The check
            // avoids an exception over a folder that was never created, which would hide the real
            // failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
