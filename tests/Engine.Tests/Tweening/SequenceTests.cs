/*
 * Pins down how a sequence lays tweens, callbacks and other sequences on one timeline and in what
 * order it runs them. Most tests build a sequence, advance it with Step(seconds, repeats), and
 * compare box values or the lines collected in _log. Values show where the timeline stands, and
 * the log shows which callbacks ran and in what order, also when a callback kills or completes a
 * tween while a sequence is being processed. Step sizes are mostly halves and quarters, which
 * floats hold exactly, so many values are compared without a tolerance.
 */
namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenTestBase
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Returns an action that logs later, when the sequence calls it, not while the sequence is
    /// being built.
    /// </summary>
    private Action Say(string entry) => () => _log.Add(entry);

    /// <summary>
    /// The linear ease makes the expected values simple fractions of the time. Start and completion
    /// are logged just when a name is given, so unnamed tweens keep the log short.
    /// </summary>
    private Tweener<float> Linear(Box box, float end, float duration, string? name = null)
    {
        var tween = box.To(end, duration).SetEase(Ease.Linear);
        if (name is not null) tween.OnStart(Say(name + ".start")).OnComplete(Say(name + ".complete"));
        return tween;
    }

    [Fact]
    public void Append_join_insert_prepend_and_intervals_place_items_on_the_timeline()
    {
        var (w, x, y, z) = (new Box(), new Box(), new Box(), new Box());
        var seq = Tween.Sequence()
            .Append(Linear(x, 1f, 1f)) // 0.5 .. 1.5 once the prepend below shifts it
            .Join(Linear(y, 1f, 0.5f)) // 0.5 .. 1.0
            .AppendInterval(0.5f) // empty until 2.0
            .Append(Linear(x, 3f, 1f)) // 2.0 .. 3.0, starting from wherever x is then
            .Insert(0.25f, Linear(z, 1f, 0.5f)) // 0.75 .. 1.25
            .Prepend(Linear(w, 1f, 0.5f)); // 0 .. 0.5
        // 1 + 0.5 + 1 for the appended items, plus 0.5 for the prepended one. The joined and
        // inserted tweens lie inside that span and add nothing.
        Assert.Equal(3f, seq.Duration());

        var seen = new List<(float W, float X, float Y, float Z)>();
        for (var i = 0; i < 12; i++)
        {
            Step(0.25f);
            seen.Add((w.Value, x.Value, y.Value, z.Value));
        }

        Assert.Equal((0.5f, 0f, 0f, 0f), seen[0]);
        // After four steps the time is 1.0: x is halfway through 0.5..1.5, y has just ended, and z
        // is halfway through 0.75..1.25.
        Assert.Equal((1f, 0.5f, 1f, 0.5f), seen[3]);
        Assert.Equal((1f, 1f, 1f, 1f), seen[5]);
        Assert.Equal((1f, 1f, 1f, 1f), seen[7]);
        // At 2.5 the second x tween is halfway from 1 to 3. It starts from the 1 left by the
        // first, not from the 0 that x held when the sequence was built.
        Assert.Equal((1f, 2f, 1f, 1f), seen[9]);
        Assert.Equal((1f, 3f, 1f, 1f), seen[11]);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Nested_tweens_stop_updating_on_their_own_and_their_delay_counts_inside_the_sequence()
    {
        var box = new Box();
        var inner = Linear(box, 1f, 1f).SetDelay(0.5f);
        var seq = Tween.Sequence().Append(inner);
        Assert.True(inner.IsNested);
        Assert.Equal(1.5f, seq.Duration());
        // Appending hands the inner tween over to the sequence, so the sequence alone is counted.
        Assert.Equal(1, Tweens.Count);

        Step(0.25f);
        Assert.False(inner.HasStarted);
        Step(0.75f);
        // The time is now 1.0, of which 0.5 was delay, so the tween of one second is halfway.
        Assert.Equal(0.5f, box.Value);
        // A nested tween follows its owner's clock and can't be paused by itself.
        Assert.Throws<InvalidOperationException>(() => inner.Pause());
        Step(0.5f);
        Assert.Equal(1f, box.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Callbacks_fire_in_time_order_from_the_first_update_to_just_before_on_complete()
    {
        Tween.Sequence()
            .AppendCallback(Say("at 0"))
            .Append(Linear(new Box(), 1f, 1f, "a"))
            .AppendCallback(Say("at end"))
            .InsertCallback(0.5f, Say("at 0.5"))
            .OnComplete(Say("sequence.complete"));

        Step(0.25f);
        Assert.Equal(new[] { "at 0", "a.start" }, _log);
        Step(0.25f, 2);
        // The callback at 0.5 was added after the one at the end, yet runs first: time decides,
        // not the order of building.
        Assert.Equal(new[] { "at 0", "a.start", "at 0.5" }, _log);
        Step(0.5f);
        // At time 1 the tween completes before the callback appended behind it, and the sequence's
        // own completion comes last.
        Assert.Equal(new[] { "at 0", "a.start", "at 0.5", "a.complete", "at end", "sequence.complete" }, _log);
    }

    [Fact]
    public void Complete_runs_every_remaining_step_and_callback_in_time_order_even_when_they_drive_other_tweens()
    {
        var other = new Box();
        var otherTween = Linear(other, 1f, 5f).OnComplete(Say("other.complete")).OnKill(Say("other.kill"));
        var e = new Box();
        var otherSequence = Tween.Sequence()
            .AppendCallback(Say("otherSequence.at 0"))
            .Append(Linear(e, 1f, 1f, "e"))
            .OnComplete(Say("otherSequence.complete"));

        var (a, x, b) = (new Box(), new Box(), new Box());
        var inner = Tween.Sequence()
            .Append(Linear(x, 1f, 1f, "x"))
            .InsertCallback(0.5f, Say("inner.at 0.5"))
            .OnComplete(Say("inner.complete"));
        var seq = Tween.Sequence()
            .Append(Linear(a, 1f, 1f, "a").OnKill(Say("a.kill"))) // 0 .. 1
            .AppendCallback(() =>
            {
                _log.Add("at 1: kill other");
                otherTween.Kill();
            })
            .Append(inner) // 1 .. 2
            .AppendCallback(() =>
            {
                _log.Add("at 2: complete other sequence");
                otherSequence.Complete();
            })
            .InsertCallback(0.5f, Say("at 0.5"))
            .Append(Linear(b, 5f, 1f, "b")) // 2 .. 3
            .AppendCallback(Say("at 3"))
            .OnComplete(Say("sequence.complete"))
            .OnKill(Say("sequence.kill"));

        // Called before any Step, so the whole timeline still lies ahead and has to be played
        // within this one call.
        seq.Complete();

        // The timeline is walked from event to event, not jumped: "at 0.5" falls between the start
        // and the end of a. The other sequence runs to its end inside the callback that completes
        // it, before b starts. The line a.kill comes near the end because a nested tween stays
        // alive until its owner is finished.
        Assert.Equal(
            new[]
            {
                "a.start", "at 0.5", "a.complete", "at 1: kill other", "other.kill",
                "x.start", "inner.at 0.5", "x.complete", "inner.complete",
                "at 2: complete other sequence", "otherSequence.at 0", "e.start", "e.complete", "otherSequence.complete",
                "b.start", "b.complete", "at 3", "sequence.complete", "a.kill", "sequence.kill",
            },
            _log);
        // The other tween keeps 0, as it was killed before its first update, while the other
        // sequence was completed and so brought e to 1.
        Assert.Equal((1f, 1f, 5f, 1f, 0f), (a.Value, x.Value, b.Value, e.Value, other.Value));
        Assert.False(seq.IsActive || otherSequence.IsActive || otherTween.IsActive);
    }

    [Fact]
    public void Kill_runs_no_step_and_no_callback_except_the_kill_callbacks()
    {
        var box = new Box();
        var seq = Tween.Sequence()
            .Append(Linear(box, 1f, 1f, "a").OnKill(Say("a.kill")))
            .AppendCallback(Say("at 1"))
            .Append(Tween.Sequence().AppendCallback(Say("inner.at 0")).OnKill(Say("inner.kill")))
            .OnComplete(Say("sequence.complete"))
            .OnKill(Say("sequence.kill"));
        Step(0.25f);
        // Drops the "a.start" line from the first step, so the log holds just what the kill
        // causes.
        _log.Clear();

        seq.Kill();
        Step(1f, 3);

        // Nested items are killed before their owner, and the inner sequence gets its kill
        // callback although it never started.
        Assert.Equal(new[] { "a.kill", "inner.kill", "sequence.kill" }, _log);
        Assert.Equal(0.25f, box.Value);
    }

    [Fact]
    public void Start_values_are_captured_in_time_order_inside_a_sequence()
    {
        var box = new Box();
        Tween.Sequence()
            .Append(Linear(box, 4f, 1f))
            .AppendCallback(() => box.Value = 10f)
            .Append(Linear(box, 20f, 1f));

        // A start captured while building would read 10 here, and one captured before the callback
        // would read 12.
        Step(0.5f, 3);
        // The second tween starts after the callback at 1 moved the value, so it runs 10 → 20.
        Assert.Equal(15f, box.Value);
    }

    [Fact]
    public void A_callback_that_completes_its_own_sequence_does_not_repeat_anything()
    {
        // Declared apart from the assignment so that the callback can refer to it; it is set by
        // the time a Step runs the callback.
        Sequence? seq = null;
        seq = Tween.Sequence()
            .AppendCallback(Say("first"))
            .AppendCallback(() =>
            {
                _log.Add("second completes");
                seq!.Complete();
            })
            .AppendCallback(Say("third"))
            .Append(Linear(new Box(), 1f, 1f, "a"))
            .AppendCallback(Say("at end"))
            .OnComplete(Say("sequence.complete"));

        Step(0.1f);
        // A second step would bring out any callback that was still queued after the completion.
        Step(0.1f);

        Assert.Equal(new[] { "first", "second completes", "third", "a.start", "a.complete", "at end", "sequence.complete" }, _log);
    }

    [Fact]
    public void A_nested_callback_that_completes_the_outer_sequence_lets_the_rest_of_its_own_step_run()
    {
        Sequence? outer = null;
        var inner = Tween.Sequence()
            .Append(Linear(new Box(), 1f, 1f))
            .AppendCallback(() =>
            {
                _log.Add("inner end completes outer");
                outer!.Complete();
            })
            .AppendCallback(Say("inner end, next"))
            .OnComplete(Say("inner.complete"));
        outer = Tween.Sequence().Append(inner).OnComplete(Say("outer.complete"));

        // Two steps reach time 1, where the inner sequence's end callbacks and the end of the
        // outer one fall due together.
        Step(0.5f, 2);

        // The outer completion arrives in the middle of the inner step, but the inner sequence's
        // remaining callback and completion still run, once each, before the outer one reports.
        Assert.Equal(new[] { "inner end completes outer", "inner end, next", "inner.complete", "outer.complete" }, _log);
    }

    [Fact]
    public void Yoyo_sequences_play_back_and_fire_callbacks_crossed_either_way()
    {
        var box = new Box();
        Tween.Sequence()
            .Append(Linear(box, 10f, 1f))
            .InsertCallback(0.5f, Say("half"))
            .SetLoops(2, LoopType.Yoyo);

        var seen = new List<(float, int)>();
        for (var i = 0; i < 4; i++)
        {
            Step(0.5f);
            seen.Add((box.Value, _log.Count));
        }

        // Forward 0 to 5 to 10, then back through 5 to 0. The count rises to 1 at 0.5 s and to 2
        // at 1.5 s, when the way back reaches the same point.
        Assert.Equal(new[] { (5f, 1), (10f, 1), (5f, 2), (0f, 2) }, seen);
    }

    [Fact]
    public void Restarting_sequence_loops_rewind_their_tweens_and_fire_start_callbacks_again()
    {
        var box = new Box();
        var seq = Tween.Sequence()
            .AppendCallback(Say("at 0"))
            .Append(Linear(box, 4f, 1f))
            .Append(Linear(box, 8f, 1f))
            .InsertCallback(1.5f, Say("at 1.5"))
            .SetLoops(2)
            .OnStepComplete(Say("loop"));

        Step(0.5f, 3);
        // At 1.5 s the second tween is halfway from 4 to 8.
        Assert.Equal(6f, box.Value);
        Step(0.5f);
        // On the loop boundary the new loop has begun: everything is back at its captured start.
        Assert.Equal(0f, box.Value);
        // The step that lands on 2.0 s ends the first loop and also opens the second, so "at 0"
        // follows "loop" within the same step.
        Assert.Equal(new[] { "at 0", "at 1.5", "loop", "at 0" }, _log);
        Step(0.5f);
        Assert.Equal(2f, box.Value);
        Step(0.5f, 3);
        // The last loop has none after it, so the value stays at its end and is not rewound.
        Assert.Equal(8f, box.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void The_sequence_ease_shapes_its_whole_timeline()
    {
        var box = new Box();
        Tween.Sequence().Append(Linear(box, 10f, 1f)).SetEase(Ease.OutQuad);
        Step(0.5f);
        // OutQuad(0.5) = 0.75, so the linear tween inside is placed at 0.75 of its second and
        // reads 7.5.
        Assert.Equal(7.5f, box.Value);
    }

    [Fact]
    public void A_nested_tween_whose_link_died_is_killed_and_the_sequence_carries_on()
    {
        var go = new GameObject("piece");
        var (linked, free) = (new Box(), new Box());
        var seq = Tween.Sequence()
            .Append(Linear(linked, 1f, 1f).SetLink(go).OnKill(Say("linked.kill")))
            .Join(Linear(free, 1f, 1f));
        Step(0.25f);
        // Counting writes shows that the killed tween is no longer applied at all, which an
        // unchanged value alone would not prove.
        var writes = linked.Writes;

        EngineObject.DestroyImmediate(go);
        Step(0.25f);

        Assert.Equal(new[] { "linked.kill" }, _log);
        Assert.Equal(writes, linked.Writes);
        Assert.Equal(0.5f, free.Value);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Building_rules_are_enforced()
    {
        var started = Tween.Sequence().Append(new Box().To(1f, 1f));
        var running = new Box().To(1f, 1f);
        // One short step starts both the sequence and the loose tween, and leaves them far from
        // their end of 1 s.
        Step(0.1f);

        var error = Assert.Throws<InvalidOperationException>(() => started.Append(new Box().To(1f, 1f)));
        Assert.Contains("already started", error.Message);
        Assert.Throws<InvalidOperationException>(() => started.AppendCallback(() => { }));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));

        var outer = Tween.Sequence();
        var inner = Tween.Sequence();
        outer.Append(inner);
        // The outer sequence already holds the inner one, so this would make a loop of owners.
        Assert.Throws<ArgumentException>(() => inner.Append(outer));
        // An item can have one owner, and the inner sequence already belongs to the outer.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(inner));
        // Here the fault lies in the item's settings and not in its state, hence the argument
        // exception.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(new Box().To(1f, 1f).SetLoops(-1)));
    }
}
