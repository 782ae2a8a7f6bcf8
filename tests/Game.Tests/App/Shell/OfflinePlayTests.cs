/*
 * Runs the whole game over a hand-switched network monitor to check when the no-connection dialog
 * appears. Each test builds its own game through Game, changes the connection or the focus, steps
 * frames and asks IsDialogUp. Setting Online alters what the next check reads, while Drop also
 * raises the connectivity event. The dialog can be prompted by the start, by a drop, by the focus
 * coming back or by its own button, and the offline-play flag turns it off.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Tests.App.Shell;

public sealed class OfflinePlayTests
{
    [Fact]
    public void Offline_at_the_start_the_dialog_shows_after_the_opening_and_returns_after_each_refresh_until_the_connection_is_back()
    {
        var monitor = new SwitchedMonitor { Online = false };
        using var game = Game(monitor, allowed: false);

        Assert.True(IsDialogUp(), "the dialog did not show right after the loading screen's opening");
        // The button takes the dialog down and the connection is checked again, so a dialog seen
        // afterwards is a new showing.
        Refresh(game);
        Assert.True(IsDialogUp(), "the dialog did not come back while still offline");
        monitor.Online = true;
        Refresh(game);
        Assert.False(IsDialogUp());
        // An empty queue shows that the repeated checks left no second dialog waiting behind the
        // one just closed.
        Assert.Empty(GenericDialog.Instance!.DialogQueue);
    }

    [Fact]
    public void A_connection_lost_mid_game_shows_the_dialog_at_once_and_one_dialog_for_checks_close_together()
    {
        var monitor = new SwitchedMonitor { Online = true };
        using var game = Game(monitor, allowed: false);
        Assert.False(IsDialogUp());

        game.Host.RunOnMainThread(monitor.Drop);
        game.Host.Step();
        Assert.True(IsDialogUp(), "the drop did not show the dialog within one check");
        // The focus comes back 2 s later while offline: its check merges into the dialog already up.
        game.Host.RunOnMainThread(() => game.Host.Focus(false));
        game.Host.RunOnMainThread(() => game.Host.Focus(true));
        // A tenth of a second past the delay, so the check that follows the returning focus has
        // run by the time the queue is read.
        game.Host.Step(game.Frames(OfflinePlayController.FocusReturnDelay + 0.1f));
        Assert.Empty(GenericDialog.Instance!.DialogQueue);
        monitor.Online = true;
        Refresh(game);
        Assert.False(IsDialogUp());
    }

    [Fact]
    public void Returning_to_the_game_while_offline_shows_the_dialog_two_seconds_after_the_focus()
    {
        var monitor = new SwitchedMonitor { Online = true };
        using var game = Game(monitor, allowed: false);
        // Online is set without raising the event, so the game can learn of the loss only through
        // the check after the focus returns.
        monitor.Online = false;
        game.Host.RunOnMainThread(() => game.Host.Focus(false));
        game.Host.Step(game.Frames(5f));
        Assert.False(IsDialogUp(), "losing the focus shows nothing");

        game.Host.RunOnMainThread(() => game.Host.Focus(true));
        // The two steps bracket the delay: nothing at 0.1 s before it, and the dialog at 0.1 s
        // after it.
        game.Host.Step(game.Frames(OfflinePlayController.FocusReturnDelay - 0.1f));
        Assert.False(IsDialogUp());
        game.Host.Step(game.Frames(0.2f));
        Assert.True(IsDialogUp());
    }

    [Fact]
    public void With_offline_play_allowed_no_dialog_ever_shows()
    {
        var monitor = new SwitchedMonitor { Online = false };
        using var game = Game(monitor, allowed: true);
        // Goes through an offline start, a drop and a returning focus in one game, then waits
        // longer than the focus delay.
        game.Host.RunOnMainThread(monitor.Drop);
        game.Host.RunOnMainThread(() => game.Host.Focus(false));
        game.Host.RunOnMainThread(() => game.Host.Focus(true));
        game.Host.Step(game.Frames(3f));
        Assert.False(IsDialogUp());
    }

    /// <summary>The game over a network monitor switched by hand, its live-ops flags (remembered from an earlier run, as an offline start has them) allowing offline play or not.</summary>
    private static LevelFlowGame Game(SwitchedMonitor monitor, bool allowed)
    {
        var options = LevelFlowGame.Options();
        // The flag is looked up by the property's name, so nameof keeps the key right if the
        // property is renamed.
        var flag = new LiveOpsFlag(nameof(RemoteConfigManager.IsOfflinePlayAllowed), allowed ? "true" : "false");
        options.Configure<RemoteConfigManager>(config => config.LiveOpsClient = new RememberedFlags(flag));
        options.WithPlatform(platform => platform with { Network = monitor });
        var game = new LevelFlowGame(options);
        // Gives the game one frame after its start, since the tests ask for the dialog as soon as
        // they get the game.
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// False also when there is no dialog controller, no active dialog or one with another title,
    /// so an unrelated dialog does not count.
    /// </summary>
    private static bool IsDialogUp() => GenericDialog.Instance?.ActiveDialog is { title: HiroController.NoConnectionTitle };

    /// <summary>
    /// Presses the dialog's first button, then steps three frames so that a new dialog has time to
    /// show. Call it only while a dialog is up.
    /// </summary>
    private static void Refresh(LevelFlowGame game)
    {
        game.Host.RunOnMainThread(() => GenericDialog.Instance!.OnButtonClicked(0));
        game.Host.Step(3);
    }

    /// <summary>A network monitor switched by hand; a drop is announced as the backend's monitor announces it.</summary>
    private sealed class SwitchedMonitor : INetworkMonitor
    {
        public event Action<bool>? ConnectivityChanged;

        public bool Online { get; set; }

        public void Drop()
        {
            // Online changes before the event is raised, so a handler that reads the property back
            // agrees with the value it was passed.
            Online = false;
            ConnectivityChanged?.Invoke(false);
        }
    }

    /// <summary>A live-ops client that kept its flags from an earlier run and serves the same ones when asked.</summary>
    private sealed class RememberedFlags(params LiveOpsFlag[] flags) : ILiveOpsFlagClient
    {
        public bool IsInitialized => true;

        /// <summary>
        /// Available before any fetch, which lets the offline-play flag take effect in a game that
        /// starts without a connection.
        /// </summary>
        public IReadOnlyList<LiveOpsFlag>? CachedFlags => flags;

        public Task<IReadOnlyList<LiveOpsFlag>> FetchFlagsAsync(CancellationToken cancellationToken = default) => Task.FromResult<IReadOnlyList<LiveOpsFlag>>(flags);

        public void StoreState()
        {
        }
    }
}
