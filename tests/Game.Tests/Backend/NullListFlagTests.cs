/*
 * Checks that a null nightmare list, whether it comes from the live-ops flag or is set directly on
 * the config, leaves the current level at normal difficulty.
 */
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>A flag record whose list member arrives as null.</summary>
public sealed class NullListFlagTests : IDisposable
{
    /// <summary>
    /// Each test boots its own kind of game, so the field is filled in the test body and stays null
    /// if the boot throws.
    /// </summary>
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The second row repeats the member, first as [1] and then as null. The record must be refused
    /// as a whole, so the list stays empty and does not become [1].
    /// </summary>
    [Theory]
    [InlineData(SatoriNightmareLevelConfigFlag.DefaultKey, "{\"nightmareLevels\":null}")]
    [InlineData(SatoriNightmareLevelConfigFlag.DefaultKey, "{\"nightmareLevels\":[1],\"other\":1,\"nightmareLevels\":null}")]
    public void A_null_list_is_refused_and_the_flag_keeps_the_list_it_had(string key, string text)
    {
        _game = RemoteConfigTestSupport.StartGame(FakeLiveOpsClient.With((key, text)));
        var config = RemoteConfigTestSupport.Config;

        Assert.Equal(Array.Empty<int>(), config.NightmareLevelConfig.nightmareLevels);
        Assert.Equal(LevelDifficulty.Normal, LevelManager.Instance!.CurrentLevel!.Difficulty);
        Assert.Contains(_game.AllLogged.Errors(), e => e.Message.Contains($"Flag '{key}'", StringComparison.Ordinal) && e.Message.Contains("null", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_nightmare_list_left_empty_names_no_level()
    {
        _game = new GameFixture();
        // Setting the member directly skips the check made when a flag is read, so the level code
        // itself has to cope with null.
        RemoteConfigTestSupport.Config.NightmareLevelConfig.nightmareLevels = null!;

        Assert.False(LevelManager.Instance!.IsCurrentLevelNightmare);
        Assert.Equal(LevelDifficulty.Normal, LevelManager.Instance.CurrentLevel!.Difficulty);
    }
}
