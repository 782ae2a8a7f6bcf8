/*
 * Checks what carries over when the app is killed and started again. Launch boots a new game over
 * one shared in-memory preference store, so only what was stored there reaches the next run. A
 * test prepares a run, calls Persist, disposes the run to stand for the kill, and launches again
 * to see how the new start judges the old one.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>What one run of the game leaves for the next: each run is a fresh game over the same preference store.</summary>
public sealed class LevelSessionTests : IDisposable
{
    /// <summary>
    /// The one thing that outlives a run; replacing it between launches would erase the history
    /// under test.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private readonly List<GameFixture> _runs = new();
    /// <summary>
    /// Counts level uplifts over all runs of a test, since every launch adds its own listener.
    /// </summary>
    private int _uplifts;

    /// <summary>
    /// Tests dispose earlier runs themselves, so a fixture can be disposed a second time here and
    /// has to tolerate it.
    /// </summary>
    public void Dispose()
    {
        foreach (var run in _runs) run.Dispose();
    }

    /// <summary>Starts a run; the run before it ends without saving anything more (the app is killed).</summary>
    private GameFixture Launch()
    {
        var options = new GameBootOptions { Preferences = _store };
        // Attached as the runtime is created because an earlier win is credited during boot; a
        // listener added after the constructor would miss it.
        options.RuntimeCreated = _ => EventManager.CustomZelvEvents.OnLevelUplifted += () => _uplifts++;
        var run = new GameFixture(options);
        _runs.Add(run);
        return run;
    }

    private static void Persist() => CloudSaveManager.Instance!.SaveToLocal();

    private static int Frames(float seconds) => (int)MathF.Round(seconds / HeadlessHost.DefaultDelta);

    /// <summary>
    /// Below level 12 the second run starts inside the level, so killing it adds an attempt: 2
    /// becomes 3. At level 12 it starts on the home screen and adds one only if the level is
    /// entered.
    /// </summary>
    [Theory]
    [InlineData(5, false, 1)]
    [InlineData(12, true, 1)]
    [InlineData(12, false, 0)]
    public void A_level_left_by_a_killed_app_counts_as_one_more_attempt(int level, bool entersLevel, int extraAttempts)
    {
        // This run exists to store the level number, which the second run must find when it boots.
        var first = Launch();
        CloudSaveData.Instance.LevelNumber.Value = level;
        Persist();
        first.Dispose();

        var second = Launch();
        CloudSaveData.Instance.LevelAttemptCount = 2;
        Assert.Equal(level < 12, GameManager.UserWasInGameOnPreviousSession.Value);
        if (entersLevel)
        {
            UIManager.Instance!.SetMainCanvas(MainCanvasType.InGameCore, true, LevelManager.Instance!.LoadCurrentLevel);
            second.Host.Step(Frames(UITransitionController.EndTime) + 2);
        }

        Persist();
        second.Dispose();

        Launch();
        Assert.Equal(2 + extraAttempts, CloudSaveData.Instance.LevelAttemptCount);
        Assert.Equal(extraAttempts == 1, GameManager.WasLevelInterruptedOnPreviousSession);
    }

    [Theory]
    [InlineData(false, 6, 0, 1)]
    [InlineData(true, 0, 4, 0)] // one past the shipped levels: round mode, the level number stays
    public void A_win_shown_before_the_app_was_killed_is_credited_at_the_next_start(bool roundMode, long level, long round, int uplifts)
    {
        var first = Launch();
        var pastTheEnd = LevelManager.Instance!.LevelsData!.Levels.Length + 1;
        // Attribute arguments must be constants, so the level expected in round mode is worked out
        // from the number of shipped levels.
        if (roundMode) level = pastTheEnd;
        var save = CloudSaveData.Instance;
        save.LevelNumber.Value = roundMode ? pastTheEnd : 5;
        save.RoundNumber.Value = roundMode ? 3 : 0;
        save.LevelAttemptCount = 3;
        Persist();
        // Set after Persist, so the stored progress is still that of the unclaimed win and the
        // next start has to credit it: level 5 becomes 6, or round 3 becomes 4.
        LevelManager.IsLevelSuccessFromPreviousSession.Value = true;
        EventManager.OnLevelSucceeded.Raise();
        first.Dispose();

        Launch();

        Assert.Equal((level, round), (CloudSaveData.Instance.LevelNumber.Value, CloudSaveData.Instance.RoundNumber.Value));
        Assert.Equal(uplifts, _uplifts);
        Assert.Equal(1, CloudSaveData.Instance.LevelAttemptCount);
        // The flag is cleared once the win is credited, so a further start would not credit it
        // again.
        Assert.False(LevelManager.IsLevelSuccessFromPreviousSession.Value);
        Assert.False(GameManager.WasLevelInterruptedOnPreviousSession);
    }
}
