using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public class PoolTests : HostFixture
{
    public sealed class PooledVoxel : Behaviour
    {
        public int Created { get; set; }

        public int Fetched { get; set; }

        public int Recycled { get; set; }
    }

    public sealed class VoxelPool : ObjectPool<PooledVoxel>
    {
        protected override void OnInstanceCreated(PooledVoxel instance)
        {
            base.OnInstanceCreated(instance);
            instance.Created++;
        }

        protected override void OnInstanceFetched(PooledVoxel instance)
        {
            base.OnInstanceFetched(instance);
            instance.Fetched++;
        }

        protected override void OnInstanceRecycled(PooledVoxel instance)
        {
            base.OnInstanceRecycled(instance);
            instance.Recycled++;
        }
    }

    private int _made;

    private Prefab Template() => new("voxel", () =>
    {
        _made++;
        var root = new GameObject("voxel " + _made);
        root.Transform.LocalPosition = new System.Numerics.Vector3(0, 2, 0);
        root.AddComponent<PooledVoxel>();
        return root;
    });

    private VoxelPool MakePool(int initialSpawnCount, int maxCapacity = 5000, Prefab? template = null)
    {
        using (Runtime.Lifecycle.DeferAwake())
        {
            var pool = new GameObject("pool").AddComponent<VoxelPool>();
            pool.Template = template ?? Template();
            pool.InitialSpawnCount = initialSpawnCount;
            pool.MaxCapacity = maxCapacity;
            return pool;
        }
    }

    [Fact]
    public void The_defaults_are_one_hundred_ahead_and_five_thousand_idle()
    {
        var pool = new GameObject("pool").AddComponent<VoxelPool>();
        Assert.Equal(100, pool.InitialSpawnCount);
        Assert.Equal(5000, pool.MaxCapacity);
        Assert.True(pool.DeactivatePooledInstances);
        Assert.True(pool.ResetParentOfPooledInstances);
    }

    [Fact]
    public void The_prefill_is_made_asynchronously_and_idle_instances_have_been_created_once_and_never_recycled()
    {
        var pool = MakePool(100);
        Assert.True(pool.IsPrefilling);
        Assert.Equal(0, _made);
        Host.Step();
        Assert.False(pool.IsPrefilling);
        Assert.Equal(100, _made);
        Assert.Equal(100, pool.CountIdle);
        var first = pool.Get();
        Assert.Equal((1, 1, 0), (first.Created, first.Fetched, first.Recycled));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0, 2, 0), first.Transform.LocalPosition);
    }

    [Fact]
    public void A_get_during_the_prefill_waits_for_it_instead_of_making_its_own()
    {
        var pool = MakePool(3);
        var fetched = pool.Get();
        Assert.Equal(3, _made);
        Assert.Equal(2, pool.CountIdle);
        Assert.Equal(1, fetched.Created);
        Host.Step();
        Assert.Equal(3, _made);
    }

    [Fact]
    public void Without_a_prefill_the_first_get_makes_an_active_instance_at_once()
    {
        var pool = MakePool(0);
        var instance = pool.Get();
        Assert.Equal(1, _made);
        Assert.True(instance.GameObject.ActiveInHierarchy);
        Assert.Equal((1, 1), (instance.Created, instance.Fetched));
    }

    [Fact]
    public void Recycled_instances_come_back_last_in_first_out_under_the_pool()
    {
        var pool = MakePool(0);
        var a = pool.Get();
        var b = pool.Get();
        var elsewhere = new GameObject("board");
        a.Transform.SetParent(elsewhere.Transform);
        pool.Recycle(a);
        pool.Recycle(b);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(pool.Transform, a.Transform.Parent);
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal(2, _made);
    }

    [Theory]
    [InlineData(2, new[] { 10, 3 }, new[] { 10, 3 })]
    [InlineData(5, new[] { 10, 3 }, new[] { 10, 5 })]
    [InlineData(0, new[] { 4, 4, 9, 1 }, new[] { 4, 4, 9, 1 })]
    public void A_trim_at_the_end_of_a_stretch_keeps_as_many_idle_as_the_stretch_had_out_at_once(int madeAhead, int[] lentPerStretch, int[] idleAfter)
    {
        var pool = MakePool(madeAhead);
        Host.Step();
        for (var stretch = 0; stretch < lentPerStretch.Length; stretch++)
        {
            var lent = Enumerable.Range(0, lentPerStretch[stretch]).Select(_ => pool.Get()).ToList();
            foreach (var instance in lent) pool.Recycle(instance);
            pool.TrimToRecentUse();
            Assert.Equal(idleAfter[stretch], pool.CountIdle);
        }

        Assert.Equal(pool.CountIdle, pool.Transform.ChildCount);
    }

    [Fact]
    public void A_trim_leaves_the_instances_still_out_alone_and_counts_them_in_the_next_stretch()
    {
        var pool = MakePool(0);
        var kept = pool.Get();
        var returned = Enumerable.Range(0, 5).Select(_ => pool.Get()).ToList();
        foreach (var instance in returned) pool.Recycle(instance);

        pool.TrimToRecentUse();

        Assert.Equal(5, pool.CountIdle);
        Assert.True(kept.IsAlive());
        Assert.True(kept.GameObject.ActiveSelf);
        Assert.Equal(1, pool.MostLent);
        pool.Recycle(kept);
        pool.TrimToRecentUse();
        Assert.Equal(1, pool.CountIdle);
        var made = _made;
        Assert.True(pool.Get().IsAlive());
        Assert.Equal(made, _made);
    }

    [Fact]
    public void An_instance_returned_twice_is_refused_so_two_users_never_share_it()
    {
        var pool = MakePool(0);
        var a = pool.Get();
        pool.Recycle(a);
        pool.Recycle(a);
        Assert.Equal(1, pool.CountIdle);
        Assert.Equal(1, a.Recycled);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("already idle", StringComparison.Ordinal));
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void Beyond_the_idle_cap_a_returned_instance_is_destroyed_without_hooks()
    {
        var pool = MakePool(0, maxCapacity: 2);
        var instances = new[] { pool.Get(), pool.Get(), pool.Get() };
        foreach (var instance in instances) pool.Recycle(instance);
        Assert.Equal(2, pool.CountIdle);
        Assert.False(instances[2].IsAlive());
        Assert.Equal(0, instances[2].Recycled);
        Assert.Same(instances[1], pool.Get());
    }

    [Fact]
    public void A_template_without_the_component_is_reported_and_dropped()
    {
        var pool = MakePool(2, template: new Prefab("empty", () => new GameObject("empty")));
        Host.Step();
        Assert.Equal(0, pool.CountIdle);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("has no PooledVoxel", StringComparison.Ordinal));
    }

    [Fact]
    public void Borrowed_collections_come_back_empty_with_their_capacity()
    {
        List<int> first;
        using (ListPool<int>.Get(out first))
        {
            first.AddRange(Enumerable.Range(0, 100));
        }

        using (ListPool<int>.Get(out var second))
        {
            Assert.Same(first, second);
            Assert.Empty(second);
            Assert.True(second.Capacity >= 100);
            using (ListPool<int>.Get(out var nested)) Assert.NotSame(second, nested);
        }

        using (HashSetPool<string>.Get(out var set)) set.Add("x");
        using (HashSetPool<string>.Get(out var again)) Assert.Empty(again);
        using (DictionaryPool<int, string>.Get(out var map)) map[1] = "one";
        using (DictionaryPool<int, string>.Get(out var again)) Assert.Empty(again);
    }

    [Fact]
    public void A_handle_disposed_twice_does_not_lend_one_list_to_two_borrowers()
    {
        var handle = ListPool<long>.Get(out var list);
        handle.Dispose();
        handle.Dispose();
        using (ListPool<long>.Get(out var a))
        using (ListPool<long>.Get(out var b))
        {
            Assert.NotSame(a, b);
        }

        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("handed back twice", StringComparison.Ordinal));
        _ = list;
    }

    private sealed class Scratch
    {
        public int Mark { get; set; }
    }

    [Fact]
    public void A_generic_pool_hands_back_objects_as_they_were()
    {
        var scratch = GenericPool<Scratch>.Get();
        scratch.Mark = 7;
        GenericPool<Scratch>.Release(scratch);
        var again = GenericPool<Scratch>.Get();
        Assert.Same(scratch, again);
        Assert.Equal(7, again.Mark);
    }
}
