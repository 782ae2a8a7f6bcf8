/*
 * Tests how live-ops flag texts become typed values, and what happens when a text is missing or
 * unreadable. Start boots a game over a FakeLiveOpsClient and returns its RemoteConfigManager; Run
 * drives a later refresh to its end, after which the same flag objects are read again. Scalar
 * flags fall back to their defaults, while object flags lay the text over shipped defaults or
 * reject it whole. The tests run under a German culture, which Dispose restores.
 */
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

public sealed class FeatureFlagTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private GameFixture? _started;

    public FeatureFlagTests()
    {
        // Every read below must come out the same whatever the device's language.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
    }

    /// <summary>
    /// The culture is restored first, so it comes back even if disposing the game throws.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _started?.Dispose();
    }

    /// <summary>
    /// Fails with a clear message when a test uses the host or log before calling Start.
    /// </summary>
    private GameFixture _game => _started ?? throw new InvalidOperationException("Start the game first.");

    /// <summary>
    /// Any earlier game is closed before the new one boots, so only one runs at a time.
    /// </summary>
    private RemoteConfigManager Start(FakeLiveOpsClient client)
    {
        _started?.Dispose();
        _started = RemoteConfigTestSupport.StartGame(client);
        return RemoteConfigTestSupport.Config;
    }

    /// <summary>
    /// A null text means no value and quietly gives the default, whereas an empty text is an error
    /// for bool, int and float but a valid string. Spaces are dropped outside quotes, so " 4 2 "
    /// reads as 42, and quotes keep them. "12,5" must fail although German writes decimals that
    /// way.
    /// </summary>
    public static TheoryData<string, string?, object, bool> ScalarTexts => new()
    {
        // kind, remote text, value read (the defaults are true, 7, 2.5 and "fallback"), whether the text is reported.
        { "bool", "true", true, false },
        { "bool", " FALSE ", false, false },
        { "bool", "", true, true },
        { "bool", "yes", true, true },
        { "bool", null, true, false },
        { "int", "12", 12, false },
        { "int", "-3", -3, false },
        { "int", " 4 2 ", 42, false },
        { "int", "", 7, true },
        { "int", "12.5", 7, true },
        { "int", "twelve", 7, true },
        { "float", "12.5", 12.5f, false },
        { "float", "1e3", 1000f, false },
        { "float", "", 2.5f, true },
        { "float", "12,5", 2.5f, true },
        { "float", "fast", 2.5f, true },
        { "string", "plain text", "plaintext", false },
        { "string", "\"two words\"", "two words", false },
        { "string", "'single'", "single", false },
        { "string", "\"half", "hal", false },
        { "string", "\"\"", "", false },
        { "string", "\"a\\nb\\u0041\\\"\"", "a\nbA\"", false },
        { "string", "", "", false },
        { "string", null, "fallback", false },
    };

    [Theory]
    [MemberData(nameof(ScalarTexts))]
    public void A_scalar_flag_reads_its_text_or_keeps_its_default(string kind, string? text, object expected, bool reported)
    {
        var manager = Start(FakeLiveOpsClient.With(("Flag", text)));
        // Builds a new flag object on each call, so reporting only once cannot depend on state
        // inside a single flag.
        object Read() => kind switch
        {
            "bool" => new SatoriBoolFlag("Flag", true).Value,
            "int" => new SatoriIntFlag("Flag", 7).Value,
            "float" => new SatoriFloatFlag("Flag", 2.5f).Value,
            _ => new SatoriStringFlag("Flag", "fallback").Value!,
        };

        Assert.Equal(expected, Read());
        Assert.Equal(expected, Read());
        // The table knows the name even when its text is null or unreadable, which is separate
        // from having a usable value.
        Assert.True(manager.HasSatoriFlag("Flag"));
        // An unreadable text is reported once, however often it is read.
        var errors = _game.AllLogged.Errors().Where(e => e.Message.Contains("'Flag'", StringComparison.Ordinal));
        Assert.Equal(reported ? 1 : 0, errors.Count());
    }

    [Fact]
    public void A_flag_the_table_lacks_reads_its_default_and_has_no_remote_value()
    {
        Start(FakeLiveOpsClient.With());
        var flag = new SatoriIntFlag("Missing", 9);
        Assert.Equal(9, flag.Value);
        Assert.False(flag.HasRemoteValue);
        Assert.Empty(_game.AllLogged.Errors());
    }

    [Fact]
    public void A_scalar_flag_follows_every_refresh_of_the_table()
    {
        var client = FakeLiveOpsClient.With(("FailCountdown", "8"));
        var manager = Start(client);
        _game.Host.Step();
        Assert.Equal(8f, manager.FailCountdown.Value);
        float implicitValue = manager.FailCountdown;
        Assert.Equal(8f, implicitValue);

        // The value goes from 8 to unreadable, so this tells falling back to the default 5 apart
        // from keeping the last good value.
        client.Flags = new() { new("FailCountdown", "broken") };
        Run(manager.RefreshSatoriFlagsAsync);
        // The shipped default stands in for the unreadable value.
        Assert.Equal(5f, manager.FailCountdown.Value);
    }

    [Fact]
    public void An_object_flag_laid_over_its_defaults_keeps_absent_members_and_replaces_lists()
    {
        // The empty timerOverrides is present, not absent, so it must clear the shipped list,
        // while members the text never names keep theirs.
        var client = FakeLiveOpsClient.With(("AdsConfig", """{ "interstitial": { "mod": 5, "triggers": ["LevelQuit"], "timerOverrides": [] } }"""));
        var manager = Start(client);
        _game.Host.Step();
        var ads = manager.AdsConfig;

        Assert.Equal(5, ads.interstitial.mod);
        Assert.Equal(new[] { "LevelQuit" }, ads.interstitial.triggers);
        Assert.Empty(ads.interstitial.timerOverrides);
        // Members the text leaves out keep the shipped defaults, at the top level and inside nested records.
        Assert.Equal(90, ads.interstitial.timerSeconds);
        Assert.Equal(10, ads.interstitial.enabledLevel);
        Assert.Equal(10, ads.banner.enabledLevel);
        Assert.Equal(25, ads.rewarded.dailyCap);

        // The same list again is not appended to.
        Run(manager.RefreshSatoriFlagsAsync);
        Assert.Equal(new[] { "LevelQuit" }, ads.interstitial.triggers);
    }

    [Fact]
    public void An_object_flag_text_sets_only_the_members_it_names()
    {
        var client = FakeLiveOpsClient.With(("SuperHardOfferConfig", """{"enabledLevel": 12}"""), ("NightmareLevelConfig", """{"nightmareLevels":[3,7]}"""));
        var manager = Start(client);
        _game.Host.Step();

        Assert.Equal(12, manager.SuperHardOfferConfig.enabledLevel);
        Assert.Equal(2, manager.SuperHardOfferConfig.mod);
        Assert.Equal("super_hard_offer", manager.SuperHardOfferConfig.defaults.productId);
        // A second pass over the same text must still give two levels; a reader that appended to
        // the list would give 3, 7, 3, 7.
        Run(manager.RefreshSatoriFlagsAsync);
        Assert.Equal(new[] { 3, 7 }, manager.NightmareLevelConfig.nightmareLevels);
    }

    [Theory]
    [InlineData("""{"enabledLevel": 7, "mod": "often"}""")]
    [InlineData("""{"enabledLevel": 7, "mod": 2.5}""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{"enabledLevel": 7,""")]
    public void An_object_flag_text_that_does_not_fit_changes_nothing_and_is_logged_once(string text)
    {
        var client = FakeLiveOpsClient.With(("SuperHardOfferConfig", text));
        var manager = Start(client);
        _game.Host.Step();
        // Reads the same bad text a second time, which gives the single-error check below its
        // meaning.
        Run(manager.RefreshSatoriFlagsAsync);

        // Two of the texts hold a valid enabledLevel of 7 beside a bad mod, yet 20 remains: one
        // misfit rejects the whole text. A mod of 2.5 counts as a misfit and is not rounded.
        Assert.Equal(20, manager.SuperHardOfferConfig.enabledLevel);
        Assert.Equal(2, manager.SuperHardOfferConfig.mod);
        Assert.Single(_game.AllLogged.Errors(), e => e.Message.Contains("SuperHardOfferConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_offers_of_a_visit_list_are_named_and_kept()
    {
        var client = FakeLiveOpsClient.With(("OfferPopupConfig", """{"mainMenuVisitOverrides":[{"offers":["starter"]},{"offers":["noAds","mystery"]}]}"""));
        var manager = Start(client);
        _game.Host.Step();
        var config = manager.OfferPopupConfig;

        Assert.Contains(_game.AllLogged.Errors(), e => e.Message == "OfferPopupConfig: mainMenuVisitOverrides[1] has an unknown offer 'mystery'.");
        // Visits count from 1 while the error message counts entries from 0, so visit 2 is
        // mainMenuVisitOverrides[1]. Visits 0 and 3 fall outside the two entries and list nothing,
        // and offer names are case-sensitive.
        Assert.True(config.IsListedForVisit(2, "mystery"));
        Assert.True(config.IsListedForVisit(1, "starter"));
        Assert.False(config.IsListedForVisit(0, "starter"));
        Assert.False(config.IsListedForVisit(3, "starter"));
        Assert.False(config.IsListedForVisit(1, "Starter"));
        // Rules the text left out keep their shipped values.
        Assert.Equal(15, config.starter.homeEnabledLevel);
    }

    /// <summary>
    /// Starts the work on the game's main thread, then steps the host until it finishes, because
    /// the task may need frames to advance. The limit of 600 steps turns a hang into a failed test.
    /// </summary>
    private void Run(Func<Task> start)
    {
        Task task = Task.CompletedTask;
        _game.Host.RunOnMainThread(() => task = start());
        Assert.True(_game.Host.StepUntil(() => task.IsCompleted, 600));
        // Rethrows a failure of the finished task as its own exception; without this a faulted
        // task would pass as completed.
        task.GetAwaiter().GetResult();
    }
}
