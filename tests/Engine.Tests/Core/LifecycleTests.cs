/*
 * Pins down the order in which component callbacks run, from Awake to OnDestroy, and how
 * activation, destruction, exceptions, pause and quit affect them. Recorder components write
 * "label.Callback" entries to one shared journal, and the tests compare it with the expected
 * sequence. Objects are made directly or by a scene builder, whose components wake only after it
 * returns. Host.Step then runs one frame, and many tests clear the journal first to look at a
 * single phase.
 */
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    /// <summary>
    /// The journal is static, but xUnit constructs the class anew for each test, so every test
    /// begins with an empty list.
    /// </summary>
    public LifecycleTests() => Recorder.Shared = new List<string>();

    private static List<string> Journal => Recorder.Shared;

    /// <summary>
    /// Sets the label before adding the component, because Awake can run inside AddComponent and
    /// its journal entry already carries the label.
    /// </summary>
    private static T Add<T>(GameObject go, string label)
        where T : Recorder, new()
    {
        Recorder.NextLabel = label;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Scene_build_wakes_in_execution_order_then_starts_and_updates_in_order()
    {
        Runtime.Scenes.Register("Test", _ =>
        {
            // Added in the reverse of the expected order, so waking by creation order would fail
            // the test.
            Add<LateRecorder>(new GameObject("a"), "late");
            Add<PlainRecorder>(new GameObject("b"), "plain");
            Add<EarlyRecorder>(new GameObject("c"), "early");
        });
        Runtime.Scenes.LoadScene("Test");
        // Awake and OnEnable come as a pair for one component before the next component wakes.
        Assert.Equal(
            new[] { "early.Awake", "early.OnEnable", "plain.Awake", "plain.OnEnable", "late.Awake", "late.OnEnable" },
            Journal);

        Journal.Clear();
        Host.Step();
        // Each phase finishes for all three components before the next begins.
        Assert.Equal(
            new[]
            {
                "early.Start", "plain.Start", "late.Start",
                "early.Update", "plain.Update", "late.Update",
                "early.LateUpdate", "plain.LateUpdate", "late.LateUpdate",
            },
            Journal);
    }

    [Fact]
    public void Object_created_during_another_awake_wakes_at_once_and_starts_in_the_same_frame()
    {
        Runtime.Scenes.Register("Test", _ =>
        {
            var spawner = Add<PlainRecorder>(new GameObject("spawner"), "spawner");
            // Setting the hook after Add works only because the builder is still running: the
            // spawner's Awake has not happened yet.
            spawner.OnAwakeDo = _ => Add<EarlyRecorder>(new GameObject("child"), "spawned");
            Add<LateRecorder>(new GameObject("other"), "other");
        });
        Runtime.Scenes.LoadScene("Test");
        // The child's Awake and OnEnable are nested between the spawner's own Awake and OnEnable.
        Assert.Equal(
            new[] { "spawner.Awake", "spawned.Awake", "spawned.OnEnable", "spawner.OnEnable", "other.Awake", "other.OnEnable" },
            Journal);

        Journal.Clear();
        Host.Step();
        // Start follows execution order rather than waking order, so the early child goes ahead of
        // the spawner that made it.
        Assert.Equal(new[] { "spawned.Start", "spawner.Start", "other.Start" }, Journal.Where(e => e.EndsWith(".Start")));
    }

    [Fact]
    public void A_template_instantiated_in_an_awake_during_a_scene_build_is_awake_when_instantiate_returns()
    {
        var template = Runtime.Assets.RegisterPrefab("Piece", () =>
        {
            var go = new GameObject("piece");
            Add<PlainRecorder>(go, "piece");
            return go;
        });
        Runtime.Scenes.Register("Test", _ =>
        {
            var spawner = Add<PlainRecorder>(new GameObject("spawner"), "spawner");
            spawner.OnAwakeDo = _ =>
            {
                template.Instantiate();
                // Marks the moment Instantiate returned; the piece's Awake and OnEnable must stand
                // before it in the journal.
                Journal.Add("instantiated");
            };
            Add<LateRecorder>(new GameObject("other"), "other");
        });
        Runtime.Scenes.LoadScene("Test");
        Assert.Equal(
            new[] { "spawner.Awake", "piece.Awake", "piece.OnEnable", "instantiated", "spawner.OnEnable", "other.Awake", "other.OnEnable" },
            Journal);
    }

    [Fact]
    public void Component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        var host = Add<PlainRecorder>(new GameObject("host"), "host");
        var added = false;
        host.OnUpdateDo = r =>
        {
            // The hook runs in each Update, so the flag keeps the second frame from adding another
            // component.
            if (added) return;
            added = true;
            Add<PlainRecorder>(r.GameObject, "late-comer");
        };
        Host.Step();
        Assert.Contains("late-comer.Awake", Journal);
        Assert.DoesNotContain("late-comer.Start", Journal);
        Journal.Clear();
        Host.Step();
        // Start of the newcomer comes before any Update of that frame, even that of the host,
        // which is older.
        Assert.Equal(new[] { "late-comer.Start", "host.Update", "late-comer.Update" }, Journal.Where(e => !e.Contains("LateUpdate")));
    }

    [Fact]
    public void Destroyed_object_stays_usable_until_the_frame_ends()
    {
        var victim = Add<PlainRecorder>(new GameObject("victim"), "victim");
        // An early recorder updates before the plain victim, so a "victim.Update" entry shows that
        // the victim ran after Destroy had been called on it.
        var killer = Add<EarlyRecorder>(new GameObject("killer"), "killer");
        bool? aliveAfterDestroyCall = null;
        string? nameAfterDestroyCall = null;
        killer.OnUpdateDo = _ =>
        {
            if (aliveAfterDestroyCall is not null) return;
            EngineObject.Destroy(victim.GameObject);
            aliveAfterDestroyCall = victim.IsAlive();
            nameAfterDestroyCall = victim.GameObject.Name;
        };
        Host.Step();
        Assert.True(aliveAfterDestroyCall);
        Assert.Equal("victim", nameAfterDestroyCall);
        // The victim still updated in the frame it was destroyed, then went away at the end of it.
        Assert.Contains("victim.Update", Journal);
        // The prefix also matches the victim's OnEnable from its creation, hence only the last two
        // entries are compared.
        Assert.Equal(new[] { "victim.OnDisable", "victim.OnDestroy" }, Journal.Where(e => e.StartsWith("victim.On")).TakeLast(2));
        Assert.False(victim.IsAlive());
        Assert.False(victim.GameObject.IsAlive());

        Journal.Clear();
        Host.Step();
        Assert.DoesNotContain(Journal, e => e.StartsWith("victim"));
    }

    [Fact]
    public void Destroy_immediate_runs_disable_and_destroy_for_the_subtree_at_once()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        Add<PlainRecorder>(parent, "p");
        Add<PlainRecorder>(child, "c");
        Journal.Clear();
        EngineObject.DestroyImmediate(parent);
        // Disabling goes through the whole subtree, parent first, before the first OnDestroy runs.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Journal);
        Assert.False(child.IsAlive());
        Assert.DoesNotContain(parent, Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_disabling_pauses_updates()
    {
        var parent = new GameObject("parent");
        // The parent is inactive before the child joins it, so the recorder added below is held
        // back from Awake although the child's own flag stays true.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var recorder = Add<PlainRecorder>(child, "c");
        Assert.Empty(Journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Journal);
        Host.Step();
        recorder.Enabled = false;
        Journal.Clear();
        Host.Step();
        Assert.Empty(Journal);
        // Enabling a component under an inactive parent must stay silent; OnEnable comes with the
        // parent's activation, and without a second Awake.
        parent.SetActive(false);
        recorder.Enabled = true;
        Assert.Empty(Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable" }, Journal);
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_once_when_enabled_again()
    {
        var recorder = Add<PlainRecorder>(new GameObject("a"), "a");
        recorder.Enabled = false;
        Host.Step();
        Assert.DoesNotContain("a.Start", Journal);

        // Toggles while Start is still owed, which must not queue it twice: two frames then give
        // one Start and two Updates.
        recorder.Enabled = true;
        recorder.Enabled = false;
        recorder.Enabled = true;
        Host.Step();
        Host.Step();
        Assert.Equal(1, Journal.Count(e => e == "a.Start"));
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start" }, Journal.Where(e => !e.Contains("Update")));
        Assert.Equal(2, Journal.Count(e => e == "a.Update"));
    }

    [Fact]
    public void A_component_held_for_a_deferred_awake_wakes_once_even_when_its_object_is_activated_early()
    {
        var go = new GameObject("held");
        // Components added inside this scope do not wake until it is disposed. Switching the
        // object off and on in between must neither wake the component early nor make it wake
        // twice afterwards.
        using (Runtime.Lifecycle.DeferAwake())
        {
            Add<PlainRecorder>(go, "held");
            go.SetActive(false);
            go.SetActive(true);
            Assert.Empty(Journal);
        }

        Assert.Equal(new[] { "held.Awake", "held.OnEnable" }, Journal);
        Host.Step();
        Assert.Equal(1, Journal.Count(e => e == "held.Start"));
    }

    [Fact]
    public void Callback_that_throws_is_logged_and_the_frame_goes_on()
    {
        // The throwing component is an early one, so its Update comes first and "good.Update"
        // proves that the frame continued past the exception.
        var bad = Add<EarlyRecorder>(new GameObject("bad"), "bad");
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        Add<PlainRecorder>(new GameObject("good"), "good");
        Host.Step();
        Assert.Contains("good.Update", Journal);
        Assert.Contains(Logged, e => e.Level == LogLevel.Exception && e.Exception?.Message == "boom" && e.Context == bad);
    }

    [Fact]
    public void Pause_and_quit_reach_every_awake_component()
    {
        Add<PlainRecorder>(new GameObject("a"), "a");
        var inactive = new GameObject("b");
        Add<PlainRecorder>(inactive, "b");
        // Deactivated only after it woke, so this component still has to hear of pause and quit.
        inactive.SetActive(false);
        Journal.Clear();
        Host.Pause(true);
        // Repeats the same state, which must add no second Pause entry.
        Host.Pause(true);
        Host.Quit();
        Assert.Equal(new[] { "a.Pause(True)", "b.Pause(True)", "a.Quit", "b.Quit" }, Journal);
        Assert.True(Runtime.App.QuitToken.IsCancellationRequested);
    }

    [Fact]
    public void Reporting_an_unchanged_pause_or_focus_every_frame_allocates_nothing()
    {
        Add<PlainRecorder>(new GameObject("a"), "a");
        // Settles both states beforehand, so that none of the calls in the measured loop is a
        // change.
        Runtime.SetPaused(false);
        Runtime.SetFocused(true);
        Journal.Clear();

        var bytes = Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                Runtime.SetPaused(false);
                Runtime.SetFocused(true);
            }
        });

        Assert.Equal(0, bytes);
        Assert.Empty(Journal);
        // A real change must still be reported, which shows that the silence above came from the
        // unchanged state and not from dead callbacks.
        Runtime.SetPaused(true);
        Assert.Equal(new[] { "a.Pause(True)" }, Journal);
    }

    [Fact]
    public void Finding_objects_by_type_respects_inactive_filter()
    {
        var a = Add<PlainRecorder>(new GameObject("a"), "a");
        var hidden = new GameObject("hidden");
        var b = Add<PlainRecorder>(hidden, "b");
        hidden.SetActive(false);
        Assert.Equal(new Recorder[] { a }, SceneManager.FindObjectsOfType<PlainRecorder>());
        Assert.Equal(new Recorder[] { a, b }, SceneManager.FindObjectsOfType<PlainRecorder>(includeInactive: true));
        // Destroys just the component. The other recorder sits on a hidden object, so the default
        // search has nothing left to return.
        EngineObject.DestroyImmediate(a);
        Assert.Null(SceneManager.FindObjectOfType<PlainRecorder>());
    }
}
