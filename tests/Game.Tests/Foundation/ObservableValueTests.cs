/*
 * Covers the behaviour the observable types share: bounds, change events, conversions, equality,
 * the registry of instances and owned subscriptions. An assignment is clamped, compared with the
 * stored value and, if it differs, stored before the handlers run. A read clamps too but leaves
 * the stored number alone, so widening a bound can bring it back. Most tests need no host; the
 * subscription test makes one because it depends on the lifetime of components.
 */
using VoxelVolley.Engine;
using System.Runtime.CompilerServices;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public class ObservableValueTests
{
    /// <summary>
    /// With a maximum of 5 and 8 stored, setting 5 still tells, because it is compared with the
    /// stored 8 and not with the 5 that a read gives. With bounds 1 to 10, setting 12 stores and
    /// tells 10; 15 and 10 then both come to the same 10 and stay silent.
    /// </summary>
    public static TheoryData<string, long, long, long, long[], string, long> LongCases() => new()
    {
        // case, min, max, stored at start, values set, change events seen, value read at the end
        { "setting the same value twice raises one event", 0, long.MaxValue, 0, new long[] { 7, 7 }, "7", 7 },
        { "setting the stored value raises nothing", 0, long.MaxValue, 7, new long[] { 7 }, "", 7 },
        { "a lowered maximum clamps the read; setting it stores it and tells", 0, 5, 8, new long[] { 5 }, "5", 5 },
        { "below the minimum stores the minimum", 0, long.MaxValue, 4, new long[] { -3 }, "0", 0 },
        { "at the minimum already: clamped to the same, no event", 0, long.MaxValue, 0, new long[] { -3 }, "", 0 },
        { "above the maximum stores the maximum, once", 1, 10, 3, new long[] { 12, 15, 10 }, "10", 10 },
        { "the round number may go negative", int.MinValue, long.MaxValue, 0, new long[] { -4, 4 }, "-4 4", 4 },
    };

    [Theory]
    [MemberData(nameof(LongCases))]
    public void A_long_tells_only_real_changes_within_its_bounds(string @case, long min, long max, long stored, long[] sets, string events, long final)
    {
        var value = new ObservableLong(stored) { MinValue = min, MaxValue = max };
        var seen = new List<long>();
        value.OnValueChanged += seen.Add;
        foreach (var v in sets) value.Value = v;
        Assert.True(events == string.Join(" ", seen), $"{@case}: events \"{string.Join(" ", seen)}\"");
        Assert.Equal(final, value.Value);
    }

    [Fact]
    public void Bounds_the_wrong_way_round_fail_both_ways_and_keep_the_stored_value()
    {
        // Setting the bounds does not check them against each other, so the failure comes at the
        // first read or write. Lowering the minimum to 0 makes 3 valid again and shows that the
        // failed write of 4 stored nothing.
        var value = new ObservableLong(3) { MinValue = 10, MaxValue = 5 };
        Assert.Throws<ArgumentException>(() => value.Value);
        Assert.Throws<ArgumentException>(() => value.Value = 4);
        value.MinValue = 0;
        Assert.Equal(3, value.Value);
    }

    [Fact]
    public void Reading_does_not_change_what_is_stored()
    {
        var value = new ObservableLong(8) { MaxValue = 5 };
        Assert.Equal(5, value.Value);
        value.MaxValue = 10;
        Assert.Equal(8, value.Value);
    }

    [Fact]
    public void A_bool_tells_only_real_changes_and_relays_once_after_rehooking()
    {
        var flag = new ObservableBool();
        var seen = new List<bool>();
        Action<bool> first = seen.Add;
        flag.OnValueChanged += first;
        flag.Value = true;
        flag.Value = true;
        Assert.Equal(new[] { true }, seen);

        flag.OnValueChanged -= first;
        flag.Value = false;
        Assert.Equal(new[] { true }, seen);

        // The change to false happened with no handler attached and is not replayed; the new
        // handler hears just the next change.
        var second = new List<bool>();
        flag.OnValueChanged += second.Add;
        flag.Value = true;
        Assert.Equal(new[] { true }, second);
        Assert.Equal("True", flag.ToString());
        Assert.True(flag);
    }

    [Fact]
    public void Conversions_and_equality_go_by_value_and_hashing_by_identity()
    {
        // A number above 32 bits shows the difference: the int conversion keeps the low 32 bits,
        // here 7, and does not throw.
        var big = new ObservableLong((1L << 32) + 7);
        int low = big;
        long whole = big;
        Assert.Equal(7, low);
        Assert.Equal((1L << 32) + 7, whole);

        var a = new ObservableLong(7);
        var b = new ObservableLong(7);
        Assert.True(a == b);
        Assert.True(a.Equals(b));
        Assert.False(a != b);
        Assert.False(a == null);
        Assert.True((ObservableLong?)null == null);
        // Equal counters can have different hash codes, so hashed collections cannot be relied on
        // to treat them as one key.
        Assert.Equal(RuntimeHelpers.GetHashCode(a), a.GetHashCode());
        Assert.Equal("7", a.ToString());
    }

    [Fact]
    public void ForceInvoke_calls_the_handlers_without_storing()
    {
        var value = new ObservableLong(3);
        var seen = new List<long>();
        value.OnValueChanged += seen.Add;
        value.ForceInvokeOnValueChanged();
        // The argument goes to the handlers alone; without one they get the current value.
        value.ForceInvokeOnValueChanged(9);
        Assert.Equal(new long[] { 3, 9 }, seen);
        Assert.Equal(3, value.Value);
    }

    [Fact]
    public void The_untyped_value_reads_and_writes_through_the_typed_one()
    {
        IObservableValue value = new ObservableLong(2) { MaxValue = 5 };
        Assert.Equal(2L, value.Value);
        // The interface passes a boxed long, and the write still goes through the bounds, so 9
        // becomes 5.
        value.Value = 9L;
        Assert.Equal(5L, value.Value);
    }

    [Fact]
    public void A_throwing_change_handler_stops_the_rest_and_the_value_stays()
    {
        var value = new ObservableLong();
        var later = 0;
        value.OnValueChanged += _ => throw new InvalidOperationException();
        value.OnValueChanged += _ => later++;
        // The value is stored before the handlers run in order, so the exception reaches the
        // caller of the setter with 4 kept and the second handler not called.
        Assert.Throws<InvalidOperationException>(() => value.Value = 4);
        Assert.Equal(4, value.Value);
        Assert.Equal(0, later);
    }

    [Fact]
    public void Enumerating_yields_the_live_counters_newest_first_and_drops_dead_entries()
    {
        var older = new ObservableEnergy();
        var newer = new ObservableEnergy();
        var dead = MakeGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(dead, w => Assert.False(w.TryGetTarget(out _)));

        var yielded = new List<ObservableEnergy>();
        // Walking the instances is what prunes the registry, so the check for dead entries has to
        // come after this loop.
        foreach (var energy in IObservableValue.EnumerateInstances<ObservableEnergy>()) yielded.Add(energy);

        // Equal values are Equals, so look the two up by identity.
        var newerAt = yielded.FindIndex(e => ReferenceEquals(e, newer));
        var olderAt = yielded.FindIndex(e => ReferenceEquals(e, older));
        Assert.True(newerAt >= 0 && newerAt < olderAt, $"newer at {newerAt}, older at {olderAt}");
        // The registry is static and other tests may create observables at the same time, so it is
        // read under its lock.
        lock (IObservableValue.RegistryLock)
        {
            Assert.DoesNotContain(IObservableValue.Instances, entry => !entry.TryGetTarget(out _));
        }

        GC.KeepAlive(older);
        GC.KeepAlive(newer);
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the three objects lingers in the caller's
    /// frame and keeps them alive through the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<IObservableValue>> MakeGarbage() =>
        new() { new(new ObservableLong(1)), new(new ObservableBool()), new(new ObservableEnergy()) };

    [Fact]
    public void A_subscription_owned_by_a_component_ends_with_it_and_can_end_earlier()
    {
        using var game = new HostFixture();
        var value = new ObservableLong(0);
        var heard = new List<string>();
        var kept = new GameObject("kept").AddComponent<Owner>();
        var destroyed = new GameObject("destroyed").AddComponent<Owner>();
        var early = value.Subscribe(kept, v => heard.Add("early " + v));
        value.Subscribe(kept, v => heard.Add("kept " + v));
        value.Subscribe(destroyed, v => heard.Add("destroyed " + v));

        // The first change reaches all three handlers in subscription order. Destroying one owner
        // and disposing the early handle then leave a single handler for the second, although both
        // kept subscriptions have the same owner.
        value.Value = 1;
        EngineObject.DestroyImmediate(destroyed.GameObject);
        early.Dispose();
        value.Value = 2;

        Assert.Equal(["early 1", "kept 1", "destroyed 1", "kept 2"], heard);
    }

    /// <summary>
    /// An empty component whose lifetime is all the subscription test needs.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }
}
