using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Home;

/// <summary>The currency panel on the whole game: the lives pill's texts and when it shows, and the coin button's lifts.</summary>
[CasesApart]
public sealed class CurrencyPanelTests : GameFixture
{
    private static CurrencyPanel Panel => CurrencyPanel.Instance!;

    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.DeltaTime);

    private void HomeAt(long level)
    {
        LevelManager.LevelNumber.Value = level;
        UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, false);
        Host.Step(Frames(CurrencyPanel.VisibilityRefreshDelay + 0.05f));
    }

    private long Now => new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds();

    public static TheoryData<string, long, long, string, string, bool, bool> Lives => new()
    {
        // lives, infinite seconds: count text, time text, plus badge, infinite heart
        { "two of five", 2, 0, "2", "29:59", true, false },
        { "full", 5, 0, "5", CurrencyPanel.FullText, false, false },
        { "infinite for two hours", 1, 7200, "", "01:59:59", false, true },
        { "infinite for ten minutes", 3, 600, "", "09:59", false, true },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void The_lives_pill_shows_the_count_the_time_to_the_next_life_or_what_remains_of_infinite_lives(string what, long lives, long infinite, string count, string time, bool plus, bool infiniteHeart)
    {
        _ = what;
        HomeAt(12);
        var hearts = HeartManager.Hearts;
        hearts.NextRefillTimeInSeconds = 0;
        hearts.Value = lives;
        hearts.UpdateTimers(Now);
        if (infinite > 0) hearts.GrantInfiniteEnergy(infinite);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Host.Step(Frames(1.1f));

        Assert.True(Panel.heartButton!.GameObject.ActiveSelf);
        Assert.Equal(count, Panel.heartCountText!.Value);
        Assert.Equal(time, Panel.heartRemainingTimeText!.Value);
        Assert.Equal(plus, Panel.heartButtonAddIcon!.ActiveSelf);
        Assert.Same(infiniteHeart ? Panel.heartInfiniteSprite : Panel.heartNormalSprite, Panel.heartIcon!.Sprite);
    }

    [Theory]
    [InlineData(11, MainCanvasType.PreGame, false)]
    [InlineData(12, MainCanvasType.PreGame, true)]
    [InlineData(12, MainCanvasType.InGameCore, false)]
    public void The_lives_pill_shows_only_on_the_home_canvas_from_the_home_screen_level_a_tenth_of_a_second_after_the_change(long level, MainCanvasType canvas, bool shown)
    {
        LevelManager.LevelNumber.Value = level;
        UIManager.Instance!.SetMainCanvas(canvas, false);
        var before = Panel.heartButton!.GameObject.ActiveSelf;
        Host.Step(Frames(0.05f));
        Assert.Equal(before, Panel.heartButton.GameObject.ActiveSelf);
        Host.Step(Frames(0.1f));
        Assert.Equal(shown, Panel.heartButton.GameObject.ActiveSelf);
        Assert.True(Panel.coinButton!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_hearts_tap_opens_the_lives_popup()
    {
        HomeAt(12);
        HeartManager.Hearts.Value = 2;
        Host.RunOnMainThread(() => Panel.heartButton!.OnClick.Invoke());
        Host.Step(2);
        Assert.True(UIManager.Instance!.HeartPurchasePopup.IsVisible);
    }

    [Fact]
    public void A_warning_lift_leaves_the_button_whole_and_dropped_back_about_two_seconds_later()
    {
        var button = Panel.coinButton!.Transform;
        Host.RunOnMainThread(() => EventManager.OnCurrencyObjectNeedToVisible.Raise(ParticleTargetPos.CoinPos, true, true));
        Assert.True(Panel.coinButtonCanvas!.OverrideSorting);
        Host.Step(Frames(0.1f));
        Assert.True(button.LocalScale.X < 1f);
        Host.Step(Frames(2.1f));
        Assert.False(Panel.coinButtonCanvas.OverrideSorting);
        Assert.Equal(1f, button.LocalScale.X, 3);
    }

    [Fact]
    public void A_lift_of_another_target_changes_nothing_and_the_shop_over_a_level_lifts_the_whole_panel()
    {
        Host.RunOnMainThread(() => EventManager.OnCurrencyObjectNeedToVisible.Raise(ParticleTargetPos.HeartPos, true, true));
        Assert.False(Panel.coinButtonCanvas!.OverrideSorting);
        Panel.SetVisibilityOverPopup(true);
        Assert.True(Panel.panelCanvas!.OverrideSorting);
        Assert.Equal(CurrencyPanel.OverPopupSortingOrder, Panel.panelCanvas.SortingOrder);
        Panel.SetVisibilityOverPopup(false);
        Assert.False(Panel.panelCanvas.OverrideSorting);
    }

    [Theory]
    [InlineData(PageButtonType.Journey, 540, 960)]
    [InlineData(PageButtonType.Journey, 768, 1024)]
    [InlineData(PageButtonType.Shop, 540, 960)]
    [InlineData(PageButtonType.Shop, 768, 1024)]
    [InlineData(PageButtonType.Home, 540, 960)]
    public void The_coin_icon_and_amount_stay_inside_their_pill_and_on_the_screen_on_every_page(PageButtonType page, int width, int height)
    {
        Host.Runtime.GetService<ScreenState>().SetSize(width, height);
        HomeAt(20);
        Host.RunOnMainThread(() => UIManager.Instance!.OpenPage(page));
        Host.Step(Frames(0.8f));
        Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var pill = RectTransformUtility.ScreenRect(Panel.coinButton!.RectTransform, null);
        foreach (var part in new[] { 0, 1 }.Select(i => (RectTransform)Panel.coinButton.Transform.GetChild(i)))
        {
            var area = RectTransformUtility.ScreenRect(part, null);
            var middle = area.X + (area.Width / 2f);
            Assert.InRange(middle, pill.X, pill.X + pill.Width);
            Assert.InRange(middle, 0f, width);
        }
    }
}
