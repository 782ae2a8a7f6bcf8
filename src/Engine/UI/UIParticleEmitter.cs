using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Sprite particles drawn on a canvas: reward icons bursting out and flying to their counter. Emission is a
/// rate per second and/or a count spread over <see cref="Duration"/>; each particle gets a lifetime, speed,
/// size and colour (random between two values where set so), moves under gravity, a constant velocity and a
/// vortex around the emitter, and — with an attractor target — is pulled along <see cref="AttractorLerp"/>
/// so that it reaches the target rectangle's centre exactly when its life ends. Every particle's end raises
/// <see cref="OnParticleFinished"/> once; the end of the last one raises <see cref="OnLastParticleFinished"/>.
/// Simulation runs in unscaled time unless told otherwise, so bursts fly while the game is paused.
/// </summary>
public sealed class UIParticleEmitter : Graphic
{
    private readonly List<UIParticle> _particles = new();
    private IRandomSource? _seeded;
    private Sprite? _sprite;
    private float _time;
    private float _rateCarry;
    private int _countEmitted;
    private bool _emitting;
    private bool _hadParticles;

    public UIParticleEmitter()
    {
        RaycastTarget = false;
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool UseUnscaledTime { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted evenly over each cycle's duration (all at once when the duration is 0).</summary>
    public int CountOverDuration { get; set; }

    /// <summary>At most this many particles live at once.</summary>
    public int MaxParticles { get; set; } = 500;

    public MinMaxCurve StartLifetime { get; set; } = new(1f);

    /// <summary>Canvas units per second.</summary>
    public MinMaxCurve StartSpeed { get; set; } = new(200f);

    /// <summary>Canvas units (the sprite's longer side); <see cref="AspectRatio"/> narrows the other.</summary>
    public MinMaxCurve StartSize { get; set; } = new(40f);

    /// <summary>Height over width of each particle's quad (1 square), when the size is not set per axis.</summary>
    public float AspectRatio { get; set; } = 1f;

    /// <summary>
    /// The size is set per axis: <see cref="StartSize"/> gives each particle's width and <see cref="StartSizeY"/>
    /// its height (read with the same random number, so a range keeps the shape).
    /// </summary>
    public bool StartSize3D { get; set; }

    /// <summary>Canvas units of each particle's height when <see cref="StartSize3D"/> is set.</summary>
    public MinMaxCurve StartSizeY { get; set; } = new(40f);

    public MinMaxGradient StartColor { get; set; } = new(Color.White);

    /// <summary>Multiplies the start colour over the particle's life; null leaves it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the size over the particle's life (0..1 time); null leaves it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    public UIParticleShape Shape { get; set; } = UIParticleShape.Point;

    public float Radius { get; set; } = 50f;

    /// <summary>For a circle: emit from its edge rather than anywhere inside.</summary>
    public bool EmitFromEdge { get; set; } = true;

    /// <summary>For a circle: the particles' directions are random instead of straight outward.</summary>
    public bool RandomDirection { get; set; }

    /// <summary>Downward acceleration, canvas units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>A constant velocity added to every particle (canvas units per second).</summary>
    public Vector2 VelocityOverLifetime { get; set; }

    /// <summary>Degrees per second the particles turn around the emitter, over the particle's life; negative turns clockwise.</summary>
    public MinMaxCurve Vortex { get; set; } = new(0f);

    /// <summary>Where the particles fly; none lets them fly free.</summary>
    public RectTransform? AttractorTarget { get; set; }

    /// <summary>How much of the way to the target a particle is, over its life (0..1 in, 0..1 out). Defaults to ease in-out.</summary>
    public AnimationCurve AttractorLerp { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public UIEvent OnStarted { get; } = new();

    /// <summary>Raised once for every particle as its life ends (when it arrives, with a target).</summary>
    public UIEvent OnParticleFinished { get; } = new();

    /// <summary>Raised once when emission is over and the last particle has finished.</summary>
    public UIEvent OnLastParticleFinished { get; } = new();

    public bool IsPlaying { get; private set; }

    public bool IsEmitting => _emitting;

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<UIParticle> Particles => _particles;

    /// <summary>Takes every setting of a template emitter (not its particles, listeners or target's state), as a burst cloned from it.</summary>
    public void CopySettingsFrom(UIParticleEmitter template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Sprite = template.Sprite;
        Color = template.Color;
        Material = template.Material;
        Duration = template.Duration;
        Loop = template.Loop;
        PlayOnEnable = template.PlayOnEnable;
        UseUnscaledTime = template.UseUnscaledTime;
        RateOverTime = template.RateOverTime;
        CountOverDuration = template.CountOverDuration;
        MaxParticles = template.MaxParticles;
        StartLifetime = template.StartLifetime;
        StartSpeed = template.StartSpeed;
        StartSize = template.StartSize;
        AspectRatio = template.AspectRatio;
        StartSize3D = template.StartSize3D;
        StartSizeY = template.StartSizeY;
        StartColor = template.StartColor;
        ColorOverLifetime = template.ColorOverLifetime;
        SizeOverLifetime = template.SizeOverLifetime;
        Shape = template.Shape;
        Radius = template.Radius;
        EmitFromEdge = template.EmitFromEdge;
        RandomDirection = template.RandomDirection;
        Gravity = template.Gravity;
        VelocityOverLifetime = template.VelocityOverLifetime;
        Vortex = template.Vortex;
        AttractorTarget = template.AttractorTarget;
        AttractorLerp = template.AttractorLerp;
    }

    /// <summary>
    /// Makes this emitter's random choices repeatable: it draws from a source of its own seeded so, instead of the
    /// shared <see cref="EffectsRandom"/>. Either way the game's <see cref="GameRandom"/> is never drawn from.
    /// </summary>
    public void SetSeed(int seed) => _seeded = new SystemRandomSource(seed);

    /// <summary>Turns the vortex the other way (a reversed coin spiral from the same template).</summary>
    public void ReverseVortex() => Vortex = Vortex.Scaled(-1f);

    public void Play()
    {
        _time = 0f;
        _rateCarry = 0f;
        _countEmitted = 0;
        _emitting = true;
        IsPlaying = true;
        OnStarted.Invoke();
        if (Duration <= 0f) EmitDue(0f);
    }

    /// <summary>Stops emitting; live particles finish their flight.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Drops every particle at once, without finish events.</summary>
    public void Clear()
    {
        _particles.Clear();
        _hadParticles = false;
        _emitting = false;
        IsPlaying = false;
        SetVerticesDirty();
    }

    /// <summary>Advances the simulation (the frame does this; tests may call it with their own step).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        if (_emitting)
        {
            var previous = _time;
            _time += dt;
            EmitDue(previous);
            if (_time >= Duration)
            {
                if (Loop && Duration > 0f)
                {
                    _time -= Duration;
                    _countEmitted = 0;
                }
                else
                {
                    _emitting = false;
                }
            }
        }

        var target = TargetPoint();
        var finished = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            var t = p.NormalizedAge;
            p.Velocity.Y -= Gravity * dt;
            p.FreePosition += (p.Velocity + VelocityOverLifetime) * dt;
            var vortex = Vortex.Evaluate(t, p.Random);
            if (vortex != 0f)
            {
                var angle = vortex * dt * MathF.PI / 180f;
                var (s, c) = MathF.SinCos(angle);
                var f = p.FreePosition;
                p.FreePosition = new Vector2(f.X * c - f.Y * s, f.X * s + f.Y * c);
                var v = p.Velocity;
                p.Velocity = new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
            }

            p.Position = target is { } tp ? Vector2.Lerp(p.FreePosition, tp, t >= 1f ? 1f : AttractorLerp.Evaluate(t)) : p.FreePosition;
            _particles[i] = p;
            if (p.Age >= p.Lifetime) finished++;
        }

        if (finished > 0)
        {
            // Remove first, then tell: a listener may stop, clear or replay the emitter.
            var count = 0;
            for (var i = _particles.Count - 1; i >= 0; i--)
            {
                if (_particles[i].Age < _particles[i].Lifetime) continue;
                _particles.RemoveAt(i);
                count++;
            }

            for (var i = 0; i < count; i++) OnParticleFinished.Invoke();
        }

        if (_particles.Count > 0 || _emitting) SetVerticesDirty();
        if (!_emitting && _particles.Count == 0 && IsPlaying)
        {
            IsPlaying = false;
            SetVerticesDirty();
            if (_hadParticles)
            {
                _hadParticles = false;
                OnLastParticleFinished.Invoke();
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void Update()
    {
        var clock = GameObject.Runtime.Clock;
        Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        var uv = _sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
        foreach (var p in _particles)
        {
            var t = p.NormalizedAge;
            var size = p.Size * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            if (size <= 0f) continue;
            var color = p.StartColor * (ColorOverLifetime?.Evaluate(t) ?? Color.White) * Color;
            var half = new Vector2(size, size * p.HeightOverWidth) * 0.5f;
            mesh.AddQuad(p.Position - half, p.Position + half, uv.Min, uv.Max, color);
        }
    }

    private Vector2? TargetPoint()
    {
        if (AttractorTarget is not { } target || !target.GameObject.IsAlive()) return null;
        var world = target.WorldPointAt(new Vector2(0.5f, 0.5f));
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private void EmitDue(float previousTime)
    {
        var due = 0;
        if (RateOverTime > 0f)
        {
            _rateCarry += RateOverTime * (_time - previousTime);
            var whole = (int)MathF.Floor(_rateCarry);
            _rateCarry -= whole;
            due += whole;
        }

        if (CountOverDuration > 0)
        {
            var fraction = Duration <= 0f ? 1f : Math.Clamp(_time / Duration, 0f, 1f);
            var target = (int)MathF.Floor(CountOverDuration * fraction + 1e-4f);
            // The first particle leaves at once; the rest follow evenly.
            if (_countEmitted == 0 && target == 0) target = 1;
            due += Math.Max(0, target - _countEmitted);
            _countEmitted = Math.Max(_countEmitted, target);
        }

        for (var i = 0; i < due && _particles.Count < MaxParticles; i++) Emit();
    }

    // A visual effect: its draws come from the effects generator, never the game's.
    private float NextRandom() => (_seeded ?? EffectsRandom.Source).Value();

    private void Emit()
    {
        var r = NextRandom();
        Vector2 position;
        Vector2 direction;
        var angle = NextRandom() * MathF.Tau;
        var (s, c) = MathF.SinCos(angle);
        if (Shape == UIParticleShape.Circle)
        {
            var distance = EmitFromEdge ? Radius : Radius * MathF.Sqrt(NextRandom());
            position = new Vector2(c, s) * distance;
            if (RandomDirection)
            {
                var a2 = NextRandom() * MathF.Tau;
                direction = new Vector2(MathF.Cos(a2), MathF.Sin(a2));
            }
            else
            {
                direction = new Vector2(c, s);
            }
        }
        else
        {
            position = Vector2.Zero;
            direction = new Vector2(c, s);
        }

        var lifetime = MathF.Max(0.01f, StartLifetime.Evaluate(0f, NextRandom()));
        var speed = StartSpeed.Evaluate(0f, NextRandom());
        var sizeRandom = NextRandom();
        var size = StartSize.Evaluate(0f, sizeRandom);
        var heightOverWidth = StartSize3D ? (size != 0f ? StartSizeY.Evaluate(0f, sizeRandom) / size : 0f) : AspectRatio;
        var color = StartColor.Evaluate(0f, NextRandom());
        _particles.Add(new UIParticle
        {
            Position = position,
            FreePosition = position,
            Velocity = direction * speed,
            Lifetime = lifetime,
            Size = size,
            HeightOverWidth = heightOverWidth,
            StartColor = color,
            Random = r,
        });
        _hadParticles = true;
    }
}
