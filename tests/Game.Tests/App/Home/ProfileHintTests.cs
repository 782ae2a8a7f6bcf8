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
    public void Opening_the_profile_sends_the_hint_away()
    {
        ReturnHome(14);
        Host.Step(Frames(1.5f));
        Host.RunOnMainThread(() => Profile.showPopupButton!.OnClick.Invoke());
        Host.Step(Frames(0.3f));
        Assert.False(Profile.tutorialCanvasGroup!.GameObject.ActiveSelf);
        Assert.False(Profile.IsTutorialShowing);
    }
}
