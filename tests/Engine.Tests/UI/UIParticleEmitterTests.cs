/*
 * Checks UIParticleEmitter by running it and looking at its particles, events and mesh. The tests
 * configure an emitter, call Play, and then advance it either through Host.Step, which runs whole
 * frames, or through Simulate, which advances one emitter by an exact time. They cover the pull
 * towards a target, gravity and vortex motion, emission counts, particle sizes and the source of
 * random numbers. Particle positions are local to the emitter, so they are transformed to world
 * space before being compared with the target.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class UIParticleEmitterTests : UiFixture
{
    /// <summary>
    /// Emits the given count spread over half a second, with speed, spin and gravity that carry
    /// particles away from the target, so that arriving there is the attractor's doing. The fixed
    /// seed makes runs repeatable.
    /// </summary>
    private (UIParticleEmitter Emitter, RectTransform Target) Burst(int count)
    {
        var canvas = MakeCanvas();
        var target = Box("Counter", canvas.Transform, 80f, 80f, 300f, 800f);
        var emitterRt = Box("Burst", canvas.Transform, 10f, 10f, -200f, -400f);
        var emitter = emitterRt.GameObject.AddComponent<UIParticleEmitter>();
        emitter.SetSeed(7);
        emitter.Duration = 0.5f;
        emitter.RateOverTime = 0f;
        emitter.CountOverDuration = count;
        emitter.StartLifetime = new MinMaxCurve(0.6f, 1.2f);
        emitter.StartSpeed = new MinMaxCurve(200f, 600f);
        emitter.Shape = UIParticleShape.Circle;
        emitter.Radius = 50f;
        emitter.Gravity = 300f;
        emitter.Vortex = new MinMaxCurve(180f);
        emitter.AttractorTarget = target;
        return (emitter, target);
    }

    [Fact]
    public void The_attractor_brings_every_particle_to_the_target_and_reports_each_arrival_once()
    {
        var (emitter, target) = Burst(12);
        var arrivals = 0;
        var lastCalls = 0;
        // The target's offset of (300, 800) added to a canvas centre of (540, 960).
        var targetPoint = new Vector2(840f, 1760f);
        var lastPositions = new List<Vector2>();
        // Listeners are added before Play, or the start event could be missed.
        emitter.OnParticleFinished.AddListener(() => arrivals++);
        emitter.OnLastParticleFinished.AddListener(() => lastCalls++);
        var started = 0;
        emitter.OnStarted.AddListener(() => started++);
        emitter.Play();

        var maxAlive = 0;
        // 200 frames at 60 per second are about 3.3 seconds. The last particle is gone by about
        // 1.7: half a second of emission plus a lifetime of at most 1.2.
        for (var frame = 0; frame < 200; frame++)
        {
            // Just before a particle ends, it is at (or right by) the target.
            foreach (var p in emitter.Particles)
            {
                // Picks particles with less than a frame left, since one that has ended is no
                // longer in the list. It may still have most of a frame to travel, hence the
                // allowance of 60 units below.
                if (p.Lifetime - p.Age < 1f / 60f) lastPositions.Add(emitter.Transform.TransformPoint(new Vector3(p.Position, 0f)).AsVector2());
            }

            maxAlive = Math.Max(maxAlive, emitter.ParticleCount);
            Host.Step();
        }

        Assert.Equal(1, started);
        Assert.Equal(12, arrivals);
        Assert.Equal(1, lastCalls);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        // Shows that lifetimes overlapped, so the single last-particle event was not just raised
        // for one particle at a time.
        Assert.True(maxAlive > 1);
        Assert.All(lastPositions, p => Assert.True(Vector2.Distance(p, targetPoint) < 60f, $"particle ended at {p}"));
        // The pull acts on the particles alone and must leave the target where it was.
        Assert.Equal(targetPoint, target.Position.AsVector2());
    }

    [Fact]
    public void At_the_end_of_its_life_a_particle_is_exactly_on_the_target()
    {
        var (emitter, _) = Burst(3);
        emitter.Play();
        Host.Step();
        var first = emitter.Particles[0];
        // Step the simulation to one tick before the end of the first particle's life.
        emitter.Simulate(first.Lifetime - first.Age - 1e-4f);
        var p = emitter.Particles[0];
        var world = emitter.Transform.TransformPoint(new Vector3(p.Position, 0f));
        // Precision 0 compares after rounding to whole units, which absorbs the sliver of life
        // that is left.
        Assert.Equal(840f, world.X, 0);
        Assert.Equal(1760f, world.Y, 0);
    }

    [Fact]
    public void Without_a_target_particles_fall_under_gravity_and_a_reversed_vortex_turns_the_other_way()
    {
        var canvas = MakeCanvas();
        var emitter = Box("Fountain", canvas.Transform, 10f, 10f).GameObject.AddComponent<UIParticleEmitter>();
        emitter.SetSeed(1);
        emitter.RateOverTime = 0f;
        emitter.CountOverDuration = 1;
        // With a duration of zero the whole count is emitted by Play itself, so Particles[0] can
        // be read without a step.
        emitter.Duration = 0f;
        emitter.StartSpeed = new MinMaxCurve(0f);
        emitter.StartLifetime = new MinMaxCurve(2f);
        emitter.Gravity = 100f;
        emitter.Play();
        emitter.Simulate(1f);
        // There is no start speed, so the drop comes from gravity. A constant acceleration of 100
        // would cover only 50 units in a second, so the bound of 90 expects a faster fall than
        // that.
        Assert.True(emitter.Particles[0].Position.Y < -90f);

        // The falling particle has lived only one of its two seconds and would still sit at index
        // 0, so it is cleared before the next run.
        emitter.Clear();
        emitter.Gravity = 0f;
        emitter.Shape = UIParticleShape.Circle;
        emitter.Radius = 100f;
        emitter.Vortex = new MinMaxCurve(90f);
        emitter.Play();
        var start = emitter.Particles[0].Position;
        emitter.Simulate(1f);
        var turned = emitter.Particles[0].Position;
        var angle = MathF.Atan2(turned.Y, turned.X) - MathF.Atan2(start.Y, start.X);
        // A vortex of 90 is 90 degrees a second, counter-clockwise when positive. The difference
        // of two Atan2 angles can be a full turn off, which Normalize takes out.
        Assert.Equal(90f, Normalize(angle * 180f / MathF.PI), 1);

        emitter.Clear();
        emitter.ReverseVortex();
        emitter.Play();
        start = emitter.Particles[0].Position;
        emitter.Simulate(1f);
        turned = emitter.Particles[0].Position;
        angle = MathF.Atan2(turned.Y, turned.X) - MathF.Atan2(start.Y, start.X);
        Assert.Equal(-90f, Normalize(angle * 180f / MathF.PI), 1);
        // Turning must not change the distance from the centre: the particle starts on the circle
        // of radius 100 and stays on it.
        Assert.Equal(100f, turned.Length(), 1);
    }

    [Fact]
    public void A_rate_emits_over_the_duration_and_each_particle_is_drawn_as_a_quad()
    {
        var canvas = MakeCanvas();
        var emitter = Box("Rain", canvas.Transform, 10f, 10f).GameObject.AddComponent<UIParticleEmitter>();
        emitter.RateOverTime = 30f;
        emitter.Duration = 1f;
        emitter.StartLifetime = new MinMaxCurve(5f);
        emitter.Play();
        // One and a half seconds outlast the emission of one second but not the lifetime of 5, so
        // 30 particles were emitted and none has ended.
        Host.Step(90);
        Assert.Equal(30, emitter.ParticleCount);
        Assert.False(emitter.IsEmitting);
        Assert.Equal(30 * 2, emitter.Mesh.TriangleCount);
    }

    /// <summary>
    /// Without per-axis sizes the height setting is ignored: the first row sets it to 0 and still
    /// expects a square of 30.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 30f, 30f)]
    [InlineData(true, 15f, 30f, 15f)]
    [InlineData(true, 60f, 30f, 60f)]
    public void The_start_size_is_square_or_set_per_axis(bool perAxis, float height, float width, float expectedHeight)
    {
        var canvas = MakeCanvas();
        var emitter = Box("Icons", canvas.Transform, 10f, 10f).GameObject.AddComponent<UIParticleEmitter>();
        emitter.RateOverTime = 0f;
        emitter.CountOverDuration = 3;
        emitter.Duration = 0f;
        emitter.StartSpeed = new MinMaxCurve(0f);
        emitter.StartLifetime = new MinMaxCurve(5f);
        emitter.StartSize = new MinMaxCurve(width);
        emitter.StartSize3D = perAxis;
        emitter.StartSizeY = new MinMaxCurve(height);
        emitter.Play();
        Host.Step(2);
        // The mesh is measured below, so the canvases are rebuilt first to bring it up to date.
        Canvas.ForceUpdateCanvases();

        var copy = Box("Copy", canvas.Transform, 10f, 10f).GameObject.AddComponent<UIParticleEmitter>();
        copy.CopySettingsFrom(emitter);
        Assert.Equal(perAxis, copy.StartSize3D);
        Assert.Equal(emitter.StartSizeY, copy.StartSizeY);
        Assert.Equal(3, emitter.ParticleCount);
        // A particle stores its width and a ratio: a height of 15 on a width of 30 is kept as 30
        // and 0.5.
        foreach (var p in emitter.Particles) Assert.Equal(expectedHeight, p.Size * p.HeightOverWidth, 3);
        var vertices = emitter.Mesh.Vertices;
        // Measured over the vertices of the three particles together. With no speed they stay on
        // one spot, so the extent is that of a single quad.
        var quadWidth = vertices.Max(v => v.Position.X) - vertices.Min(v => v.Position.X);
        var quadHeight = vertices.Max(v => v.Position.Y) - vertices.Min(v => v.Position.Y);
        Assert.Equal(width, quadWidth, 2);
        Assert.Equal(expectedHeight, quadHeight, 2);
    }

    [Fact]
    public void A_burst_draws_from_the_effects_generator_and_leaves_the_games_sequence_untouched()
    {
        // Both generators are static and shared with other tests, so they are kept here and put
        // back in the finally block.
        var gameBefore = GameRandom.Source;
        var effectsBefore = EffectsRandom.Source;
        try
        {
            GameRandom.Source = new SystemRandomSource(42);
            // The same seed on both makes the check strict: the game's next numbers must be the
            // first ones of seed 42, while the effects generator must have moved past them.
            EffectsRandom.Source = new SystemRandomSource(42);
            var canvas = MakeCanvas();
            var emitter = Box("Burst", canvas.Transform, 10f, 10f).GameObject.AddComponent<UIParticleEmitter>();
            emitter.RateOverTime = 0f;
            emitter.CountOverDuration = 20;
            emitter.Duration = 0f;
            emitter.Shape = UIParticleShape.Circle;
            emitter.RandomDirection = true;
            emitter.StartLifetime = new MinMaxCurve(0.5f, 1f);
            var finished = 0;
            emitter.OnParticleFinished.AddListener(() => finished++);
            emitter.Play();
            Host.Step(90);
            // Lifetimes end within a second and 90 frames are one and a half, so the burst has run
            // its course before the generators are compared.
            Assert.Equal(20, finished);

            var fresh = new SystemRandomSource(42);
            var expected = Enumerable.Range(0, 8).Select(_ => fresh.Next(0, 1000)).ToArray();
            Assert.Equal(expected, Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray());
            Assert.NotEqual(expected, Enumerable.Range(0, 8).Select(_ => EffectsRandom.Source.Next(0, 1000)).ToArray());
        }
        finally
        {
            GameRandom.Source = gameBefore;
            EffectsRandom.Source = effectsBefore;
        }
    }

    /// <summary>
    /// Brings an angle into -180 to 180 by whole turns. A particle turned from 170 to 260 degrees
    /// is read by Atan2 as -100, and the difference of -270 becomes 90.
    /// </summary>
    private static float Normalize(float degrees)
    {
        while (degrees > 180f) degrees -= 360f;
        while (degrees < -180f) degrees += 360f;
        return degrees;
    }
}

internal static class VectorExtensions
{
    /// <summary>
    /// Drops Z, so world points are compared in the plane of the canvas.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
