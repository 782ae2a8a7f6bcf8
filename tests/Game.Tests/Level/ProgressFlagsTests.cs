/*
 * Checks the level at which the home screen unlocks and the keys under which flags are kept
 * between sessions, restoring the level number shared through CloudSaveData.Instance after each
 * test.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class ProgressFlagsTests : IDisposable
{
    private readonly HostFixture _game = new();
    /// <summary>
    /// Read after _game is built, because field initializers run in the order they are written.
    /// </summary>
    private readonly long _levelBefore = CloudSaveData.Instance.LevelNumber.Value;

    public void Dispose()
    {
        // The level is put back before the host is disposed.
        CloudSaveData.Instance.LevelNumber.Value = _levelBefore;
        _game.Dispose();
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(40, true)]
    public void The_home_screen_unlocks_at_level_twelve(long level, bool active)
    {
        CloudSaveData.Instance.LevelNumber.Value = level;
        Assert.Equal(level, LevelManager.LevelNumber.Value);
        Assert.Equal(active, GameManager.IsMainMenuActive);
    }

    [Fact]
    public void The_cross_session_flags_live_under_their_preference_keys()
    {
        LevelManager.IsLevelSuccessFromPreviousSession.Value = true;
        LevelManager.RoundModeEntryRound.Value = 7;
        GameManager.UserWasInGameOnPreviousSession.Value = true;

        var store = _game.Runtime.Preferences;
        // The flags are stored as ints and the round as text. The defaults differ from the
        // expected values, so a missing key fails.
        Assert.Equal(1, store.GetInt("IsLevelSuccessFromPreviousSession", 0));
        Assert.Equal("7", store.GetString("RoundModeEntryRound", ""));
        Assert.Equal(1, store.GetInt("UserWasInGameOnPreviousSession", 0));
    }
}
