/*
 * Checks that a gradient evaluates its colour keys and alpha keys as two separate tracks, in both
 * blend modes, and that keys with unusable times are dropped without spoiling the rest.
 */
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Effects;

public sealed class GradientTests : EngineFixture
{
    /// <summary>
    /// The colour keys are deliberately out of time order (1, 0, 0.5), so correct results also show
    /// that the order given does not matter.
    /// </summary>
    private static Gradient ThreeKeys(GradientMode mode) => new(
        new[] { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.5f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) },
        mode);

    /// <summary>
    /// Blend at 0.25 is halfway from red at 0 to green at 0.5, giving (0.5, 0.5, 0). Fixed takes
    /// the next key at or after the time, so 0.25 is already green. Times outside 0 to 1 use the
    /// end keys.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(GradientMode.Blend, 0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Blend, -1f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.25f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.6f, 0f, 0f, 1f, 0f)]
    public void Evaluates_colour_and_alpha_keys_apart(GradientMode mode, float t, float r, float g, float b, float a)
    {
        var c = ThreeKeys(mode).Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Bad_keys_are_dropped_with_an_error_and_an_empty_set_falls_back_to_opaque_white()
    {
        // Losing its only colour key leaves that track white, while the one good alpha key holds
        // 0.5 at every time. Each dropped key logs one error, hence two.
        var gradient = new Gradient(
            new[] { new GradientColorKey(Color.Red, float.NaN) },
            new[] { new GradientAlphaKey(0.5f, 0.5f), new GradientAlphaKey(float.PositiveInfinity, 0.2f) });

        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), gradient.Evaluate(0.9f));
        Assert.Equal(2, Logged.Count(e => e.Level == LogLevel.Error));
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}
