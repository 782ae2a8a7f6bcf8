using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Tests.Backend;

public sealed class RetryHelperTests : IDisposable
{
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
                throw new InvalidOperationException("down");
            },
            3,
            (_, index) => told.Add(index)));

        // Waits of 0.5, 1 and 2 s of game time follow the three failures, the last one included.
        _game.Host.StepSeconds(3.4f);
        Assert.False(run.IsCompleted);
        Assert.True(_game.Host.StepUntil(() => run.IsCompleted, 60));

        Assert.False(MainThreadTasks.Finished(run));
        Assert.Equal(3, attempts);
        Assert.Equal(new[] { 0, 1, 2 }, told);
    }

    [Fact]
    public void Offline_the_first_attempt_may_skip_the_check_but_a_retry_waits_for_the_network()
    {
        var monitor = new Monitor { Online = false };
        using var game = new GameFixture(new GameBootOptions().Configure<HiroController>(session => session.Monitor = monitor));
        var attempts = 0;
        var run = game.Host.OnMainThread(() => HiroController.ExecuteTask(
            () => ++attempts == 1 ? Task.FromException(new InvalidOperationException("down")) : Task.CompletedTask,
            2,
            skipFirstOnlineCheck: true));

        game.Host.StepSeconds(10f);
        Assert.Equal(1, attempts);
        Assert.False(run.IsCompleted);

        monitor.Online = true;
        Assert.True(game.Host.StepUntil(() => run.IsCompleted, 600));
        Assert.True(MainThreadTasks.Finished(run));
        Assert.Equal(2, attempts);
    }

    private sealed class Monitor : INetworkMonitor
    {
        public bool Online { get; set; }
    }
}
