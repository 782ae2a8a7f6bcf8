/*
 * Follows the rainbow shooter's saved progress through whole game runs, from the home screen into
 * a level and back. Game boots a run with a chosen progress, ArriveHome brings the player to the
 * home screen at a chosen level, and the tests then play, fail or win from there. Progress is kept
 * by RainbowShooterController and saved; the home button, its popup and the booster bar are
 * checked against it. The gate is at level 10, so the tests use level 8 for a locked feature and
 * 14 or 15 for an open one. Each test owns its game and disposes it at the end.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.LiveOps;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>
/// The rainbow shooter with its gate opened above level 10: the progress a win or a loss leaves, the home button and
/// its ten-step popup through the home-screen queue, and a level whose meter fills and sends a rainbow blaster that
/// wins it.
/// </summary>
public sealed class RainbowShooterTests
{
    /// <summary>
    /// Written out here, so the tests seed and read the saved value itself and not only what the
    /// controller reports.
    /// </summary>
    private const string ProgressKey = "RainbowShooterCurrentProgress";

    /// <summary>
    /// The progress is stored before the game is created, because the game starts from these
    /// preferences. Tuning can be applied only once the game is running, and is left alone when
    /// none is given. The caller disposes the result.
    /// </summary>
    private static LevelFlowGame Game(int progress, ITuningSource? tuning = null)
    {
        var store = new MemoryPreferenceStore().MarkSeen(DateTime.UtcNow);
        store.SetInt(ProgressKey, progress);
        var options = LevelFlowGame.Options();
        options.FirstRainbowShooterLevel = 10;
        options.Preferences = store;
        var game = new LevelFlowGame(options);
        if (tuning is not null) game.Host.RunOnMainThread(() => GameTuning.Use(tuning));
        return game;
    }

    /// <summary>The player comes home at <paramref name="level"/> as from a level: behind the animated transition.</summary>
    private static void ArriveHome(LevelFlowGame game, long level)
    {
        game.OnHomeScreen(level);
        game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true));
        game.PassTransition();
    }

    private static RainbowShooterController Controller => RainbowShooterController.Instance!;

    /// <summary>
    /// Includes inactive objects because the button is hidden below the gate. Single throws unless
    /// the scene holds exactly one.
    /// </summary>
    private static RainbowShooterManager HomeButton => SceneManager.FindObjectsOfType<RainbowShooterManager>(includeInactive: true).Single();

    /// <summary>
    /// With the feature unlocked, 9 becomes 10 on a win and 10 stays 10. A loss leaves 7 as it is
    /// but takes 10 back to 0 and announces the reset. While it is locked neither end changes the
    /// number, not even a loss at 10.
    /// </summary>
    public static TheoryData<bool, int, string, int, bool> Outcomes => new()
    {
        // unlocked in this run, progress before, the level's end -> progress after, reset announced
        { true, 0, "win", 1, false },
        { true, 9, "win", 10, false },
        { true, 10, "win", 10, false },
        { true, 7, "loss", 7, false },
        { true, 10, "loss", 0, true },
        { false, 3, "win", 3, false },
        { false, 10, "loss", 10, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_win_adds_a_step_up_to_ten_and_only_a_loss_at_ten_starts_again(bool unlocked, int before, string end, int after, bool reset)
    {
        using var game = Game(before);
        ArriveHome(game, unlocked ? 14 : 8);
        Assert.Equal(unlocked, Controller.IsAvailable);
        var resets = 0;
        // Subscribed after the arrival at home, so only resets raised from the level onwards are
        // counted.
        EventManager.OnRainbowShooterReset += () => resets++;

        game.PlayLevel(unlocked ? 14 : 8);
        // A win is stood for by the increment alone, so the property's setter has to hold the
        // value at ten and ignore the step while the feature is locked. A loss goes through the
        // game's own fail path.
        if (end == "win") game.Host.RunOnMainThread(() => Controller.RainbowShooterCurrentProgress += 1);
        else game.Fail();

        Assert.Equal(after, Controller.RainbowShooterCurrentProgress);
        // The fallback of -1 tells a key that is missing from a saved 0, which is the expected
        // value after a loss at ten.
        Assert.Equal(after, SaveManager.GetInt(ProgressKey, -1));
        // Active depends on the progress alone: in the locked row with 10 it is true although
        // IsAvailable is false.
        Assert.Equal(after == RainbowShooterController.MaxProgression, Controller.IsRainbowShooterActive);
        Assert.Equal(reset ? 1 : 0, resets);
    }

    [Fact]
    public void The_home_button_appears_above_the_gate_its_popup_opens_once_by_itself_and_again_when_the_progress_reaches_ten()
    {
        using var game = Game(3);
        var host = game.Host;
        ArriveHome(game, 8);
        // Gives the home-screen queue a second in which it could open the popup, so the two checks
        // below mean more than that it had not started yet.
        host.StepSeconds(1f);
        var button = HomeButton;
        Assert.False(button.offerButtonRect!.GameObject.ActiveInHierarchy);
        Assert.False(button.IsVisible);

        // The first arrival above the gate: the button, and the popup by itself through the home-screen queue.
        ArriveHome(game, 14);
        Assert.True(host.StepUntil(() => button.IsVisible, maxFrames: game.Frames(5f)), "the popup did not open by itself");
        Assert.Equal(MetaScreenType.RainbowShooter, HomePageCoordinator.Instance!.Current);
        Assert.True(RainbowShooterController.IsForcedRainbowShooterShown);
        Assert.True(button.offerButtonRect.GameObject.ActiveInHierarchy);
        // Progress 3 of 10 shows in three places: a fill of 0.3, the first three of ten steps lit,
        // and the text 3/10.
        Assert.Equal(0.3f, button.offerButtonImage!.FillAmount, 4);
        Assert.Equal([true, true, true, false, false, false, false, false, false, false], button.progressionIndicators.Select(step => step.ActiveSelf));
        Assert.Equal("3/10", button.progressionText!.Value);
        Assert.Equal(RainbowShooterManager.ProgressInfo, button.infoText!.Value);
        // The popup's background takes taps while it is open and has to let go of them after
        // closing, or the home screen beneath could not be used.
        Assert.True(button.backgroundImage!.RaycastTarget);

        host.RunOnMainThread(button.ClosePopup);
        host.StepSeconds(0.5f);
        Assert.False(button.IsVisible);
        Assert.False(button.backgroundImage.RaycastTarget);
        Assert.Null(HomePageCoordinator.Instance.Current);

        // Home again: nothing opens by itself.
        ArriveHome(game, 14);
        host.StepSeconds(1f);
        Assert.False(button.IsVisible);

        // The tenth step made during a level: the next home arrival opens the popup, once.
        game.PlayLevel(14);
        // Set during the level, not on the home screen, so the popup has to notice the tenth step
        // at the next arrival.
        host.RunOnMainThread(() => Controller.RainbowShooterCurrentProgress = RainbowShooterController.MaxProgression);
        ArriveHome(game, 15);
        Assert.True(host.StepUntil(() => button.IsVisible, maxFrames: game.Frames(5f)), "the popup did not open at ten");
        Assert.Equal("10/10", button.progressionText.Value);
        Assert.Equal(RainbowShooterManager.ActiveInfo, button.infoText.Value);
        Assert.All(button.progressionIndicators, step => Assert.True(step.ActiveSelf));

        // Its play button, once the popup has faded in, closes it and starts the level.
        host.StepSeconds(0.5f);
        PlayKit.Tap(host, button.playButton!.RectTransform);
        // Waits for the transition as well as the canvas, because the canvas can already be the
        // level's while the animation is still playing.
        Assert.True(host.StepUntil(() => UIManager.Instance!.CurrentMainCanvas!.Type == MainCanvasType.InGameCore && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(10f)), "the popup's play button did not start the level");
        Assert.False(button.IsVisible);
        // A second arrival with the progress still at ten: the popup has had its one automatic
        // showing and stays closed.
        ArriveHome(game, 15);
        host.StepSeconds(1f);
        Assert.False(button.IsVisible);
    }

    /// <summary>
    /// The loss resets the progress at once, but the bar of the running level keeps its special
    /// booster. Loading the next level rebuilds the bar without it and returns the scale to 1.
    /// </summary>
    [Fact]
    public void A_loss_at_ten_takes_the_special_booster_off_the_bar_from_the_next_level_and_the_bar_back_to_full_size()
    {
        using var game = Game(RainbowShooterController.MaxProgression);
        ArriveHome(game, 14);
        game.PlayLevel(14);
        var bar = BoosterGenerator.Instance!;
        Assert.NotNull(bar.SpecialBooster);
        Assert.Equal(BoosterGenerator.WithSpecialBoosterScale, bar.Transform.LocalScale.X);

        game.Fail();
        Assert.NotNull(bar.SpecialBooster);
        game.PlayLevel(14);

        Assert.Null(bar.SpecialBooster);
        Assert.Equal(1f, bar.Transform.LocalScale.X);
        Assert.Equal(0, Controller.RainbowShooterCurrentProgress);
    }

    /// <summary>
    /// The overlay opens in stages. At 1.7 seconds the third panel is at full size while the
    /// general one is still at 0, and by 2.5 seconds all is shown and input is released. Closing
    /// blocks input again and is over within 0.4 seconds.
    /// </summary>
    [Fact]
    public void The_information_overlay_builds_up_panel_by_panel_under_blocked_input_and_closes_the_same_way()
    {
        using var game = Game(3);
        var host = game.Host;
        var info = SceneManager.FindObjectsOfType<RainbowShooterInfoController>(includeInactive: true).Single();

        host.RunOnMainThread(info.ShowPopup);
        host.Step();
        Assert.True(info.GameObject.ActiveInHierarchy);
        Assert.True(UIInputBlocker.Instance!.IsInputBlocked);
        Assert.Equal(0f, info.thirdInfo!.LocalScale.X, 3);
        host.StepSeconds(1.7f);
        Assert.Equal(1f, info.thirdInfo.LocalScale.X, 3);
        Assert.Equal(0f, info.generalInfo!.LocalScale.X, 3);
        // The hint to tap stays off while input is blocked, since a tap would do nothing yet.
        Assert.False(info.tapToContinueTween!.Enabled);
        host.StepSeconds(0.8f);
        Assert.Equal(1f, info.dim!.Alpha, 3);
        Assert.True(info.arrow1Tween!.Enabled && info.arrow2Tween!.Enabled && info.tapToContinueTween.Enabled);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);

        host.RunOnMainThread(info.ClosePopup);
        host.Step();
        Assert.True(UIInputBlocker.Instance.IsInputBlocked);
        Assert.False(info.tapToContinueTween.Enabled);
        host.StepSeconds(0.4f);
        Assert.False(info.GameObject.ActiveInHierarchy);
        Assert.False(info.IsShown);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
    }

    /// <summary>The developer panel's meter values: a few shots fill it, and it does not drain during the test.</summary>
    private sealed class QuickMeter : ITuningSource
    {
        /// <summary>
        /// NaN marks a value this source does not set, and the method then returns false. It is
        /// tested with IsNaN because NaN does not equal itself.
        /// </summary>
        public bool TryGet(TuningValue value, out float current)
        {
            current = value switch
            {
                TuningValue.RainbowShooterRequiredBulletCount => 6f,
                TuningValue.RainbowShooterDrainGracePeriod => 60f,
                _ => float.NaN,
            };
            return !float.IsNaN(current);
        }
    }

    /// <summary>
    /// The first blaster's 6 shots meet the meter's requirement of 6, which sends the rainbow
    /// blaster and leaves 18 of the 24 targets. The other blasters hold 6 + 6 + 3 = 15 shots, so
    /// the rainbow blaster has to cover the last 3.
    /// </summary>
    [Fact]
    public void A_level_whose_blasters_lack_three_shots_is_won_by_the_rainbow_blaster_its_meter_sends()
    {
        using var game = Game(RainbowShooterController.MaxProgression, new QuickMeter());
        var host = game.Host;
        // 24 red targets and 21 red shots: only a rainbow blaster can win it. Two docks keep the win sequence off
        // until the rainbow blaster has come.
        var level = WithBoard(Queue(2, [Blaster(bullets: 6), Blaster(bullets: 6)], [Blaster(bullets: 6)], [Blaster(bullets: 3)]), (ColorType.Red, 24));
        LevelManager.LevelNumber.Value = 14;
        host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));
        host.StepSeconds(1.2f);
        var special = BoosterGenerator.Instance!.SpecialBooster;
        Assert.NotNull(special);
        var spawned = 0;
        EventManager.OnRainbowBlasterSpawned += () => spawned++;

        PlayKit.Tap(host, PlayKit.FrontOf(0)!);
        Assert.True(host.StepUntil(() => spawned == 1, maxFrames: game.Frames(10f)), "the meter did not send a rainbow blaster");
        var rainbow = Assert.Single(PlaceableManager.Instance!.RainbowBlasters.spawnedRainbowBlasters);
        Assert.True(rainbow.IsEnteringQueue);
        Assert.Equal(0, rainbow.Row);
        // The ring is back at 0 by the time the blaster has been spawned, so the same filling
        // cannot send a second one.
        Assert.Equal(0f, special!.progressImage!.FillAmount);
        Assert.True(host.StepUntil(() => !rainbow.IsEnteringQueue, maxFrames: game.Frames(2f)), "the rainbow blaster never landed");

        PlayKit.Tap(host, rainbow);
        // Goes through the columns once and stops early if the win sequence starts, which places
        // blasters by itself. With two docks a front blaster may not fit, so CanPlaceBlaster is
        // asked before the tap.
        for (var column = 0; column < 3 && !LevelStateManager.Instance!.IsWinSequenceStarted; column++)
        {
            if (PlayKit.FrontOf(column) is { } next && DockManager.Instance!.CanPlaceBlaster(next)) PlayKit.Tap(host, next);
            host.StepSeconds(0.5f);
        }

        Assert.True(host.StepUntil(() => LevelFlowGame.SuccessPanel.successPopup!.IsVisible, maxFrames: game.Frames(60f)), "the level was not won");
        // The win would add a step, but the progress is already at its maximum and stays there.
        Assert.Equal(RainbowShooterController.MaxProgression, Controller.RainbowShooterCurrentProgress);
    }
}
