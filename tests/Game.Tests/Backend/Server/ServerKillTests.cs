/*
 * Tests that acknowledged writes survive a kill. Four tasks share 200 storage writes against a
 * child process, which is killed once 100 are acknowledged; a second process over the same folder
 * must then return each acknowledged object with the same version. The keys and the session are
 * carried from the first process to the second, so the folder must also keep the keys.
 */
using System.Collections.Concurrent;
using Nakama;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Server;

/// <summary>Our server as a child process, killed outright in the middle of writes: what it acknowledged is there when it comes back.</summary>
public sealed class ServerKillTests : IDisposable
{
    private const int Writes = 200;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "voxelvolley-kill-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// By now the test's using statements have disposed its server processes. A folder that still
    /// can't be deleted doesn't fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_server_killed_during_200_writes_loses_none_that_it_acknowledged()
    {
        var acknowledged = new ConcurrentDictionary<string, string>();
        ISession session;
        // Comes before the server starts, so the keys are in the folder for it to load and the
        // test knows the client key.
        var keys = ServerKeys.LoadOrCreate(_data);
        using (var server = ServerProcess.Start(_data))
        {
            var client = Client(server.Port, keys);
            session = await client.AuthenticateDeviceAsync("kill-test-device-0001", null, true);
            // Increment returns the new value, so starting at -1 makes the first key object-0 and
            // the last object-199. Each writer stops on an index of 200 or more.
            var next = -1;
            var killed = 0;

            // Four writers at once, so the kill lands while writes are in flight; it comes after 100 acknowledgements.
            var writers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < Writes)
                {
                    var key = "object-" + i;
                    try
                    {
                        var acks = await client.WriteStorageObjectsAsync(session, [new WriteStorageObject { Collection = "kill", Key = key, Value = $"{{\"n\":{i}}}" }]);
                        acknowledged[key] = acks.Acks.Single().Version;
                    }
                    catch (Exception e) when (e is ApiResponseException or HttpRequestException or TaskCanceledException or IOException)
                    {
                        // Refused or cut off by the kill: not acknowledged, so not owed.
                    }

                    // Sits outside the try, so it is also reached after a failed write. Exchange
                    // returns 0 to the first writer alone, which makes the kill happen once; the
                    // others go on and use up the remaining indexes.
                    if (acknowledged.Count >= Writes / 2 && Interlocked.Exchange(ref killed, 1) == 0) server.Kill();
                }
            })).ToArray();
            await Task.WhenAll(writers);
            Assert.True(server.HasExited);
        }

        // The upper bound of 199 demands at least one unacknowledged write. With all 200
        // acknowledged, the kill would have come too late to prove anything.
        Assert.InRange(acknowledged.Count, Writes / 2, Writes - 1);
        using var restarted = ServerProcess.Start(_data);
        var reader = Client(restarted.Port, keys);
        var ids = acknowledged.Keys.Select(key => new StorageObjectId { Collection = "kill", Key = key, UserId = session.UserId }).ToArray();
        var found = new Dictionary<string, string>();
        // Reads at most 100 ids per request: 150 acknowledged writes go as 100 and then 50.
        foreach (var chunk in ids.Chunk(100))
        {
            var objects = await reader.ReadStorageObjectsAsync(session, chunk);
            foreach (var stored in objects.Objects) found[stored.Key] = stored.Version;
        }

        // A lost object or a changed version breaks the equality. A write that landed without an
        // acknowledgement is not asked for, so it can't disturb the comparison.
        Assert.Equal(acknowledged.OrderBy(pair => pair.Key), found.OrderBy(pair => pair.Key));
    }

    private static Client Client(int port, ServerKeys keys)
    {
        // Zero retries and no session refresh, so a write cut off by the kill fails at once and is
        // not sent again.
        var client = new Client("http", "127.0.0.1", port, keys.ClientKey, HttpRequestAdapter.WithGzip(false, false), autoRefreshSession: false)
        {
            GlobalRetryConfiguration = new RetryConfiguration(1, 0),
            Timeout = 10,
        };
        return client;
    }
}
