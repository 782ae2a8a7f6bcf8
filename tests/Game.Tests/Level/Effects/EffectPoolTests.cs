/*
 * Exercises three particle effects of the running game, mostly by raising the events that request
 * them and then inspecting the particle systems in the scene. The break and plank pools share
 * ParticleSystemListPool, so one theory covers lending, returning and growth for both, while
 * separate tests cover what each request sets on the system it borrows. A borrowed system goes
 * back by itself once it stops, which the tests reach by stepping the host's time. The crack
 * emitter lends nothing: it keeps one slot per colour and reuses it.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level.Effects;

/// <summary>The large-voxel break and plank-splinter list pools, and the crack emitter's colour slots, as the bus feeds them.</summary>
public sealed class EffectPoolTests : GameFixture
{
    /// <summary>
    /// Throws unless the scene holds exactly one such component, so a missing or doubled pool fails
    /// the test right here.
    /// </summary>
    private T Single<T>()
        where T : Behaviour => Runtime.Scenes.FindObjectsOfType<T>().Single();

    /// <summary>
    /// An emission or radius of 0 asks for no change to the burst count or spread.
    /// </summary>
    private static void RaiseBreak(ColorType color, Vector3 position, int emission = 0, float radius = 0f, float size = 1f) =>
        Game.Foundation.EventManager.OnLargeVoxelBreakParticleRequested.Raise(color, position, emission, radius, size);

    /// <summary>
    /// Position and rotation are fixed; the splinter test checks for the same (1, 2, 3).
    /// </summary>
    private static void RaisePlank(ColorType color, float scale = 1f) =>
        Game.Foundation.EventManager.OnColorBoxPlankShatterRequested.Raise(color, new Vector3(1f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f), scale);

    /// <summary>
    /// Names instead of pools, because static theory data cannot reach the game instance that
    /// belongs to a test. Pool turns a name into the live object.
    /// </summary>
    public static TheoryData<string> ListPools => new() { nameof(LargeVoxelBreakParticlePool), nameof(WoodPlankShatterPool) };

    private ParticleSystemListPool Pool(string name) =>
        name == nameof(LargeVoxelBreakParticlePool) ? Single<LargeVoxelBreakParticlePool>() : Single<WoodPlankShatterPool>();

    [Theory]
    [MemberData(nameof(ListPools))]
    public void A_list_pool_lends_the_latest_returned_takes_back_only_what_it_lent_and_has_no_cap(string name)
    {
        var pool = Pool(name);
        var made = pool.CountAll;
        // The pool is filled up front: poolSize systems exist and sit idle before the first
        // request.
        Assert.Equal(pool.poolSize, made);
        Assert.Equal(made, pool.CountInactive);

        var first = pool.Get()!;
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal((1, made - 1), (pool.CountActive, pool.CountInactive));
        pool.Release(first);
        // The second release of the same system must change nothing; counting it twice would put
        // one system in the idle list two times.
        pool.Release(first);
        Assert.Equal((0, made), (pool.CountActive, pool.CountInactive));
        Assert.False(first.GameObject.ActiveSelf);
        // Last in, first out. This also leaves first on loan for the counts that follow.
        Assert.Same(first, pool.Get());

        var stranger = new GameObject("stranger").AddComponent<ParticleSystem>();
        pool.Release(stranger);
        Assert.Equal(made - 1, pool.CountInactive);

        // A burst of requests beyond the pool's size makes more, and they all stay.
        var lent = Enumerable.Range(0, made + 6).Select(_ => pool.Get()!).ToList();
        lent.Add(first);
        // With first still out, made - 1 systems were idle, so made + 6 requests had to create 7.
        // For a pool of 4 that is 3 idle, 10 requests and 11 systems in total.
        Assert.Equal(made + 7, pool.CountAll);
        // Nothing is idle at this point, so this creates one more, and disposing the handle
        // returns it. That is the eighth extra system in the final count.
        using (pool.Get(out var borrowed)) Assert.NotNull(borrowed);
        foreach (var system in lent) pool.Release(system);
        Assert.Equal((0, made + 8), (pool.CountActive, pool.CountInactive));

        pool.Clear();
        // One frame is stepped before checking that the pooled objects are gone.
        Host.Step(1);
        Assert.Equal(0, pool.CountAll);
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void A_break_plays_at_the_block_in_its_colour_with_the_asked_count_spread_and_size_and_comes_back_when_it_stops()
    {
        var pool = Single<LargeVoxelBreakParticlePool>();
        var entry = VoxelColorDataSo.Instance.GetData(ColorType.Blue)!;
        RaiseBreak(ColorType.Blue, new Vector3(2f, 0f, 1f), emission: 37, radius: 0.8f, size: 0.5f);
        var main = Assert.Single(Runtime.Scenes.FindObjectsOfType<ParticleController>(), c => c.GameObject.ActiveInHierarchy).System!;
        Assert.Equal(new Vector3(2f, 0f, 1f), main.Transform.Position);
        Assert.Equal(entry.color, main.Main.StartColor.Color);
        Assert.Same(entry.destructionParticleMaterial, main.GetComponent<ParticleSystemRenderer>()!.SharedMaterial);
        Assert.Equal(0.8f, main.Shape.Radius);
        Assert.Equal(new MinMaxCurve(37f), main.Emission.GetBurst(0).Count);
        // Each system in the effect is compared with its own recorded start size, so children with
        // different sizes keep their proportions.
        foreach (var (system, authored) in pool.StartSizeBaselinesOf(main)) Assert.Equal(authored.Scaled(0.5f), system.Main.StartSize);
        Assert.True(main.IsPlaying);

        // Long enough for the effect to run out and hand itself back.
        Host.StepSeconds(2.5f);
        Assert.Equal(0, pool.CountActive);
        Assert.False(main.GameObject.ActiveSelf);

        // Without a count or a spread the authored ones stay; sizes come from the authored ones again.
        var authoredBurst = main.Emission.GetBurst(0).Count;
        RaiseBreak(ColorType.Red, Vector3.Zero, size: 1f);
        // The system returned last is lent first, so main is the one playing again. Its radius
        // still reads the 0.8 of the first break: a zero argument leaves the value in place.
        Assert.Equal(0.8f, main.Shape.Radius);
        Assert.Equal(authoredBurst, main.Emission.GetBurst(0).Count);
        // Sizes are worked out from the recorded baseline each time, so size 1 after size 0.5
        // gives the full size and not half of it.
        foreach (var (system, authored) in pool.StartSizeBaselinesOf(main)) Assert.Equal(authored, system.Main.StartSize);
    }

    [Fact]
    public void Splinters_take_the_planks_colour_in_their_coloured_slot_grow_with_the_plank_and_come_back_when_they_stop()
    {
        var pool = Single<WoodPlankShatterPool>();
        RaisePlank(ColorType.Green, scale: 0.5f);
        var root = Assert.Single(Runtime.Scenes.FindObjectsOfType<WoodPlankShatterReleaser>(), r => r.GameObject.ActiveInHierarchy).system!;
        var renderer = root.GetComponent<ParticleSystemRenderer>()!;
        Assert.Same(ColorBoxColorDataSO.Instance.GetParticleMaterial(ColorType.Green), renderer.GetSharedMaterial(0));
        Assert.Equal(new Vector3(1f, 2f, 3f), root.Transform.Position);
        // The radius grows linearly with the scale, so dividing by 0.5 recovers the value at scale
        // 1, used for the scale 2 check at the end.
        var authoredRadius = root.Shape.Radius / 0.5f;
        RaisePlank(ColorType.Green, scale: 1f);
        Assert.Equal(2, pool.CountActive);

        Host.StepSeconds(2f);
        Assert.Equal(0, pool.CountActive);

        // A coloured slot outside the material list leaves the materials as they are.
        pool.coloredMaterialIndex = 3;
        // Inactive systems are included because the one lent next is still idle under the pool.
        var before = pool.GetComponentsInChildren<ParticleSystemRenderer>(includeInactive: true).ToDictionary(r => r, r => r.SharedMaterials);
        RaisePlank(ColorType.Red, scale: 2f);
        var next = Assert.Single(Runtime.Scenes.FindObjectsOfType<WoodPlankShatterReleaser>(), r => r.GameObject.ActiveInHierarchy).system!;
        var nextRenderer = next.GetComponent<ParticleSystemRenderer>()!;
        Assert.Equal(before[nextRenderer], nextRenderer.SharedMaterials);
        Assert.Equal(authoredRadius * 2f, next.Shape.Radius, 3);
    }

    [Fact]
    public void A_crack_of_a_new_colour_takes_the_next_slot_and_a_colour_seen_before_restarts_its_own_at_the_new_point()
    {
        var emitter = Single<LargeVoxelCrackParticlePool>();
        var crack = Game.Foundation.EventManager.OnLargeVoxelCrackParticleRequested;
        Assert.Equal(1, emitter.SlotCount);

        crack.Raise(ColorType.Red, new Vector3(0f, 1f, 0f), Vector3.UnitX);
        crack.Raise(ColorType.Blue, new Vector3(0f, 2f, 0f), -Vector3.UnitZ);
        // Slots are numbered by order of arrival: red takes the one that already existed, blue
        // causes a second to be made.
        Assert.Equal(new Dictionary<ColorType, int> { [ColorType.Red] = 0, [ColorType.Blue] = 1 }, emitter.SlotByColor);
        Assert.Equal(2, emitter.SlotCount);
        Host.Step(3);
        // A slot's system is a child or grandchild of the emitter; systems nested deeper are left
        // out.
        var slots = emitter.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Where(s => s.Transform.Parent?.Parent == emitter.Transform || s.Transform.Parent == emitter.Transform).ToList();
        var red = slots.Single(s => s.Transform.Position == new Vector3(0f, 1f, 0f));
        Assert.Equal(VoxelColorDataSo.Instance.GetData(ColorType.Red)!.color, red.Main.StartColor.Color);
        Assert.Same(VoxelColorDataSo.Instance.GetData(ColorType.Red)!.destructionParticleMaterial, red.GetComponent<ParticleSystemRenderer>()!.SharedMaterial);
        // The rotation turns the forward axis onto the requested direction, with a tolerance for
        // quaternion rounding.
        Assert.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, red.Transform.Rotation), new Vector3Comparer(1e-4f));
        var live = red.ParticleCount;
        // Without chips in the air the later comparison with live would hold trivially.
        Assert.True(live > 0);

        // The red slot again, elsewhere: its emission restarts there and the chips already out finish their flight.
        crack.Raise(ColorType.Red, new Vector3(3f, 0f, 0f), Vector3.UnitY);
        Assert.Equal(2, emitter.SlotCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), red.Transform.Position);
        Assert.True(red.ParticleCount >= live);
        Assert.True(red.IsEmitting);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// a constant is the simple choice that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
