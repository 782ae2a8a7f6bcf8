using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Home;

/// <summary>The home canvas on the whole game: the page buttons' locks, the artwork and its tap.</summary>
public sealed class HomePageTests : GameFixture
{
    private static UIManager Screens => UIManager.Instance!;

    private static PageButtonBase Button(PageButtonType type) => Screens.PageButtons.Single(b => b.PageButtonType == type);

    private void HomeAt(long level)
    {
        LevelManager.LevelNumber.Value = level;
        Screens.SetMainCanvas(MainCanvasType.PreGame, false);
        Host.Step(10);
    }

    private Vector2 Middle(RectTransform rect)
    {
        Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var area = RectTransformUtility.ScreenRect(rect, null);
        return new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_locked_page_shows_the_toast_even_when_press_and_release_come_in_one_frame(bool oneFrame)
    {
        HomeAt(12);
        var point = Middle((RectTransform)Button(PageButtonType.Journey).Transform);
        if (oneFrame)
        {
            var pointer = Runtime.GetService<PointerInput>();
            pointer.Feed(point, pressed: true);
            pointer.Feed(point, pressed: false);
            Host.Step();
        }
        else
        {
            PlayKit.Tap(Host, point);
        }

        Host.Step(20);
        var alert = Screens.AlertText!;
        Assert.True(alert.GameObject.ActiveSelf);
        Assert.True(alert.Toaster!.LocalScale.X > 0.9f);
        Assert.Equal(PageButtonType.Home, Screens.ActivePageType);

        // A press anywhere else sends it away (the side of the sky, clear of the artwork, which opens the journey).
        PlayKit.Tap(Host, new Vector2(8f, point.Y + 400f));
        Host.Step(20);
        Assert.False(alert.GameObject.ActiveSelf);
    }
}
