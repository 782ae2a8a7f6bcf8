/*
 * Checks that punches and shakes move a value within their limits and then put back exactly the
 * value they started from. EffectsRandom.Source is static, so the constructor swaps in a seeded
 * source to make the shakes repeatable, and disposal restores the previous one. Tests drive time
 * themselves through Step, mostly in frames of 1/60 s, and record the offsets to judge their
 * shape.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class PunchShakeTests : TweenTestBase, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the source from before the
    /// swap.
    /// </summary>
    private readonly IRandomSource _originalRandom = EffectsRandom.Source;

    public PunchShakeTests() => EffectsRandom.Source = new SystemRandomSource(1234);

    /// <summary>
    /// Implementing the interface again makes a call through IDisposable land here first. The plain
    /// Dispose() below then resolves to the inherited method, as an explicit implementation can't
    /// be reached by its simple name, so this does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        EffectsRandom.Source = _originalRandom;
        Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_swings_towards_the_punch_and_back_and_ends_exactly_where_it_started(float elasticity)
    {
        var origin = new Vector3(1f, 2f, 3f);
        var value = origin;
        Tween.Punch(() => value, v => value = v, new Vector3(0f, 1f, 0f), 1f, vibrato: 6, elasticity: elasticity).SetEase(Ease.Linear);

        var offsets = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Step(1f / 60f);
            offsets.Add(value.Y - origin.Y);
            // The punch is along Y alone, so X and Z must not change even by rounding.
            Assert.Equal((origin.X, origin.Z), (value.X, value.Z));
        }

        Assert.Equal(origin, value);
        Assert.InRange(offsets.Max(), 0.95f, 1f);
        // Elasticity decides the swing back past the origin: none at 0, and 0.7 to 0.9 of the
        // punch at 1.
        if (elasticity == 0f) Assert.True(offsets.Min() >= 0f);
        else Assert.InRange(offsets.Min(), -0.9f, -0.7f);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_fades_out_and_ends_exactly_where_it_started()
    {
        var origin = new Vector3(5f, 0f, -2f);
        var value = origin;
        var strength = new Vector3(1f, 0.5f, 0f);
        Tween.Shake(() => value, v => value = v, 1f, strength, vibrato: 20).SetEase(Ease.Linear);

        var offsets = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            Step(1f / 60f);
            offsets.Add(value - origin);
        }

        Assert.Equal(origin, value);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 1f + 1e-5f && MathF.Abs(o.Y) <= 0.5f + 1e-5f && o.Z == 0f, o.ToString()));
        var early = offsets.Take(20).Max(o => o.Length());
        // Takes samples 45 to 58, leaving out the last one, which is the exact return to the
        // origin.
        var late = offsets.Skip(45).Take(14).Max(o => o.Length());
        Assert.True(early > 0.3f && late < early, $"early {early}, late {late}");
    }

    [Fact]
    public void The_same_random_seed_gives_the_same_shake()
    {
        var paths = new List<float>[2];
        for (var run = 0; run < 2; run++)
        {
            // Seeding again before each run restarts the random sequence; without it the second
            // shake would draw later numbers.
            EffectsRandom.Source = new SystemRandomSource(77);
            var value = Vector3.Zero;
            Tween.Shake(() => value, v => value = v, 0.5f, Vector3.One);
            paths[run] = new List<float>();
            for (var i = 0; i < 30; i++)
            {
                Step(1f / 60f);
                paths[run].Add(value.X);
            }
        }

        Assert.Equal(paths[0], paths[1]);
    }

    [Fact]
    public void Transform_punches_and_shakes_return_to_the_original_position_scale_and_rotation()
    {
        var t = new GameObject("block").Transform;
        var position = new Vector3(1f, 2f, 3f);
        var scale = new Vector3(1f, 2f, 1f);
        var rotation = Quat.Euler(10f, 20f, 30f);
        t.LocalPosition = position;
        t.LocalScale = scale;
        t.LocalRotation = rotation;

        t.PunchScale(new Vector3(0.3f), 0.5f);
        t.ShakePosition(0.7f, 0.4f);
        // Ends at 0.2 + 0.4 = 0.6 s, before the rotation shake begins at 0.65 s. Scale and
        // position can run alongside, since they write other properties.
        t.PunchRotation(new Vector3(0f, 0f, 25f), 0.4f).SetDelay(0.2f);
        // Starts once the punch is over: a shake returns to the rotation it found when it started.
        var shake = t.ShakeRotation(0.3f, 15f).SetDelay(0.65f);
        Assert.Same(t, shake.Target);

        var moved = false;
        for (var i = 0; i < 60; i++)
        {
            Step(1f / 60f);
            // Without this, tweens that did nothing at all would pass the checks below.
            moved |= t.LocalPosition != position || t.LocalScale != scale;
        }

        Assert.True(moved);
        Assert.Equal(position, t.LocalPosition);
        Assert.Equal(scale, t.LocalScale);
        Assert.True(Quat.Angle(rotation, t.LocalRotation) < 1e-3f);
        Assert.Equal(0, Tweens.Count);
    }
}
