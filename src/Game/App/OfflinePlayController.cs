using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.App;

/// <summary>
/// Keeps the blocking "No Connection" dialog up while the game needs a connection and has none: once the loading
/// screen's opening has played, on a connectivity drop and 2 s after the game regains focus, it shows the dialog
/// for as long as offline play is not allowed and the network monitor reports offline, and tests again each time
/// the player presses "Refresh". Several checks at once show one dialog, since the dialog service merges the same
/// dialog into one.
/// </summary>
public static class OfflinePlayController
{
    /// <summary>Real seconds after the focus returns before the check.</summary>
    public const float FocusReturnDelay = 2f;

    private static readonly RuntimeLocal<Wiring> s_wiring = new(static () => new Wiring());

    /// <summary>The start-up hook, once the first scene has loaded: waits for the loading screen's opening.</summary>
    public static void Initialize()
    {
        var wiring = s_wiring.Value;
        if (wiring.Initialized) return;
        wiring.Initialized = true;
        EventManager.OnSessionTransitionCompleted += OnSessionTransitionCompleted;
    }

    /// <summary>Shows the dialog until offline play is allowed or the device is online; ends at once when either holds.</summary>
    public static async Task CheckAsync()
    {
        while (IsBlocked())
        {
            if (HiroController.Instance is not { } session) return;
            await session.ShowInternetConnectionDialogAsync();
        }
    }

    private static bool IsBlocked() =>
        RemoteConfigManager.Instance is { } config && !config.IsOfflinePlayAllowed.Value && HiroController.Instance?.Monitor is { Online: false };

    private static void OnSessionTransitionCompleted()
    {
        var wiring = s_wiring.Value;
        Application.FocusChanged -= OnApplicationFocus;
        Application.FocusChanged += OnApplicationFocus;
        if (wiring.Monitor is not null) wiring.Monitor.ConnectivityChanged -= OnConnectivityChanged;
        wiring.Monitor = HiroController.Instance?.Monitor;
        if (wiring.Monitor is not null) wiring.Monitor.ConnectivityChanged += OnConnectivityChanged;
        CheckAsync().Forget();
    }

    private static void OnConnectivityChanged(bool online)
    {
        if (!online) CheckAsync().Forget();
    }

    private static void OnApplicationFocus(bool focused)
    {
        if (focused) CheckAfterFocusAsync().Forget();
    }

    private static async Task CheckAfterFocusAsync()
    {
        try
        {
            await GameTask.Delay(FocusReturnDelay, unscaled: true, EngineRuntime.Current.App.QuitToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        await CheckAsync();
    }

    private sealed class Wiring
    {
        public bool Initialized;
        public INetworkMonitor? Monitor;
    }
}
