/*
 * Follows a new player through level 1: the hand appears, points at a blaster that can be placed,
 * and goes away once that blaster is tapped. The test then wins the level through WinAndClaim,
 * which shows that the tutorial leaves it playable.
 */
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Play;
using static VoxelVolley.Game.Tests.App.Tutorial.FirstLevels.FirstLevelsFlow;

namespace VoxelVolley.Game.Tests.App.Tutorial.FirstLevels;

/// <summary>Level 1 from a fresh save: the hand.</summary>
public sealed class FirstTapHandTests
{
    [Fact]
    public void On_level_1_the_hand_points_at_a_blaster_the_docks_take_and_goes_at_the_first_tap()
    {
        using var game = new TutorialGame();
        var host = game.Host;
        var tutorials = TutorialGame.Tutorials;

        Assert.True(host.StepUntil(() => tutorials.clickHand!.ActiveSelf, game.Frames(2f)), "the level-1 hand did not show");
        Assert.Equal(1, TutorialManager.CurrentTutorialStepIndex);
        var hand = tutorials.clickHand!.GetComponentInChildren<TutorialClickHand>()!;
        // One more step after the hand appears, before its target is read.
        host.Step();
        var pointed = hand.Target!;
        Assert.True(DockManager.Instance!.CanPlaceBlaster(pointed));
        PlayKit.Tap(host, pointed);
        // The blaster may still be on its way or already in the dock, so either state counts.
        Assert.True(pointed.IsBeingPlacedToDock || pointed.IsPlacedToDock);
        host.Step();
        Assert.False(tutorials.clickHand.ActiveSelf);
        Assert.True(TutorialManager.CheckShowed(TutorialManager.Level1Key));
        Assert.Equal([(1, TutorialManager.Level1Key)], game.Completed);
        WinAndClaim(game);
        Assert.Equal(2, LevelManager.LevelNumber.Value);
        AssertNoErrors(game);
    }
}
