using System.Text.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>
/// The whole game played long: every shipped level in order from a new install by the whole-game player, through
/// every screen between levels, on a clock sped up to cross weeks and month ends, once offline and once against our
/// server on a loopback port; the two runs play side by side.
/// </summary>
public sealed class WholeGameProofTests
{
    /// <summary>A Monday five days before a month's end: 0.7 days a level crosses two month ends and five weeks.</summary>
    public static readonly DateTime ClockStart = new(2026, 1, 26, 8, 0, 0, DateTimeKind.Utc);

    public const double DaysPerLevel = 0.7;

    public const int Seed = 54;

    private static readonly LevelRuns<bool, WholeGameOutcome> Runs = new(static () => [false, true], Play, ahead: true);

    /// <summary>The number of levels of the shipped catalogue.</summary>
    public static int ShippedLevelCount
    {
        get
        {
            using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "index.json")));
            return index.RootElement.GetProperty("levels").GetArrayLength();
        }
    }

    [Theory]
    [Trait("Category", "Proof")]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_shipped_level_is_played_from_a_new_install_and_every_coin_is_accounted_for(bool againstServer)
    {
        var outcome = Runs.For(againstServer);
        var report = outcome.Report;
        var lines = string.Join(Environment.NewLine, report.Lines()) + Environment.NewLine + outcome.Errors;
        var last = ShippedLevelCount;

        Assert.True(report.Stuck is null, lines);
        Assert.True(report.Finished, lines);
        Assert.Equal(last + 1, outcome.SavedLevel);
        Assert.All(report.Levels, level => Assert.True(level is { Outcome: "won", StuckScreen: null }, level.ToString()));
        Assert.Equal(Enumerable.Range(1, last).Select(level => (long)level), report.Levels.Select(level => level.Level));

        // Every win credited once, and every coin the save holds accounted for by what the game announced.
        Assert.All(report.Levels, level => Assert.True(level.Coins.Count(entry => entry.IsWinCredit) == 1, level.ToString()));
        Assert.True(report.Mismatches.Count == 0, lines);
        Assert.Equal(report.ExpectedCoins, outcome.Coins);

        // The clock crossed at least a week and a month's end.
        var (from, to) = (report.Levels[0].ClockStart, report.Levels[^1].ClockEnd);
        Assert.True(to - from >= TimeSpan.FromDays(7), $"{from:u} to {to:u}");
        Assert.NotEqual(from.Month, to.Month);

        // Nothing of the save waits in memory only, and the server holds what the device holds.
        Assert.Equal(outcome.MemorySave, outcome.DiskSave);
        if (againstServer) Assert.Equal(outcome.MemorySave, outcome.ServerSave);
    }

    private static WholeGameOutcome Play(bool againstServer)
    {
        var folder = Directory.CreateTempSubdirectory("voxelvolley-whole-game-").FullName;
        using var server = againstServer ? new ServerFixture() : null;
        var errors = new List<string>();
        try
        {
            using var run = WholeGameRun.Start(new WholeGameRunOptions
            {
                DataFolder = folder,
                Seed = Seed,
                LastLevel = ShippedLevelCount,
                DaysPerLevel = DaysPerLevel,
                ClockStart = ClockStart,
                Server = server?.Endpoint,
                MaxSpeed = againstServer ? WholeGameRun.ServerSpeedLimit : null,
                Configure = options => options.RuntimeCreated += runtime => runtime.MessageLogged += entry =>
                {
                    if (entry.Level < LogLevel.Error) return;
                    lock (errors) errors.Add(entry.Message);
                },
            });
            var report = run.PlayToEnd();
            var host = run.Host;
            var memory = host.OnMainThread(() => Normalised(CloudSaveData.Instance.ToJson()));
            var coins = host.OnMainThread(() => CurrencyManager.Coins.Value);
            var level = host.OnMainThread(() => LevelManager.LevelNumber.Value);
            var disk = Normalised(new FilePreferenceStore(folder).GetString(CloudSaveManager.PlayerPrefsKey));
            var remote = againstServer ? Normalised(ServerCopy(host)) : null;
            string logged;
            lock (errors) logged = string.Join(Environment.NewLine, errors);
            return new WholeGameOutcome(report, level, coins, memory, disk, remote, logged);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open goes with the machine's temporary files.
            }
        }
    }

    /// <summary>A save as its document reads it back: the same fields in the same order, whatever wrote it.</summary>
    private static string Normalised(string json) => CloudSaveData.FromJson(json).ToJson();

    private static string ServerCopy(HeadlessHost host)
    {
        var session = host.OnMainThread(() => HiroController.Instance!);
        var id = new Nakama.StorageObjectId { Collection = CloudSaveManager.Collection, Key = CloudSaveManager.StorageKey, UserId = session.UserID };
        var stored = host.Await(() => BackendClients.ReadStorageObjectAsync(session.Nakama!, id, null, null));
        return stored?.Value ?? throw new Xunit.Sdk.XunitException("The server holds no copy of the save.");
    }

    private sealed record WholeGameOutcome(WholeGameReport Report, long SavedLevel, long Coins, string MemorySave, string DiskSave, string? ServerSave, string Errors);
}
