/*
 * Runs two games in one process and alternates between them, to prove that static members such as
 * LevelManager.LevelNumber answer for whichever game is current. Stepping a game's host comes
 * before its values are written, and MakeCurrent before they are read back.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App;

public sealed class TwoGamesTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps runs apart, and each game saves in its own subfolder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vv-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private sealed class Player(GameFixture game)
    {
        public GameFixture Game { get; } = game;

        public int Wins { get; set; }
    }

    [Fact]
    public void Two_games_side_by_side_keep_their_own_level_coins_events_and_save()
    {
        var first = new Player(new GameFixture(new GameBootOptions { UserDataPath = Path.Combine(_root, "first") }));
        // Subscribed before the second game exists, so the handler belongs to the first game's
        // event.
        EventManager.OnLevelSucceeded += () => first.Wins++;
        var second = new Player(new GameFixture(new GameBootOptions { UserDataPath = Path.Combine(_root, "second") }));
        EventManager.OnLevelSucceeded += () => second.Wins++;
        using (first.Game)
        using (second.Game)
        {
            for (var round = 0; round < 3; round++)
            {
                foreach (var (player, level) in new[] { (first, 10), (second, 20) })
                {
                    player.Game.Host.Step();
                    LevelManager.LevelNumber.Value = level + round;
                    CurrencyManager.Instance!.IncreaseCurrency(CurrencyType.Coin, level);
                    // The first game wins in all three rounds, the second only in the last, so a
                    // shared event would spoil the 3 and 1 expected below.
                    if (player == first || round == 2) EventManager.OnLevelSucceeded.Raise();
                    player.Game.Host.Step(2);
                }
            }

            first.Game.Runtime.MakeCurrent();
            // Level 10 + 2 is 12, and three rewards of 10 on 1000 coins make 1030.
            Assert.Equal((12, 1030L, 3), (LevelManager.LevelNumber.Value, CurrencyManager.Coins.Value, first.Wins));
            Assert.Contains("\"Level\":12,", PlayerPrefs.GetString(CloudSaveManager.PlayerPrefsKey, ""), StringComparison.Ordinal);
            second.Game.Runtime.MakeCurrent();
            Assert.Equal((22, 1060L, 1), (LevelManager.LevelNumber.Value, CurrencyManager.Coins.Value, second.Wins));
            Assert.Contains("\"Level\":22,", PlayerPrefs.GetString(CloudSaveManager.PlayerPrefsKey, ""), StringComparison.Ordinal);
        }
    }
}
