using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App;

/// <summary>
/// The loader scene's start-up, run once on its first frame: keeps the run-long objects across scene loads,
/// prepares the asset catalogue and the level catalogue, loads the game scene in the background without showing
/// it, gives the backend session until 3.0 s of real time to come up, hands over to the game scene, and waits for
/// the loading screen to play out. Each wait is a timing span of the "loader_scene" analytics event.
/// </summary>
public sealed class LoaderSceneManager : Behaviour
{
    /// <summary>Seconds of real time since the app started after which the loader stops waiting for the backend.</summary>
    public const double HiroWaitTimeout = 3.0;

    private static readonly RuntimeLocal<HandOver> s_handOver = new(static () => new HandOver());

    private GameObject?[] _dontDestroyOnLoad = [];
    private Transform?[] _childrenToUnparent = [];
    private string? _gameScene;

    /// <summary>Whether the loader of <paramref name="runtime"/> has activated the game scene.</summary>
    public static bool IsHandedOver(EngineRuntime runtime) => s_handOver.For(runtime).Done;

    /// <summary>Whether the loader of <paramref name="runtime"/> has run its whole start-up, the loading screen's reveal included.</summary>
    public static bool IsStartupFinished(EngineRuntime runtime) => s_handOver.For(runtime).Finished;

    /// <summary>
    /// The objects to keep across scene loads, the objects to detach from their parents first, and the scene to
    /// hand over to (none stays in the loader scene). Absent entries are skipped.
    /// </summary>
    public void Configure(IEnumerable<GameObject?> dontDestroyOnLoad, string? gameScene, IEnumerable<Transform?>? childrenToUnparent = null)
    {
        _dontDestroyOnLoad = dontDestroyOnLoad.ToArray();
        _childrenToUnparent = childrenToUnparent?.ToArray() ?? [];
        _gameScene = gameScene;
    }

    /// <summary>Waits, once a frame, until the backend session is up, timing the wait as "wait_hiro" under <paramref name="stopwatch"/>.</summary>
    public static async Task WaitForHiroInitializationAsync(StopwatchEvent stopwatch)
    {
        using var span = new StopwatchEvent("wait_hiro", stopwatch);
        await GameTask.WaitUntil(() => HiroController.Instance is { IsInitialized: true });
    }

    protected override void Start() => RunAsync().Forget();

    // Closing the window while the start-up waits ends it quietly.
    private async Task RunAsync()
    {
        try
        {
            await StartupAsync();
        }
        catch (OperationCanceledException) when (Application.IsQuitting)
        {
        }
    }

    private async Task StartupAsync()
    {
        var runtime = GameObject.Runtime;
        using var root = new StopwatchEvent("loader_scene");
        Time.TargetFrameRate = 60;
        foreach (var survivor in _dontDestroyOnLoad)
        {
            if (survivor.IsAlive()) SceneManager.DontDestroyOnLoad(survivor);
        }

        foreach (var child in _childrenToUnparent)
        {
            if (child is not null && child.GameObject.IsAlive()) child.SetParent(null, worldPositionStays: true);
        }

        using (new StopwatchEvent("wait_level_manager", root))
        {
            await StartCataloguesAsync(levels: _gameScene is not null);
        }

        if (_gameScene is null) return;
        WaitForHiroInitializationAsync(root).Forget();
        var load = SceneManager.LoadSceneAsync(_gameScene);
        load.AllowSceneActivation = false;
        if (UITransitionController.Instance is { } transition) transition.GameSceneLoadingOperation = load;

        using (new StopwatchEvent("wait_scene_load", root))
        {
            await GameTask.WaitUntil(() => load.Progress >= 0.89f);
        }

        await GameTask.WaitUntil(() => HiroController.Instance is { IsInitialized: true } || Time.RealtimeSinceStartup > HiroWaitTimeout);
        root.AddParameter("wait_hiro_timeout", HiroWaitTimeout);
        if (CloudSaveManager.Instance is { IsRemoteDataFetched: false } cloudSave) cloudSave.DeferRemoteData = true;
        load.AllowSceneActivation = true;
        root.AddTimestamp("open_game_scene");
        await GameTask.WaitUntil(() => load.IsDone);
        await GameTask.NextFrame();
        s_handOver.For(runtime).Done = true;

        using (new StopwatchEvent("wait_transition", root))
        {
            await GameTask.WaitUntil(() => UITransitionController.Instance is not { IsPlaying: true });
        }

        s_handOver.For(runtime).Finished = true;
    }

    private static async Task StartCataloguesAsync(bool levels)
    {
        try
        {
            await AssetCatalogueManager.InitializeAsync();
        }
        catch (Exception e)
        {
            // The game scene still opens: what needs the catalogue reports its own gap, and the player is not
            // left on a frozen loading screen.
            Log.Error("The asset catalogue could not be started; the game goes on without its shipped content: " + e.Message);
        }

        if (levels && LevelManager.Instance is { } manager) await manager.InitializeAsync();
    }

    private sealed class HandOver
    {
        public bool Done;
        public bool Finished;
    }
}
