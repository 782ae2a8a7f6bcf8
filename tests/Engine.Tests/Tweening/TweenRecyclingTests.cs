/*
 * Checks that tween objects can be reused without one life affecting another. A recyclable tween
 * is played to its end and stepped once more, after which the next tween made is expected to be
 * the same object. Handles taken in the earlier life must then be dead and harmless. Other tests
 * check that plain tweens are not reused, that an ended sequence releases what it referenced, and
 * that repeated pops allocate nothing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class TweenRecyclingTests : TweenTestBase
{
    /// <summary>
    /// Each name needs a matching case in Apply, which throws on an unknown one so that a mistyped
    /// action can't pass as a harmless no-op.
    /// </summary>
    public static TheoryData<string> HandleActions => new() { "kill", "kill and complete", "complete", "pause", "restart" };

    private static void Apply(TweenHandle handle, string action)
    {
        switch (action)
        {
            case "kill": handle.Kill(); break;
            case "kill and complete": handle.Kill(complete: true); break;
            case "complete": handle.Complete(); break;
            case "pause": handle.Pause(); break;
            case "restart": handle.Restart(); break;
            default: throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
    }

    [Theory]
    [MemberData(nameof(HandleActions))]
    public void A_recycled_tween_cannot_be_controlled_through_the_handle_of_its_earlier_life(string action)
    {
        var first = new Box();
        var earlier = first.To(1f, 0.2f).SetRecyclable();
        // Taken while the first life is running; it must stay tied to that life even after the
        // object is reused.
        var stale = earlier.Handle;
        Step(0.25f);
        // The first step ends the tween; this short extra one gives the runtime another update
        // before the next tween is requested.
        Step(0.01f);
        Assert.False(stale.IsActive);

        var second = new Box();
        var later = second.To(10f, 1f).SetEase(Ease.Linear).SetRecyclable();
        // Without this the test would prove nothing, since a fresh object could not be reached
        // through the old handle anyway.
        Assert.Same(earlier, later);
        Step(0.5f);

        Apply(stale, action);

        Assert.Null(stale.Tween);
        Assert.False(stale.IsActive || stale.IsPlaying || stale.IsComplete);
        Assert.True(later.Handle.IsPlaying);
        Step(0.25f);
        // 0.75 s of a 1 s linear tween to 10: the stale action neither paused, restarted nor ended
        // it.
        Near(7.5f, second.Value);
        Near(1f, first.Value);
        Assert.NotEqual(stale, later.Handle);
    }

    [Fact]
    public void A_recycled_sequence_plays_only_its_new_timeline_and_reuses_its_tweens()
    {
        var calls = new List<string>();
        var (a, b) = (new Box(), new Box());
        var first = Tween.Sequence()
            .Append(a.To(1f, 0.2f))
            .AppendCallback(calls, static c => c.Add("first"))
            .OnKill(calls, static c => c.Add("first killed"))
            .SetRecyclable();
        var firstHandle = first.Handle;
        Step(0.25f);
        Step(0.01f);

        var second = Tween.Sequence()
            .Append(b.To(2f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, calls, static c => c.Add("second"))
            .SetRecyclable();
        Assert.Same(first, second);
        firstHandle.Kill();
        Step(0.3f);
        // At 0.3 s the new callback at 0.25 s has run. A leftover from the old timeline would add
        // another "first" or move a away from 1.
        Assert.Equal(["first", "first killed", "second"], calls);
        // 0.3 s of 0.5 s is 60 percent of the way to 2, so 1.2.
        Near(1.2f, b.Value);
        Near(1f, a.Value);
        Step(0.25f);
        Assert.False(second.Handle.IsActive);
        Near(2f, b.Value);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_tween_that_is_not_recyclable_keeps_its_object_to_itself()
    {
        var box = new Box();
        var earlier = box.To(1f, 0.1f);
        var handle = earlier.Handle;
        Step(0.2f);
        Step(0.01f);
        var later = box.To(2f, 0.1f);
        Assert.NotSame(earlier, later);
        Assert.False(handle.IsActive);
        Assert.False(earlier.IsActive);
    }

    [Theory]
    [InlineData("played out")]
    [InlineData("killed")]
    public void A_killed_sequence_an_old_handle_still_reaches_lets_go_of_what_it_held(string end)
    {
        // A recyclable pop plays out and its object goes back to the pool; its owner keeps the old handle, as a
        // pooled voxel does. The object's next life is a plain sequence, which then ends.
        var pop = Tween.Sequence().Append(new Box().To(1f, 0.1f)).SetRecyclable();
        var stale = pop.Handle;
        // The hash code stands for the object's identity, so the test can recognise it later
        // without a reference that would keep it alive.
        var popObject = RuntimeHelpers.GetHashCode(pop);
        pop = null;
        Step(0.2f);
        Step(0.01f);

        var (held, next) = NextLife(end == "killed");
        Assert.Equal(popObject, next);
        Step(0.2f);
        Step(0.01f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The old handle is still reachable and may lead to the sequence, so the box can be
        // collected only if the ended sequence dropped its references.
        Assert.False(held.IsAlive, "the ended sequence still holds its box and callback");
        Assert.False(stale.IsActive);
        // Keeps the handle alive through the collections above; otherwise the runtime could treat
        // it as dead after its last use.
        GC.KeepAlive(stale);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the caller's frame holds the box or
    /// sequence during collection. The box is held twice, by the nested tween and as callback
    /// state, and both must be let go.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Held, int Object) NextLife(bool kill)
    {
        var box = new Box();
        var sequence = Tween.Sequence().Append(box.To(1f, 0.1f)).AppendCallback(box, static b => b.Value = 5f);
        if (kill) sequence.Kill();
        return (new WeakReference(box), RuntimeHelpers.GetHashCode(sequence));
    }

    [Fact]
    public void Pops_made_from_recycled_tweens_allocate_nothing()
    {
        var transforms = new Transform[20];
        for (var i = 0; i < transforms.Length; i++) transforms[i] = new GameObject("voxel " + i).Transform;
        var ended = new Counter();

        void PopAll()
        {
            foreach (var transform in transforms)
            {
                // The previous pop left the scale at zero.
                transform.LocalScale = Vector3.One;
                // The callback gets its state as an argument because a lambda capturing the
                // counter could allocate on its own.
                Tween.Sequence()
                    .Append(transform.ScaleTo(1.2f, 0.05f).SetEase(Ease.InQuad))
                    .Append(transform.ScaleTo(0f, 0.1f))
                    .AppendCallback(ended, static c => c.Value++)
                    .SetLink(transform.GameObject)
                    .SetRecyclable();
            }

            // A pop lasts 0.15 s and twelve frames cover 0.2 s, so the pops have ended before the
            // next round asks for tweens.
            Step(1f / 60f, 12);
        }

        // The first round creates the objects that the measured rounds then reuse.
        PopAll();
        var allocated = Allocations.LeastOf(PopAll);

        Assert.Equal(0L, allocated);
        // Twenty pops from the warm-up and at least twenty from measuring.
        Assert.True(ended.Value >= transforms.Length * 2);
        Assert.All(transforms, t => Assert.Equal(Vector3.Zero, t.LocalScale));
    }

    private sealed class Counter
    {
        public int Value { get; set; }
    }
}
