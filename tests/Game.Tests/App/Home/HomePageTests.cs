/*
 * Drives the home canvas of the whole game and checks what its page buttons and artwork do. HomeAt
 * sets the player's level and brings the home canvas up, and Middle turns a control into the
 * screen point at which the tests tap. Artwork is recognised by its catalogue key, which is also
 * the name of the loaded sprite. The league cases switch the static round mode on after the first
 * arrival home, so each of them sees the behaviour before and after in the same game.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Platform.Catalog;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.App.Home;

/// <summary>The home canvas on the whole game: the page buttons' locks, the artwork and its tap.</summary>
public sealed class HomePageTests
{
    private static UIManager Screens => UIManager.Instance!;

    private static PreGame Home => (PreGame)Screens.MainCanvases.Single(canvas => canvas.Type == MainCanvasType.PreGame);

    private static PageButtonBase Button(PageButtonType type) => Screens.PageButtons.Single(b => b.PageButtonType == type);

    /// <summary>
    /// Sets the level ahead of the canvas change, so the home opens with it. An animated change
    /// must have its transition passed first; the ten extra frames let the page settle before the
    /// caller reads or taps it.
    /// </summary>
    private static void HomeAt(LevelFlowGame game, long level, bool animated = false)
    {
        LevelManager.LevelNumber.Value = level;
        Screens.SetMainCanvas(MainCanvasType.PreGame, animated);
        if (animated) game.PassTransition();
        game.Host.Step(10);
    }

    /// <summary>
    /// Forces a layout pass on the main thread first, because a rectangle read before it could be
    /// out of date. The middle is the corner plus half the size: x = 100 with width 40 gives 120.
    /// </summary>
    private static Vector2 Middle(LevelFlowGame game, RectTransform rect)
    {
        game.Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var area = RectTransformUtility.ScreenRect(rect, null);
        return new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_locked_page_shows_the_toast_even_when_press_and_release_come_in_one_frame(bool oneFrame)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        HomeAt(game, 11);
        var point = Middle(game, (RectTransform)Button(PageButtonType.Shop).Transform);
        if (oneFrame)
        {
            // Press and release are both fed before the frame is stepped. Code that looked just at
            // the pointer's state at that frame would find it released and miss the tap.
            var pointer = game.Runtime.GetService<PointerInput>();
            pointer.Feed(point, pressed: true);
            pointer.Feed(point, pressed: false);
            game.Host.Step();
        }
        else
        {
            PlayKit.Tap(game.Host, point);
        }

        game.Host.Step(20);
        var alert = Screens.AlertText!;
        Assert.True(alert.GameObject.ActiveSelf);
        // Twenty frames are enough for the toast to have grown nearly to full size; being active
        // alone would not show that it can be seen.
        Assert.True(alert.Toaster!.LocalScale.X > 0.9f);
        Assert.Equal(PageButtonType.Home, Screens.ActivePageType);

        // A press anywhere else sends it away (the side of the sky, clear of the artwork, which opens the journey).
        PlayKit.Tap(game.Host, new Vector2(8f, point.Y + 400f));
        game.Host.Step(20);
        Assert.False(alert.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_home_shows_the_current_citys_artwork_painted_and_the_leagues_once_its_meta_runs()
    {
        // The flag alone does not bring the league's artwork: the city's is still expected until
        // round mode is switched on below.
        using var game = new LevelFlowGame(LevelFlowGame.Options(flags: new LiveOpsFlag("IsCustomRoundLevelActivated", "true")));
        HomeAt(game, 12);
        // Level 12 is expected to fall in the first stage of the journey, so its city supplies the
        // key.
        var city = MetaProgressionController.Instance!.Data.Stages[0].CityData.Artwork;
        Assert.Equal(city, Home.CurrentKey);
        Assert.True(Home.Artwork!.Enabled);
        Assert.Equal(city, Home.Artwork.Sprite!.Name);
        Assert.True(Home.Artwork.Sprite.Texture.Width >= 256);

        LevelManager.IsInRoundMode = true;
        // Arrives home again after the switch to round mode, and the new picture is checked after
        // that arrival.
        HomeAt(game, 12, animated: true);
        var league = MetaProgressionController.Instance.Data.YarrowLeagueArtwork;
        Assert.Equal(league, Home.CurrentKey);
        Assert.Equal(league, Home.Artwork.Sprite!.Name);
    }

    [Fact]
    public void Every_city_of_the_shipped_journey_and_the_league_has_an_artwork_the_catalogue_paints()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var data = MetaProgressionController.Instance!.Data;
        Assert.True(data.Stages.Length >= 4);
        // Stages that are not cities are left out, as CityData is read just for cities. The
        // league's key is added by hand because it is held beside the stages, not among them.
        var keys = data.Stages.Where(stage => stage.IsCity).Select(stage => stage.CityData.Artwork).Append(data.YarrowLeagueArtwork).ToList();
        // Equal counts with and without duplicates mean that no two places share a picture.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var key in keys)
        {
            var handle = AssetCatalog.Current.LoadAssetAsync(key);
            // Blocks until the load has ended, so the status can be read without stepping frames.
            // The handle is released at the end of each round of the loop.
            handle.WaitForCompletion();
            Assert.Equal(AssetLoadStatus.Succeeded, handle.Status);
            Assert.Equal(key, Assert.IsType<Sprite>(handle.Result).Name);
            handle.Release();
        }
    }

    [Fact]
    public void The_artwork_tap_opens_the_journey_outside_the_league_meta_and_the_league_board_in_it_while_a_cycle_runs()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options(flags: new LiveOpsFlag("IsCustomRoundLevelActivated", "true")));
        HomeAt(game, 20);
        var artwork = (RectTransform)Home.Artwork!.Transform;
        PlayKit.Tap(game.Host, Middle(game, artwork));
        game.Host.Step(2);
        Assert.Equal(PageButtonType.Journey, Screens.ActivePageType);
        // The first tap left the home page for the journey; the later taps need the artwork's page
        // open again.
        Screens.OpenPage(PageButtonType.Home);

        var league = LateGameLeaderboardManager.Instance!;
        LevelManager.IsInRoundMode = true;
        PlayKit.Tap(game.Host, Middle(game, artwork));
        // Round mode by itself is not enough: with the tutorial phases not yet set by the test,
        // the tap leaves the board closed.
        Assert.False(league.Leaderboard!.IsShown);
        // Phase is a set of flags, so both parts are joined with a bitwise or. Refresh then takes
        // the change in, and the cycle is asserted before the tap so that a missing cycle is not
        // mistaken for a failed tap.
        league.Data.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
        league.Refresh();
        Assert.NotNull(league.CurrentCycle);
        PlayKit.Tap(game.Host, Middle(game, artwork));
        Assert.True(league.Leaderboard.IsShown);
        // The board opens over the home page, unlike the journey, which is a page of its own.
        Assert.Equal(PageButtonType.Home, Screens.ActivePageType);
    }
}
