/*
 * Pins down how a curve turns a time into a value: cubic Hermite segments between keys, flat
 * outside them, and steps where a tangent is infinite. Expected values are worked out by hand from
 * the Hermite weights. The later tests cover editing, where keys are re-sorted and the returned
 * index tells where a key ended up.
 */
namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(3f, 10f)]
    public void A_linear_curve_is_a_straight_line_held_flat_outside_its_keys(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 2f, 10f).Evaluate(time), 1e-5);

    [Fact]
    public void A_time_that_is_not_a_number_reads_as_the_first_key_as_a_gradient_reads_it_as_the_start()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 3f), new Keyframe(0.5f, 7f), new Keyframe(1f, 5f));
        // NaN fails every ordered comparison, so plain range checks would let it through. The
        // three keys have different values, so a 3 can come just from the first.
        Assert.Equal(3f, curve.Evaluate(float.NaN));
    }

    [Fact]
    public void Ease_in_out_leaves_and_arrives_flat_and_is_symmetric()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5, curve.Evaluate(0.5f), 1e-6);
        // With flat tangents the segment is 3t² - 2t³, which at 0.25 is 0.1875 - 0.03125 =
        // 0.15625.
        Assert.Equal(0.15625, curve.Evaluate(0.25f), 1e-6);
        Assert.Equal(1.0 - curve.Evaluate(0.25f), curve.Evaluate(0.75f), 1e-6);
        Assert.True(curve.Evaluate(0.01f) < 0.001f);
    }

    [Fact]
    public void Segments_are_hermite_with_the_keys_tangents()
    {
        // Only an outgoing slope of 4 at the first key: the bump peaks at h10(0.5) * 4 = 0.5.
        var bump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 0f));
        Assert.Equal(0.5, bump.Evaluate(0.5f), 1e-6);
        // Matching slopes of 1 on a rise of 1 make a straight line.
        var line = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        Assert.Equal(0.3, line.Evaluate(0.3f), 1e-6);
        // A segment over a longer span scales the tangents by the span.
        var wide = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(4f, 4f, 1f, 0f));
        // At a quarter of the span, slopes of 1 scaled by 4 give 0.5625 + 0.625 - 0.1875 = 1;
        // unscaled they would give 0.71875.
        Assert.Equal(1.0, wide.Evaluate(1f), 1e-5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var stepped = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f), new Keyframe(2f, 7f));
        Assert.Equal(1f, stepped.Evaluate(0.99f));
        Assert.Equal(5f, stepped.Evaluate(1f));
        Assert.Equal(6.0, stepped.Evaluate(1.5f), 1e-5);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_a_key_at_an_existing_time_replaces_it()
    {
        var curve = new AnimationCurve();
        // An empty curve reads 0, and a single key holds its value at all times.
        Assert.Equal(0f, curve.Evaluate(3f));
        curve.AddKey(2f, 4f);
        Assert.Equal(4f, curve.Evaluate(-10f));
        curve.AddKey(0f, 0f);
        Assert.Equal(1, curve.AddKey(2f, 8f));
        Assert.Equal(new[] { 0f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(8f, curve.Evaluate(2f));
        // The key at index 1 moves from time 2 to -1, ahead of the key at 0, so its new index is
        // 0.
        Assert.Equal(0, curve.MoveKey(1, new Keyframe(-1f, 3f)));
        Assert.Equal(3f, curve.Evaluate(-1f));
    }

    [Fact]
    public void Constant_is_the_same_everywhere()
    {
        var curve = AnimationCurve.Constant(0f, 1f, 3f);
        foreach (var t in new[] { -1f, 0f, 0.4f, 1f, 9f }) Assert.Equal(3f, curve.Evaluate(t));
    }
}
