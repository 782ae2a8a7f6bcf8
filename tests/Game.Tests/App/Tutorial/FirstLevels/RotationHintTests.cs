/*
 * Checks that the rotation hint on level 3 blocks the queue until the player turns the board. The
 * test wins level 2 to reach the hint, tries a tap that must fail, then makes the turn with Drag
 * and wins the level with taps that now work.
 */
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.App.Tutorial.FirstLevels.FirstLevelsFlow;

namespace VoxelVolley.Game.Tests.App.Tutorial.FirstLevels;

/// <summary>Levels 2 and 3, the hand seen: on level 3 taps on the queue wait until the player has turned the board by hand.</summary>
[LongRunning]
public sealed class RotationHintTests
{
    [Fact]
    public void On_level_3_the_rotation_hint_holds_taps_on_the_queue_until_the_board_is_turned_by_hand()
    {
        using var game = At(2, step: 1, TutorialManager.Level1Key);
        var host = game.Host;
        var tutorials = TutorialGame.Tutorials;
        WinAndClaim(game);
        Assert.Equal(3, LevelManager.LevelNumber.Value);
        Assert.True(host.StepUntil(() => TutorialManager.IsManualRotationTutorialActive, game.Frames(2f)), "the rotation hint did not show");
        // Gives the hint time to reach full alpha before it is measured.
        host.Step(game.Frames(0.3f));
        Assert.True(tutorials.manualRotation!.GameObject.ActiveSelf);
        Assert.Equal(1f, tutorials.manualRotation.Alpha);
        var front = PlayKit.FrontOf(0)!;
        PlayKit.Tap(host, front);
        Assert.False(front.IsBeingPlacedToDock || front.IsPlacedToDock, "a tap on the queue went through during the hint");
        // The board takes a turn by hand once its opening spin is over.
        Assert.True(host.StepUntil(() => CameraManager.Instance!.IsManualRotationAllowed, game.Frames(3f)), "the board never let itself be turned");
        // Drag moves the pointer 84 pixels in six steps and asserts that the hint is still active
        // just before letting go, so it is the release that ends it.
        Drag(host);
        Assert.False(TutorialManager.IsManualRotationTutorialActive);
        Assert.True(TutorialManager.CheckShowed(TutorialManager.ManualRotationKey));
        Assert.Contains((2, TutorialManager.ManualRotationKey), game.Completed);
        // The tutorial state ends at once, but the hint's object is given 0.3 s to switch off.
        host.Step(game.Frames(0.3f));
        Assert.False(tutorials.manualRotation.GameObject.ActiveSelf);
        WinAndClaim(game);
        Assert.Equal(4, LevelManager.LevelNumber.Value);
        AssertNoErrors(game);
    }
}
