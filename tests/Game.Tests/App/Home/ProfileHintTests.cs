/*
 * Follows the profile hint from an arrival home to its end. ReturnHome sets the level and plays
 * the animated change to the home canvas, after which the hint may hold the queue's turn. The
 * tests then step time and check two things apart: whether the queue is free, and whether the hint
 * is still on screen. The shown flag in the save is set as the hint appears, which is why a later
 * arrival goes to another screen.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Home;

/// <summary>The profile hint through the home-screen queue: once per save, from level 14, and never holding the queue.</summary>
public sealed class ProfileHintTests : GameFixture
{
    private static HomePageCoordinator Queue => HomePageCoordinator.Instance!;

    private static ProfileManager Profile => ProfileManager.Instance!;

    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.DeltaTime);

    /// <summary>
    /// The level has to be set before the change, as the arrival decides what is asked for. Two
    /// frames beyond the transition give the queue time to start the turn.
    /// </summary>
    private void ReturnHome(long level)
    {
        LevelManager.LevelNumber.Value = level;
        UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true);
        Host.Step(Frames(UITransitionController.EndTime) + 2);
    }

    [Fact]
    public void Before_level_fourteen_the_hint_is_never_asked_for()
    {
        ReturnHome(13);
        Host.Step(Frames(2f));
        Assert.False(Profile.IsTutorialShowing);
        Assert.False(CloudSaveData.Instance.IsProfileTutorialShown);
        Assert.False(Queue.IsBusy);
    }

    [Fact]
    public void The_hint_shows_once_and_frees_the_queue_once_it_has_faded_in_while_it_stays_up()
    {
        ReturnHome(14);
        Assert.Equal(MetaScreenType.ProfileTutorial, Queue.Current);
        Assert.True(CloudSaveData.Instance.IsProfileTutorialShown);
        var shown = new List<string>();
        // Waits behind the hint and serves as a probe: the moment it shows is the moment the hint
        // let go of the queue.
        Queue.Request(MetaScreenType.VevezIziz, () => shown.Add("race"));
        var hint = Profile.tutorialCanvasGroup!;
        // Stops at the first show or after 2 s, so a queue that stays blocked fails at the list
        // check below instead of looping on.
        for (var i = 0; i < Frames(2f) && shown.Count == 0; i++)
        {
            Host.Step();
            // The next screen comes only once the hint is fully in.
            if (shown.Count > 0) Assert.Equal(1f, hint.Alpha);
        }

        Assert.Equal(["race"], shown);
        // The race needs a close from the test; the hint gave up its turn without one.
        Queue.NotifyClosed(MetaScreenType.VevezIziz);
        Host.Step(2);
        Assert.False(Queue.IsBusy);
        Assert.True(UIManager.IsUserIdle());
        // The queue is free and the player counts as idle, yet the hint is still up: its turn and
        // its visibility end separately.
        Assert.True(hint.GameObject.ActiveSelf);

        // Not asked for again: the next home arrival's turn is the starter offer's, which opens from level 15.
        ReturnHome(15);
        Host.Step(Frames(2f));
        Assert.Equal(MetaScreenType.StarterOffer, Queue.Current);
    }

    [Fact]
    public void Leaving_the_home_page_before_the_hint_fades_in_frees_the_queue_too()
    {
        ReturnHome(14);
        Assert.Equal(MetaScreenType.ProfileTutorial, Queue.Current);
        // Leaves at once, without a transition, while the hint still holds its turn. The queue
        // must not stay blocked by a hint that can no longer finish its entrance.
        UIManager.Instance!.SetMainCanvas(MainCanvasType.InGameCore, false);
        Host.Step(Frames(1.5f));
        Assert.Null(Queue.Current);
        Assert.False(Queue.IsBusy);
        Assert.False(Profile.tutorialCanvasGroup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_profile_sends_the_hint_away()
    {
        ReturnHome(14);
        Host.Step(Frames(1.5f));
        // Raises the button's click directly on the main thread, so no screen point or layout is
        // involved.
        Host.RunOnMainThread(() => Profile.showPopupButton!.OnClick.Invoke());
        Host.Step(Frames(0.3f));
        Assert.False(Profile.tutorialCanvasGroup!.GameObject.ActiveSelf);
        Assert.False(Profile.IsTutorialShowing);
    }
}
