/*
 * Checks that the hidden chest popup opens by itself on level 8, pauses the level and lets go of
 * it at a tap. The game starts with the earlier tutorials marked as seen and the step at 4, and
 * showing the popup moves the step to 5. WinAndClaim then proves that the level can still be won.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.App.Tutorial.FirstLevels.FirstLevelsFlow;

namespace VoxelVolley.Game.Tests.App.Tutorial.FirstLevels;

/// <summary>Level 8, the boosters before it introduced: the hidden chest.</summary>
[LongRunning]
public sealed class HiddenChestIntroductionTests
{
    [Fact]
    public void Level_8_s_hidden_chest_popup_shows_before_play_and_holds_the_level_until_a_tap()
    {
        using var game = At(8, step: 4, TutorialManager.Level1Key, TutorialManager.ManualRotationKey, nameof(CurrencyType.Booster1), nameof(CurrencyType.Booster2));
        var host = game.Host;
        var popup = TutorialGame.Tutorials.mechanicInfoPopup!;
        // The wait covers the level check and the full clip timeout plus a second, so a clip that
        // is slow to prepare does not fail the test.
        Assert.True(host.StepUntil(() => popup.IsVisible, game.Frames(TutorialManager.LevelCheckDelay + MechanicInfoPopupController.PrepareTimeout + 1f)), "the mechanic popup did not show");
        Assert.Equal("Hidden Chest", popup.headerTxt!.Value);
        Assert.True(TutorialGame.IsPaused);
        Assert.Equal(5, TutorialManager.CurrentTutorialStepIndex);
        // A tap before the prompt leaves the popup open, so the test waits for it.
        Assert.True(host.StepUntil(() => popup.IsTapToContinueShown, game.Frames(MechanicInfoPopupController.TapToContinueDelay + 0.5f)), "the prompt did not come up");
        PlayKit.Tap(host, (RectTransform)popup.Transform);
        Assert.False(popup.isActive, "the tap did not dismiss the popup");
        Assert.False(TutorialGame.IsPaused);
        Assert.Contains((5, "Hidden Chest_InfoPopup_Tutorial"), game.Completed);
        WinAndClaim(game);
        Assert.Equal(9, LevelManager.LevelNumber.Value);
        AssertNoErrors(game);
    }
}
