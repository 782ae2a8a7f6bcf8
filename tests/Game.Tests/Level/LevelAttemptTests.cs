/*
 * Checks that coroutines, tweens and async waits started through LevelAttempt live only as long as
 * the attempt that was current when they began. Each test hands work to an attempt, steps the
 * host's frames, and then reads what the callbacks wrote into the shared _seen list. The current
 * attempt is static state, so each test opens or closes one before relying on it.
 */
using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class LevelAttemptTests : HostFixture
{
    private readonly List<string> _seen = new();

    /// <summary>
    /// Never ends by itself, so a tick count that stays the same over later frames proves that the
    /// routine was stopped.
    /// </summary>
    private IEnumerator Ticking()
    {
        while (true)
        {
            _seen.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void Closing_an_attempt_stops_its_routines_tweens_and_waits_without_their_callbacks()
    {
        var first = LevelAttempt.Open();
        var value = 0f;
        LevelAttempt.StartRoutineInCurrent(Ticking());
        LevelAttempt.Track(Tween.To(() => value, v => value = v, 1f, 1f).OnComplete(() => _seen.Add("tween done")));
        LevelAttempt.Track(Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => _seen.Add("sequence callback")));
        Host.RunOnMainThread(() => LevelAttempt.RunInCurrent(async token =>
        {
            await GameTask.Delay(0.5f, cancellationToken: token);
            _seen.Add("delay done");
        }));
        Host.Step(3);
        var ticks = _seen.Count;

        // Opening a second attempt is what closes the first. The two seconds that follow outlast
        // the 0.5 s waits and the 1 s tween, so leftover work would show up in _seen.
        var second = LevelAttempt.Open();
        Host.StepSeconds(2f);

        Assert.Equal(Enumerable.Repeat("tick", ticks), _seen);
        // The lower bound shows the tween had started; the upper one shows it neither ran on nor
        // jumped to its end value of 1.
        Assert.InRange(value, 0.01f, 0.2f);
        Assert.False(first.IsOpen);
        Assert.True(first.Token.IsCancellationRequested);
        Assert.Same(second, LevelAttempt.Current);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Work_of_an_open_attempt_runs_and_outside_any_level_nothing_joins()
    {
        LevelAttempt.CloseCurrent();
        var loose = Tween.Sequence().AppendInterval(0.2f).AppendCallback(() => _seen.Add("loose"));
        Assert.Same(loose, LevelAttempt.Track(loose));
        // Without a current attempt the routine is refused, not run loose, which is why no "tick"
        // appears in the final list.
        Assert.Null(LevelAttempt.StartRoutineInCurrent(Ticking()));

        LevelAttempt.Open();
        LevelAttempt.Track(Tween.Sequence().AppendInterval(0.2f).AppendCallback(() => _seen.Add("joined")));
        // Started from the main loop, as game code is, so the wait continues there and not on the test runner's threads.
        Host.RunOnMainThread(() => LevelAttempt.RunInCurrent(async token =>
        {
            await GameTask.Delay(0.2f, cancellationToken: token);
            _seen.Add("waited");
        }));
        Host.StepSeconds(0.5f);
        LevelAttempt.CloseCurrent();

        // Sorted because all three waits last 0.2 s and their order within a frame is not under
        // test.
        Assert.Equal(["joined", "loose", "waited"], _seen.Order());
        Assert.Null(LevelAttempt.Current);
    }
}
