/*
 * Checks EaseFunctions.Evaluate in three ways: rules that hold for every member of the enum,
 * symmetries that tie the in, out and in-out forms of a family together, and fixed values worked
 * out from the formulas. The symmetry tests would pass for a family that is wrong in a consistent
 * way, which is why the table of known values is needed as well. Max and Min scan a curve on a
 * grid of 1001 points to measure how far it overshoots.
 */
namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is covered without touching the tests.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// Each row is in, out, in-out. The three share a type, so a row in the wrong order compiles
    /// and shows up just as a failing symmetry. Linear has no such forms and no row.
    /// </summary>
    public static TheoryData<Ease, Ease, Ease> Families => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    private static float E(Ease ease, float t) => EaseFunctions.Evaluate(ease, t);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_exactly_and_runs_into_both_ends(Ease ease)
    {
        // Compared without a tolerance: the ends must be exact, so that a finished tween lands on
        // its target and not beside it.
        Assert.Equal(0f, E(ease, 0f));
        Assert.Equal(1f, E(ease, 1f));
        Assert.Equal(0f, E(ease, -0.5f));
        Assert.Equal(1f, E(ease, 1.5f));
        // Continuity at the ends: a formula that is wrong near an end jumps there.
        Assert.InRange(E(ease, 1e-5f), -0.01f, 0.01f);
        // The margin of 0.01 is needed because the circular eases are steep at one end: InCirc at
        // 1 - 1e-5 is already about 0.0045 below 1.
        Assert.InRange(E(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    public static TheoryData<Ease, float, float> OutOfRangeTimes()
    {
        var data = new TheoryData<Ease, float, float>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // NaN compares false with everything, so it needs its own row beside the times below 0
            // and above 1.
            data.Add(ease, float.NaN, 0f);
            data.Add(ease, -1f, 0f);
            data.Add(ease, 2f, 1f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(OutOfRangeTimes))]
    public void A_time_before_0_or_not_a_number_gives_0_and_a_time_after_1_gives_1(Ease ease, float t, float expected) =>
        Assert.Equal(expected, E(ease, t));

    [Theory]
    [MemberData(nameof(Families))]
    public void In_is_out_played_backwards_and_in_out_passes_the_middle_at_half(Ease @in, Ease @out, Ease inOut)
    {
        // For example InQuad(0.5) = 0.25 = 1 - OutQuad(0.5), since OutQuad(0.5) is 0.75.
        for (var t = 0.05f; t < 1f; t += 0.05f) Assert.Equal(1f - E(@out, 1f - t), E(@in, t), 1e-4);
        Assert.Equal(0.5, E(inOut, 0.5f), 1e-5);
        // The in-out form is point-symmetric about (0.5, 0.5), so the values at 0.3 and 0.7 add up
        // to 1.
        Assert.Equal(1f - E(inOut, 0.3f), E(inOut, 0.7f), 1e-4);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void In_out_is_the_in_ease_then_the_out_ease_at_double_speed(Ease @in, Ease @out, Ease inOut)
    {
        // Back and Elastic are left out on purpose: their in-out forms use a stronger overshoot and a longer period.
        for (var t = 0.05f; t < 0.5f; t += 0.05f) Assert.Equal(E(@in, 2f * t) / 2f, E(inOut, t), 1e-4);
        // The second half maps t back to 0..1 and fills the upper half of the range: at 0.75
        // OutQuad(0.5) = 0.75, giving 0.5 + 0.375 = 0.875.
        for (var t = 0.55f; t < 1f; t += 0.05f) Assert.Equal(0.5f + E(@out, 2f * t - 1f) / 2f, E(inOut, t), 1e-4);
    }

    /// <summary>
    /// Some rows guard special points. OutBounce touches 1 at 1/2.75, well before the end, and
    /// InOutBack at 0.25 is -0.0997, where a halved InBack(0.5) would be -0.0438.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_values(Ease ease, float t, float expected) => Assert.Equal(expected, E(ease, t), 1e-5);

    [Fact]
    public void Back_and_elastic_overshoot_while_the_rest_stay_between_0_and_1()
    {
        Assert.InRange(Max(Ease.OutBack), 1.09f, 1.11f);
        Assert.InRange(Min(Ease.InBack), -0.11f, -0.09f);
        Assert.True(Max(Ease.InOutBack) > 1f && Min(Ease.InOutBack) < 0f);
        Assert.True(Max(Ease.OutElastic) > 1.3f);
        Assert.True(Min(Ease.InElastic) < -0.3f);
        // A sample of eases that must not overshoot; the bounds have no tolerance, so even a
        // rounding error past 1 fails.
        foreach (var ease in new[] { Ease.OutQuad, Ease.InOutSine, Ease.OutExpo, Ease.InOutCirc, Ease.OutBounce, Ease.InBounce })
        {
            Assert.InRange(Min(ease), 0f, 1f);
            Assert.InRange(Max(ease), 0f, 1f);
        }
    }

    /// <summary>
    /// The peak of an out-back of overshoot s is 1 + 4s³ / (27(s + 1)²): 0.2 gives 1.0008, and
    /// BackOvershoot gives 1.1. For InBack the peak column is an upper limit for the lowest value,
    /// not an expected value.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack, 0.2f, 1.0008f)]
    [InlineData(Ease.OutBack, 0f, 1f)]
    [InlineData(Ease.InBack, 0.2f, 0f)]
    [InlineData(Ease.OutBack, EaseFunctions.BackOvershoot, 1.1f)]
    public void A_back_ease_swings_as_far_as_its_overshoot_asks(Ease ease, float overshoot, float peak)
    {
        var max = float.MinValue;
        var min = float.MaxValue;
        for (var i = 0; i <= 1000; i++)
        {
            var v = EaseFunctions.Evaluate(ease, i / 1000f, overshoot);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }

        // The tolerance of 5e-4 is smaller than the 8e-4 rise at overshoot 0.2, so an ease that
        // ignored the argument and stayed at 1 would fail.
        if (ease == Ease.OutBack) Assert.Equal(peak, max, 5e-4);
        else Assert.True(min < peak && min > -0.05f, $"an in-back of overshoot {overshoot} dips to {min}");
        // The overshoot argument must leave eases outside the back family unchanged.
        Assert.Equal(E(Ease.InQuad, 0.4f), EaseFunctions.Evaluate(Ease.InQuad, 0.4f, overshoot));
    }

    private static float Max(Ease ease)
    {
        var max = float.MinValue;
        for (var i = 0; i <= 1000; i++) max = MathF.Max(max, E(ease, i / 1000f));
        return max;
    }

    private static float Min(Ease ease)
    {
        var min = float.MaxValue;
        for (var i = 0; i <= 1000; i++) min = MathF.Min(min, E(ease, i / 1000f));
        return min;
    }
}
