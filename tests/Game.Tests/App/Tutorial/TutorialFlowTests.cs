using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Tutorial;

/// <summary>A new player's first levels, by taps and drags through the real pointer, with every tutorial they meet.</summary>
public sealed class TutorialFlowTests
{
    [Fact]
    public void From_a_fresh_save_the_hand_goes_at_the_first_tap_the_rotation_hint_at_a_turn_boosters_and_level_8_s_chest_explain_themselves()
    {
        using var game = new TutorialGame();
        var host = game.Host;
        var tutorials = TutorialGame.Tutorials;

        // Level 1: the hand points at a blaster the docks take, and the HUD makes way for it.
        Assert.True(host.StepUntil(() => tutorials.clickHand!.ActiveSelf, game.Frames(2f)), "the level-1 hand did not show");
        Assert.Equal(1, TutorialManager.CurrentTutorialStepIndex);
        var hand = tutorials.clickHand!.GetComponentInChildren<TutorialClickHand>()!;
        host.Step();
        var pointed = hand.Target!;
        Assert.True(DockManager.Instance!.CanPlaceBlaster(pointed));
        PlayKit.Tap(host, pointed);
        Assert.True(pointed.IsBeingPlacedToDock || pointed.IsPlacedToDock);
        host.Step();
        Assert.False(tutorials.clickHand.ActiveSelf);
        Assert.True(TutorialManager.CheckShowed(TutorialManager.Level1Key));
        Assert.Equal([(1, TutorialManager.Level1Key)], game.Completed);
        WinAndClaim(game);

        // Levels 2 and 3; on level 3 taps on the queue wait until the player has turned the board by hand.
        WinAndClaim(game);
        Assert.Equal(3, LevelManager.LevelNumber.Value);
        Assert.True(host.StepUntil(() => TutorialManager.IsManualRotationTutorialActive, game.Frames(2f)), "the rotation hint did not show");
        host.Step(game.Frames(0.3f));
        Assert.True(tutorials.manualRotation!.GameObject.ActiveSelf);
        Assert.Equal(1f, tutorials.manualRotation.Alpha);
        var front = PlayKit.FrontOf(0)!;
        PlayKit.Tap(host, front);
        Assert.False(front.IsBeingPlacedToDock || front.IsPlacedToDock, "a tap on the queue went through during the hint");
        // The board takes a turn by hand once its opening spin is over.
        Assert.True(host.StepUntil(() => CameraManager.Instance!.IsManualRotationAllowed, game.Frames(3f)), "the board never let itself be turned");
        Drag(host);
        Assert.False(TutorialManager.IsManualRotationTutorialActive);
        Assert.True(TutorialManager.CheckShowed(TutorialManager.ManualRotationKey));
        Assert.Contains((2, TutorialManager.ManualRotationKey), game.Completed);
        host.Step(game.Frames(0.3f));
        Assert.False(tutorials.manualRotation.GameObject.ActiveSelf);
        WinAndClaim(game);

        // Levels 5 and 7 bring in the magnet and the magic wand: each explains itself over the paused level, with a stock of 2.
        WinAndClaim(game);
        foreach (var (level, booster) in new[] { (5, "Magnet"), (7, "Magic Wand") })
        {
            Assert.Equal(level, LevelManager.LevelNumber.Value);
            var info = tutorials.boosterInfoPopup!;
            Assert.True(host.StepUntil(() => info.isActive, game.Frames(2f)), $"the {booster} popup did not show");
            Assert.Equal(booster, info.headerTxt!.Value);
            Assert.True(TutorialGame.IsPaused);
            Assert.Equal(TutorialManager.TutorialBoosterStock, CurrencyManager.Instance!.GetCurrency(info.Data!.boosterType).Value);
            host.Step(game.Frames(BoosterInfoPopupController.ScaleSeconds + 0.1f));
            PlayKit.Tap(host, (RectTransform)info.Transform);
            Assert.False(info.isActive);
            // The bar unlocks the booster's button, holding the level while its lock opens.
            Assert.True(host.StepUntil(() => !TutorialGame.IsPaused, game.Frames(5f)), $"the level stayed paused after the {booster} popup");
            WinAndClaim(game);
            if (level == 5) WinAndClaim(game);
        }

        // Level 8 brings in the hidden chest: its popup shows before play and holds the level until a tap.
        Assert.Equal(8, LevelManager.LevelNumber.Value);
        var popup = tutorials.mechanicInfoPopup!;
        Assert.True(host.StepUntil(() => popup.IsVisible, game.Frames(TutorialManager.LevelCheckDelay + MechanicInfoPopupController.PrepareTimeout + 1f)), "the mechanic popup did not show");
        Assert.Equal("Hidden Chest", popup.headerTxt!.Value);
        Assert.True(TutorialGame.IsPaused);
        Assert.Equal(5, TutorialManager.CurrentTutorialStepIndex);
        Assert.True(host.StepUntil(() => popup.IsTapToContinueShown, game.Frames(MechanicInfoPopupController.TapToContinueDelay + 0.5f)), "the prompt did not come up");
        PlayKit.Tap(host, (RectTransform)popup.Transform);
        Assert.False(popup.isActive, "the tap did not dismiss the popup");
        Assert.False(TutorialGame.IsPaused);
        Assert.Contains((5, "Hidden Chest_InfoPopup_Tutorial"), game.Completed);
        WinAndClaim(game);
        Assert.Equal(9, LevelManager.LevelNumber.Value);
        Assert.DoesNotContain(game.AllLogged, line => line.Level >= LogLevel.Error);
    }

    /// <summary>Plays the level in play by its stored way, through taps, and claims the win; the next level is then in play.</summary>
    private static void WinAndClaim(TutorialGame game)
    {
        var host = game.Host;
        var level = LevelManager.Instance!.CurrentLevel!;
        var number = LevelManager.LevelNumber.Value;
        host.Step(game.Frames(1.2f));
        SolutionReplay? replay = null;
        host.RunOnMainThread(() => replay = SolutionReplay.Start(level));
        var panel = SceneManager.FindObjectsOfType<SuccessPanelController>(includeInactive: true).Single();
        Assert.True(host.StepUntil(() => panel.successPopup!.IsVisible, game.Frames(180f)), $"level {number} was not won");
        host.RunOnMainThread(replay!.Stop);
        host.Step(game.Frames(SuccessPanelController.IntroSeconds + 0.5f));
        PlayKit.Tap(host, (RectTransform)panel.claimButton!.Transform);
        Assert.True(
            host.StepUntil(() => LevelManager.LevelNumber.Value == number + 1 && !ReferenceEquals(LevelManager.Instance.CurrentLevel, level) && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, game.Frames(10f)),
            $"level {number + 1} did not load after the claim");
    }

    /// <summary>A drag across the board's middle by the pointer, held for a few frames, then let go.</summary>
    private static void Drag(HeadlessHost host)
    {
        var pointer = host.Runtime.GetService<PointerInput>();
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.65f);
        pointer.Feed(start, pressed: true);
        host.Step();
        for (var i = 1; i <= 6; i++)
        {
            pointer.Feed(start + new Vector2(-14f * i, 0f), pressed: true);
            host.Step();
        }

        Assert.True(CameraManager.Instance!.IsRotatingCameraManually);
        Assert.True(TutorialManager.IsManualRotationTutorialActive, "the hint ended before the turn did");
        pointer.Feed(start + new Vector2(-84f, 0f), pressed: false);
        host.Step();
    }
}
