/*
 * Checks the values a tween shows at known times: easing, delays, loops, pausing, restarting, time
 * scale, and the value types and transform shortcuts. Each test creates tweens, advances time in
 * fixed steps and compares the result with a value worked out by hand. Many step sizes are binary
 * fractions such as 0.25 and 0.5, so those results can be compared exactly. Start values are read
 * when a tween starts rather than when it is made, so the order of creating, stepping and changing
 * a value matters.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class TweenPlaybackTests : TweenTestBase
{
    /// <summary>
    /// The rows differ in how the frames meet the duration: quarters add up exactly, sixty steps of
    /// 1/60 are subject to rounding, and three steps of 0.2 pass 0.5 by 0.1. In each row the end
    /// must come on the last frame, neither one earlier nor one later.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 0.2f, 3)]
    public void A_tween_lands_exactly_on_its_end_value_on_the_frame_its_time_is_reached(float duration, float delta, int frames)
    {
        // 0.7f + (-0.1f - 0.7f) * 1 rounds to a hair below -0.1f: the end must be set, not computed.
        var box = new Box(0.7f);
        var tween = box.To(-0.1f, duration);

        Step(delta, frames - 1);
        Assert.True(tween.IsPlaying);
        Assert.NotEqual(-0.1f, box.Value);

        Step(delta);
        Assert.Equal(-0.1f, box.Value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Values_follow_the_ease_and_the_default_ease_is_out_quad()
    {
        var linear = new Box();
        var byDefault = new Box();
        linear.To(10f, 2f).SetEase(Ease.Linear);
        byDefault.To(10f, 2f);

        var seen = new List<(float, float)>();
        for (var i = 0; i < 4; i++)
        {
            Step(0.5f);
            seen.Add((linear.Value, byDefault.Value));
        }

        // OutQuad is 1 - (1 - t)², so at a quarter of the time it gives 1 - 0.75² = 0.4375, which
        // is 4.375 out of 10.
        Assert.Equal(new[] { (2.5f, 4.375f), (5f, 7.5f), (7.5f, 9.375f), (10f, 10f) }, seen);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_not_when_the_tween_is_made()
    {
        var box = new Box();
        var starts = 0;
        var tween = box.To(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        Step(0.25f);
        Assert.False(tween.HasStarted);
        Assert.Equal(0, box.Writes);
        // Changed while the delay is still running, so the tween must pick up 4 when it starts.
        box.Value = 4f;

        Step(0.25f);
        Assert.True(tween.HasStarted);
        Assert.Equal(4f, tween.StartValue);
        Assert.Equal(4f, box.Value);

        Step(0.5f);
        // Halfway from the captured 4 to 10 is 4 + 6 * 0.5 = 7.
        Assert.Equal(7f, box.Value);
        Step(0.5f);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// Frames fall on the middle and the end of each 1 s loop. On an inner boundary the next loop
    /// has already begun, so Restart shows 0 there; after the third loop nothing follows, so it
    /// shows 10. Incremental moves each loop on by the full range of 10, so 2.5 loops give 25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f, 25f, 30f })]
    public void Loops_at_known_frames(LoopType loopType, float[] expected)
    {
        var box = new Box();
        var steps = 0;
        var tween = box.To(10f, 1f).SetEase(Ease.Linear).SetLoops(3, loopType).OnStepComplete(() => steps++);

        var seen = new List<float>();
        var stepsSeen = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            Step(0.5f);
            seen.Add(box.Value);
            stepsSeen.Add(steps);
        }

        Assert.Equal(expected, seen);
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3 }, stepsSeen);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_yoyo_loop_plays_the_ease_backwards()
    {
        var box = new Box();
        box.To(10f, 1f).SetLoops(2, LoopType.Yoyo);
        Step(1.25f);
        // Going back it retraces the OutQuad curve: a quarter into the return it shows what 3/4 of the way showed.
        Assert.Equal(9.375f, box.Value, 1e-5);
    }

    [Fact]
    public void A_long_frame_reports_every_loop_it_skipped()
    {
        var box = new Box();
        var steps = 0;
        var completes = 0;
        box.To(1f, 0.1f).SetLoops(5).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // One second would hold ten loops of 0.1 s, but only five are set, so five steps and one
        // completion are reported.
        Step(1f);
        Assert.Equal((5, 1, 1f), (steps, completes, box.Value));
    }

    [Fact]
    public void An_endless_loop_never_completes_until_told_and_then_ends_its_current_loop()
    {
        var box = new Box();
        var completed = false;
        var tween = box.To(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).OnComplete(() => completed = true);
        Step(0.5f, 5);
        Assert.Equal(25f, box.Value);
        Assert.True(tween.IsPlaying);
        Assert.Equal(float.PositiveInfinity, tween.Duration());

        // At 2.5 s the third loop is half done. Completing finishes just that loop, which takes
        // the value from 25 to 30.
        tween.Complete();
        Assert.Equal(30f, box.Value);
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Relative_and_from_tweens_resolve_against_the_value_at_start()
    {
        var relative = new Box(3f);
        var from = new Box(8f);
        // Relative adds the 2 to the value found at start, so 3 ends at 5.
        relative.To(2f, 1f).SetRelative();
        // From swaps the ends: the tween starts at the given 2 and runs to the 8 it finds, so
        // halfway it shows 5.
        var fromTween = Tween.From(() => from.Value, v => from.Value = v, 2f, 1f).SetEase(Ease.Linear);

        Step(0.5f);
        Assert.Equal(5f, from.Value);
        Assert.Equal(2f, fromTween.StartValue);
        Step(0.5f);
        Assert.Equal((5f, 8f), (relative.Value, from.Value));
    }

    [Fact]
    public void Pause_holds_the_value_and_play_resumes_from_there()
    {
        var box = new Box();
        var tween = box.To(10f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        tween.Pause();
        // Three seconds is more than the half second left, so a pause that let time pass would
        // show here.
        Step(1f, 3);
        Assert.Equal(5f, box.Value);
        Assert.False(tween.IsPlaying);

        tween.Play();
        Step(0.25f);
        Assert.Equal(7.5f, box.Value);
    }

    [Fact]
    public void Without_auto_kill_a_completed_tween_stays_alive_and_can_be_restarted()
    {
        var box = new Box();
        var completes = 0;
        var updates = 0;
        var tween = box.To(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false)
            .OnComplete(() => completes++).OnUpdate(() => updates++);
        // The 1.5 s cover the 0.5 s delay and the 1 s of play exactly.
        Step(0.5f, 3);
        Assert.True(tween.IsActive && tween.IsComplete && !tween.IsPlaying);
        // Time passing after completion must not complete the tween a second time.
        Step(1f);
        Assert.Equal(1, completes);

        // Restart must go back to the start captured in the first run, 0, and not read this value
        // as a new one.
        box.Value = 99f;
        tween.Restart();
        Assert.Equal(0f, box.Value);
        var updatesBefore = updates;
        Step(0.25f);
        // It waits out its delay again, quietly.
        Assert.Equal(updatesBefore, updates);
        // 0.25 s of the repeated delay remain, so 0.5 s of play are left over and the value is
        // halfway at 5.
        Step(0.75f);
        Assert.Equal(5f, box.Value);
        Step(0.5f);
        Assert.Equal((10f, 2), (box.Value, completes));
    }

    [Fact]
    public void At_time_scale_zero_only_unscaled_tweens_advance()
    {
        var scaled = new Box();
        var unscaled = new Box();
        scaled.To(1f, 1f).SetEase(Ease.Linear);
        unscaled.To(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaledTime: true);

        Runtime.Clock.TimeScale = 0f;
        Host.DeltaTime = 0.25f;
        Host.Step(2);

        Assert.Equal((0f, 0.5f), (scaled.Value, unscaled.Value));
    }

    [Fact]
    public void Elapsed_and_duration_leave_the_delay_out_and_count_loops_when_asked()
    {
        var tween = new Box().To(1f, 1f).SetDelay(0.5f).SetLoops(3);
        Assert.Equal((3f, 1f), (tween.Duration(), tween.Duration(includeLoops: false)));

        Step(0.25f, 2);
        // These 0.5 s were used up by the delay, so nothing has elapsed yet.
        Assert.Equal(0f, tween.Elapsed());
        Step(0.5f, 3);
        // 1.5 s of play is one full loop plus half of the second, and half of the 3 s total.
        Assert.Equal(1.5f, tween.Elapsed());
        Assert.Equal(0.5f, tween.Elapsed(includeLoops: false));
        Assert.Equal(0.5f, tween.ElapsedPercentage());
        Assert.Equal(1, tween.CompletedLoops);
    }

    [Fact]
    public void Every_value_type_interpolates_and_lands_on_its_end()
    {
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var v4 = Vector4.Zero;
        var color = new Color(0f, 0f, 0f, 0f);
        var rotation = Quaternion.Identity;
        var virtualValues = new List<float>();
        Tween.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        Tween.To(() => v4, v => v4 = v, new Vector4(2f, 4f, 6f, 8f), 1f).SetEase(Ease.Linear);
        Tween.To(() => color, c => color = c, new Color(1f, 0.5f, 0.25f, 1f), 1f).SetEase(Ease.Linear);
        var target = Quat.Euler(0f, 90f, 0f);
        Tween.To(() => rotation, q => rotation = q, target, 1f).SetEase(Ease.Linear);
        Tween.Float(2f, 4f, 1f, virtualValues.Add).SetEase(Ease.Linear);

        Step(0.5f);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), v4);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), color);
        // Slerp: half way is half the angle, on the same axis.
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, rotation), 0.01);
        Assert.Equal(45f, Quat.Angle(rotation, target), 0.01);

        Step(0.5f);
        Assert.Equal((new Vector2(2f, 4f), new Vector3(2f, 4f, 6f), new Vector4(2f, 4f, 6f, 8f)), (v2, v3, v4));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), color);
        Assert.Equal(target, rotation);
        // Exactly two entries: one write per frame, and none when the tween was created.
        Assert.Equal(new[] { 3f, 4f }, virtualValues);
    }

    [Fact]
    public void A_curve_ease_is_read_across_its_keys()
    {
        var box = new Box();
        // Keys span 0..2, so half way through the tween reads the curve at 1.
        box.To(10f, 1f).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1.2f), new Keyframe(2f, 1f)));
        Step(0.5f);
        // The curve gives 1.2 here, and the result is not clamped to the end value: 10 * 1.2 = 12.
        Assert.Equal(12f, box.Value, 1e-4);
        Step(0.5f);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Transform_shortcuts_capture_their_start_when_they_start_and_stop_with_their_target()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        var t = new GameObject("cube").Transform;
        t.SetParent(parent, worldPositionStays: false);

        t.MoveTo(new Vector3(20f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.ScaleTo(3f, 1f).SetEase(Ease.Linear);
        // Relative keeps the full turn. As an absolute rotation, 360 degrees equals 0 and there
        // would be nothing to turn through.
        var spin = t.LocalRotateTo(new Vector3(0f, 360f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        Step(0.5f);
        Near(new Vector3(2f, 2f, 2f), t.LocalScale);
        Near(180f, t.LocalEulerAngles.Y, 1e-2f);
        Step(0.5f);
        // The move began at 0.5 s from the parent's position, x = 10, and has covered half the way
        // to 20.
        Near(new Vector3(15f, 0f, 0f), t.Position);
        Assert.False(spin.IsActive);

        // Only the delayed move is still alive; the scale and spin tweens have ended. The
        // shortcuts register the transform as target, which is why it can be used here.
        Assert.Equal(1, Tween.Kill(t));
        Step(1f);
        Near(new Vector3(15f, 0f, 0f), t.Position);
    }

    [Fact]
    public void Local_euler_rotation_takes_the_short_way_round()
    {
        var t = new GameObject("cube").Transform;
        t.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        t.LocalRotateTo(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Step(0.5f);
        // From 350 to 10 the short way is 20 degrees, passing 0 at the middle; the long way would
        // show 180.
        Assert.True(Quat.Angle(Quaternion.Identity, t.LocalRotation) < 0.01f, t.LocalEulerAngles.ToString());
        Step(0.5f);
        Assert.True(Quat.Angle(Quat.Euler(0f, 10f, 0f), t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_tween_eased_with_a_gentle_back_overshoot_passes_its_end_only_a_little()
    {
        var box = new Box();
        box.To(1f, 1f).SetEase(Ease.OutBack, 0.2f);
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            Step(1f / 60f);
            peak = MathF.Max(peak, box.Value);
        }

        Near(1f, box.Value);
        // With overshoot 0.2 the usual OutBack curve is 1 + 1.2u³ + 0.2u², where u = t - 1. It
        // peaks at u = -1/9 with about 1.0008, far below the roughly 1.1 of the customary default.
        Assert.InRange(peak, 1.0005f, 1.0009f);
    }
}
