/*
 * Pins down which components a BehaviourRegistry lists: those that are awake, enabled and on an
 * active object. One test toggles and destroys live effects. The other builds them in a scene,
 * where joining waits until the builder has returned.
 */
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Core;

public sealed class BehaviourRegistryTests : EngineFixture
{
    private BehaviourRegistry<ParticleSystem> Systems => Runtime.GetService<BehaviourRegistry<ParticleSystem>>();

    private BehaviourRegistry<TrailRenderer> Trails => Runtime.GetService<BehaviourRegistry<TrailRenderer>>();

    [Fact]
    public void Effects_are_listed_only_while_enabled_and_active()
    {
        var a = new GameObject("a").AddComponent<ParticleSystem>();
        var b = new GameObject("b").AddComponent<ParticleSystem>();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        Assert.Equal(new[] { a, b }, Systems.Items);
        Assert.Same(trail, Assert.Single(Trails.Items));

        // Taken before the removal, so the later inequality shows that leaving the list also moves
        // the version.
        var version = Systems.Version;
        a.Enabled = false;
        trail.GameObject.SetActive(false);
        Assert.Same(b, Assert.Single(Systems.Items));
        Assert.Empty(Trails.Items);
        Assert.NotEqual(version, Systems.Version);

        a.Enabled = true;
        trail.GameObject.SetActive(true);
        EngineObject.DestroyImmediate(b.GameObject);
        Assert.Same(a, Assert.Single(Systems.Items));
        Assert.Same(trail, Assert.Single(Trails.Items));
    }

    [Fact]
    public void A_scene_built_effect_joins_when_the_scene_wakes_and_leaves_when_it_unloads()
    {
        // Starts at -1 so that a builder that never ran cannot pass for an empty registry.
        var joinedDuringBuild = -1;
        Runtime.Scenes.Register("Fx", _ =>
        {
            new GameObject("fx").AddComponent<ParticleSystem>();
            joinedDuringBuild = Systems.Items.Count;
        });
        Runtime.Scenes.Register("Empty", _ => { });

        Runtime.Scenes.LoadScene("Fx");
        Assert.Equal(0, joinedDuringBuild);
        Assert.Single(Systems.Items);

        Runtime.Scenes.LoadScene("Empty");
        // The list is checked after a whole frame, so nothing is claimed about the moment
        // LoadScene returns.
        Host.Step();
        Assert.Empty(Systems.Items);
    }
}
