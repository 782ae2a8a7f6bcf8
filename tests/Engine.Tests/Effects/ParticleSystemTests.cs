/*
 * Drives ParticleSystem through Host.Step or Simulate and reads back live counts, particle state
 * and Stopped notifications. MakeSystem builds a system that emits nothing by itself, OneShotBurst
 * adds a single burst at time zero, and a test adjusts the settings before it calls Play. Effects
 * draw from the static EffectsRandom.Source, which is seeded for each test and put back afterwards
 * so that results repeat and do not leak into other tests. A frame lasts a sixtieth of a second
 * unless a test sets Host.DeltaTime.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Effects;

public sealed class ParticleSystemTests : EngineFixture, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the source that was in
    /// place before the fixture was built.
    /// </summary>
    private readonly IRandomSource _originalRandom = EffectsRandom.Source;

    public ParticleSystemTests() => EffectsRandom.Source = new SystemRandomSource(1234);

    /// <summary>
    /// This hides the base method rather than overriding it. Because the class lists IDisposable
    /// again, a call through the interface lands here, and the base clean-up happens only through
    /// the explicit call below.
    /// </summary>
    public new void Dispose()
    {
        EffectsRandom.Source = _originalRandom;
        base.Dispose();
    }

    /// <summary>
    /// With rate and speed at zero, particles come only from a burst or Emit and stay where they
    /// are born, so any other count or movement is due to what the test sets.
    /// </summary>
    private static ParticleSystem MakeSystem(string name = "fx")
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }

    /// <summary>
    /// The burst sits at time zero, so the first step after Play already shows all its particles.
    /// The run length is fixed at one second, whatever lifetime is passed.
    /// </summary>
    private static ParticleSystem OneShotBurst(int count, float lifetime)
    {
        var ps = MakeSystem();
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.AddBurst(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void Effects_leave_the_game_random_source_untouched()
    {
        var original = GameRandom.Source;
        // Nothing is scripted because nothing should be asked for. The source records requests, so
        // a single draw by an effect would show up in the checks below.
        var scripted = new ScriptedRandomSource();
        GameRandom.Source = scripted;
        try
        {
            OneShotBurst(50, 1f).Play();
            // A shake is included because it draws random numbers too and must not take them from
            // the game's source.
            new GameObject("shaken").Transform.ShakePosition(0.5f, 1f);
            Host.Step(10);
            Assert.Empty(scripted.Requests);
            Assert.Equal(0, scripted.FloatRequestCount);
        }
        finally
        {
            GameRandom.Source = original;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Particles_emitted_in_a_scene_builder_are_alive_once_the_scene_is_up(bool playOnAwake)
    {
        // The builder runs when the scene loads, so the system is passed out through this captured
        // variable. Emit is called there before the system's first frame, and starting up, with or
        // without automatic play, must not clear those twelve particles.
        ParticleSystem? system = null;
        Runtime.Scenes.Register("Sparks", _ =>
        {
            system = new GameObject("fx").AddComponent<ParticleSystem>();
            system.Main.PlayOnAwake = playOnAwake;
            system.Main.StartLifetime = 5f;
            system.Main.StartSpeed = 0f;
            system.Emission.RateOverTime = 0f;
            system.Emit(12);
        });
        Runtime.Scenes.LoadScene("Sparks");
        Host.Step();

        Assert.Equal(12, system!.ParticleCount);
    }

    [Fact]
    public void Enabling_a_system_again_starts_it_afresh()
    {
        var system = MakeSystem();
        system.Main.PlayOnAwake = true;
        system.Main.StartLifetime = 5f;
        // These seven would live for five seconds, and the rate is zero, so any particle counted
        // after re-enabling could only be left over from before.
        system.Emit(7);
        system.Enabled = false;
        system.Enabled = true;

        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void Burst_lives_for_its_lifetime_then_the_system_reports_stopped_once()
    {
        var ps = OneShotBurst(30, 1f);
        var stopped = 0;
        ps.Stopped += _ => stopped++;
        ps.Play();

        Host.Step();
        Assert.Equal(30, ps.ParticleCount);
        Host.Step(58); // 59 frames: 0.983 s
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, stopped);

        Host.Step(2); // 61 frames: past 1 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(1, stopped);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive(withChildren: true));

        // Two more seconds of idling would reveal a notification that is raised on every frame
        // after the end.
        Host.Step(120);
        Assert.Equal(1, stopped);
    }

    /// <summary>
    /// At a seventh of a second per frame, 20 a second comes to about 2.86 particles a frame, so
    /// the fraction has to carry over to the next frame for the totals to agree.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 7f)]
    [InlineData(0.25f)]
    public void Rate_emits_the_same_count_whatever_the_frame_length(float frame)
    {
        Host.DeltaTime = frame;
        var ps = MakeSystem();
        ps.Main.Loop = false;
        ps.Main.Duration = 2f;
        ps.Main.StartLifetime = 10f;
        ps.Emission.RateOverTime = 20f;
        ps.Play();

        // Runs half a second past the duration. The ten-second lifetime keeps everything alive, so
        // the live count equals the total emitted: 20 a second for 2 seconds is 40, give or take
        // one at the edges.
        Host.StepSeconds(2.5f);
        Assert.InRange(ps.ParticleCount, 39, 41);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // still alive: a non-looping run plays until its last particle dies
    }

    [Fact]
    public void Max_particles_caps_the_live_count()
    {
        var ps = MakeSystem();
        ps.Main.StartLifetime = 5f;
        ps.Main.MaxParticles = 50;
        // This rate would give about a thousand particles in the second below, and none die within
        // it, so only the cap can hold the count at 50.
        ps.Emission.RateOverTime = 1000f;
        ps.Play();

        Host.StepSeconds(1f);
        Assert.Equal(50, ps.ParticleCount);
        Assert.Equal(50, ps.Particles.Length);
    }

    [Fact]
    public void Stop_emitting_lets_particles_finish_while_stop_and_clear_empties_at_once()
    {
        var finishing = OneShotBurst(10, 0.5f);
        var cleared = OneShotBurst(10, 0.5f);
        var stops = new List<string>();
        finishing.Stopped += _ => stops.Add("finishing");
        cleared.Stopped += _ => stops.Add("cleared");
        // Looping is switched back on so that neither system ends by itself, which means both
        // notifications must come from the Stop calls.
        finishing.Main.Loop = cleared.Main.Loop = true;
        finishing.Play();
        cleared.Play();
        Host.Step(6);

        finishing.Stop();
        cleared.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(finishing.IsPlaying);
        Assert.False(finishing.IsEmitting);
        Assert.Equal(10, finishing.ParticleCount);
        Assert.Equal(0, cleared.ParticleCount);

        // One frame later only the cleared system has reported. The other has used about 0.1 of
        // its 0.5 seconds and reports once its ten particles are gone.
        Host.Step();
        Assert.Equal(new[] { "cleared" }, stops);
        Host.StepSeconds(0.5f);
        Assert.Equal(0, finishing.ParticleCount);
        Assert.Equal(new[] { "cleared", "finishing" }, stops);
    }

    [Fact]
    public void Stop_then_play_in_one_go_restarts_without_a_stopped_notification()
    {
        var ps = OneShotBurst(5, 0.5f);
        var stopped = 0;
        ps.Stopped += _ => stopped++;
        ps.Play();
        Host.Step(3);

        // Stop without clearing leaves the five old particles alive, and Play starts the run again
        // from zero, where the burst fires once more: 5 + 5 = 10.
        ps.Stop();
        ps.Play();
        Host.Step();
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Long enough for the restarted run and its particles to end. The single notification
        // belongs to that ending, so the earlier Stop raised none.
        Host.StepSeconds(1.2f);
        Assert.Equal(1, stopped);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void Particles_follow_a_moving_emitter_only_in_local_space(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = OneShotBurst(1, 5f);
        // Without a shape the particle is born exactly at the emitter, and it has no speed, so its
        // X depends only on whether it follows the later move.
        ps.Shape.Enabled = false;
        ps.Main.SimulationSpace = space;
        ps.Play();
        Host.Step();

        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        Host.Step();
        var world = ps.GetWorldPosition(ps.Particles[0]);
        Assert.Equal(expectedX, world.X, 3);
        // Pins the two ways of reaching world space to each other: the matrix applied to the raw
        // position has to give exactly what GetWorldPosition returns.
        Assert.Equal(world, Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld));
    }

    [Fact]
    public void World_space_particles_start_at_the_emitter_and_fly_along_its_facing()
    {
        var ps = OneShotBurst(1, 5f);
        ps.Shape.Enabled = false;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.StartSpeed = 2f;
        ps.Transform.Position = new Vector3(0f, 5f, 0f);
        ps.Transform.Rotation = Quat.Euler(0f, 90f, 0f); // forward turns to +X
        ps.Play();

        Host.StepSeconds(1f);
        var p = ps.Particles[0];
        // One second at speed 2 along +X from (0, 5, 0) ends at (2, 5, 0). A single frame covers
        // about 0.033, more than the tolerance, so a missing or extra frame of movement would
        // fail.
        Assert.True(Vector3.Distance(new Vector3(2f, 5f, 0f), p.Position) < 0.01f, p.Position.ToString());
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), p.Velocity) < 1e-3f);
    }

    [Fact]
    public void Looping_bursts_fire_again_every_loop()
    {
        var ps = MakeSystem();
        // The test relies on Loop being on by default, since MakeSystem does not set it.
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = 0.2f;
        ps.Emission.AddBurst(new ParticleBurst(0f, 5));
        // A cycle count of zero repeats until the loop ends. The next repeat would be at 0.55,
        // past the 0.5 second loop, and if it still fired the last count would be 11 instead of 8.
        ps.Emission.AddBurst(new ParticleBurst(0.25f, 3, cycleCount: 0, repeatInterval: 0.1f)); // at 0.25, 0.35, 0.45
        ps.Play();

        Host.StepSeconds(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        Host.StepSeconds(0.2f); // 0.3 s: the first five are gone, the 0.25 burst is alive
        Assert.Equal(3, ps.ParticleCount);
        Host.StepSeconds(0.3f); // 0.6 s: the 0.45 repeat is alive until 0.65, and the second loop's five
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Start_values_and_over_lifetime_modules_shape_each_particle()
    {
        var ps = OneShotBurst(20, 2f);
        ps.Main.StartSize = new MinMaxCurve(0.2f, 0.4f);
        ps.Main.StartColor = new Color(1f, 0.5f, 0.5f);
        ps.Main.GravityModifier = 1f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.SizeOverLifetime.Enabled = true;
        // The curve falls from 1 to 0 over the lifetime and multiplies the start size, so halfway
        // through a particle has half its own start size.
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.ColorOverLifetime.Enabled = true;
        // Halfway, the gradient is 0.5 in every channel and multiplies the start colour: red 1
        // becomes 0.5, green 0.5 becomes 0.25 and alpha 1 becomes 0.5.
        ps.ColorOverLifetime.Color = Gradient.Between(Color.White, new Color(0f, 0f, 0f, 0f));
        ps.Play();

        Host.StepSeconds(1f);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.StartSize, 0.2f, 0.4f);
            Assert.Equal(0.5f, p.NormalizedAge, 2);
            Assert.Equal(p.StartSize * 0.5f, p.Size, 2);
            Assert.Equal(0.5f, p.Color.R, 2);
            Assert.Equal(0.25f, p.Color.G, 2);
            Assert.Equal(0.5f, p.Color.A, 2);
            // With no start speed and a gravity modifier of 1, one second of falling gives a
            // downward speed equal to the acceleration itself.
            Assert.Equal(-ParticleSystem.GravityAcceleration, p.Velocity.Y, 1);
        }

        // Shows that the start size is drawn for each particle and not once for the burst, which
        // would leave a single distinct value.
        Assert.True(ps.Particles.ToArray().Select(p => p.StartSize).Distinct().Count() > 10);
    }

    [Fact]
    public void Seeded_random_replays_the_same_effect()
    {
        Particle[] Run()
        {
            // The source is replaced on every run so that both begin at the same point in the
            // sequence. Seeding once outside would let the second run continue from where the
            // first stopped.
            EffectsRandom.Source = new SystemRandomSource(99);
            var ps = OneShotBurst(25, 3f);
            ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
            ps.Shape.Radius = 2f;
            ps.Main.StartSpeed = new MinMaxCurve(1f, 4f);
            ps.Play();
            Host.Step(10);
            // Copied before the object is destroyed, so the result does not depend on the system's
            // storage.
            var copy = ps.Particles.ToArray();
            EngineObject.DestroyImmediate(ps.GameObject);
            return copy;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // The farthest a particle can get is the radius plus the top speed over ten frames: 2 + 4
        // × 10 / 60, about 2.67, with a little slack for rounding.
        Assert.All(first, p => Assert.True(p.Position.Length() <= 2f + 4f * 10f / 60f + 1e-3f));
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Circle)]
    [InlineData(ParticleSystemShapeType.Box)]
    [InlineData(ParticleSystemShapeType.Edge)]
    public void Shapes_start_particles_inside_their_volume(ParticleSystemShapeType shape)
    {
        var ps = OneShotBurst(200, 5f);
        ps.Shape.ShapeType = shape;
        ps.Shape.Radius = 1.5f;
        ps.Shape.Angle = 30f;
        if (shape == ParticleSystemShapeType.Box) ps.Shape.Scale = new Vector3(2f, 2f, 2f);
        ps.Main.StartSpeed = 1f;
        // A single millisecond is enough to fire the burst at time zero, and at speed 1 it moves a
        // particle by at most 0.001. Positions are thus still the birth places, and the 0.01 of
        // slack in the limits covers the drift.
        ps.Simulate(1f / 1000f);

        foreach (var p in ps.Particles)
        {
            var at = p.Position;
            var dir = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case ParticleSystemShapeType.Sphere:
                    Assert.True(at.Length() <= 1.51f);
                    break;
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(at.Length() <= 1.51f && at.Z >= -1e-3f && dir.Z >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    // The angle is measured from the +Z axis, so a direction within 30 degrees of
                    // it has a Z of at least cos 30, about 0.866.
                    Assert.True(new Vector2(at.X, at.Y).Length() <= 1.51f && dir.Z >= MathF.Cos(30f * Mathf.Deg2Rad) - 1e-3f);
                    break;
                case ParticleSystemShapeType.Circle:
                    // A circle lies in the XY plane and sends particles outwards within that
                    // plane, hence almost no Z in the direction.
                    Assert.True(new Vector2(at.X, at.Y).Length() <= 1.51f && MathF.Abs(dir.Z) < 1e-3f);
                    break;
                case ParticleSystemShapeType.Box:
                    // The box is scaled to 2 on each axis and centred on the emitter, so it
                    // reaches 1 to either side.
                    Assert.True(MathF.Abs(at.X) <= 1.01f && MathF.Abs(at.Y) <= 1.01f && MathF.Abs(at.Z) <= 1.01f);
                    break;
                default:
                    // This is the edge: a line along X reaching one radius to each side, from
                    // which particles fly straight up +Y.
                    Assert.True(MathF.Abs(at.X) <= 1.51f && MathF.Abs(at.Z) < 1e-3f && dir.Y > 0.999f);
                    break;
            }
        }
    }

    [Fact]
    public void Simulate_fast_forwards_and_leaves_the_system_paused()
    {
        var ps = MakeSystem();
        ps.Main.StartLifetime = 10f;
        ps.Emission.RateOverTime = 20f;
        // Half a second at 20 a second gives the ten particles expected below.
        ps.Simulate(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPaused);

        // Half a second of frames adds nothing, because Simulate left the system paused.
        Host.Step(30);
        Assert.Equal(10, ps.ParticleCount);
        // Play resumes rather than restarts: the ten particles stay and another half second adds
        // about ten, so the count ends near 20.
        ps.Play();
        Host.StepSeconds(0.5f);
        Assert.InRange(ps.ParticleCount, 19, 21);
    }

    [Fact]
    public void Play_and_stop_with_children_reach_the_systems_below()
    {
        var parent = OneShotBurst(2, 1f);
        var child = OneShotBurst(3, 1f);
        child.Transform.SetParent(parent.Transform);
        // Only the parent is told to play, so the child's three particles can come only from the
        // call being passed down.
        parent.Play();
        Host.Step();
        Assert.Equal(3, child.ParticleCount);

        parent.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive(withChildren: true));

        // Now only the child runs, which separates the two forms of IsAlive: the parent has
        // nothing alive itself but does count the child when asked to.
        child.Play();
        Host.Step();
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.Callback)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    public void Stop_action_runs_once_the_last_particle_died(ParticleSystemStopAction action)
    {
        var ps = OneShotBurst(4, 0.3f);
        ps.Main.StopAction = action;
        var handler = ps.GameObject.AddComponent<StopHandler>();
        ps.Play();
        // Outlasts both the one-second run and the 0.3 second particles, so the stop action has
        // had time to happen, and a repeated callback would have time to show.
        Host.StepSeconds(1.2f);

        switch (action)
        {
            case ParticleSystemStopAction.Callback:
                Assert.Equal(1, handler.Calls);
                Assert.True(ps.GameObject.ActiveSelf);
                break;
            case ParticleSystemStopAction.Disable:
                Assert.Equal(0, handler.Calls);
                Assert.False(ps.GameObject.ActiveSelf);
                break;
            default:
                // The managed reference outlives the engine object, so IsAlive is what tells
                // whether the object was destroyed.
                Assert.False(ps.GameObject.IsAlive());
                break;
        }
    }

    [Fact]
    public void The_particle_renderer_bounds_the_live_particles_in_its_own_space_and_offers_no_mesh_pass()
    {
        var ps = OneShotBurst(3, 5f);
        ps.Shape.Enabled = false;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.StartSize = 2f;
        var renderer = ps.GameObject.AddComponent<ParticleSystemRenderer>();
        // Before any particle exists there is nothing to enclose, so the bounds are the default
        // value.
        Assert.Equal(default, renderer.LocalBounds);
        ps.Play();
        Host.Step();

        ps.Transform.Position = new Vector3(0f, 0f, 10f); // world particles stay at the origin, 10 behind the emitter
        var bounds = renderer.LocalBounds;
        // The bounds are in the renderer's own space: particles at world zero, seen from an
        // emitter at Z 10, lie at Z -10. All three share one point, so the extent is just their
        // size of 2.
        Assert.Equal(new Vector3(0f, 0f, -10f), bounds.Center);
        Assert.Equal(new Vector3(2f, 2f, 2f), bounds.Size);
        Assert.Null(renderer.RenderMesh);
        Assert.Same(ps, renderer.System);
    }

    [Fact]
    public void A_warm_looping_effect_allocates_nothing_per_step()
    {
        var ps = MakeSystem();
        ps.Main.StartLifetime = 0.5f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Emission.RateOverTime = 200f;
        ps.Emission.AddBurst(new ParticleBurst(0.1f, 20));
        ps.ColorOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Enabled = true;
        // Three seconds is six particle lifetimes, so the live count has levelled off at about 100
        // from the rate plus any burst, and storage that grows with it should have reached its
        // size before measuring starts.
        ps.Simulate(3f, withChildren: false);

        // Passing restart as false carries on from the warm state, so that the start of a run is
        // not part of what is measured.
        var allocated = Allocations.LeastOf(() => ps.Simulate(1f, withChildren: false, restart: false));
        // Guards against a hollow pass, since a system with no particles would allocate nothing
        // either.
        Assert.True(ps.ParticleCount > 50);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(90f, 1f, 90f)]
    [InlineData(-180f, 0.5f, -90f)]
    public void Rotation_over_lifetime_turns_each_particle_at_its_angular_velocity(float degreesPerSecond, float seconds, float expected)
    {
        var ps = OneShotBurst(5, 10f);
        ps.Main.StartRotation = 10f;
        ps.RotationOverLifetime.Enabled = true;
        ps.RotationOverLifetime.AngularVelocity = degreesPerSecond;
        ps.Play();
        Host.Step(1);
        // Read after the first frame, so whatever turning that frame did is left out and only the
        // frames below count: 60 frames at 90 degrees a second add 90, and 30 frames at -180 take
        // off 90.
        var start = ps.Particles[0].Rotation;
        Host.Step((int)MathF.Round(seconds * 60f));
        foreach (var p in ps.Particles) Assert.Equal(start + expected, p.Rotation, 2);

        // Off, the start rotation stays.
        ps.RotationOverLifetime.Enabled = false;
        var before = ps.Particles[0].Rotation;
        Host.Step(30);
        Assert.Equal(before, ps.Particles[0].Rotation);
    }

    [Fact]
    public void Every_particle_tumbles_about_a_unit_axis_of_its_own()
    {
        var ps = OneShotBurst(40, 10f);
        ps.Play();
        Host.Step(1);
        var axes = new List<Vector3>();
        foreach (var p in ps.Particles)
        {
            Assert.Equal(1f, p.RotationAxis.Length(), 3);
            // Reading the property twice shows that the axis is fixed for the particle and not
            // drawn afresh on every read.
            Assert.Equal(p.RotationAxis, p.RotationAxis);
            axes.Add(p.RotationAxis);
        }

        // Spread over the sphere: both halves of each axis are used.
        Assert.Contains(axes, a => a.Y > 0.3f);
        // Needing both signs of X and Y rules out axes drawn from only one half of the sphere. The
        // seeded source makes the outcome the same on every run.
        Assert.Contains(axes, a => a.Y < -0.3f);
        Assert.Contains(axes, a => a.X > 0.3f);
        Assert.Contains(axes, a => a.X < -0.3f);
    }

    /// <summary>
    /// Sits on the same object as the particle system and counts the calls it receives, which tells
    /// the callback action apart from the others.
    /// </summary>
    private sealed class StopHandler : Behaviour, IParticleSystemStoppedHandler
    {
        public int Calls { get; private set; }

        public void OnParticleSystemStopped(ParticleSystem system) => Calls++;
    }
}
