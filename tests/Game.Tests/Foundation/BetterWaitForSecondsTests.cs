/*
 * Checks that the wait objects lent by BetterWaitForSeconds end when they should and return to a
 * shared pool. The routines on WaitingComponent record the object they were lent before yielding
 * it and count themselves finished afterwards, so a test can step the host and then compare object
 * identity, the finished count and IdleWaitCount. The pool outlives a single wait, so its size is
 * either read relative to an earlier count or drained first.
 */
using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public class BetterWaitForSecondsTests : HostFixture
{
    public sealed class WaitingComponent : Behaviour
    {
        public List<object> Waits { get; } = new();

        public int Finished { get; private set; }

        public IEnumerator WaitScaled(float seconds)
        {
            var wait = BetterWaitForSeconds.Wait(seconds);
            Waits.Add(wait);
            yield return wait;
            Finished++;
        }

        public IEnumerator WaitReal(float seconds)
        {
            var wait = BetterWaitForSeconds.WaitRealtime(seconds);
            Waits.Add(wait);
            yield return wait;
            Finished++;
        }
    }

    private readonly WaitingComponent _waiter;

    public BetterWaitForSecondsTests() => _waiter = new GameObject("waiter").AddComponent<WaitingComponent>();

    [Fact]
    public void A_zero_wait_ends_on_its_first_poll_and_its_object_is_reused_next()
    {
        _waiter.StartRoutine(_waiter.WaitScaled(0f));
        // Read after the routine has run up to its yield, so its object is already out of the pool
        // and its return shows as idle + 1.
        var idle = BetterWaitForSeconds.IdleWaitCount;
        Host.Step();
        Assert.Equal(1, _waiter.Finished);
        Assert.Equal(idle + 1, BetterWaitForSeconds.IdleWaitCount);
        Assert.Same(_waiter.Waits[0], BetterWaitForSeconds.Wait(1f));
    }

    [Fact]
    public void Two_routines_waiting_at_once_hold_two_objects_and_both_come_back()
    {
        // Lent out and never polled, as by a stopped routine: the pool starts this test empty.
        while (BetterWaitForSeconds.IdleWaitCount > 0) _ = BetterWaitForSeconds.Wait(0f);
        _waiter.StartRoutine(_waiter.WaitScaled(0.1f));
        _waiter.StartRoutine(_waiter.WaitScaled(0.2f));
        Assert.NotSame(_waiter.Waits[0], _waiter.Waits[1]);
        // 0.3 seconds covers both waits, 0.1 and 0.2; the drained pool then holds just the two
        // returned objects.
        Host.StepSeconds(0.3f);
        Assert.Equal(2, _waiter.Finished);
        Assert.Equal(2, BetterWaitForSeconds.IdleWaitCount);
    }

    [Fact]
    public void With_time_stopped_only_the_real_time_wait_ends()
    {
        Time.TimeScale = 0f;
        _waiter.StartRoutine(_waiter.WaitScaled(0.5f));
        _waiter.StartRoutine(_waiter.WaitReal(0.5f));
        Host.StepSeconds(1f);
        Assert.Equal(1, _waiter.Finished);
        Assert.True(((CustomYieldInstruction)_waiter.Waits[0]).KeepWaiting);
        Time.TimeScale = 1f;
        // The scaled wait gained nothing while time stood still, so it needs its full 0.5 seconds
        // now.
        Host.StepSeconds(0.6f);
        Assert.Equal(2, _waiter.Finished);
    }
}
