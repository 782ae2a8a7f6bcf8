/*
 * Checks how UIManager switches main canvases and home pages, mostly by comparing recorded events
 * with an expected order. The constructor subscribes to the canvas and banner events and turns
 * each into a line of text in _events. An instant switch is complete when SetMainCanvas returns,
 * while an animated one needs Host.Step to play the transition, with the swap at its halfway
 * point. The page tests use the level number and the win event to unlock the shop.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Memory;

namespace VoxelVolley.Game.Tests.App.Shell;

public class MainCanvasTests : GameFixture
{
    private readonly List<string> _events = new();

    /// <summary>
    /// The fixture's constructor runs before this body, so events raised while it starts the game
    /// are not in the list.
    /// </summary>
    public MainCanvasTests()
    {
        EventManager.OnMainCanvasChangeHalfway += (type, animated) => _events.Add($"halfway {type} {animated}");
        EventManager.OnMainCanvasChangeEnded += (type, animated) => _events.Add($"ended {type} {animated}");
        EventManager.OnBannerAdVisibilityChanged += visible => _events.Add($"banner {visible}");
    }

    private static UIManager Manager => UIManager.Instance!;

    [Fact]
    public void A_new_player_starts_on_the_level_canvas_with_the_home_page_chosen()
    {
        Assert.Equal(MainCanvasType.InGameCore, Manager.CurrentMainCanvas!.Type);
        Assert.Single(Manager.MainCanvases, canvas => canvas.IsCanvasEnabled);
        Assert.Equal(PageButtonType.Home, Manager.ActivePageType);
    }

    [Theory]
    [InlineData(MainCanvasType.PreGame)]
    [InlineData(MainCanvasType.InGameCore)]
    public void An_instant_switch_raises_only_its_halfway(MainCanvasType target)
    {
        var called = 0;
        Manager.SetMainCanvas(target, false, () => called++);
        Assert.Equal([$"halfway {target} False"], _events);
        Assert.Equal(1, called);
        Assert.Equal(target, Manager.CurrentMainCanvas!.Type);
        // 120 frames is longer than an animated switch takes, so an ended event that came late
        // would be caught here.
        Host.Step(120);
        Assert.Single(_events);
    }

    [Theory]
    [InlineData(MainCanvasType.PreGame, false)]
    [InlineData(MainCanvasType.InGameCore, true)]
    public void An_animated_switch_swaps_at_halfway_and_ends_with_the_banner_for_the_level_only(MainCanvasType target, bool bannerAtEnd)
    {
        var before = Manager.CurrentMainCanvas!.Type;
        var changeFrame = -1;
        var frame = 0;
        // The callback runs inside Host.Step, before the loop raises frame, hence the + 1: during
        // the 60th step frame is still 59 and changeFrame becomes 60.
        Manager.SetMainCanvas(target, true, () => changeFrame = frame + 1);
        Assert.Equal(["banner False"], _events);
        for (; frame < 59; frame++) Host.Step();
        Assert.Equal(before, Manager.CurrentMainCanvas!.Type);
        for (; frame < 130; frame++) Host.Step();
        Assert.Equal(60, changeFrame);
        Assert.Equal(target, Manager.CurrentMainCanvas!.Type);
        // The banner is hidden as the switch begins and set again after the swap. The ended event
        // carries False for its second value even though the switch was animated.
        Assert.Equal(["banner False", $"halfway {target} True", $"banner {bannerAtEnd}", $"ended {target} False"], _events);
    }

    [Theory]
    [InlineData(MainCanvasType.InGameCore, 1)]
    [InlineData(MainCanvasType.PreGame, 0)]
    public void Only_entering_the_level_canvas_unloads_unused_assets_and_forces_a_collection(MainCanvasType target, int unloads)
    {
        var collector = (RecordingGarbageCollector)PlatformServices.Require<IGarbageCollector>(Runtime);
        var before = Runtime.Assets.UnloadUnusedAssetsCount;
        var collections = collector.Count;
        // A new player already stands on InGameCore, so setting the current canvas again counts as
        // entering it. The unloads value is the expected rise of both counters, 1 or 0.
        Manager.SetMainCanvas(target, false);
        Assert.Equal(before + unloads, Runtime.Assets.UnloadUnusedAssetsCount);
        Assert.Equal(collections + unloads, collector.Count);
    }

    [Fact]
    public void Opening_the_open_page_again_does_nothing_and_a_locked_page_shows_the_toast()
    {
        var opened = new List<PageButtonType>();
        Manager.OnPageOpened += opened.Add;
        Manager.OpenPage(PageButtonType.Home);
        Assert.Empty(opened);

        // The shop is still locked for a new player: the request leaves the active page as it was,
        // raises no OnPageOpened and shows the alert text, which is gone 200 frames later.
        Manager.OpenPage(PageButtonType.Shop);
        Assert.Empty(opened);
        Assert.Equal(PageButtonType.Home, Manager.ActivePageType);
        Assert.True(Manager.AlertText!.GameObject.ActiveSelf);
        Host.Step(200);
        Assert.False(Manager.AlertText.GameObject.ActiveSelf);

        // Raising the level number is enough for OpenPage to let the player in; no win event is
        // needed, unlike for the lock icon.
        LevelManager.LevelNumber.Value = 12;
        Manager.OpenPage(PageButtonType.Shop);
        Assert.Equal([PageButtonType.Shop], opened);
        Assert.Equal(PageButtonType.Shop, Manager.ActivePageType);
    }

    [Fact]
    public void The_lock_icon_follows_wins()
    {
        var shop = Manager.PageButtons.Single(button => button.PageButtonType == PageButtonType.Shop);
        Assert.Same(shop.LockedImage, shop.PageButtonImage!.Sprite);
        // Reaching the unlock level does not change the icon by itself; the button swaps its
        // sprite when OnLevelSucceeded is raised.
        LevelManager.LevelNumber.Value = shop.UnlockedLevel;
        Assert.Same(shop.LockedImage, shop.PageButtonImage.Sprite);
        EventManager.OnLevelSucceeded.Raise();
        Assert.Same(shop.PageImage, shop.PageButtonImage.Sprite);
    }

    [Fact]
    public void The_idle_wait_ends_at_once_when_idle_and_within_two_frames_after_the_transition()
    {
        var idle = Host.OnMainThread(UIManager.WaitUntilUserIsIdleAsync);
        Assert.True(idle.IsCompleted);

        Manager.SetMainCanvas(MainCanvasType.InGameCore, true);
        var wait = Host.OnMainThread(UIManager.WaitUntilUserIsIdleAsync);
        var frames = 0;
        // The wait is checked before every step, so finishing early fails with the frame at which
        // it happened.
        while (UITransitionController.Instance!.IsPlaying)
        {
            Assert.False(wait.IsCompleted, $"completed {frames} frames in");
            Host.Step();
            frames++;
        }

        // Guards against a loop that ended too soon, which would leave the check inside it with
        // little to prove.
        Assert.InRange(frames, 100, 120);
        Host.Step(2);
        Assert.True(wait.IsCompleted);
    }
}
