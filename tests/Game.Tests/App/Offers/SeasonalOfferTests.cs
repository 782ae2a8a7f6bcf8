/*
 * Checks the seasonal offer by writing to the live-ops flag of a running game and asking the offer
 * to re-read it. The tests cover its visibility window, its countdown, the way it is dressed for a
 * season and its requests on home arrivals. Flag fields must be set first and RefreshOfferState
 * called after them, and the dressing also needs the shop-init event raised after that refresh.
 * Time on the game clock is moved apart from host steps, so windows can be placed and ended
 * exactly.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Offers;

/// <summary>The seasonal offer by its live-ops flag, on the home screen of the whole game and a stepped clock.</summary>
[CasesApart]
public sealed class SeasonalOfferTests : IDisposable
{
    /// <summary>
    /// Taken from the same default start that OfferGame.Start falls back on, so window times in the
    /// flag line up with the game's clock.
    /// </summary>
    private static readonly long Now = new DateTimeOffset(HostFixture.DefaultStart).ToUnixTimeSeconds();
    private OfferGame? _game;

    private OfferGame Game => _game!;

    /// <summary>
    /// Looked up on the current RemoteConfigManager at every use, so it needs a started game and
    /// does not hold on to the flag of an earlier one.
    /// </summary>
    private static SatoriSeasonalOfferFlag Flag => RemoteConfigManager.Instance!.SeasonalOffer;

    /// <summary>Seconds are relative to now: 0 stays 0 (open from the start, or closed at the end), anything else is now plus it.</summary>
    [Theory]
    [InlineData(46, 0, 0, 86400, 0, false)]
    [InlineData(47, 0, 0, 86400, 0, true)]
    [InlineData(47, 3, -3600, 86400, 0, true)]
    [InlineData(47, 0, 0, 0, 0, false)]
    [InlineData(47, 0, 3600, 86400, 0, false)]
    [InlineData(47, 0, -86400, -3600, 0, false)]
    [InlineData(47, -1, 0, 86400, 0, false)]
    [InlineData(47, 4, 0, 86400, 0, false)]
    [InlineData(47, 0, 0, 86400, 2026, false)]
    [InlineData(47, 0, 0, 86400, 2025, true)]
    public void The_offer_shows_from_level_47_for_a_listed_entry_inside_its_window_unless_bought_this_year(long level, int index, long start, long end, int boughtYear, bool shown)
    {
        _game = OfferGame.Start(level, flags: OfferRules.OutOfTheWay);
        var offer = OfferGame.Seasonal;
        Game.Run(() =>
        {
            Flag.index = index;
            // A start of 3600 opens an hour from now and hides the offer; -3600 opened an hour ago
            // and shows it. An end of -3600 is already over, and an end of 0 keeps the offer
            // closed.
            Flag.startTimeInSeconds = start == 0 ? 0 : Now + start;
            Flag.endTimeInSeconds = end == 0 ? 0 : Now + end;
            // Written only for rows with a year, so the out-of-range indexes -1 and 4 never reach
            // PurchasedYear. A purchase in the current year hides the offer, one in the year
            // before does not.
            if (boughtYear != 0) SeasonalOfferRules.PurchasedYear(index).Value = boughtYear;
            offer.RefreshOfferState();
        });

        Assert.Equal(shown, offer.IsOfferVisible);
        Assert.Equal(shown, offer.offerButtonRect!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(27 * 3600, "1d 3h")]
    [InlineData(5 * 60 + 7, "5m 07s")]
    public void A_discounted_offer_counts_down_to_the_end_of_its_window(long left, string text)
    {
        _game = OfferGame.Start(47, flags: OfferRules.OutOfTheWay);
        var offer = OfferGame.Seasonal;
        // 27 hours is one day and three hours, giving "1d 3h". 307 seconds is five minutes and
        // seven, and the seconds are padded to two digits.
        Open(offer, end: Now + left, discount: 20);
        Game.Host.StepSeconds(0.1f);

        Assert.Equal([text, text], offer.offerDurationTexts.Select(label => label.Value));
        Assert.Equal("20%\nOFF", offer.discountAmountTexts[0].Value);
        Assert.True(offer.IsCountdownRunning);
    }

    [Theory]
    [InlineData(0, "Spring Sale", SeasonalOfferBackdrops.Spring)]
    [InlineData(1, "Summer Sale", SeasonalOfferBackdrops.Summer)]
    [InlineData(2, "Harvest Sale", SeasonalOfferBackdrops.Harvest)]
    [InlineData(3, "Winter Sale", SeasonalOfferBackdrops.Winter)]
    public void The_shop_refresh_dresses_the_popup_in_its_seasons_backdrop_emblem_and_title(int index, string title, string backdrop)
    {
        _game = OfferGame.Start(47, flags: OfferRules.OutOfTheWay);
        var offer = OfferGame.Seasonal;
        // The season's data entry with the same index supplies the expected emblem and button
        // sprite names.
        var entry = offer.seasonalOfferSo!.seasonalOfferData[index];
        Game.Run(() =>
        {
            Flag.index = index;
            Flag.startTimeInSeconds = 0;
            Flag.endTimeInSeconds = Now + 86400;
            offer.RefreshOfferState();
            // The refresh comes first so that the offer has taken up the new index before this
            // event dresses the popup.
            EventManager.OnInitOtherShopItemsOutsideOfShop.Raise();
        });

        // Checks the data entry against the expected constant first, so the next comparison cannot
        // pass on a wrong entry.
        Assert.Equal(backdrop, entry.bgSprite);
        Assert.Equal(backdrop, offer.bgImage!.Sprite?.Name);
        Assert.Equal(entry.headerSprite, offer.headerImage!.Sprite?.Name);
        Assert.Equal(entry.buttonSprite, offer.buttonImage!.Sprite?.Name);
        Assert.Equal(title, offer.headerText!.Value);
        Assert.NotNull(offer.spawnedMainScreenItem);
    }

    [Fact]
    public void An_entry_naming_a_sprite_the_game_lacks_keeps_the_default_backdrop_and_says_so_in_the_log()
    {
        _game = OfferGame.Start(47, flags: OfferRules.OutOfTheWay);
        var offer = OfferGame.Seasonal;
        // Taken before the event, so the later check proves that the very same sprite object is
        // still in place.
        var backdrop = offer.bgImage!.Sprite;
        Game.Run(() =>
        {
            offer.seasonalOfferSo!.seasonalOfferData[0].bgSprite = "NoSuchBackdrop";
            Flag.index = 0;
            Flag.startTimeInSeconds = 0;
            Flag.endTimeInSeconds = Now + 86400;
            offer.RefreshOfferState();
            EventManager.OnInitOtherShopItemsOutsideOfShop.Raise();
        });

        Assert.Same(backdrop, offer.bgImage.Sprite);
        // The list is its own lock, which keeps a writer that takes the same lock from changing it
        // during the search.
        lock (Game.Logged) Assert.Contains(Game.Logged, line => line.Level == LogLevel.Warning && line.Message.Contains("'NoSuchBackdrop'", StringComparison.Ordinal));
    }

    [Fact]
    public void At_the_window_s_end_the_countdown_takes_the_button_away_and_stops()
    {
        _game = OfferGame.Start(47, flags: OfferRules.OutOfTheWay);
        var offer = OfferGame.Seasonal;
        Open(offer, end: Now + 3, discount: 20);
        Game.Host.StepSeconds(0.1f);

        // Host steps do not carry the window to its end. The clock moves 4 seconds past a window
        // of 3, and the 1.1 seconds of steps then give the countdown time to notice.
        Game.Clock.Advance(TimeSpan.FromSeconds(4));
        Game.Host.StepSeconds(1.1f);

        Assert.False(offer.offerButtonRect!.GameObject.ActiveSelf);
        Assert.False(offer.IsCountdownRunning);
    }

    [Fact]
    public void A_new_flag_version_asks_for_the_popup_on_the_next_home_arrival_only_and_a_listed_visit_every_time()
    {
        _game = OfferGame.Start(47, flags: OfferRules.OutOfTheWay);
        var offer = OfferGame.Seasonal;
        Open(offer, end: Now + 86400, discount: 0, version: 3);
        // The stored version 2 is behind the flag's 3, so the next arrival asks and stores 3. On
        // the arrival after that both are 3, and nothing is asked for.
        Game.Run(() => SeasonalOfferButton.ForcedSeasonalOfferVersion.Value = 2);

        Game.ArriveHome();
        Assert.Equal(MetaScreenType.SeasonalOffer, OfferGame.Queue.Current);
        Assert.Equal(3, SeasonalOfferButton.ForcedSeasonalOfferVersion.Value);
        Close(offer);

        Game.ArriveHome();
        Assert.Null(OfferGame.Queue.Current);

        // The second visit of the day lists the seasonal offer: asked for again, on that visit.
        Game.Run(() => RemoteConfigManager.Instance!.OfferPopupConfig.mainMenuVisitOverrides =
            [new MainMenuVisitOverride { offers = [] }, new MainMenuVisitOverride { offers = [] }, new MainMenuVisitOverride { offers = ["seasonal"] }]);
        // This is the test's third arrival, and the third entry names "seasonal". The stored
        // version still equals the flag's, so the version check alone would stay silent.
        Game.ArriveHome();
        Assert.Equal(MetaScreenType.SeasonalOffer, OfferGame.Queue.Current);
    }

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Opens entry 0 from the beginning of time. Here end is an absolute Unix time in seconds,
    /// unlike the relative values in the window test, and the refresh must stay last so that it
    /// sees all the fields.
    /// </summary>
    private void Open(SeasonalOfferButton offer, long end, int discount, int version = 0) => Game.Run(() =>
    {
        Flag.index = 0;
        Flag.startTimeInSeconds = 0;
        Flag.endTimeInSeconds = end;
        Flag.discountAmount = discount;
        Flag.version = version;
        offer.RefreshOfferState();
    });

    private void Close(SeasonalOfferButton offer)
    {
        // Waits out the second before a queued popup opens, plus its fade, so that the close acts
        // on a popup that is fully shown.
        Game.Host.StepSeconds(1.3f);
        Game.Run(offer.ClosePopup);
        // Gives the queue a few frames to end this turn, since the next arrival is checked against
        // Queue.Current.
        Game.Host.Step(3);
    }
}
