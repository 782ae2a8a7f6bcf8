using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>
/// Two devices of one account, both running, against our server: each writes only over a copy it has seen, so
/// neither loses the other's progress or purchases; a refused write fetches again and merges.
/// </summary>
[CasesApart]
public sealed class TwoDeviceTests : ServerPlayerTests
{
    public TwoDeviceTests(ServerFixture server)
        : base(server)
    {
    }

    [Fact]
    public void Progress_made_on_each_in_turn_is_never_lost()
    {
        var device = ServerFixture.NewDeviceId();
        using var first = Start(device);
        Advance(first, 2);
        using var second = Start(device);
        Assert.Equal(2, second.Save.LevelNumber.Value);

        var turns = new (ServerGame Device, long Level, long ServerHolds)[]
        {
            (second, 3, 3),
            (first, 3, 3),
            (second, 4, 4),
            (first, 4, 4),
            (second, 6, 6),
            (first, 5, 6),
        };
        foreach (var (game, level, holds) in turns)
        {
            Advance(game, level);
            Assert.Equal(holds, ServerCopy(game).LevelNumber.Value);
        }

        Assert.Contains("has not seen", first.LogText());

        // The device that fell behind holds the newer copy back for its next level boundary, then plays on from it.
        Assert.True(first.CloudSave.HasPendingRemoteData);
        Assert.True(first.Host.OnMainThread(() => first.CloudSave.ApplyPendingRemoteData()));
        Assert.Equal(6, first.Save.LevelNumber.Value);
        Advance(first, 7);
        Assert.Equal(7, ServerCopy(second).LevelNumber.Value);
    }

    [Fact]
    public void A_pass_bought_on_one_device_survives_a_win_on_the_other()
    {
        var device = ServerFixture.NewDeviceId();
        using var buyer = Start(device);
        Advance(buyer, 2);
        using var winner = Start(device);

        buyer.Host.RunOnMainThread(() => Assert.True(buyer.CloudSave.GrantPurchase(new PurchaseRecord { TransactionId = "pass-1", ProductId = "season_pass", Grants = { [PurchaseGrants.SeasonPass] = 1 } })));
        Advance(buyer, 2);
        Assert.True(ServerCopy(buyer).IsYarrowPassPurchased.Value);

        // The other device is further on and wins the conflict rule: it takes the pass before it writes over.
        Advance(winner, 5);
        var stored = ServerCopy(winner);
        Assert.Equal(5, stored.LevelNumber.Value);
        Assert.True(stored.IsYarrowPassPurchased.Value);
        Assert.True(winner.Save.IsYarrowPassPurchased.Value);
        Assert.Equal(CloudSaveData.SeasonPassMaxLives, winner.Save.Lives.MaxValue);
    }

    [Fact]
    public void Coins_bought_while_a_newer_copy_waits_survive_its_apply()
    {
        var device = ServerFixture.NewDeviceId();
        using var player = Start(device);
        Advance(player, 3);
        using (var other = Start(device))
        {
            other.Host.RunOnMainThread(() => other.Save.Coins.Value = 2000);
            Advance(other, 6);
        }

        // The newer copy arrives during a level, and a purchase is delivered while it waits.
        player.Host.RunOnMainThread(() => player.CloudSave.DeferRemoteData = true);
        player.Host.Await(() => player.CloudSave.RefreshAsync());
        Assert.True(player.CloudSave.HasPendingRemoteData);
        player.Host.RunOnMainThread(() =>
        {
            Assert.True(player.CloudSave.GrantPurchase(new PurchaseRecord { TransactionId = "coins-1", ProductId = "coins_500", Grants = { ["Coin"] = 500 } }));
            Assert.False(player.CloudSave.GrantPurchase(new PurchaseRecord { TransactionId = "coins-1", ProductId = "coins_500", Grants = { ["Coin"] = 500 } }));
            player.CloudSave.SaveToLocal();
        });

        // A kill now restarts from the waiting copy with the purchase in it.
        var stored = CloudSaveData.FromJson(new FilePreferenceStore(player.DataFolder).GetString(CloudSaveManager.PlayerPrefsKey));
        Assert.Equal((6, 2500), (stored.LevelNumber.Value, stored.Coins.Value));

        player.Host.RunOnMainThread(() => player.CloudSave.ApplyPendingRemoteData());
        Assert.Equal((6, 2500), (player.Save.LevelNumber.Value, player.Save.Coins.Value));
        Advance(player, 6);
        Assert.Equal(2500, ServerCopy(player).Coins.Value);
    }

    /// <summary>The device's save moves to <paramref name="level"/>, then the level hook saves and uploads it.</summary>
    private static void Advance(ServerGame game, long level)
    {
        game.Host.RunOnMainThread(() =>
        {
            LevelManager.LevelNumber.Value = level;
            EventManager.OnNextLevel.Raise();
        });
        game.Host.Step(2);
        game.WaitForUploads();
    }

    private static CloudSaveData ServerCopy(ServerGame game) => game.ServerCopy();

    private ServerGame Start(string device)
    {
        // Each start reads the server's copy when the server answers within the loader's wait, as a busy machine must
        // not stop it doing.
        var game = new ServerGame(Server.Endpoint, device, Folders.New(), answersInTime: true);
        game.WaitUntilSignedIn();
        game.StepUntil(() => game.CloudSave.IsRemoteDataFetched, "the save's fetch outcome is known");
        return game;
    }
}
