/*
 * Runs the whole game against a real server and checks which custom properties end up on the
 * player's identity, and how often they are written. Start boots a game on a fixed date and
 * returns only once its property read has been reported and its save has settled. Properties then
 * asks the server afresh for what it stores, and Count counts matching request lines in the
 * server's log. Tests that count requests take a baseline after Start and compare against it,
 * because sign-in itself causes traffic and the server log also holds earlier games.
 */
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>The player's live-ops identity against our server: the properties the session keeps current and what it reads back.</summary>
[LongRunning]
[CasesApart]
public sealed class LiveOpsIdentityTests : ServerPlayerTests
{
    /// <summary>
    /// The Utc kind matters: DateTimeOffset would read an unspecified kind as local time, and the
    /// expected Unix seconds would shift with the machine's time zone.
    /// </summary>
    private static readonly DateTime Installed = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Overwritten by each Start, so it describes the game started last; it stays readable after
    /// that game is disposed.
    /// </summary>
    private VoxelVolley.Platform.Analytics.AnalyticsEvent? _lastPropertiesReport;

    public LiveOpsIdentityTests(ServerFixture server)
        : base(server)
    {
    }

    [Theory]
    [InlineData("1234.5", 1234, 1234)]
    [InlineData("1235.5", 1236, 1235)]
    [InlineData(" 99.49 ", 99, 99)]
    [InlineData("1e3", 1000, 1000)]
    [InlineData("-0.5", 0, 0)]
    [InlineData("twelve", 0, 0)]
    [InlineData(null, 0, 0)]
    [InlineData("1e400", 0, 0)]
    public void The_computed_spend_is_whole_cents_rounded_half_to_even_and_its_time_whole_seconds(string? text, long cents, long seconds)
    {
        // Cents round a tie to the even neighbour, so 1234.5 gives 1234 but 1235.5 gives 1236,
        // while seconds drop the fraction and 1235.5 gives 1235. Surrounding blanks and exponents
        // are accepted; null, words and a number as large as 1e400 read as 0.
        Assert.Equal(cents, HiroController.ReadUsCents(text));
        Assert.Equal(seconds, HiroController.ReadUnixSeconds(text));
    }

    [Fact]
    public void A_fresh_install_on_a_known_identity_sends_only_a_new_reinstall_date_and_later_sessions_none()
    {
        var device = ServerFixture.NewDeviceId();
        using (var first = Start(device, Folder(), Installed))
        {
            var satori = first.Session.Satori!;
            // Written past the game's own logic, as a level 1 player would not have it. Finding it
            // again after the reinstall shows that the later update leaves other properties alone.
            first.Host.Await(() => BackendClients.UpdateCustomPropertyAsync(satori, HiroController.Level200AchievedProperty, "true"));
            var properties = Properties(first);
            Assert.Equal(Unix(Installed), properties.Custom[HiroController.InstallDateProperty]);
            Assert.Equal(Unix(Installed), properties.Custom[HiroController.ReinstallDateProperty]);
        }

        // A new, empty folder with the same device id stands for a reinstall: the server knows the
        // identity, but nothing local remembers it. The second and third games share this folder,
        // so the third is an ordinary later session.
        var reinstalled = Folder();
        // Still the first game's report here, as the second has not started. Names are compared in
        // order, which is what lets the next check take is_first_session by index 0.
        Assert.Equal(
            ["is_first_session", "list_start", "list_end", "list_duration", "update_start", "update_end", "update_duration", "start", "end", "duration"],
            _lastPropertiesReport!.Parameters.Select(p => p.Name));
        Assert.Equal("True", _lastPropertiesReport.Parameters[0].Value);
        using (var second = Start(device, reinstalled, Installed.AddDays(1)))
        {
            var properties = Properties(second);
            Assert.Equal(Unix(Installed), properties.Custom[HiroController.InstallDateProperty]);
            Assert.Equal(Unix(Installed.AddDays(1)), properties.Custom[HiroController.ReinstallDateProperty]);
            Assert.Equal("true", properties.Custom[HiroController.Level200AchievedProperty]);
            Assert.Equal(VoxelVolley.Game.App.VersionDataSo.Current.versionCode, properties.Default["version"]);
        }

        // A day later again, yet the stored date must remain that of the second start.
        using var third = Start(device, reinstalled, Installed.AddDays(2));
        Assert.Equal(Unix(Installed.AddDays(1)), Properties(third).Custom[HiroController.ReinstallDateProperty]);
    }

    [Fact]
    public void Level_200_is_sent_once_when_the_level_passes_it_and_the_flags_follow()
    {
        using var game = Start(ServerFixture.NewDeviceId(), Folder(), Installed, level: 150);
        Assert.False(Properties(game).Custom.ContainsKey(HiroController.Level200AchievedProperty));
        // Taken after Start, so the reads made at launch are not counted.
        var flagReads = Count(" GET /v1/flag ");

        // Exactly 200 is not enough. The second of stepping gives a wrongly sent property time to
        // arrive before its absence is checked.
        game.Host.RunOnMainThread(() => CloudSaveData.Instance.LevelNumber.Value = 200);
        game.Host.StepReal(1);
        Assert.False(Properties(game).Custom.ContainsKey(HiroController.Level200AchievedProperty));
        game.Host.RunOnMainThread(() => CloudSaveData.Instance.LevelNumber.Value = 201);
        game.StepUntil(() => Count(" GET /v1/flag ") > flagReads, "the flags are read again");
        // A further level above the threshold must cause neither another send nor another flag
        // read, hence one read in total over the baseline.
        game.Host.RunOnMainThread(() => CloudSaveData.Instance.LevelNumber.Value = 202);
        game.Host.StepReal(1);

        Assert.Equal("true", Properties(game).Custom[HiroController.Level200AchievedProperty]);
        Assert.Equal(flagReads + 1, Count(" GET /v1/flag "));
    }

    [Fact]
    public void Round_mode_switched_on_and_off_quickly_is_sent_one_update_at_a_time_until_the_identity_matches()
    {
        using var game = Start(ServerFixture.NewDeviceId(), Folder(), Installed, level: 30);
        // The launch's own property write has to land before the baseline is taken, or it would be
        // counted among the two expected below.
        game.StepUntil(() => Properties(game).Custom.ContainsKey(HiroController.ReinstallDateProperty), "the first properties are written");
        var writes = Count(" PUT /v1/properties ");

        // All three changes happen inside one main-thread call, with no frame between them. They
        // end on true and cost one write; switching off afterwards costs the second.
        game.Host.RunOnMainThread(() =>
        {
            CloudSaveData.Instance.IsInRoundMode = true;
            CloudSaveData.Instance.IsInRoundMode = false;
            CloudSaveData.Instance.IsInRoundMode = true;
        });
        game.StepUntil(() => Properties(game).Custom.GetValueOrDefault(HiroController.IsInRoundModeProperty) == "true", "the identity holds round mode");
        game.Host.RunOnMainThread(() => CloudSaveData.Instance.IsInRoundMode = false);
        game.StepUntil(() => Properties(game).Custom.GetValueOrDefault(HiroController.IsInRoundModeProperty) == "false", "the identity holds round mode off");
        // Leaves time for a surplus write to show up in the log before the count is compared.
        game.Host.StepReal(1);

        Assert.Equal(writes + 2, Count(" PUT /v1/properties "));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_experiment_read_says_whether_the_player_is_in_any(bool inOne)
    {
        // An experiment applies to the server as a whole, so this test runs its own instead of
        // changing the shared one. Its log starts without any game's requests, which is why a
        // count above 0 is enough below.
        using var server = new ServerFixture();
        if (inOne) SetExperiment(server, "ShopLayout", "variantB");
        using var game = new ServerGame(server.Endpoint, ServerFixture.NewDeviceId(), Folder());
        game.WaitUntilSignedIn();
        game.StepUntil(() => Count(server, " GET /v1/experiment ") > 0, "the experiments are read");
        // The log line only shows the server's side of the request; the answer still has to reach
        // the game's main thread.
        game.Host.StepReal(0.5);
        Assert.Equal(inOne, game.Host.OnMainThread(() => HiroController.IsUserEnrolledInAnyExperiment.Value));
    }

    private static void SetExperiment(ServerFixture server, string name, string value) =>
        LiveOpsApi.SetNamedAsync(server.Host.Database, experiment: true, name, value).GetAwaiter().GetResult();

    private static string Unix(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    private static LiveOpsProperties Properties(ServerGame game)
    {
        var satori = game.Session.Satori!;
        return game.Host.Await(() => satori.Client.ListPropertiesAsync(satori.Session!));
    }

    private int Count(string text) => Count(Server, text);

    /// <summary>
    /// Matches are ordinal substrings of single log lines. Callers put blanks around the method and
    /// path, so a longer path that merely begins the same way is not counted.
    /// </summary>
    private static int Count(ServerFixture server, string text) => server.ServerLogText().Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>A game at <paramref name="level"/> on the clock <paramref name="now"/>, started until its property read has ended.</summary>
    private ServerGame Start(string device, string folder, DateTime now, long level = 1)
    {
        // The save has to be in the folder before the game is built, since the game loads it while
        // booting. At level 1 nothing is written, so a reused folder keeps what its previous game
        // left there.
        if (level > 1)
        {
            var save = new CloudSaveData();
            save.LevelNumber.Value = level;
            var store = new FilePreferenceStore(folder);
            store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            store.Save();
        }

        // ServerGame swaps in its own clock only when the options still hold the system clock, so
        // the date set here survives.
        var game = new ServerGame(Server.Endpoint, device, folder, options => options.WithPlatform(p => p with { Clock = new ManualWallClock(now) }));
        game.WaitUntilSignedIn();
        game.StepUntil(() => game.Analytics.Events.Any(e => e.Name == "satori_user_properties_completed"), "the identity's properties are read");
        // Single also fails the test if one launch reports its property read twice.
        _lastPropertiesReport = game.Analytics.Events.Single(e => e.Name == "satori_user_properties_completed");
        // Tests change the level right after Start returns, so the remote save must have been
        // fetched and the level manager must be ready by then.
        game.StepUntil(() => CloudSaveManager.Instance is { IsRemoteDataFetched: true } && LevelManager.Instance is { IsInitialized: true }, "the save is settled");
        game.Host.StepReal(0.5);
        return game;
    }

    private string Folder() => Folders.New();
}
