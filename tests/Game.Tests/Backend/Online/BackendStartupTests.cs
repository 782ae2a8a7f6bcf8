/*
 * Starts the whole game against a real server on this machine and checks what sign-in fetches,
 * saves, shows and reports. The server is shared by the tests of the class, so each test uses a
 * new device id and compares request counts with a baseline it took itself. The offline test is
 * the exception and runs its own server, stopping and restarting it on one port. Cloud saves are
 * prepared by a second game on the same device id, which uploads and closes first. A test waits
 * for sign-in or a dialog before it reads session state.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Server;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>The backend session's start against our game server on a loopback port, as a player's device runs it.</summary>
[LongRunning]
[CasesApart]
public sealed class BackendStartupTests : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// The fixture outlives the single test, so its log also holds the requests of tests that ran
    /// earlier.
    /// </summary>
    private readonly ServerFixture _server;
    private readonly PlayerFolders _folders = new();

    public BackendStartupTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Runs after the test method has returned and its game has been disposed, so the game no
    /// longer uses the folders.
    /// </summary>
    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_fresh_device_saves_its_id_sealed_makes_its_account_fetches_nothing_and_reports_its_start()
    {
        var device = ServerFixture.NewDeviceId();
        // The count before the start is the baseline; the shared log may already contain storage
        // reads from other tests.
        var reads = Count(" POST /v2/storage ");
        using var game = new ServerGame(_server.Endpoint, device, Folder());
        game.WaitUntilSignedIn();

        var session = game.Session;
        Assert.NotNull(session.UserID);
        Assert.True(game.Host.OnMainThread(() => session.Nakama!.Session!.Created));
        // A created account counts as fetched although no read was sent, as the unchanged count
        // below shows; otherwise the save would go on waiting for a copy that does not exist.
        Assert.True(game.CloudSave.IsRemoteDataFetched);
        Assert.Equal(HiroController.SignInLoaderSteps, game.Host.OnMainThread(() => UITransitionController.Instance!.LoaderSceneCurrentStep));
        Assert.Equal(reads, Count(" POST /v2/storage "));

        var prefs = File.ReadAllText(Path.Combine(game.DataFolder, FilePreferenceStore.DefaultFileName));
        Assert.Contains(HiroController.DeviceIdKey, prefs);
        // The key is present but the plain device id is not, so the value is stored in a sealed
        // form. The session token and the log are checked in the same way.
        Assert.DoesNotContain(device, prefs);
        var token = game.Host.OnMainThread(() => session.Nakama!.Session!.AuthToken);
        Assert.DoesNotContain(token, prefs);
        // The key file must be readable and writable by its owner and by nobody else, because it
        // protects the sealed values.
        if (OperatingSystem.IsLinux()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(game.DataFolder, InstallSecrets.KeyFileName)));
        Assert.DoesNotContain(device, game.LogText());

        // Each step's span reports as it ends, children before their parents, the root's own times last.
        var started = Assert.Single(game.Analytics.Events, e => e.Name == "hiro_init_completed");
        // The names are compared in order, so a step that is added, dropped or moved changes the
        // expected list.
        Assert.Equal(
            Span("device", "nakama_auth", "satori_auth", "systems_init", "refresh_satori_flags").Concat(["start", "end", "duration"]),
            started.Parameters.Select(p => p.Name));
    }

    [Fact]
    public void A_returning_player_on_level_one_gets_the_server_copy_that_is_ahead_before_the_game_opens()
    {
        var device = ServerFixture.NewDeviceId();
        // The server copy is at level 5 while the new folder starts at level 1, which is the case
        // where the start waits for the copy.
        Seed(device, level: 5, coins: 4321);

        // The server answers within the loader's wait, however loaded the machine.
        using var game = new ServerGame(_server.Endpoint, device, Folder(), answersInTime: true);
        game.WaitUntilSignedIn();

        Assert.Equal(5, game.Save.LevelNumber.Value);
        Assert.Equal(4321, game.Save.Coins.Value);
        Assert.False(game.CloudSave.HasPendingRemoteData);
        Assert.Equal("level-005", game.Host.OnMainThread(() => LevelManager.Instance!.CurrentLevel!.name));
        // The awaited fetch is reported as a step of its own, which separates this start from one
        // that fetches in the background.
        Assert.Contains("get_cloud_save0_duration", Assert.Single(game.Analytics.Events, e => e.Name == "hiro_init_completed").Parameters.Select(p => p.Name));
    }

    [Fact]
    public void A_server_copy_that_arrives_during_a_level_waits_for_its_end_and_is_not_advanced_past()
    {
        var device = ServerFixture.NewDeviceId();
        using var game = new ServerGame(_server.Endpoint, device, Folder());
        game.WaitUntilSignedIn();
        // The game is put into level 3 before the other device uploads level 7, so the newer copy
        // arrives in the middle of play.
        game.Host.RunOnMainThread(() => LevelManager.LevelNumber.Value = 3);
        game.Host.RunOnMainThread(() => LevelManager.Instance!.LoadCurrentLevel());
        game.Host.Step();
        Seed(device, level: 7, coins: 777);

        // The loader marks a fetch that has not ended by the time it opens the game as deferred.
        game.Host.RunOnMainThread(() => game.CloudSave.DeferRemoteData = true);
        game.Host.Await(() => game.CloudSave.RefreshAsync());
        Assert.True(game.CloudSave.HasPendingRemoteData);
        // The copy is held back: the level in play keeps its number until it ends.
        Assert.Equal(3, game.Save.LevelNumber.Value);

        // Meanwhile a local write stores the newer copy, so a kill now still starts at level 7.
        game.Host.RunOnMainThread(() => game.CloudSave.SaveToLocal());
        Assert.Equal(7, CloudSaveData.FromJson(new FilePreferenceStore(game.DataFolder).GetString(CloudSaveManager.PlayerPrefsKey)).LevelNumber.Value);

        // Success and completion are raised in the order the game goes through them. An ordinary
        // finish would move on from level 3; here the waiting copy has to take over instead.
        game.Host.RunOnMainThread(EventManager.OnLevelSucceeded.Raise);
        game.Host.Step(2);
        game.Host.RunOnMainThread(() => GameManager.Instance!.OnLevelCompleted());
        // The step goes a little beyond the end of the transition, since the next level is in
        // place only after it.
        game.Host.StepSeconds(UITransitionController.EndTime + 0.1f);

        Assert.False(game.CloudSave.HasPendingRemoteData);
        // Neither 4 nor 8 is right here: the first would mean that the copy was lost, the second
        // that finishing level 3 also advanced the copy.
        Assert.Equal(7, game.Save.LevelNumber.Value);
        Assert.Equal(777, game.Save.Coins.Value);
        Assert.Equal("level-007", game.Host.OnMainThread(() => LevelManager.Instance!.CurrentLevel!.name));
    }

    [Fact]
    public void One_frame_after_a_failed_level_the_server_takes_one_write_of_the_save()
    {
        using var game = new ServerGame(_server.Endpoint, ServerFixture.NewDeviceId(), Folder());
        game.WaitUntilSignedIn();
        var before = Writes();

        game.Host.RunOnMainThread(EventManager.OnLevelFailed.Raise);
        // The failure only asks for a save; the upload starts on the next frame, so several
        // requests within one frame can share a single write.
        Assert.False(game.CloudSave.IsSendingDataToRemote);
        game.Host.Step();
        Assert.True(game.CloudSave.IsSendingDataToRemote);
        game.WaitForUploads();

        // The write count is compared after the uploads have ended, so both a missing and a
        // repeated write would show.
        Assert.Equal(before + 1, Writes());
        var stored = ServerCopy(game);
        Assert.Equal(game.Save.TotalLevelFailures, stored.TotalLevelFailures);
    }

    [Fact]
    public void Offline_the_game_opens_after_three_seconds_and_signs_in_once_the_server_answers()
    {
        var data = Folder();
        int port;
        GameServerEndpoint endpoint;
        {
            // Port 0 lets the system pick a free port. The server is started once to learn that
            // port and its keys, then stopped, so the game is given a valid address where nothing
            // listens.
            var first = StartServer(0, data);
            port = first.Port;
            endpoint = GameServerEndpoint.Parse(first.Address.ToString(), first.Keys.ClientKey, first.Keys.LiveOpsApiKey);
            StopServer(first);
        }

        using var game = new ServerGame(endpoint, ServerFixture.NewDeviceId(), Folder());
        // The game opened without a sign-in, so the loader must have used up its whole wait first.
        Assert.True(game.Host.OnMainThread(() => Time.RealtimeSinceStartup) >= LoaderSceneManager.HiroWaitTimeout);
        Assert.False(game.Session.IsInitialized);
        // A copy that arrives now must not replace the save during play, so it is marked to wait
        // for the end of a level.
        Assert.True(game.CloudSave.DeferRemoteData);
        Assert.NotNull(game.Host.OnMainThread(() => LevelManager.Instance!.CurrentLevel));

        // Five seconds of play with the server down, its retries on the game's clock; every try is refused at once.
        game.Host.StepSeconds(5);
        Assert.False(game.Session.IsInitialized);
        // The second server uses the same port and data folder, so the address and keys the game
        // was given at the start still work.
        var server = StartServer(port, data);
        try
        {
            game.StepUntil(() => game.Session.IsInitialized, "the session signed in to the server that came up", realSeconds: 60);
            Assert.NotNull(game.Session.UserID);
            Assert.True(game.CloudSave.IsRemoteDataFetched);
        }
        finally
        {
            StopServer(server);
        }
    }

    [Fact]
    public void A_sign_in_as_another_account_marks_the_data_for_a_wipe_and_blocks_on_a_dialog()
    {
        var data = Folder();
        var store = new FilePreferenceStore(data);
        // The folder already names another user as the last one, so the new device's sign-in looks
        // like a change of account.
        store.SetString("HiroID", "someone-who-played-here-before");
        store.Save();

        using var game = new ServerGame(_server.Endpoint, ServerFixture.NewDeviceId(), data);
        game.StepUntil(() => GenericDialog.Instance?.ActiveDialog is not null, "the account-change dialog shows");
        // The extra stepping gives the session a chance to carry on wrongly behind the dialog
        // before its state is checked.
        game.Host.StepReal(2);

        var dialog = game.Host.OnMainThread(() => GenericDialog.Instance!.ActiveDialog!);
        // The dialog has no buttons, so the player cannot dismiss it and play on with data that
        // belongs to the other account.
        Assert.Equal((HiroController.AccountChangedTitle, HiroController.AccountChangedMessage, 0), (dialog.title, dialog.message, dialog.buttons.Length));
        Assert.Equal(HiroController.UserIDWipeDataIndicator, new FilePreferenceStore(data).GetString("HiroID"));
        Assert.False(game.Session.IsInitialized);
        Assert.Null(game.Session.UserID);
        // Analytics is reset once, so later events are not counted under the previous user.
        Assert.Equal(1, game.Analytics.ResetCount);
    }

    /// <summary>
    /// Blocks until the server is up, because the callers are plain synchronous tests that need its
    /// port and keys straight away.
    /// </summary>
    private static GameServerHost StartServer(int port, string data) =>
        GameServerHost.StartAsync(new ServerSettings { Port = port, DataFolder = data, LogToConsole = false }).GetAwaiter().GetResult();

    private static void StopServer(GameServerHost server) => server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Fact]
    public void Saved_system_states_that_do_not_read_are_dropped_and_the_session_starts_as_on_a_new_install()
    {
        var data = Folder();
        var store = new FilePreferenceStore(data);
        // The first state is JSON that breaks off in the middle, the second is complete JSON of
        // the wrong shape. Both ways of failing to read must end in a dropped state and not in a
        // failed start.
        store.SetString(HiroController.SystemStoragePrefix + "SatoriSystem", "[{\"Name\":\"FailCountdown\",\"Value\":");
        store.SetString(HiroController.SystemStoragePrefix + "NakamaSystem", "[1,2]");
        store.Save();

        using var game = new ServerGame(_server.Endpoint, ServerFixture.NewDeviceId(), data);
        game.WaitUntilSignedIn();

        Assert.True(game.Host.OnMainThread(() => RemoteConfigManager.Instance!.HasFetchedSatoriFlags));
        // One warning is expected for each of the two planted states.
        Assert.Equal(2, game.Logged.Count(entry => entry.Level >= LogLevel.Warning && entry.Message.Contains("is dropped", StringComparison.Ordinal)));
    }

    /// <summary>A device of the account that plays to <paramref name="level"/> with <paramref name="coins"/> and uploads, then closes.</summary>
    private void Seed(string device, long level, long coins)
    {
        // The seeder shares the device id with the test's game but not the folder, so the save can
        // reach that game only through the server.
        using var seeder = new ServerGame(_server.Endpoint, device, Folder());
        seeder.WaitUntilSignedIn();
        seeder.Host.RunOnMainThread(() =>
        {
            CloudSaveData.Instance.LevelNumber.Value = level;
            CloudSaveData.Instance.Coins.Value = coins;
            HiroController.Instance!.SaveAndSyncSystems();
        });
        seeder.WaitForUploads();
        // Confirms the upload before the test goes on; otherwise a failed seed would look like a
        // failed fetch.
        Assert.Equal(level, ServerCopy(seeder).LevelNumber.Value);
    }

    /// <summary>
    /// The pattern includes status 200, so refused or failed writes are not counted.
    /// </summary>
    private int Writes() => Count(" PUT /v2/storage 200 ");

    /// <summary>The requests of the server's log so far that contain <paramref name="text"/>.</summary>
    private int Count(string text) => _server.ServerLogText().Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal));

    private static CloudSaveData ServerCopy(ServerGame game) => game.ServerCopy();

    /// <summary>
    /// Expands each step into its start, end and duration, so "device" becomes device_start,
    /// device_end and device_duration, with the steps in the order given.
    /// </summary>
    private static IEnumerable<string> Span(params string[] names) => names.SelectMany(name => new[] { name + "_start", name + "_end", name + "_duration" });

    private string Folder() => _folders.New();
}
