/*
 * Starts the server in a child process, drives it through two timed phases and prints a result
 * line after each. Run owns the data folder and the child, and StartServer hands it the port read
 * from the child's output. Phase is the shared engine: one worker per client, each calling the
 * request delegate it is given. The sign-in phase has to come first, because it fills the session
 * array by client index and the write phase reads the same slots.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nakama;
using VoxelVolley.Server;

namespace VoxelVolley.Bench.Server;

/// <summary>
/// Load on our game server: the server as its own process on a loopback port over a fresh data folder, and
/// concurrent clients (the real game-server client) signing new devices in, then writing their saves. Each
/// phase stops at its request count or its time limit, whichever comes first, and reports requests per second
/// and latency percentiles. Traffic goes to 127.0.0.1 only.
/// </summary>
public static partial class ServerLoad
{
    public static int Run(string[] args)
    {
        var clients = Option(args, "--clients", 50);
        var signIns = Option(args, "--sign-ins", 5_000);
        var writes = Option(args, "--writes", 20_000);
        var seconds = Option(args, "--seconds", 60);
        var data = Path.Combine(Path.GetTempPath(), "voxelvolley-load-" + Guid.NewGuid().ToString("N"));
        var keys = ServerKeys.LoadOrCreate(data);
        using var server = StartServer(data, out var port);
        try
        {
            Console.WriteLine($"Server on 127.0.0.1:{port}, {clients} concurrent clients, {Environment.ProcessorCount} cores.");
            var sessions = new ISession[clients];
            var signInPhase = Phase("device sign-ins (new accounts)", clients, signIns, seconds, async (client, index, serial) =>
            {
                // The serial and a new GUID make each device id unique, and the last argument lets
                // the server create the account. A later sign-in by the same client overwrites its
                // slot, so writes use the latest session.
                sessions[index] = await client.AuthenticateDeviceAsync($"load-device-{serial:D8}-{Guid.NewGuid():N}", null, true);
            }, keys, port);
            Console.WriteLine(signInPhase);
            var writePhase = Phase("storage writes (one save object each)", clients, writes, seconds, async (client, index, serial) =>
            {
                // A little over 1,000 characters a save: serial 3 gives level 3, coins 21 and
                // 1,000 times "x".
                var value = $"{{\"level\":{serial},\"coins\":{serial * 7},\"pad\":\"{new string('x', 1000)}\"}}";
                await client.WriteStorageObjectsAsync(sessions[index], [new WriteStorageObject { Collection = "saves", Key = "0", Value = value }]);
            }, keys, port);
            Console.WriteLine(writePhase);
            return 0;
        }
        finally
        {
            // The process must have exited before the folder is deleted. Kill only requests the
            // end, so WaitForExit comes between.
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Phase(string name, int clients, int count, int seconds, Func<Client, int, int, Task> request, ServerKeys keys, int port)
    {
        // One slot per worker, each list appended to by its own worker only, so recording a
        // latency needs no lock.
        var latencies = new List<double>[clients];
        var failures = 0;
        var issued = 0;
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var wall = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(index => Task.Run(async () =>
        {
            // Zero retries: a failed request counts as one failure instead of hiding in a longer
            // latency.
            var client = new Client("http", "127.0.0.1", port, keys.ClientKey, HttpRequestAdapter.WithGzip(false, false), autoRefreshSession: false)
            {
                GlobalRetryConfiguration = new RetryConfiguration(1, 0),
            };
            var own = latencies[index] = new List<double>();
            int serial;
            // The time is checked first, so no serial is taken after the limit. The atomic
            // increment hands out 1 to count once each; a request already under way at the limit
            // still finishes.
            while (Stopwatch.GetTimestamp() < stopAt && (serial = Interlocked.Increment(ref issued)) <= count)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    await request(client, index, serial);
                    own.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                catch (Exception)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })).ToArray();
        Task.WaitAll(workers);
        wall.Stop();
        var all = latencies.SelectMany(list => list).Order().ToArray();
        // Nearest rank in the sorted latencies: with 5 values the median is ceil(2.5) - 1 = index
        // 2, the third. With no values it is NaN.
        double Percentile(double p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)Math.Ceiling(p * all.Length) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"{name}: {all.Length} done, {failures} failed in {wall.Elapsed.TotalSeconds:0.0} s = {all.Length / wall.Elapsed.TotalSeconds:0} per second; latency median {Percentile(0.5):0.0} ms, p99 {Percentile(0.99):0.0} ms, max {all.LastOrDefault():0.0} ms");
    }

    private static Process StartServer(string data, out int port)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "VoxelVolley.Server.dll"), "--port", "0", "--data", data, "--quiet" }) start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        // Port 0 lets the system choose a free port, so the listening line is the only source of
        // the number. A null line means the output closed before that.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var match = Listening().Match(line);
            if (!match.Success) continue;
            port = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            return process;
        }

        throw new InvalidOperationException("The server ended before it listened.");
    }

    /// <summary>
    /// The fallback applies when the name is absent or is the last argument; a value that is no
    /// integer throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    [GeneratedRegex(@"^Listening on http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex Listening();
}
