/*
 * Drives the in-level settings popup, the exit confirmation and its progress-loss page inside a
 * whole headless game. Each test builds its own game, reaches a level where needed, shows a popup
 * or presses a button on the main thread, and steps enough frames for the motion to end before it
 * asserts. The recurring split is by level: at 5 leaving means a retry, at 14 it means going home.
 * Handlers on the static EventManager record which events were raised, and levels, streaks and
 * race state are set directly through the game's shared state.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>The in-level settings, the exit confirmation and the progress-loss page on the whole game.</summary>
[CasesApart]
public sealed class ExitConfirmationTests
{
    /// <summary>
    /// Goes through the UIManager of the running game, so it can be read only after a game has been
    /// built.
    /// </summary>
    private static ExitLevelConfirmationPopup Exit => UIManager.Instance!.ExitLevelConfirmationPopup!;

    /// <summary>
    /// Levels 5 and 14 lie on either side of the level that opens the home screen: below it there
    /// is no home to quit to, so the same button retries.
    /// </summary>
    [Theory]
    [InlineData(5, "Retry")]
    [InlineData(14, "Quit")]
    public void The_gear_opens_the_settings_whose_home_button_retries_or_quits_by_level(long level, string caption)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(level);
        var settings = LevelFlowGame.Settings;
        // Counts openings, so that a popup which announces itself twice for one press fails the
        // test.
        var opened = 0;
        EventManager.OnSettingsPopupOpened += () => opened++;

        game.Host.RunOnMainThread(settings.settingsButton!.Press);
        game.Host.Step(game.Frames(0.5f));

        Assert.True(settings.IsOpen);
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Assert.Equal(1, opened);
        Assert.Equal(caption, settings.homeButtonText!.Value);
        // Half a second is enough for the popup to finish its slide and rest at the centre.
        Assert.Equal(System.Numerics.Vector2.Zero, settings.popup!.AnchoredPosition);
        game.Host.RunOnMainThread(settings.continueButton!.Press);
        game.Host.Step(game.Frames(0.5f));
        Assert.False(settings.IsOpen);
        Assert.False(LevelStateManager.Instance.IsPaused);
    }

    [Fact]
    public void Escape_opens_the_settings_in_a_level_and_closes_the_popup_on_top()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(5);
        var settings = LevelFlowGame.Settings;

        // With no popup up, Escape acts like the gear and pauses the level; the next press finds
        // the settings on top and closes them.
        PressEscape(game);
        Assert.True(settings.IsOpen);
        Assert.True(LevelStateManager.Instance!.IsPaused);

        PressEscape(game);
        Assert.False(settings.IsOpen);
        Assert.False(LevelStateManager.Instance.IsPaused);

        // The lives popup closes as its own close button closes it, and leaves the level as it was.
        game.Host.RunOnMainThread(() => UIManager.Instance!.HeartPurchasePopup!.Show());
        game.Host.Step(game.Frames(0.5f));
        Assert.True(PopupManager.Instance!.IsAnyPopupVisible);
        PressEscape(game);
        Assert.False(PopupManager.Instance.IsAnyPopupVisible);
        // The press that closed the lives popup must not also open the settings, so one Escape
        // does one thing.
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void The_settings_exit_button_quits_the_game()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(5);
        var settings = LevelFlowGame.Settings;
        game.Host.RunOnMainThread(settings.Show);
        game.Host.Step(game.Frames(0.5f));

        Assert.Equal(SettingPanelController.QuitGameText, settings.quitGameButton!.GetComponentsInChildren<Text>().Single().Value);
        game.Host.RunOnMainThread(settings.quitGameButton.Press);

        // Only the request to quit is recorded on the runtime, so the test goes on and can read
        // it.
        Assert.True(game.Runtime.QuitRequested);
    }

    private static void PressEscape(LevelFlowGame game)
    {
        game.Host.RunOnMainThread(() => UIKeyboard.Current.Press(UIKey.Escape));
        // Gives the key press frames to be read and the popup it opens or closes time to finish
        // moving.
        game.Host.Step(game.Frames(0.6f));
    }

    [Fact]
    public void The_switches_flip_the_saved_sound_music_vibration_and_win_animation_settings()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var settings = LevelFlowGame.Settings;
        game.Host.RunOnMainThread(settings.Show);
        game.Host.Step(game.Frames(0.5f));
        // Hidden switches have to be included, because the win animation's switch sits on a page
        // that is not open yet.
        var switches = settings.popup!.GameObject.GetComponentsInChildren<VoxelVolley.Game.App.Shell.Widgets.Toggle>(includeInactive: true);
        Assert.Equal(4, switches.Length);

        // Three on the settings page, the win animation's on the personalise page.
        void PressAll()
        {
            foreach (var toggle in switches.Where(t => t is not WinSequenceToggle)) game.Host.RunOnMainThread(toggle.Button!.Press);
            // The page is opened before its switch is pressed, and the settings page is restored
            // afterwards so that a second round starts from the same place.
            game.Host.RunOnMainThread(settings.ShowPersonalizePage);
            game.Host.Step();
            game.Host.RunOnMainThread(switches.OfType<WinSequenceToggle>().Single().Button!.Press);
            game.Host.RunOnMainThread(settings.ShowSettingsPage);
        }

        // The settings start on, so the first round turns all four off and the second turns them
        // on again. Checking both rounds tells a flip apart from a switch that only turns off.
        PressAll();
        Assert.False(AudioManager.IsSoundEnabled.Value);
        Assert.False(AudioManager.IsMusicEnabled.Value);
        Assert.False(VibrationManager.IsEnabled.Value);
        Assert.False(LevelStateManager.IsWinSequenceAnimationEnabled.Value);
        PressAll();
        Assert.True(AudioManager.IsSoundEnabled.Value && AudioManager.IsMusicEnabled.Value && VibrationManager.IsEnabled.Value && LevelStateManager.IsWinSequenceAnimationEnabled.Value);
    }

    [Fact]
    public void Below_the_home_screen_level_the_settings_retry_restarts_the_level_without_asking()
    {
        // No level is chosen here: a new game starts at level 1, which is below the home screen
        // level.
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var retried = 0;
        EventManager.OnTryLevelRetried += () => retried++;
        var settings = LevelFlowGame.Settings;
        game.Host.RunOnMainThread(settings.Show);
        game.Host.Step(game.Frames(0.5f));

        game.Host.RunOnMainThread(settings.OnHomeButtonClicked);
        game.Host.Step();

        Assert.Equal(1, retried);
        Assert.False(settings.IsOpen);
        // Checks the queue and not just visibility, so a confirmation waiting its turn would be
        // caught as well.
        Assert.False(PopupManager.Instance!.IsInQueue(Exit));
    }

    [Theory]
    [InlineData(5, MainCanvasType.InGameCore, "retried")]
    [InlineData(14, MainCanvasType.PreGame, "quit")]
    public void Quitting_through_the_confirmation_restarts_below_the_home_screen_level_and_goes_home_from_it(long level, MainCanvasType canvas, string outcome)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(level);
        var events = new List<string>();
        EventManager.OnQuitLevel += () => events.Add("quit");
        EventManager.OnTryLevelRetried += () => events.Add("retried");
        game.Host.RunOnMainThread(() => Exit.Show());
        game.Host.Step(game.Frames(0.5f));
        Assert.True(Exit.IsVisible);

        // Calls the quit handler directly. The popup gets 0.4 seconds to close, then the screen
        // change is passed, and only then is the current canvas the final one.
        game.Host.RunOnMainThread(Exit.QuitLevel);
        game.Host.Step(game.Frames(0.4f));
        game.PassTransition();

        // Comparing the whole list proves that the expected event came once and that the other one
        // did not come at all.
        Assert.Equal([outcome], events);
        Assert.False(Exit.IsVisible);
        Assert.Equal(canvas, UIManager.Instance!.CurrentMainCanvas!.Type);
    }

    [Fact]
    public void The_settings_home_button_from_the_home_screen_level_hands_over_to_the_confirmation_without_a_fade()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(14);
        var settings = LevelFlowGame.Settings;
        game.Host.RunOnMainThread(settings.Show);
        game.Host.Step(game.Frames(0.5f));

        game.Host.RunOnMainThread(settings.OnHomeButtonClicked);
        // The wait is kept short because full alpha at this point is what shows that the
        // confirmation took over without fading in.
        game.Host.Step(game.Frames(0.45f));

        Assert.False(settings.IsOpen);
        Assert.True(Exit.IsVisible);
        Assert.Equal(1f, Exit.CanvasGroup!.Alpha);
    }

    [Fact]
    public void Resuming_from_the_confirmation_brings_the_hud_back()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var closed = 0;
        EventManager.OnSettingsPopupClosed += () => closed++;
        game.Host.RunOnMainThread(() => Exit.Show());
        game.Host.Step(game.Frames(0.5f));

        game.Host.RunOnMainThread(Exit.ResumeTheLevel);
        game.Host.Step(game.Frames(0.4f));

        // Leaving the confirmation raises the same event as closing the settings, although the
        // settings were never opened here. Code that restores the HUD can therefore listen to one
        // event.
        Assert.Equal(1, closed);
        Assert.False(Exit.IsVisible);
    }

    [Fact]
    public void Quitting_during_a_vevez_iziz_raises_only_the_race_events()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(40);
        // The race is put in progress by hand, and the controller then checks its availability on
        // the main thread so that it picks up the new state.
        VevezIzizController.VevezIzizCurrentState = VevezIzizState.InProgress;
        game.Host.RunOnMainThread(() => VevezIzizController.Instance!.CheckAvailable());
        var events = new List<string>();
        EventManager.OnQuitLevel += () => events.Add("quit");
        EventManager.OnTryLevelRetried += () => events.Add("retried");
        EventManager.OnVevezIzizProgressionUpdated += (won, difficulty) => events.Add($"progress {won} {difficulty}");
        EventManager.OnVevezIzizProgressionPopupRequested += (fromHome, option) => events.Add($"popup {fromHome} {option}");
        game.Host.RunOnMainThread(() => Exit.Show());
        game.Host.Step(game.Frames(0.5f));

        // With the race at risk the first press only opens the loss page; the second one really
        // quits.
        game.Host.RunOnMainThread(Exit.QuitLevel);
        Assert.True(Exit.progressLossPage!.IsShown);
        game.Host.RunOnMainThread(Exit.QuitLevel);

        // The list holds a lost progression and then the popup request, in that order. Neither
        // quit nor retried is in it, so listeners to those events hear nothing when a race is
        // abandoned.
        Assert.Equal(["progress False Normal", "popup False Quit"], events);
    }

    /// <summary>
    /// The streak and the race each add one name, joined by "and" when both are at risk. Theme 1
    /// gives the Crown Tournament and 2 gives Deduva Ridu; in the third row the streak is 0, so the
    /// theme adds no name.
    /// </summary>
    public static TheoryData<int, bool, int, string> LossRows => new()
    {
        // crown streak, vevez iziz running, theme override → message
        { 2, false, 1, "You will lose your " + FailProgressLossPage.Highlight("Crown Tournament") + "!" },
        { 2, false, 2, "You will lose your " + FailProgressLossPage.Highlight("Deduva Ridu") + "!" },
        { 0, true, 0, "You will lose your " + FailProgressLossPage.Highlight("Vevez Iziz") + "!" },
        { 3, true, 1, "You will lose your " + FailProgressLossPage.Highlight("Crown Tournament") + " and " + FailProgressLossPage.Highlight("Vevez Iziz") + "!" },
    };

    [Theory]
    [MemberData(nameof(LossRows))]
    public void The_loss_page_names_what_is_at_risk_and_shows_one_icon_for_each(int streak, bool vevezIziz, int theme, string message)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(25);
        // The leaderboard is refreshed at level 25 before the streak and theme are set, so that it
        // is running when the loss page asks about it.
        game.Host.RunOnMainThread(() => MidGameLeaderboardManager.Instance!.Refresh());
        CloudSaveData.Instance.MidGameLeaderboardWinStreak = streak;
        MidGameLeaderboardManager.ThemeOverride.Value = theme;
        if (vevezIziz) VevezIzizController.VevezIzizCurrentState = VevezIzizState.InProgress;
        game.Host.RunOnMainThread(() => Exit.Show());
        game.Host.Step(game.Frames(0.5f));
        var page = Exit.progressLossPage!;

        game.Host.RunOnMainThread(Exit.QuitLevel);
        game.Host.Step(game.Frames(0.3f));

        Assert.True(page.IsShown);
        Assert.Equal(message, page.messageText!.Value);
        // One icon for a streak above zero and one for the race, so the last row expects two. The
        // length of the streak does not matter.
        Assert.Equal((streak > 0 ? 1 : 0) + (vevezIziz ? 1 : 0), page.eventIcons.Count(icon => icon.GameObject.ActiveSelf));
        // The pages lie side by side on one strip that moves the opposite way: a loss page at x
        // 900 is in view when the strip is at -900. One decimal of tolerance allows for the end of
        // the slide.
        Assert.Equal(-page.lossPage!.AnchoredPosition.X, page.pages!.AnchoredPosition.X, 1);
        Assert.True(Exit.IsVisible);

        // Hiding and showing again must return to the first page with the strip at zero; otherwise
        // the next quit would skip the warning.
        game.Host.RunOnMainThread(() => Exit.Hide());
        game.Host.Step(game.Frames(0.5f));
        game.Host.RunOnMainThread(() => Exit.Show());
        game.Host.Step();
        Assert.False(page.IsShown);
        Assert.Equal(0f, page.pages.AnchoredPosition.X);
    }

    [Fact]
    public void With_nothing_at_risk_or_the_warning_switched_off_give_up_works_at_the_first_press()
    {
        // The remote flag is given to the game as text when it is built, so the warning is off
        // before the level begins.
        using var game = new LevelFlowGame(LevelFlowGame.Options(flags: new VoxelVolley.Platform.LiveOps.LiveOpsFlag("IsLossAversionEnabled", "false")));
        game.PlayLevel(25);
        CloudSaveData.Instance.MidGameLeaderboardWinStreak = 4;
        var quits = 0;
        EventManager.OnQuitLevel += () => quits++;
        game.Host.RunOnMainThread(() => Exit.Show());
        game.Host.Step(game.Frames(0.5f));

        game.Host.RunOnMainThread(Exit.QuitLevel);

        Assert.False(Exit.progressLossPage!.IsShown);
        // One press is enough to raise the quit event, where the race test above needs two.
        Assert.Equal(1, quits);
    }
}
