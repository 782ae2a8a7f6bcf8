/*
 * Covers loading and unloading of scenes, the announcements that go with them, and making template
 * instances in batches. The constructor registers two scenes, each with one named root object, so
 * a test can tell which scene is present by looking for that name. Asynchronous operations advance
 * with Host.Step, and a batch can also be forced to finish at once.
 */
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Core;

public sealed class SceneTests : EngineFixture
{
    public SceneTests()
    {
        Runtime.Scenes.Register("Loader", _ => new GameObject("loader-root"));
        Runtime.Scenes.Register("Game", _ => new GameObject("game-root"));
    }

    [Fact]
    public void Async_load_holds_at_0_9_until_activation_is_allowed_then_replaces_the_old_scene()
    {
        var loader = Runtime.Scenes.LoadScene("Loader");
        // Created in the loader scene and then exempted from unloading, so it must outlive that
        // scene.
        var survivor = new GameObject("survivor");
        SceneManager.DontDestroyOnLoad(survivor);
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);

        var op = SceneManager.LoadSceneAsync("Game");
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // Six frames give the load time to reach its ceiling. The last value must be 0.9, and the
        // small slack in the check below allows for float rounding.
        for (var i = 0; i < 6; i++)
        {
            Host.Step();
            progress.Add(op.Progress);
        }

        Assert.Equal(0.9f, progress[^1], 3);
        Assert.All(progress, p => Assert.True(p <= 0.9f + 1e-6f));
        Assert.False(op.IsDone);
        Assert.NotNull(GameObject.Find("loader-root"));

        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("loader-root"));
        Assert.NotNull(GameObject.Find("game-root"));
        Assert.True(survivor.IsAlive());
        Assert.Equal(new[] { "Loader" }, unloaded);
        Assert.False(loader.IsLoaded);
        Assert.True(op.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Every_change_of_the_active_scene_is_announced_including_by_an_unload()
    {
        var scenes = Runtime.Scenes;
        var announced = new List<string>();
        scenes.ActiveSceneChanged += (from, to) => announced.Add($"{from.Name} -> {to.Name}");
        var observed = new List<string>();
        var last = scenes.ActiveScene;

        // Samples the active scene after each call, independently of the event. Comparing the two
        // lists at the end catches both a missed announcement and a superfluous one.
        void Note()
        {
            if (scenes.ActiveScene == last) return;
            observed.Add($"{last.Name} -> {scenes.ActiveScene.Name}");
            last = scenes.ActiveScene;
        }

        var loader = scenes.LoadScene("Loader");
        Note();
        // An additive load leaves the active scene alone, so the Note after it adds nothing and
        // the change to "Game" is recorded only after SetActiveScene.
        var game = scenes.LoadScene("Game", LoadSceneMode.Additive);
        Note();
        scenes.SetActiveScene(game);
        Note();
        // Unloading the active scene hands the role to "Loader"; once that goes too, it falls to
        // "Untitled".
        scenes.UnloadScene(game);
        Note();
        scenes.UnloadScene(loader);
        Note();

        Assert.Equal(new[] { "Untitled -> Loader", "Loader -> Game", "Game -> Loader", "Loader -> Untitled" }, observed);
        Assert.Equal(observed, announced);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_clear_error()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void Template_batch_is_made_in_the_next_frame_or_at_once_when_waited_for()
    {
        // Counts runs of the template's factory, one for each instance: 3 from the first batch and
        // 2 from the second make 5.
        var made = 0;
        var prefab = Runtime.Assets.RegisterPrefab("Cube", () =>
        {
            made++;
            var go = new GameObject("cube");
            go.Transform.LocalPosition = new System.Numerics.Vector3(0, 2, 0);
            return go;
        });
        var parent = new GameObject("pool");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);

        var later = prefab.InstantiateAsync(3, parent.Transform);
        Assert.False(later.IsDone);
        Host.Step();
        Assert.True(later.IsDone);
        Assert.Equal(3, later.Result.Length);
        // The template's local offset (0, 2, 0) is kept under a parent at (10, 0, 0), which gives
        // the world position (10, 2, 0).
        Assert.All(later.Result, go => Assert.Equal(new System.Numerics.Vector3(10, 2, 0), go.Transform.Position));

        var now = prefab.InstantiateAsync(2, parent.Transform);
        var handled = 0;
        // Subscribed before the wait, so the handler must have run once by the time
        // WaitForCompletion returns.
        now.Completed += _ => handled++;
        now.WaitForCompletion();
        Assert.Equal(1, handled);
        Assert.Equal(5, made);
        // The frame in which the batch would otherwise have been made must not make it a second
        // time.
        Host.Step();
        Assert.Equal(5, made);
    }
}
