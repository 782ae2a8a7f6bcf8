/*
 * Pins down when tween callbacks run, in what order, and what happens when a tween is killed,
 * completed, linked to an object or made to throw. Most tests build tweens on a Box, advance time
 * with Step and compare a log or a counter with the expected sequence. Record attaches logging
 * callbacks to a tween, and tests clear the shared log when only later events matter. Other tests
 * cover bulk operations by target and the teardown of the runtime.
 */
namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class TweenCallbackTests : TweenTestBase
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Registers two kill callbacks on purpose, so that a log shows both whether each one ran and
    /// in which order. It returns the tween in its own type T, so callers can go on chaining or
    /// keep a typed variable.
    /// </summary>
    private T Record<T>(T tween, string name)
        where T : Tween =>
        tween
            .OnStart(() => _log.Add(name + ".start"))
            .OnUpdate(() => _log.Add(name + ".update"))
            .OnStepComplete(() => _log.Add(name + ".step"))
            .OnComplete(() => _log.Add(name + ".complete"))
            .OnKill(() => _log.Add(name + ".kill1"))
            .OnKill(() => _log.Add(name + ".kill2"));

    [Fact]
    public void Callbacks_come_in_playback_order_and_every_kill_callback_runs_in_order_on_auto_kill()
    {
        Record(new Box().To(1f, 1f).SetLoops(2), "t");
        Step(0.5f, 4);
        // The order around a loop boundary depends on whether another loop follows. At 1.0 the
        // step is reported before the update, which already belongs to the second loop; at 2.0 the
        // last update comes first, then step, complete and the kills.
        Assert.Equal(
            new[]
            {
                "t.start", "t.update", // 0.5
                "t.step", "t.update", // 1.0: first loop over, second begins
                "t.update", // 1.5
                "t.update", "t.step", "t.complete", "t.kill1", "t.kill2", // 2.0
            },
            _log);
    }

    [Fact]
    public void Kill_runs_only_the_kill_callbacks_once_and_freezes_the_value()
    {
        var box = new Box();
        var tween = Record(box.To(1f, 1f), "t");
        Step(0.25f);
        _log.Clear();
        var value = box.Value;

        tween.Kill();
        // The second call must do nothing: the log below holds each kill entry once.
        tween.Kill();
        Step(0.25f, 4);

        Assert.Equal(new[] { "t.kill1", "t.kill2" }, _log);
        Assert.Equal(value, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_complete_finishes_first()
    {
        var box = new Box();
        var tween = Record(box.To(1f, 1f).SetLoops(2), "t");
        // No frame has run yet, so this one call has to produce the start, both loop steps and the
        // completion before the kill callbacks.
        tween.Kill(complete: true);
        Assert.Equal(new[] { "t.start", "t.step", "t.update", "t.step", "t.complete", "t.kill1", "t.kill2" }, _log);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_neither_its_tween_nor_the_others_stop()
    {
        var first = new Box();
        var second = new Box();
        var kills = new List<int>();
        var faulty = first.To(1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnKill(() => throw new InvalidOperationException("kill boom"))
            .OnKill(() => kills.Add(1));
        second.To(1f, 1f).SetEase(Ease.Linear);

        Step(0.5f);
        // The value is written before OnUpdate runs, so the throwing tween still reaches 0.5, and
        // the tween created after it advances in the same frame.
        Assert.Equal((0.5f, 0.5f), (first.Value, second.Value));
        Step(0.5f);
        Assert.Equal((1f, 1f), (first.Value, second.Value));
        Assert.Equal(new[] { 1 }, kills);

        var reported = Logged.Where(e => e.Level == LogLevel.Exception && ReferenceEquals(e.Context, faulty)).Select(e => e.Message);
        // Two frames give two update errors, and the kill adds one more. The second kill callback
        // still ran, as the single entry in kills shows. Each error is logged with the tween
        // itself as context.
        Assert.Equal(new[] { "boom", "boom", "kill boom" }, reported);
    }

    [Fact]
    public void A_setter_that_throws_kills_its_tween_and_the_others_carry_on()
    {
        var healthy = new Box();
        var killed = false;
        // A throwing setter is treated differently from a throwing callback: the tween cannot
        // write its value, so it is killed on that frame, and its kill callback still runs.
        var broken = Tween.To(() => 0f, _ => throw new ObjectDisposedException("gone"), 1f, 1f).OnKill(() => killed = true);
        healthy.To(1f, 1f).SetEase(Ease.Linear);

        Step(0.5f);
        Assert.False(broken.IsActive);
        Assert.True(killed);
        Assert.Equal(0.5f, healthy.Value);
        Assert.Contains(Logged, e => e.Exception is ObjectDisposedException && ReferenceEquals(e.Context, broken));
    }

    [Fact]
    public void State_callbacks_receive_their_state()
    {
        var received = new List<object>();
        var state = new List<string>();
        new Box().To(1f, 0.5f)
            .OnUpdate(state, static s => s.Add("update"))
            .OnComplete(state, static s => s.Add("complete"))
            .OnKill(received, static r => r.Add("killed"));
        Step(0.5f);
        Assert.Equal(new[] { "update", "complete" }, state);
        Assert.Equal(new object[] { "killed" }, received);
    }

    [Fact]
    public void A_tween_made_inside_a_callback_starts_on_the_next_update()
    {
        var follower = new Box();
        Tweener<float>? second = null;
        // The follower is created in the middle of an update. It must wait for the next one,
        // otherwise it would advance by the frame that was already being processed; hence no
        // writes now and 0.5 after another half second.
        new Box().To(1f, 0.5f).OnComplete(() => second = follower.To(1f, 1f).SetEase(Ease.Linear));

        Step(0.5f);
        Assert.NotNull(second);
        Assert.False(second.HasStarted);
        Assert.Equal(0, follower.Writes);

        Step(0.5f);
        Assert.Equal(0.5f, follower.Value);
    }

    [Fact]
    public void A_tween_that_kills_or_completes_itself_from_its_own_update_stops_right_there()
    {
        var killedBox = new Box();
        Tweener<float>? killer = null;
        // Record already set an update callback, yet the expected log has no k.update, so don't
        // rely on a second OnUpdate adding to the first. OnKill does keep both of its callbacks.
        killer = Record(killedBox.To(1f, 1f), "k").OnUpdate(() => killer!.Kill());
        var completedBox = new Box();
        Tweener<float>? completer = null;
        var completes = 0;
        completer = completedBox.To(1f, 1f).OnUpdate(() => completer!.Complete()).OnComplete(() => completes++);

        Step(0.25f);
        // A second frame shows that neither tween runs again: the log gains nothing and completes
        // stays at 1.
        Step(0.25f);

        Assert.Equal(new[] { "k.start", "k.kill1", "k.kill2" }, _log);
        Assert.Equal((1f, 1), (completedBox.Value, completes));
        Assert.False(completer.IsActive);
    }

    [Fact]
    public void A_linked_tween_dies_with_its_object_before_touching_anything()
    {
        var go = new GameObject("ball");
        var box = new Box();
        var tween = Record(box.To(1f, 1f).SetLink(go), "t");
        var paused = Record(new Box().To(1f, 1f).SetLink(go), "p");
        Step(0.25f);
        // A paused tween doesn't advance, but it must still be killed when its linked object dies.
        paused.Pause();
        _log.Clear();
        var writes = box.Writes;

        EngineObject.DestroyImmediate(go);
        Step(0.25f);

        Assert.Equal(new[] { "t.kill1", "t.kill2", "p.kill1", "p.kill2" }, _log);
        Assert.Equal(writes, box.Writes);
        Assert.False(tween.IsActive || paused.IsActive);
    }

    [Fact]
    public void Completing_a_tween_whose_link_is_dead_kills_it_without_finishing()
    {
        var go = new GameObject("ball");
        var box = new Box();
        var tween = Record(box.To(1f, 1f).SetLink(go), "t");
        EngineObject.DestroyImmediate(go);

        // The dead link wins over the request to complete: there is no start, step or complete
        // entry, and the box is never written.
        tween.Complete();

        Assert.Equal(new[] { "t.kill1", "t.kill2" }, _log);
        Assert.Equal(0, box.Writes);
    }

    [Fact]
    public void Target_helpers_act_on_every_tween_of_that_target_and_only_those()
    {
        var target = new object();
        var a = new Box();
        var b = new Box();
        var other = new Box();
        var completed = new List<string>();
        a.To(1f, 1f).SetTarget(target).OnComplete(() => completed.Add("a"));
        b.To(2f, 1f).SetTarget(target).SetDelay(5f).OnComplete(() => completed.Add("b"));
        var untouched = other.To(3f, 1f).SetTarget(new object());

        Assert.True(Tween.IsTweening(target));
        Assert.Equal(2, Tween.Pause(target));
        // Pausing leaves the tweens alive but not playing, so IsTweening turns false while
        // Complete can still find both.
        Assert.False(Tween.IsTweening(target));
        Assert.Equal(2, Tween.Complete(target));

        Assert.Equal(new[] { "a", "b" }, completed);
        // b reaches 2 although its 5 s delay never ran out: completing skips the delay. The third
        // box stays at 0 because its tween has another target.
        Assert.Equal((1f, 2f, 0f), (a.Value, b.Value, other.Value));
        // Completion already auto-killed both tweens, so none are left to count for this target.
        Assert.Equal(0, Tween.Kill(target));
        Assert.Equal(1, Tween.Kill(untouched.Target!));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Tearing_the_runtime_down_kills_every_tween()
    {
        var kills = 0;
        new Box().To(1f, 1f).OnKill(() => kills++);
        Tween.Sequence().Append(new Box().To(1f, 1f).OnKill(() => kills++)).OnKill(() => kills++);
        Runtime.Dispose();
        // The three kills are the single tween, the tween nested in the sequence, and the sequence
        // itself.
        Assert.Equal(3, kills);
    }
}
