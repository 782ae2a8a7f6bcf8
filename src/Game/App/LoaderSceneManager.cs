using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App;

/// <summary>
/// The loader scene's start-up, run once on its first frame: keeps the run-long managers across scene loads,
/// prepares the asset catalogue and the level catalogue, loads the game scene in the background without showing
/// it, and then lets the game scene take over.
/// </summary>
public sealed class LoaderSceneManager : Behaviour
{
    private static readonly RuntimeLocal<HandOver> s_handOver = new(static () => new HandOver());

    private GameObject[] _dontDestroyOnLoad = [];
    private string? _gameScene;

    /// <summary>Whether the loader of <paramref name="runtime"/> has activated the game scene.</summary>
    public static bool IsHandedOver(EngineRuntime runtime) => s_handOver.For(runtime).Done;

    /// <summary>The objects to keep across scene loads, and the scene to hand over to (none stays in the loader scene).</summary>
    public void Configure(IEnumerable<GameObject> dontDestroyOnLoad, string? gameScene)
    {
        _dontDestroyOnLoad = dontDestroyOnLoad.ToArray();
        _gameScene = gameScene;
    }

    protected override void Start() => StartupAsync().Forget();

    private async Task StartupAsync()
    {
        Time.TargetFrameRate = 60;
        foreach (var survivor in _dontDestroyOnLoad)
        {
            if (survivor.IsAlive()) SceneManager.DontDestroyOnLoad(survivor);
        }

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

        if (_gameScene is null) return;
        if (LevelManager.Instance is { } levels) await levels.InitializeAsync();

        var runtime = GameObject.Runtime;
        var load = SceneManager.LoadSceneAsync(_gameScene);
        load.AllowSceneActivation = false;
        await GameTask.WaitUntil(() => load.Progress >= 0.89f);
        load.AllowSceneActivation = true;
        await GameTask.WaitUntil(() => load.IsDone);
        await GameTask.NextFrame();
        s_handOver.For(runtime).Done = true;
    }

    private sealed class HandOver
    {
        public bool Done;
    }
}
