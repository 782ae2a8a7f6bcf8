/*
 * Checks how saved progress decides which level is played and how hard it reads. Each test lists
 * levels in the fixture, starts a LevelManager on them, writes the level number, round number or
 * attempt count into the shared CloudSaveData and then asks the manager for a level. Level numbers
 * count from 1, while the positions handed to AddLevels and GetLevelData count from 0. Past the
 * last level the round number takes over and walks through the positions marked as loopable.
 * Levels have to be added before the start, and the manager's refresh methods called after the
 * save has been written.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.Level.Catalog;

public sealed class LevelChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// fixture, and Dispose takes it down again.
    /// </summary>
    private readonly LevelCatalogFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static CloudSaveData Save => CloudSaveData.Instance;

    // Five levels; positions 1, 3 and 4 loop.
    [Theory]
    [InlineData(1, 0, "level-1")]
    [InlineData(5, 0, "level-5")]
    [InlineData(6, 1, "level-2")]
    [InlineData(6, 2, "level-4")]
    [InlineData(6, 3, "level-5")]
    [InlineData(6, 4, "level-2")]
    [InlineData(6, 301, "level-2")]
    public void Positions_past_the_end_cycle_through_the_loopable_levels(long levelNumber, long roundNumber, string expected)
    {
        // Round r plays loopable entry (r - 1) modulo 3. Rounds 1, 2 and 3 give positions 1, 3 and
        // 4, which are level-2, level-4 and level-5. Round 4 wraps back to level-2, and so does
        // round 301, because 300 is divisible by 3.
        _game.AddLevels(5, 1, 3, 4);
        var manager = _game.Start();
        Save.LevelNumber.Value = levelNumber;
        Save.RoundNumber.Value = roundNumber;

        // CurrentLevelIndex is worked out from the save values written above, so it must be read
        // after them.
        Assert.Equal(expected, manager.GetLevelData(LevelManager.CurrentLevelIndex, true)!.name);
    }

    [Theory]
    [InlineData(5, 0, 5, 0, false)] // inside the catalogue: nothing changes
    [InlineData(6, 0, 6, 1, true)] // passing the end: round 1
    [InlineData(9, 0, 6, 1, true)] // never further than one past the end
    [InlineData(6, -3, 6, 3, true)] // back in round mode: the rounds played before count on
    public void Round_mode_switches_on_past_the_end_of_the_catalogue(long level, long round, long expectedLevel, long expectedRound, bool inRoundMode)
    {
        // The count of five sets the boundary: 5 is the last real level number and 6 is the single
        // value that stands for round mode. A saved 9 is therefore pulled back to 6.
        _game.AddLevels(5, 4);
        var manager = _game.Start();
        Save.LevelNumber.Value = level;
        Save.RoundNumber.Value = round;

        manager.RefreshRoundMode();

        Assert.Equal(expectedLevel, Save.LevelNumber.Value);
        Assert.Equal(expectedRound, Save.RoundNumber.Value);
        Assert.Equal(inRoundMode, LevelManager.IsInRoundMode);
        // The entry round is the round at which round mode was switched on. It stays 0 while the
        // level number is still inside the catalogue.
        Assert.Equal(inRoundMode ? expectedRound : 0, LevelManager.RoundModeEntryRound.Value);
        // The message carries the level number after it was pulled back, so the case that starts
        // at 9 logs LevelNumber=6 as well. Inside the catalogue the line must be absent.
        Assert.Equal(inRoundMode, _game.Logged.Any(e => e.Message.StartsWith("[LevelManager] Round system ACTIVATED (LevelNumber=6,", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_longer_catalogue_ends_round_mode_and_keeps_the_rounds_played()
    {
        // With eight levels, number 6 is an ordinary level again, so round mode has to end.
        _game.AddLevels(8, 7);
        Save.LevelNumber.Value = 6;
        Save.RoundNumber.Value = 4; // in round mode against an earlier, five-level catalogue
        var manager = _game.Start();

        manager.RefreshRoundMode();

        Assert.False(LevelManager.IsInRoundMode);
        // A negative round number keeps the rounds played while round mode is off: 4 is stored as
        // -4. Passing the end again flips the sign back, as the -3 case above shows.
        Assert.Equal(-4, Save.RoundNumber.Value);
        Assert.Equal("level-6", manager.GetLevelData(LevelManager.CurrentLevelIndex, true)!.name);
    }

    [Fact]
    public void Without_a_catalogue_the_progress_is_left_alone()
    {
        var manager = _game.StartWithoutCatalogue();
        Save.LevelNumber.Value = 40;

        manager.RefreshRoundMode();

        // With no level count there is no end to compare against, so 40 must survive. A five-level
        // catalogue would have turned it into 6.
        Assert.Equal(40, Save.LevelNumber.Value);
        Assert.Null(manager.GetLevelData(LevelManager.CurrentLevelIndex, true));
    }

    // Attempt → record: adjustments at attempt 2 (R1) and 4 (R2).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shipped_level_that_does_not_read_is_tried_once_and_reported_once(bool blocking)
    {
        // The second level: the start itself loads the first, the level in play.
        _game.AddLevels(2);
        // The file is overwritten after AddLevels has listed the level and before the start, so
        // the catalogue still names a record that cannot be parsed.
        File.WriteAllText(Path.Combine(_game.ContentRoot, "levels", "level-2.json"), "{ not a level");
        var manager = _game.Start();

        SoLevelData? level;
        if (blocking)
        {
            // Index 1 is the second level, the one whose file was spoilt.
            level = manager.GetLevelData(1, true);
        }
        else
        {
            Task<SoLevelData?> loading = null!;
            // The load is begun on the host's main thread and then needs frames to proceed, so the
            // host is stepped until the task completes, for at most 600 frames.
            _game.Host.RunOnMainThread(() => loading = manager.LoadLevelDataAsync(1, true));
            _game.Host.StepUntil(() => loading.IsCompleted, 600);
            level = MainThreadTasks.Finished(loading);
        }

        Assert.Null(level);
        // Single fails on a second matching entry, so a retry that logged the error again would be
        // caught here.
        Assert.Single(_game.Logged, entry => entry.Level == LogLevel.Error && entry.Message.Contains("level-2", StringComparison.Ordinal));
        // A failed load must not leave its reference among the loaded ones.
        Assert.DoesNotContain(manager.LoadedLevelAssetReferences, reference => reference.AssetGUID == "level-2");
    }

    [Theory]
    [InlineData(1, "base")]
    [InlineData(2, "base-dda0")]
    [InlineData(3, "base-dda0")]
    [InlineData(4, "base-dda1")]
    [InlineData(9, "base-dda1")]
    public void Difficulty_adjustment_follows_the_attempt_count(long attempt, string expected)
    {
        // The highest threshold reached wins: attempt 1 is below both and plays the base, 2 and 3
        // reach only the first adjustment, and from 4 on the second one applies.
        var level = LevelCatalogFixture.Level("base");
        var r1 = LevelCatalogFixture.Level("base-dda0");
        var r2 = LevelCatalogFixture.Level("base-dda1");
        // These links let an adjusted record lead back to the level it replaces, which is what
        // RootLevel returns below.
        r1.BaseLevel = level;
        r2.BaseLevel = level;
        level.DifficultyAdjustments = new[] { new SoLevelData.DifficultyAdjustment(2, r1), new SoLevelData.DifficultyAdjustment(4, r2) };
        _game.AddLevel(level);
        _game.AddLevel(LevelCatalogFixture.Level("next"));
        var manager = _game.Start();
        Save.LevelAttemptCount = attempt;

        var played = manager.GetLevelData(0, true)!;

        Assert.Equal(expected, played.name);
        Assert.Equal("base", played.RootLevel.name);
        // The level being preloaded is never adjusted.
        Save.LevelNumber.Value = 2;
        // With level number 2 the index in play is 1. Index 0 now gives the plain record although
        // the attempt count has not changed.
        Assert.Equal("base", manager.GetLevelData(0, true)!.name);
    }

    [Theory]
    [InlineData(3, 0, new[] { 3 }, true)]
    [InlineData(2, 0, new[] { 3 }, false)]
    [InlineData(6, 2, new[] { 3 }, true)] // round 2 loops onto position 2, level 3
    [InlineData(6, 1, new[] { 3 }, false)]
    [InlineData(3, 0, new int[0], false)]
    public void Listed_positions_are_played_as_nightmares(long level, long round, int[] nightmares, bool expected)
    {
        // Positions 1 and 2 loop, so round 1 plays level 2 and round 2 plays level 3. The
        // nightmare list holds level numbers counted from 1, which is why only round 2 matches the
        // listed 3.
        _game.AddLevels(5, 1, 2);
        var manager = _game.Start(new LiveOpsFlag("NightmareLevelConfig", "{\"nightmareLevels\":[" + string.Join(",", nightmares) + "]}"));
        Save.LevelNumber.Value = level;
        Save.RoundNumber.Value = round;
        // The start has already chosen a current level from the earlier save values, so the choice
        // is made again for the new ones.
        manager.RefreshCurrentLevel();

        Assert.Equal(expected, manager.IsCurrentLevelNightmare);
        Assert.Equal(expected ? LevelDifficulty.Nightmare : LevelDifficulty.Normal, manager.CurrentLevel!.Difficulty);
    }

    [Fact]
    public void A_stored_nightmare_reads_as_very_hard_and_only_the_level_in_play_reads_as_nightmare()
    {
        // One level is stored as a nightmare and the other is not, while the flag below lists
        // both. This separates what the record says from what the list says.
        _game.AddLevel(LevelCatalogFixture.Level("scary", difficulty: LevelDifficulty.Nightmare));
        _game.AddLevel(LevelCatalogFixture.Level("calm"));
        var manager = _game.Start(new LiveOpsFlag("NightmareLevelConfig", "{\"nightmareLevels\":[1,2]}"));
        manager.CurrentLevel = null; // the start made the first level the one in play
        var scary = manager.GetLevelData(0, true)!;
        var calm = manager.GetLevelData(1, true)!;

        Assert.Equal(LevelDifficulty.VeryHard, scary.Difficulty);
        // The difficulty is worked out when it is read: the same object answers VeryHard before
        // this assignment and Nightmare after it.
        manager.CurrentLevel = scary;
        Assert.Equal(LevelDifficulty.Nightmare, scary.Difficulty);
        // This level is on the nightmare list too, but it is not the one in play, so it keeps its
        // stored difficulty.
        Assert.Equal(LevelDifficulty.Normal, calm.Difficulty);
    }

    // Round mode is entered at round 2 (two rounds were played before it was left); 3 levels, positions 1 and 2 loop.
    [Theory]
    [InlineData(true, 2, "custom-round-level", false)]
    [InlineData(true, 3, "level-2", true)]
    [InlineData(false, 2, "level-3", true)]
    public void The_custom_round_level_takes_the_round_at_which_round_mode_was_entered(bool activated, long round, string expected, bool nightmare)
    {
        _game.AddLevels(3, 1, 2);
        // An unlisted level can be loaded by name but does not lengthen the numbered list, so the
        // end still comes after level 3.
        _game.AddLevel(LevelCatalogFixture.Level("custom-round-level"), listed: false);
        Save.LevelNumber.Value = 3;
        Save.RoundNumber.Value = -2;
        var manager = _game.Start(
            new LiveOpsFlag("IsCustomRoundLevelActivated", activated ? "true" : "false"),
            new LiveOpsFlag("NightmareLevelConfig", "{\"nightmareLevels\":[2,3]}"));

        Save.LevelNumber.Value = 4; // the last level was won
        manager.RefreshRoundMode();
        // Entering round mode turned the stored -2 into 2, and that value is kept as the entry
        // round.
        Assert.Equal(2, LevelManager.RoundModeEntryRound.Value);
        // By the loop alone, round 2 gives position 2 (level-3) and round 3 wraps to position 1
        // (level-2). Both are on the nightmare list, so only the custom round level comes out as
        // no nightmare.
        Save.RoundNumber.Value = round;
        manager.RefreshCurrentLevel();

        Assert.Equal(expected, manager.CurrentLevel!.name);
        Assert.Equal(nightmare, manager.IsCurrentLevelNightmare);
        // The custom round level takes no override or A/B replacement: it is chosen before them.
        Assert.Equal(activated && round == 2, manager.IsCustomRoundLevelIndex(LevelManager.CurrentLevelIndex));
    }
}
