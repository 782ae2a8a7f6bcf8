/*
 * Tests HiroController.ExecuteTask, which runs a call for a limited number of attempts, waits
 * longer after each failure and holds attempts back while the network is offline. Each test starts
 * it on the main thread and steps the host, so the waits pass in game time. The call's body counts
 * its attempts, and the finished task tells whether one succeeded. Tests of the offline case boot
 * a game of their own with a Monitor they can switch.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Tests.Backend;

public sealed class RetryHelperTests : IDisposable
{
    /// <summary>
    /// Serves the tests that need no network switch; the offline ones start a second game, as the
    /// monitor has to be set while booting.
    /// </summary>
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_failed_attempt_is_told_with_its_index_and_waited_out()
    {
        var attempts = 0;
        var told = new List<int>();
        var run = _game.Host.OnMainThread(() => HiroController.ExecuteTask(
            () =>
            {
                attempts++;
                throw new Nakama.ApiResponseException(503, "down", 14);
            },
            3,
            (_, index) => told.Add(index)));

        // Waits of 0.5, 1 and 2 s of game time follow the three failures, the last one included.
        _game.Host.StepSeconds(3.4f);
        // 3.4 s is just short of the 3.5 s total. The third attempt was already made after 1.5 s,
        // so the call is now in its last wait.
        Assert.False(run.IsCompleted);
        Assert.True(_game.Host.StepUntil(() => run.IsCompleted, 60));

        Assert.False(MainThreadTasks.Finished(run));
        Assert.Equal(3, attempts);
        // The index counts from zero, and the last failure is told as well.
        Assert.Equal(new[] { 0, 1, 2 }, told);
    }

    [Fact]
    public void Offline_the_first_attempt_may_skip_the_check_but_a_retry_waits_for_the_network()
    {
        var monitor = new Monitor { Online = false };
        using var game = new GameFixture(new GameBootOptions().Configure<HiroController>(session => session.Monitor = monitor));
        var attempts = 0;
        var run = game.Host.OnMainThread(() => HiroController.ExecuteTask(
            () => ++attempts == 1 ? Task.FromException(new Nakama.ApiResponseException(-1, "no connection", -1)) : Task.CompletedTask,
            2,
            skipFirstOnlineCheck: true));

        game.Host.StepSeconds(10f);
        // Ten seconds are far more than the 0.5 s wait after one failure, so it is the missing
        // network that holds the second attempt back.
        Assert.Equal(1, attempts);
        Assert.False(run.IsCompleted);

        monitor.Online = true;
        Assert.True(game.Host.StepUntil(() => run.IsCompleted, 600));
        Assert.True(MainThreadTasks.Finished(run));
        // Time spent offline used up no attempt: the second of the two was still there to succeed.
        Assert.Equal(2, attempts);
    }

    [Fact]
    public void The_waits_after_failures_double_from_500_ms_to_60_s_and_stay_there_in_game_time()
    {
        var attemptTimes = new List<double>();
        var run = _game.Host.OnMainThread(() => HiroController.ExecuteTask(
            () =>
            {
                // Stamped in game time, so the measured gaps do not depend on how fast the machine
                // runs the test.
                attemptTimes.Add(Time.TimeAsDouble);
                throw new Nakama.ApiResponseException(500, "down", -1);
            },
            10));

        // The nine gaps add up to 183.5 s, and another 60 s follow the last failure, so the step
        // limit has to cover about 244 s of game time.
        Assert.True(_game.Host.StepUntil(() => run.IsCompleted, 60 * 60 * 5));
        // Ten attempts give nine gaps. Rounding to a tenth hides the part of a frame by which an
        // attempt can start late.
        var waits = attemptTimes.Zip(attemptTimes.Skip(1), (a, b) => Math.Round(b - a, 1)).ToArray();
        // After 32 s the next doubling would be 64 s, which the cap cuts to 60.
        Assert.Equal(new[] { 0.5, 1, 2, 4, 8, 16, 32, 60, 60 }, waits);
        Assert.False(MainThreadTasks.Finished(run));
    }

    /// <summary>
    /// Each row holds a name for the messages, a maker that gives every attempt a fresh exception,
    /// and the attempts expected out of three: 3 for a transient failure, 1 for a permanent one.
    /// Not every 5xx status is transient: 502 and 503 are retried, 501 is not. A plain cancellation
    /// ends the call, but one that wraps a server error is judged by that inner error.
    /// </summary>
    public static TheoryData<string, Func<Exception>, int> Failures => new()
    {
        { "game server, no answer", () => new Nakama.ApiResponseException(-1, "", -1), 3 },
        { "game server 503", () => new Nakama.ApiResponseException(503, "busy", -1), 3 },
        { "live-ops 502", () => new LiveOpsResponseException(502, "gateway", -1), 3 },
        { "a stalled transfer", () => new TimeoutException("no progress"), 3 },
        { "game server 409 version conflict", () => new Nakama.ApiResponseException(409, "stale", 10), 1 },
        { "game server 400", () => new Nakama.ApiResponseException(400, "bad", 3), 1 },
        { "game server 403", () => new Nakama.ApiResponseException(403, "no", 7), 1 },
        { "game server 401", () => new Nakama.ApiResponseException(401, "token", 16), 1 },
        { "live-ops 404", () => new LiveOpsResponseException(404, "gone", 5), 1 },
        { "game server 501", () => new Nakama.ApiResponseException(501, "", -1), 1 },
        { "bad data", () => new FormatException("not a save"), 1 },
        { "a bug", () => new InvalidOperationException("bug"), 1 },
        { "a cancellation", () => new OperationCanceledException(), 1 },
        { "the game-server client's give-up over no answer", () => new TaskCanceledException("Exceeded max retry attempts.", new Nakama.ApiResponseException(-1, "refused", -1)), 3 },
        { "the game-server client's give-up over a 401", () => new TaskCanceledException("Exceeded max retry attempts.", new Nakama.ApiResponseException(401, "token", 16)), 1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Only_transient_failures_are_tried_again_and_a_permanent_one_ends_the_call_at_once(string failure, Func<Exception> make, int attemptsMade)
    {
        var attempts = 0;
        var told = new List<int>();
        using var span = new StopwatchEvent("retry_test", autoStart: false);
        var run = _game.Host.OnMainThread(() => HiroController.ExecuteTask(
            () =>
            {
                attempts++;
                throw make();
            },
            3,
            (_, index) => told.Add(index),
            stopwatch: span));

        // Checked before any step of the host, so a permanent failure must end the call while it
        // is being started.
        if (attemptsMade == 1) Assert.True(run.IsCompleted, failure + " should end the call without a wait");
        Assert.True(_game.Host.StepUntil(() => run.IsCompleted, 60 * 60));
        Assert.False(MainThreadTasks.Finished(run));
        Assert.True(attemptsMade == attempts, failure);
        // A permanent failure is told too, once, with index 0.
        Assert.Equal(Enumerable.Range(0, attemptsMade), told);
        // The call completes the stopwatch it was given even though it failed.
        Assert.True(span.IsCompleted);
    }

    [Fact]
    public void While_offline_no_attempt_is_made_and_the_waits_count_none()
    {
        var monitor = new Monitor { Online = false };
        using var game = new GameFixture(new GameBootOptions().Configure<HiroController>(session => session.Monitor = monitor));
        var attempts = 0;
        var run = game.Host.OnMainThread(() => HiroController.ExecuteTask(() =>
        {
            attempts++;
            return Task.CompletedTask;
        }));

        game.Host.StepSeconds(30f);
        // The call waits for the network before its first attempt, as the online check is not
        // skipped here.
        Assert.Equal(0, attempts);
        monitor.Online = true;
        Assert.True(game.Host.StepUntil(() => run.IsCompleted, 600));
        Assert.True(MainThreadTasks.Finished(run));
        Assert.Equal(1, attempts);
    }

    /// <summary>
    /// The session keeps this same object, so a test brings the network back in a running game just
    /// by setting Online.
    /// </summary>
    private sealed class Monitor : INetworkMonitor
    {
        public bool Online { get; set; }
    }
}
