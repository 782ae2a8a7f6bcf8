/*
 * Checks that a running mix of tweens allocates nothing per frame. The test sets up endless and
 * finite tweens, transform effects and a nested sequence, then steps past the point where first
 * renders set things up. Only after that does it count allocations over 120 frames, in which the
 * finite tweens also end and are dropped. The two counters show that callbacks ran during all
 * this.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class TweenAllocationTests : TweenTestBase
{
    [Fact]
    public void Advancing_running_tweens_and_dropping_finished_ones_allocates_nothing()
    {
        var completions = new Counter();
        var updates = new Counter();
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var transform = new GameObject("mover").Transform;
        for (var i = 0; i < 100; i++)
        {
            // Half loop forever, half finish (and get dropped) while allocations are being counted.
            var tween = new Box().To(1f, 0.5f + i * 0.01f).OnUpdate(updates, static c => c.Value++);
            if (i % 2 == 0) tween.SetLoops(-1, LoopType.Yoyo);
            else tween.SetDelay(0.2f).OnComplete(completions, static c => c.Value++).OnKill(completions, static c => c.Value++);
        }

        Tween.To(() => position, v => position = v, Vector3.One, 0.3f).SetLoops(-1, LoopType.Incremental);
        Tween.To(() => rotation, q => rotation = q, Quat.Euler(0f, 90f, 0f), 0.4f).SetLoops(-1);
        transform.ShakePosition(1f, 1f).SetLoops(-1);
        transform.PunchScale(Vector3.One, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Tween.Sequence()
            .Append(new Box().To(1f, 0.25f))
            .AppendCallback(updates, static c => c.Value++)
            .Join(new Box().To(2f, 0.25f).SetDelay(0.1f))
            .AppendInterval(0.1f)
            .Append(Tween.Sequence().Append(new Box().To(3f, 0.2f)).InsertCallback(0.1f, updates, static c => c.Value++))
            .SetLoops(-1, LoopType.Yoyo);

        // Warm up: first renders capture start values and build the sequences' timelines.
        Step(1f / 60f, 10);
        var completedBefore = completions.Value;

        var allocated = Allocations.LeastOf(() => Step(1f / 60f, 120));

        Assert.Equal(0L, allocated);
        // Odd-numbered tweens end between 0.71 s and 1.69 s, delay included, and each adds two
        // counts, one on completion and one on kill. Warm-up covers about 0.17 s and a measured
        // pass 2 s, so 50 tweens can give 100 counts against the 40 asked for.
        Assert.True(completions.Value - completedBefore >= 40, "most finite tweens should have finished while measuring");
        Assert.True(updates.Value > 0);
    }

    private sealed class Counter
    {
        public int Value { get; set; }
    }
}
