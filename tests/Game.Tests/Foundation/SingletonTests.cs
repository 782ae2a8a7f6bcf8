/*
 * Exercises four kinds of singleton base through small nested subclasses: a manager found in the
 * scene, a service built from a registered prefab, a settings asset loaded by name, and a plain
 * class made on first use. Most tests place objects or register scenes and templates, read the
 * static Instance, and then check identity and the error log. The host in the fixture field has to
 * exist before any of that, because scenes, assets and logging run on it.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so each test gets its own host and
    /// an empty starting scene, and Dispose ends it.
    /// </summary>
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    public sealed class TestManager : SingletonBehaviour<TestManager>
    {
        /// <summary>
        /// Counts how often Awake got past the base call, which lets tests tell a deferred Awake
        /// (0) from one that has run (1).
        /// </summary>
        public int OwnCreationSteps { get; private set; }

        protected override void Awake()
        {
            // The base call does the registration and the duplicate check. It must return normally
            // even for a duplicate, or the count below would stay 0 there.
            base.Awake();
            OwnCreationSteps++;
        }
    }

    public sealed class ResourceService : SingletonBehaviourFromResources<ResourceService>
    {
    }

    [SingletonConfiguration("OtherName")]
    public sealed class RenamedService : SingletonBehaviourFromResources<RenamedService>
    {
    }

    /// <summary>
    /// Carries only the attribute, with no singleton base, because GetSingletonPath works from a
    /// Type alone.
    /// </summary>
    [SingletonConfiguration("")]
    public sealed class EmptyPath
    {
    }

    [SingletonConfiguration("TestTuning")]
    public sealed class TestTuning : SingletonScriptableObject<TestTuning>
    {
        public int Speed = 3;
    }

    public sealed class TestHelper : SingletonClass<TestHelper>
    {
    }

    private static TestManager Place(string name = "Manager") => new GameObject(name).AddComponent<TestManager>();

    /// <summary>
    /// Takes a copy of the log at the time of the call, keeping entries of level Error or higher.
    /// </summary>
    private List<LogEntry> Errors() => _game.Logged.Where(e => e.Level >= LogLevel.Error).ToList();

    [Fact]
    public void Instance_finds_the_one_manager_in_the_scene()
    {
        var manager = Place();
        Assert.Same(manager, TestManager.Instance);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_second_manager_logs_the_duplicate_error_and_the_first_stays()
    {
        var first = Place("First");
        var second = Place("Second");

        Assert.Same(first, TestManager.Instance);
        var error = Assert.Single(Errors());
        Assert.Equal("There is more than one instance of TestManager in the scene.", error.Message);
        // The error's context is the newcomer, so the log entry points at the duplicate object.
        // That object is neither destroyed nor stopped: it stays alive and finishes its own Awake.
        Assert.Same(second, error.Context);
        Assert.True(second.IsAlive());
        Assert.Equal(1, second.OwnCreationSteps);
    }

    [Fact]
    public void Instance_never_creates_a_manager()
    {
        // A manager created on demand would add a root object, so the count is taken before
        // Instance is read and compared afterwards.
        var before = SceneManager.ActiveScene.RootCount;
        Assert.Null(TestManager.Instance);
        Assert.Equal(before, SceneManager.ActiveScene.RootCount);
        Assert.Empty(SceneManager.FindObjectsOfType<TestManager>(includeInactive: true));
    }

    [Fact]
    public void Instance_read_before_the_creation_step_registers_the_object_without_a_duplicate_error()
    {
        TestManager manager;
        TestManager? seen;
        // Awake is held back until this scope closes, so the read inside it has to find the
        // manager without Awake's help. When Awake then runs, it meets its own object already
        // registered and must not report it as a second one.
        using (_game.Runtime.Lifecycle.DeferAwake())
        {
            manager = Place();
            seen = TestManager.Instance;
            Assert.Equal(0, manager.OwnCreationSteps);
        }

        Assert.Same(manager, seen);
        Assert.Equal(1, manager.OwnCreationSteps);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_registration_is_cleared_when_the_managers_scene_unloads()
    {
        TestManager? inFirst = null;
        TestManager? inSecond = null;
        SceneManager.Register("First", _ => inFirst = Place());
        SceneManager.Register("Second", _ => inSecond = Place());
        // This scene has an object but no manager, so a null Instance afterwards can't come from a
        // leftover of the previous scene.
        SceneManager.Register("Empty", _ => new GameObject("Nothing here"));

        SceneManager.LoadScene("First");
        Assert.Same(inFirst, TestManager.Instance);

        SceneManager.LoadScene("Second");
        Assert.False(inFirst.IsAlive());
        Assert.Same(inSecond, TestManager.Instance);

        SceneManager.LoadScene("Empty");
        Assert.Null(TestManager.Instance);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_destroyed_manager_is_never_returned_and_a_new_one_registers_without_error()
    {
        var old = Place("Old");
        Assert.Same(old, TestManager.Instance);
        // Destroys at once, so the very next read already sees a dead manager.
        EngineObject.DestroyImmediate(old.GameObject);
        Assert.Null(TestManager.Instance);

        var replacement = Place("New");
        Assert.Same(replacement, TestManager.Instance);
        Assert.Empty(Errors());
    }

    [Fact]
    public void An_inactive_manager_is_not_found()
    {
        var hidden = new GameObject("Hidden");
        // Switched off before the component is added, so the manager is never on an active object.
        hidden.SetActive(false);
        hidden.AddComponent<TestManager>();
        Assert.Null(TestManager.Instance);
    }

    public static TheoryData<Type, string> Paths() => new()
    {
        { typeof(ResourceService), "ResourceService" },
        { typeof(RenamedService), "OtherName" },
        { typeof(EmptyPath), "EmptyPath" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_resource_name_is_the_attribute_path_or_else_the_class_name(Type type, string expected) =>
        Assert.Equal(expected, SingletonConfigurationAttribute.GetSingletonPath(type));

    [Fact]
    public void A_resource_singleton_is_made_from_its_template_on_first_use_and_survives_scene_loads()
    {
        // Both flags can be read without creating anything. Instance can't: with no template
        // registered it throws.
        Assert.False(ResourceService.IsInstanceActive);
        Assert.False(ResourceService.IsInstantiated);
        Assert.Throws<InvalidOperationException>(() => ResourceService.Instance);

        var made = 0;
        _game.Runtime.Assets.RegisterPrefab("ResourceService", () =>
        {
            made++;
            var root = new GameObject("Service");
            root.AddComponent<ResourceService>();
            return root;
        });
        // Registering only stores the factory; it first runs when Instance is read.
        Assert.False(ResourceService.IsInstantiated);
        Assert.Equal(0, made);

        var service = ResourceService.Instance;
        Assert.Same(service, ResourceService.Instance);
        Assert.True(ResourceService.IsInstanceActive);
        // Switching the object off clears IsInstanceActive but not IsInstantiated, which tracks
        // existence alone.
        service.GameObject.SetActive(false);
        Assert.False(ResourceService.IsInstanceActive);
        Assert.True(ResourceService.IsInstantiated);

        SceneManager.Register("Next", _ => new GameObject("Level"));
        SceneManager.LoadScene("Next");
        Assert.Same(service, ResourceService.Instance);
        // A count of 1 after the scene load shows that the same object survived and was not
        // rebuilt.
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_settings_singleton_loads_its_named_asset_once()
    {
        var tuning = TestTuning.Instance;
        Assert.Equal("TestTuning", tuning.ResourceName);
        Assert.Equal(3, tuning.Speed);
        Assert.Same(tuning, TestTuning.Instance);
    }

    [Fact]
    public void A_plain_singleton_is_made_once()
    {
        Assert.Same(TestHelper.Instance, TestHelper.Instance);
    }
}
