using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;

namespace VoxelVolley.Game.Tests.LiveOps;

/// <summary>Shipped levels played from the home screen as a player does: the play button tapped, the stored taps, the claim tapped.</summary>
internal static class HomeLevelRuns
{
    public static void TapPlay(LevelFlowGame game)
    {
        var host = game.Host;
        // Stars brought home are paid into the star challenge first, with taps held meanwhile.
        Assert.True(host.StepUntil(() => HomePageCoordinator.Instance!.Current != MetaScreenType.JewelCollect && !UIInputBlocker.Instance!.IsInputBlocked, maxFrames: game.Frames(10f)), "the home screen stayed busy");
        PlayKit.Tap(host, UIManager.Instance!.LevelStartBoosterPopup!.playButton!.RectTransform);
        // A very hard level may offer its bundle first: the player closes it and plays on.
        host.StepSeconds(0.4f);
        if (SceneManager.FindObjectOfType<SuperHardOffer>() is { isPopupActive: true } offer) PlayKit.Tap(host, offer.closeButton!.RectTransform);
        Assert.True(host.StepUntil(() => !UITransitionController.Instance!.IsPlaying && UIManager.Instance.CurrentMainCanvas!.Type == MainCanvasType.InGameCore, maxFrames: game.Frames(10f)), "the play button did not start the level");
    }

    /// <summary>Wins the shipped level in play by its stored taps, claims the reward by a tap and waits for the next screen.</summary>
    public static void PlayAndClaim(LevelFlowGame game, int number)
    {
        var host = game.Host;
        var level = LevelManager.Instance!.CurrentLevel!;
        Assert.Equal(number, LevelManager.LevelNumber.Value);
        Assert.Equal(LevelManager.Instance.GetLevelData(number - 1, includeRemoteLevels: false)!.name, level.name);
        host.StepSeconds(1.2f);
        Assert.True(PlayKit.PlaySolution(host, level) > 0);
        var success = LevelFlowGame.SuccessPanel;
        Assert.True(host.StepUntil(() => success.successPopup!.IsVisible, maxFrames: game.Frames(60f)), $"level {number} was not won");
        host.StepSeconds(SuccessPanelController.IntroSeconds + 0.5f);
        PlayKit.Tap(host, success.claimButton!.RectTransform);
        Assert.True(host.StepUntil(() => LevelManager.LevelNumber.Value == number + 1 && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(15f)), $"the claim of level {number} did not move on");
        host.StepSeconds(0.5f);
    }
}
