using Nakama;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>
/// A server copy or legacy record that does not read is a data error, not a network one: trying again gives the
/// same answer, so the fetch ends within its one attempt, the bad part is logged and passed over, and the save's
/// fetch outcome is known (uploads can go on).
/// </summary>
[LongRunning]
[CasesApart]
public sealed class SaveDataErrorTests : ServerPlayerTests
{
    public SaveDataErrorTests(ServerFixture server)
        : base(server)
    {
    }

    public static TheoryData<string, string?, string?, long, string> Errors => new()
    {
        // the server copy; the legacy record; the level the device starts at; what the log says
        { "a field that is not of its type", "{\"Version\":4,\"Level\":\"twelve\",\"Coins\":500}", null, 1, "does not read" },
        { "a number past 64 bits", "{\"Version\":4,\"Level\":3,\"Coins\":123456789012345678901234567890}", null, 3, "does not read" },
        { "the lowest round", "{\"Version\":4,\"Level\":1,\"Round\":-2147483648,\"Timestamp\":5}", null, 1, "Applying cloud save" },
        { "a legacy value that is not a whole number", null, "{\"economy\":{\"Coins\":\"lots\",\"LevelNumber\":\"4\"}}", 4, "not a whole number" },
        { "a legacy duration that is not a number", null, "{\"lives_infinite_duration\":\"soon\",\"stats\":{\"TotalFailed\":\"-\",\"LevelNumber\":\"2\"}}", 2, "not a whole number" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_copy_that_does_not_read_ends_the_fetch_within_its_one_attempt(string error, string? serverCopy, string? legacy, long level, string logged)
    {
        var device = ServerFixture.NewDeviceId();
        var userId = SignUp(device, serverCopy);
        if (legacy is not null) PlantLegacyRecord(userId, legacy);

        // The copy is read at the start only when the server answers within the loader's wait; a busy machine must not
        // let the wait run out first.
        using var game = new ServerGame(Server.Endpoint, device, Folder(), answersInTime: true);
        game.WaitUntilSignedIn();

        Assert.True(game.CloudSave.IsRemoteDataFetched, error);
        var spans = Assert.Single(game.Analytics.Events, e => e.Name == "hiro_init_completed").Parameters.Select(p => p.Name).ToList();
        Assert.Contains("get_cloud_save0_duration", spans);
        Assert.DoesNotContain("get_cloud_save_duration", spans);
        Assert.True(level == game.Save.LevelNumber.Value, error);
        Assert.Contains(logged, game.LogText());
    }

    /// <summary>Makes the device's account and, when given, writes <paramref name="value"/> as its server copy; the account's user id.</summary>
    private string SignUp(string device, string? value)
    {
        using var first = new ServerGame(Server.Endpoint, device, Folder());
        first.WaitUntilSignedIn();
        var nakama = first.Session.Nakama!;
        if (value is not null)
        {
            var write = new WriteStorageObject { Collection = CloudSaveManager.Collection, Key = CloudSaveManager.StorageKey, Value = value, PermissionRead = 1, PermissionWrite = 1 };
            first.Host.Await(() => BackendClients.WriteStorageObjectAsync(nakama, write, null, null));
        }

        return first.Session.UserID!;
    }

    private void PlantLegacyRecord(string userId, string payload) =>
        Server.Host.Database.WriteAsync((connection, transaction) =>
        {
            using var insert = GameDatabase.Command(connection, transaction, "INSERT INTO legacy_player_data (user_id, payload) VALUES ($u, $p)", ("$u", userId), ("$p", payload));
            return insert.ExecuteNonQuery();
        }).GetAwaiter().GetResult();

    private string Folder() => Folders.New();
}
