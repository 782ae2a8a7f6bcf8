/*
 * Runs SolutionReplay against small levels built in code and loaded into the fixture's running
 * game. Each test loads a level, starts the replay on the main thread and steps the host until the
 * replay ends, then compares the taps the game took with the steps stored. The win is observed
 * through the game's own event, not through the replay.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The replay of a stored solution in a running game: taps by the pointer, refused taps tried again, emptied columns passed over.</summary>
public sealed class SolutionReplayTests : GameFixture
{
    private SoLevelData Load(int[] solution, params BlasterData[][] columns)
    {
        // The bullets match the board: two blasters of 4 against a red count of 8, so both columns
        // must be tapped to win. The solution has to be set before the replay starts, which reads
        // it from this level.
        var level = WithBoard(Queue(2, columns), (ColorType.Red, 8));
        level.SolutionColumns = solution;
        PlayKit.LoadExternally(Host, level);
        Host.StepSeconds(1f);
        return level;
    }

    /// <summary>
    /// Tells whether the level was won while the step ran; a win before or after it is not seen.
    /// The handler is removed even when the step throws, so it can't outlive the test.
    /// </summary>
    private bool Won(Action step)
    {
        var won = false;
        void Succeeded() => won = true;
        EventManager.OnLevelSucceeded += Succeeded;
        try
        {
            step();
            return won;
        }
        finally
        {
            EventManager.OnLevelSucceeded -= Succeeded;
        }
    }

    [Fact]
    public void A_refused_tap_is_tried_again_until_the_game_takes_it()
    {
        var level = Load([0, 1], [Blaster(bullets: 4)], [Blaster(bullets: 4)]);
        SolutionReplay replay = null!;
        Host.RunOnMainThread(() =>
        {
            // While the rotation tutorial runs, the game ignores taps on the queue.
            TutorialManager.IsManualRotationTutorialActive = true;
            replay = SolutionReplay.Start(level);
        });
        Host.StepSeconds(1f);
        Assert.Equal(0, replay.Moves);
        Assert.Equal(0, replay.StepIndex);
        // One second of refusals must give 5 to 20 tries, roughly one every 0.05 to 0.2 seconds,
        // while the step index stays at 0.
        Assert.InRange(replay.RefusedTaps, 5, 20);
        Assert.Contains("tap 1 of 2 (column 0, refused", replay.Progress, StringComparison.Ordinal);

        Host.RunOnMainThread(() => TutorialManager.IsManualRotationTutorialActive = false);
        Assert.True(Won(() => Host.StepUntil(() => replay.IsFinished && LevelStateManager.Instance!.IsWinSequenceStarted, 3000)));
        Assert.Equal(2, replay.Moves);
        Host.StepSeconds(2f);
    }

    [Fact]
    public void A_step_on_a_column_that_has_emptied_is_passed_over()
    {
        var level = Load([0, 0, 1], [Blaster(bullets: 4)], [Blaster(bullets: 4)]);
        SolutionReplay replay = null!;
        var won = Won(() =>
        {
            Host.RunOnMainThread(() => replay = SolutionReplay.Start(level));
            Host.StepUntil(() => replay.IsFinished, 3000);
            // The last tap ends the replay before its shots need have landed, so the win gets 3
            // more seconds inside the watched step.
            Host.StepSeconds(3f);
        });

        Assert.True(won);
        // The second tap on column 0 finds it empty: three steps are gone through but only two
        // count as moves.
        Assert.Equal(2, replay.Moves);
        Assert.Equal("after all 3 stored taps", replay.Progress);
    }
}
