using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The game as a new player meets it: a fresh data folder, level 1 played by taps, the win claimed, and a restart.</summary>
public sealed class WholeGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vv-whole-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Level_1_won_by_taps_and_claimed_leads_to_level_2_which_the_next_start_resumes_with_the_coins_kept()
    {
        long coinsAfterClaim;
        using (var first = new GameFixture(new() { UserDataPath = _dir }))
        {
            var host = first.Host;
            Assert.Equal(1, LevelManager.LevelNumber.Value);
            var level = LevelManager.Instance!.CurrentLevel!;
            Assert.Equal("level-001", level.name);
            var coinsAtStart = CurrencyManager.Coins.Value;
            var succeeded = 0;
            EventManager.OnLevelSucceeded += () => succeeded++;
            host.StepSeconds(1.2f);

            Assert.True(PlayKit.TapThrough(host, level) > 0);
            var panel = SceneManager.FindObjectsOfType<SuccessPanelController>().Single();
            Assert.True(host.StepUntil(() => panel.successPopup!.IsVisible, maxFrames: 60 * 60), "the success panel did not open");
            Assert.Equal(1, succeeded);
            Assert.Equal(1, LevelManager.LevelNumber.Value);
            Assert.True(LevelManager.IsLevelSuccessFromPreviousSession.Value);

            // The panel's content has slid up once its opening is over; the claim button then takes the tap.
            host.StepSeconds(SuccessPanelController.IntroSeconds + 0.5f);
            Assert.True(panel.claimButton!.Interactable);
            PlayKit.Tap(host, (RectTransform)panel.claimButton.Transform);
            Assert.False(panel.claimButton.Interactable);

            var reward = SuccessPanelController.CoinRewardFor(level.Difficulty);
            Assert.True(reward > 0);
            var next = LevelManager.Instance.GetLevelData(1, includeRemoteLevels: false)!;
            Assert.True(
                host.StepUntil(() => ReferenceEquals(LevelManager.Instance.CurrentLevel, next) && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: 60 * 10),
                "level 2 did not load after the claim");
            host.StepSeconds(1.5f);
            Assert.Equal(2, LevelManager.LevelNumber.Value);
            Assert.Equal(coinsAtStart + reward, CurrencyManager.Coins.Value);
            Assert.False(LevelManager.IsLevelSuccessFromPreviousSession.Value);
            Assert.Equal(0, CurrencyManager.CoinAmountFromPreviousSession.Value);
            Assert.Equal(1, succeeded);
            Assert.DoesNotContain(first.AllLogged, e => e.Level >= LogLevel.Error);
            coinsAfterClaim = CurrencyManager.Coins.Value;
            host.Quit();
            host.Step();
        }

        using var second = new GameFixture(new() { UserDataPath = _dir });
        Assert.Equal(2, LevelManager.LevelNumber.Value);
        Assert.Equal("level-002", LevelManager.Instance!.CurrentLevel!.name);
        Assert.True(second.Host.StepUntil(() => PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: 60 * 5), "level 2's queue did not fill");
        Assert.Equal(coinsAfterClaim, CurrencyManager.Coins.Value);
        Assert.DoesNotContain(second.AllLogged, e => e.Level >= LogLevel.Error);
    }
}
