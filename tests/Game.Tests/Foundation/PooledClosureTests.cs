using System.Reflection;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public sealed class PooledClosureTests : IDisposable
{
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    // Each test binds its own argument type, so that it has a pool of its own.
    private readonly record struct Reuse(int N);

    private readonly record struct Nested(int N);

    private readonly record struct Twice(int N);

    private readonly record struct NoAlloc(int N);

    private sealed class Payload
    {
    }

    [Fact]
    public void Two_bound_closures_are_distinct_and_come_back_last_pushed_first()
    {
        var calls = new List<int>();
        var first = PooledClosure.Action(new Reuse(1), r => calls.Add(r.N));
        var second = PooledClosure.Action(new Reuse(2), r => calls.Add(r.N));
        Assert.NotSame(first.Target, second.Target);

        first();
        second();
        Assert.Equal(new[] { 1, 2 }, calls);

        var third = PooledClosure.Action(new Reuse(3), r => calls.Add(r.N));
        var fourth = PooledClosure.Action(new Reuse(4), r => calls.Add(r.N));
        Assert.Same(second.Target, third.Target);
        Assert.Same(first.Target, fourth.Target);
    }

    [Fact]
    public void A_callback_binding_a_closure_of_its_own_type_gets_the_running_object_and_keeps_its_arguments()
    {
        var seen = new List<string>();
        Action? inner = null;
        Action outer = null!;
        outer = PooledClosure.Action(new Nested(1), "outer", (n, text) =>
        {
            inner = PooledClosure.Action(new Nested(2), "inner", (m, innerText) => seen.Add(innerText + m.N));
            seen.Add(text + n.N);
        });

        outer();
        Assert.Same(outer.Target, inner!.Target);
        inner();
        Assert.Equal(new[] { "outer1", "inner2" }, seen);
    }

    [Fact]
    public void After_invocation_the_closure_holds_no_callback_and_no_argument()
    {
        var payload = new Payload();
        var action = PooledClosure.Action(payload, 5, "x", (_, _, _) => { });
        action();
        foreach (var field in action.Target!.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            if (field.FieldType == typeof(Action)) continue;
            var value = field.GetValue(action.Target);
            Assert.True(value is null or 0, $"{field.Name} still holds {value}");
        }
    }

    [Fact]
    public void A_callback_invoked_twice_runs_once_and_its_closure_is_lent_to_one_borrower_only()
    {
        var calls = 0;
        var action = PooledClosure.Action(new Twice(1), _ => calls++);
        action();
        action();
        Assert.Equal(1, calls);
        Assert.Contains(_game.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("more than once"));

        var a = PooledClosure.Action(new Twice(2), _ => { });
        var b = PooledClosure.Action(new Twice(3), _ => { });
        Assert.NotSame(a.Target, b.Target);
    }

    [Fact]
    public void Binding_and_invoking_allocate_nothing_after_warm_up()
    {
        var sum = 0L;
        Action<NoAlloc, long> add = (n, k) => sum += n.N + k;
        PooledClosure.Action(new NoAlloc(0), 0L, add)();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) PooledClosure.Action(new NoAlloc(1), i, add)();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }
}
