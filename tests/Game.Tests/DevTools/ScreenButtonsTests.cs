/*
 * Checks how the whole-game player decides what to tap. The first test maps a button's name or
 * caption to a role without using the screen. The second plays a real level and lists the tappable
 * buttons twice, during play and after the win, to show that a covered button drops out of the
 * list. Both lists are read on the game's main thread.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>What the whole-game player reads off the screen: the buttons a tap would reach now, and what each one does by its name.</summary>
public sealed class ScreenButtonsTests : GameFixture
{
    /// <summary>
    /// Names that share a word must still part: claimButton advances but claimRwButton watches an
    /// ad, and the two buyWith buttons differ in what they cost. Words that match no role, the
    /// empty text among them, give null rather than a default role.
    /// </summary>
    [Theory]
    [InlineData("claimButton", TapRole.Advance)]
    [InlineData("tapToContinueButton", TapRole.Advance)]
    [InlineData("invisibleTapToSkip", TapRole.Advance)]
    [InlineData("OK", TapRole.Advance)]
    [InlineData("claimRwButton", TapRole.WatchAd)]
    [InlineData("buyWithRewardedAdButton", TapRole.WatchAd)]
    [InlineData("buyWithCoinButton", TapRole.SpendCoins)]
    [InlineData("failPopupCloseButton", TapRole.Dismiss)]
    [InlineData("No thanks", TapRole.Dismiss)]
    [InlineData("RETRY", TapRole.Retry)]
    [InlineData("playButton", TapRole.Play)]
    [InlineData("homeButton", TapRole.Home)]
    [InlineData("deleteAccountButton", TapRole.Avoid)]
    [InlineData("quitLevelButton", TapRole.Avoid)]
    [InlineData("settingsButton", TapRole.Avoid)]
    [InlineData("showPopupButton", TapRole.Visit)]
    [InlineData("coinButton", TapRole.Visit)]
    [InlineData("Book", null)]
    [InlineData("", null)]
    public void A_name_or_caption_gives_its_button_a_role(string text, TapRole? role) => Assert.Equal(role, ScreenButtons.RoleOfWords(text));

    [Fact]
    public void Only_what_a_tap_would_reach_is_listed_each_named_by_the_screen_that_holds_it()
    {
        Host.StepUntil(() => StartupTimesTakeTaps(), 600);
        var playing = Host.OnMainThread(ScreenButtons.Tappable);
        var gear = Assert.Single(playing, button => button.Name == nameof(SettingPanelController.settingsButton));
        Assert.Equal((nameof(SettingPanelController), TapRole.Avoid), (gear.Screen, gear.Role));

        // The won level's panel: its full-screen tap catcher covers the gear and everything else.
        PlayKit.PlaySolution(Host, LevelManager.Instance!.CurrentLevel!);
        var panel = SceneManager.FindObjectsOfType<SuccessPanelController>().Single();
        // Waits for both conditions, because a visible popup may not have a button that takes taps
        // yet, and the list read next must hold exactly one.
        Assert.True(Host.StepUntil(() => panel.successPopup!.IsVisible && Host.OnMainThread(ScreenButtons.Tappable).Count > 0, 60 * 30), "the success panel did not show");
        var won = Host.OnMainThread(ScreenButtons.Tappable);
        var skip = Assert.Single(won);
        Assert.Equal((nameof(SuccessPanelController), nameof(SuccessPanelController.invisibleTapToSkip), TapRole.Advance), (skip.Screen, skip.Name, skip.Role));
        Assert.Equal(nameof(SuccessPanelController) + "." + nameof(SuccessPanelController.invisibleTapToSkip), skip.Label);
    }

    /// <summary>
    /// True once a level is loaded and its queue holds at least one placeable; a missing manager
    /// counts as not ready instead of throwing.
    /// </summary>
    private static bool StartupTimesTakeTaps() => LevelManager.Instance?.CurrentLevel is not null && Game.Play.Queue.PlaceableManager.Instance is { PlaceablesInQueue.Count: > 0 };
}
