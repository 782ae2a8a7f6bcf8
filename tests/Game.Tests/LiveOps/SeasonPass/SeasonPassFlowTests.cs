using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.SeasonPass;

/// <summary>
/// A season as a player meets it, by taps on the stepped clock: the tutorial at level 27, levels 27 to 30 won and
/// claimed banking their cubes, the season pass opened to fill them into the track and a reward claimed, then the
/// month turning: the next start's month-end screens pay what was left once and the season starts again.
/// </summary>
[LongRunning]
public sealed class SeasonPassFlowTests
{
    [Fact]
    public void Levels_27_to_30_bank_keys_the_pass_fills_them_and_the_month_end_pays_what_was_left_once()
    {
        var store = SeasonPassGames.Player(27, coins: 1000);
        SeasonPassState filled;
        long coinsBeforeMonthEnd;
        using (var game = SeasonPassGames.Game(store))
        {
            // The first home arrival above level 26 is the tutorial's: its two steps lead into the (empty) pass.
            var tutorial = SeasonPassTutorialController.Instance!;
            game.Host.StepSeconds(0.5f);
            PlayKit.Tap(game.Host, tutorial.startButton!.RectTransform);
            game.Host.StepSeconds(0.5f);
            PlayKit.Tap(game.Host, tutorial.infoButton!.RectTransform);
            game.Host.StepSeconds(1.5f);
            SeasonPassGames.Close(game);

            var keys = 0;
            for (var level = 27; level <= 30; level++)
            {
                keys += GameExtensions.Multiplier(LevelManager.Instance!.GetLevelData(level - 1, includeRemoteLevels: false)!.Difficulty) * GameTuning.SeasonPassIncreaseAmountOfCubePerLevel;
                HomeLevelRuns.TapPlay(game);
                HomeLevelRuns.PlayAndClaim(game, level);
                SeasonPassGames.LeaveJourney(game);
                Assert.Equal(keys, SeasonPassController.CollectedKey.Value);
            }

            // The keys wait, banked, until the screen opens: then they run through the track.
            Assert.Equal(new SeasonPassState(1, keys, 0, 0), SeasonPassState.Saved);
            var data = SeasonPassGames.Controller.seasonPassSo!;
            var expected = SeasonPassFillPlan.FinalState(SeasonPassState.Saved, SeasonPassFillPlan.Build(data, SeasonPassState.Saved));
            Assert.True(expected.CheckPoint >= 2, "four wins should complete a checkpoint");
            SeasonPassGames.OpenByTap(game);
            filled = SeasonPassState.Saved;
            Assert.Equal(expected, filled);

            // The gift's free reward, claimed by a tap on its button.
            var gift = SeasonPassGames.Manager.generatedCheckpoints.OfType<SeasonPassCheckpoint>().First().freeReward!;
            var coins = CurrencyManager.Coins.Value;
            PlayKit.Tap(game.Host, gift.claimButton!.RectTransform);
            game.Host.StepSeconds(1f);
            Assert.Equal(coins + 50, CurrencyManager.Coins.Value);
            SeasonPassGames.Close(game);
            coinsBeforeMonthEnd = CurrencyManager.Coins.Value;
            Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
        }

        // The clock crosses the month's end; the next start shows the month-end screens.
        var april = new DateTime(2026, 4, 2, 9, 0, 0, DateTimeKind.Utc);
        using (var game = SeasonPassGames.Game(store, april))
        {
            var flow = SeasonPassGames.Controller.seasonPassResultController!;
            Assert.True(game.Host.StepUntil(() => flow.IsShowing, maxFrames: game.Frames(5f)), "the month-end screens did not show");
            var owed = SeasonPassGames.Controller.seasonPassSo!.seasonPassCheckpoints.Take(filled.CheckPoint).Skip(1)
                .SelectMany(c => c.freeRewardData.rewards).Where(r => r.currencyType == CurrencyType.Coin).Sum(r => r.amount);
            PlayKit.Tap(game.Host, flow.continueButton!.RectTransform);
            game.Host.StepSeconds(SeasonPassResultController.ButtonDelay + 0.5f);
            PlayKit.Tap(game.Host, flow.unclaimedPanelButton!.RectTransform);
            game.Host.StepSeconds(1f);

            Assert.False(flow.IsShowing);
            Assert.Equal(coinsBeforeMonthEnd + owed, CurrencyManager.Coins.Value);
            Assert.Equal(new SeasonPassState(1, 0, 0, 0), SeasonPassState.Saved);
            Assert.True(SeasonPassGames.Controller.isInTutorialState);
            coinsBeforeMonthEnd = CurrencyManager.Coins.Value;
        }

        using var again = SeasonPassGames.Game(store, april.AddHours(3));
        again.Host.StepSeconds(2f);
        Assert.False(SeasonPassGames.Controller.seasonPassResultController!.IsShowing);
        Assert.NotEqual(SeasonPassMonthOutcome.Result, SeasonPassGames.Controller.MonthOutcome);
        Assert.Equal(coinsBeforeMonthEnd, CurrencyManager.Coins.Value);
    }
}
