using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A particle emitter simulated on the main loop in its own Update (scaled time unless the main module says
/// otherwise). Renderers read <see cref="Particles"/>. Random draws go through <see cref="EffectsRandom"/>, so a
/// seeded source replays an effect exactly. The buffer grows while an effect warms up and is reused afterwards.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>The world's gravity that <see cref="ParticleMainModule.GravityModifier"/> scales.</summary>
    public const float GravityAcceleration = 9.81f;

    // Substep length for Simulate, so a long fast-forward moves particles the way frames would.
    private const float SimulateStep = 1f / 60f;

    // An endless short-interval burst on a long loop is bounded by this many firings per frame.
    private const int MaxBurstFiringsPerStep = 10_000;

    private readonly List<ParticleSystem> _family = new();
    private readonly List<IParticleSystemStoppedHandler> _stopHandlers = new();
    private Particle[] _particles = Array.Empty<Particle>();
    private int[] _burstFired = Array.Empty<int>();
    private int _count;
    private Vector3 _gravity;
    private float _time;
    private int _loopIndex;
    private float _rateAccumulator;
    private bool _isPlaying;
    private bool _isEmitting;
    private bool _isPaused;
    private bool _awaitingStopped;
    private bool _enabledBefore;

    public ParticleMainModule Main { get; } = new();

    public ParticleEmissionModule Emission { get; } = new();

    public ParticleShapeModule Shape { get; } = new();

    public ParticleVelocityOverLifetimeModule VelocityOverLifetime { get; } = new();

    public ParticleColorOverLifetimeModule ColorOverLifetime { get; } = new();

    public ParticleSizeOverLifetimeModule SizeOverLifetime { get; } = new();

    public ParticleRotationOverLifetimeModule RotationOverLifetime { get; } = new();

    public ParticleTrailModule Trails { get; } = new();

    /// <summary>
    /// Raised once when the system has stopped (by <see cref="Stop(bool, ParticleSystemStopBehavior)"/> or at the
    /// end of a non-looping run) and its last particle has died; then the stop action runs.
    /// </summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>The live particles, in no particular order. Valid until the system next changes.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Seconds since Play, start delay included; within the current loop for a looping system.</summary>
    public float PlaybackTime => _time;

    /// <summary>Playing: between Play and Stop (or the last particle of a non-looping run), not paused.</summary>
    public bool IsPlaying => _isPlaying && !_isPaused;

    /// <summary>Still in its emission phase (emission itself may be switched off in the module).</summary>
    public bool IsEmitting => _isEmitting && !_isPaused;

    public bool IsPaused => _isPaused;

    public bool IsStopped => !_isPlaying && !_isPaused;

    /// <summary>Maps simulation space to world space (identity for world simulation).</summary>
    public Matrix4x4 SimulationToWorld =>
        Main.SimulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    /// <summary>A particle's position in world space, whatever the simulation space.</summary>
    public Vector3 GetWorldPosition(in Particle particle) =>
        Main.SimulationSpace == ParticleSystemSimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        var n = Math.Min(destination.Length, _count);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Emitting, or has live particles; with children, any system below counts too.</summary>
    public bool IsAlive(bool withChildren)
    {
        if (_isEmitting || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var system in CollectFamily())
            if (system._isEmitting || system._count > 0) return true;
        return false;
    }

    /// <summary>
    /// Starts (or resumes when paused) emission from the start of the loop. Live particles are kept. A system
    /// that is already playing carries on.
    /// </summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, 0, static (system, _) => system.PlaySelf());

    /// <summary>Stops emitting; <see cref="Stopped"/> follows once the last particle has died.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting) =>
        ForEach(withChildren, behavior, static (system, b) => system.StopSelf(b));

    /// <summary>Removes every particle; emission goes on if the system is playing.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, 0, static (system, _) => system._count = 0);

    /// <summary>Freezes the system: nothing moves, ages or emits until Play.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, 0, static (system, _) => system.PauseSelf());

    /// <summary>Emits <paramref name="count"/> particles at once with the current start values, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var normalizedTime = Main.Loop ? _time / Main.Duration : Mathf.Clamp01(_time / Main.Duration);
        var toWorld = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++) SpawnParticle(normalizedTime, 0f, toWorld, rotation);
    }

    /// <summary>
    /// Fast-forwards by <paramref name="seconds"/> (from the start when <paramref name="restart"/>) and leaves the
    /// system paused there; Play resumes it.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true) =>
        ForEach(withChildren, (seconds, restart), static (system, args) => system.SimulateSelf(args.seconds, args.restart));

    protected internal override void OnEnable()
    {
        // Only a system switched on again starts from empty: on the first enable, which a scene builder or a
        // template defers until it is done, particles it emitted meanwhile must survive.
        BehaviourRegistry<ParticleSystem>.Join(this);
        var again = _enabledBefore;
        _enabledBefore = true;
        if (!Main.PlayOnAwake) return;
        if (again) _count = 0;
        Restart();
    }

    protected internal override void OnDisable() => BehaviourRegistry<ParticleSystem>.Leave(this);

    protected internal override void Update()
    {
        if (_isPaused) return;
        if (!_isPlaying && _count == 0 && !_awaitingStopped) return;
        var dt = (Main.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Main.SimulationSpeed;
        if (dt > 0f) Advance(dt);
        CheckStopped();
    }

    private void PlaySelf()
    {
        if (_isPaused)
        {
            _isPaused = false;
            if (_isPlaying) return;
        }

        if (_isPlaying && _isEmitting) return;
        Restart();
    }

    private void Restart()
    {
        _time = 0f;
        _loopIndex = 0;
        _rateAccumulator = 0f;
        ResetBursts();
        _isPlaying = true;
        _isEmitting = true;
        _isPaused = false;
        _awaitingStopped = false;
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (_isPlaying || _isEmitting || _count > 0) _awaitingStopped = true;
        _isPlaying = false;
        _isEmitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    private void PauseSelf()
    {
        if (_isPlaying || _count > 0) _isPaused = true;
    }

    private void SimulateSelf(float seconds, bool restart)
    {
        if (restart)
        {
            _count = 0;
            Restart();
        }
        else
        {
            _isPaused = false;
            if (!_isPlaying && !_awaitingStopped && _count == 0) Restart();
        }

        var left = float.IsFinite(seconds) ? MathF.Max(0f, seconds) * Main.SimulationSpeed : 0f;
        while (left > 0f)
        {
            var step = MathF.Min(SimulateStep, left);
            Advance(step);
            CheckStopped();
            left -= step;
        }

        if (_isPlaying || _count > 0) _isPaused = true;
    }

    /// <summary>Runs <paramref name="action"/> on this system alone, or on it and every system below it.</summary>
    private void ForEach<TState>(bool withChildren, TState state, Action<ParticleSystem, TState> action)
    {
        if (!withChildren)
        {
            action(this, state);
            return;
        }

        foreach (var system in CollectFamily()) action(system, state);
    }

    private List<ParticleSystem> CollectFamily()
    {
        _family.Clear();
        GameObject.GetComponentsInChildren(_family, includeInactive: true);
        if (!_family.Contains(this)) _family.Insert(0, this);
        return _family;
    }

    private void ResetBursts()
    {
        if (_burstFired.Length < Emission.BurstCount) _burstFired = new int[Emission.BurstCount];
        Array.Clear(_burstFired);
    }

    private void Advance(float dt)
    {
        _gravity = new Vector3(0f, -GravityAcceleration * Main.GravityModifier, 0f);
        if (Main.SimulationSpace == ParticleSystemSimulationSpace.Local && _gravity != Vector3.Zero)
            _gravity = Transform.InverseTransformDirection(_gravity);
        AgeParticles(dt);
        if (_isEmitting) EmitOver(dt);
        else _time += dt;
    }

    private void AgeParticles(float dt)
    {
        var max = Main.MaxParticles;
        if (_count > max) _count = max;
        var gravity = _gravity;
        var velocityModule = VelocityOverLifetime.Enabled ? VelocityOverLifetime : null;
        var spinModule = RotationOverLifetime.Enabled ? RotationOverLifetime : null;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // Order carries no meaning, so the last particle fills the gap.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            var age = p.NormalizedAge;
            p.AnimatedVelocity = velocityModule?.Evaluate(age, p.RandomValue) ?? Vector3.Zero;
            p.Position += (p.Velocity + p.AnimatedVelocity) * dt;
            if (spinModule is not null) p.Rotation += spinModule.AngularVelocity.Evaluate(age, p.RandomValue) * dt;
            ApplyOverLifetime(ref p, age);
            i++;
        }
    }

    private void ApplyOverLifetime(ref Particle p, float age)
    {
        p.Size = SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(age, p.RandomValue) : p.StartSize;
        p.Color = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(age, p.RandomValue) : p.StartColor;
    }

    // Emission over the frame [_time, _time + dt): the delay first, then the loop (or loops) the frame covers.
    // Particles born inside the frame are aged by the part of the frame after their birth, so counts and
    // lifetimes come out the same whatever the frame rate.
    private void EmitOver(float dt)
    {
        var duration = Main.Duration;
        var delay = MathF.Max(0f, Main.StartDelay);
        var start = _time;
        var end = _time + dt;
        var toWorld = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;

        var cursor = MathF.Max(start, delay);
        while (cursor < end && _isEmitting)
        {
            var loopTime = cursor - delay;
            var loopEnd = MathF.Min(end - delay, duration);
            EmitSegment(loopTime, loopEnd, end - delay, duration, toWorld, rotation);
            cursor = loopEnd + delay;
            if (loopEnd < duration) break;

            if (!Main.Loop)
            {
                _isEmitting = false;
                _awaitingStopped = true;
                break;
            }

            // Wrap into the next loop: the clock restarts after the delay and the bursts fire again.
            _loopIndex++;
            end -= duration;
            cursor -= duration;
            ResetBursts();
        }

        _time = end;
    }

    // One stretch [from, to) of loop time; frameEnd is the end of the frame in the same loop time.
    private void EmitSegment(float from, float to, float frameEnd, float duration, Matrix4x4 toWorld, Quaternion rotation)
    {
        if (!Emission.Enabled || to <= from) return;

        var rate = Emission.RateOverTime.Evaluate(from / duration);
        if (rate > 0f && float.IsFinite(rate))
        {
            var total = _rateAccumulator + rate * (to - from);
            // A whisker of slack so a count that is whole on paper is not lost to float rounding.
            var n = (int)MathF.Floor(total + 1e-4f);
            for (var k = 1; k <= n; k++)
            {
                var birth = from + (k - _rateAccumulator) / rate;
                SpawnParticle(birth / duration, frameEnd - birth, toWorld, rotation);
            }

            _rateAccumulator = total - n;
        }

        var bursts = Emission.Bursts;
        if (_burstFired.Length < bursts.Count)
        {
            var grown = new int[bursts.Count];
            _burstFired.AsSpan().CopyTo(grown);
            _burstFired = grown;
        }

        var firings = 0;
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var interval = MathF.Max(ParticleBurst.MinRepeatInterval, burst.RepeatInterval);
            while (burst.CycleCount <= 0 || _burstFired[b] < burst.CycleCount)
            {
                var at = burst.Time + _burstFired[b] * interval;
                if (at >= to || at >= duration || firings >= MaxBurstFiringsPerStep) break;
                _burstFired[b]++;
                firings++;
                if (at < from) continue;
                var count = Mathf.RoundToInt(burst.Count.Evaluate(at / duration, EffectsRandom.Value));
                for (var k = 0; k < count; k++) SpawnParticle(at / duration, frameEnd - at, toWorld, rotation);
            }
        }
    }

    private void SpawnParticle(float normalizedTime, float age, Matrix4x4 toWorld, Quaternion rotation)
    {
        var main = Main;
        if (_count >= main.MaxParticles) return;

        // Draw order is fixed (lifetime, speed, size, rotation, colour, own value, shape) so a seeded run repeats.
        var lifetime = main.StartLifetime.Evaluate(normalizedTime, EffectsRandom.Value);
        var speed = main.StartSpeed.Evaluate(normalizedTime, EffectsRandom.Value);
        var size = main.StartSize.Evaluate(normalizedTime, EffectsRandom.Value);
        var spin = main.StartRotation.Evaluate(normalizedTime, EffectsRandom.Value);
        var color = main.StartColor.Evaluate(normalizedTime, EffectsRandom.Value);
        var own = EffectsRandom.Value;
        ParticleShapeSampler.Sample(Shape, out var position, out var direction);
        if (age >= lifetime) return;

        if (main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            direction = Vector3.Transform(direction, rotation);
        }

        EnsureCapacity(_count + 1);
        ref var p = ref _particles[_count++];
        p.StartLifetime = lifetime;
        p.RemainingLifetime = lifetime - MathF.Max(0f, age);
        // Born part-way through the frame: it has already moved and fallen for the rest of it.
        var aged = MathF.Max(0f, age);
        var launch = direction * speed;
        p.Velocity = launch + _gravity * aged;
        p.AnimatedVelocity = Vector3.Zero;
        p.Position = position + (launch + 0.5f * _gravity * aged) * aged;
        p.StartSize = size;
        p.StartColor = color;
        p.Rotation = spin;
        p.RandomValue = own;
        ApplyOverLifetime(ref p, p.NormalizedAge);
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length) return;
        var size = Math.Min(Math.Max(needed, Math.Max(16, _particles.Length * 2)), Math.Max(needed, Main.MaxParticles));
        Array.Resize(ref _particles, size);
    }

    private void CheckStopped()
    {
        if (!_awaitingStopped || _isEmitting || _count > 0) return;
        _awaitingStopped = false;
        _isPlaying = false;
        try
        {
            Stopped?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }

        RunStopAction();
    }

    private void RunStopAction()
    {
        switch (Main.StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleSystemStopAction.Callback:
                _stopHandlers.Clear();
                GameObject.GetComponents(_stopHandlers);
                foreach (var handler in _stopHandlers)
                {
                    try
                    {
                        handler.OnParticleSystemStopped(this);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, this);
                    }
                }

                _stopHandlers.Clear();
                break;
        }
    }
}
