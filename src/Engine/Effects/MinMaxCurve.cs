namespace VoxelVolley.Engine;

/// <summary>
/// A particle value that is a constant, a random value between two constants, a curve over normalised time, or a
/// random blend of two curves. A value type: reading it from a module gives a copy, so an authored value can be
/// kept aside and scaled again later without compounding.
/// </summary>
public readonly record struct MinMaxCurve
{
    public MinMaxCurve(float constant)
    {
        Mode = ParticleSystemCurveMode.Constant;
        ConstantMin = constant;
        ConstantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = ParticleSystemCurveMode.Curve;
        CurveMultiplier = multiplier;
        CurveMax = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = ParticleSystemCurveMode.TwoCurves;
        CurveMultiplier = multiplier;
        CurveMin = min ?? throw new ArgumentNullException(nameof(min));
        CurveMax = max ?? throw new ArgumentNullException(nameof(max));
    }

    public ParticleSystemCurveMode Mode { get; init; }

    /// <summary>The value in <see cref="ParticleSystemCurveMode.Constant"/> mode (the same as <see cref="ConstantMax"/>).</summary>
    public float Constant
    {
        get => ConstantMax;
        init
        {
            ConstantMin = value;
            ConstantMax = value;
        }
    }

    public float ConstantMin { get; init; }

    public float ConstantMax { get; init; }

    /// <summary>The curve in <see cref="ParticleSystemCurveMode.Curve"/> mode, the upper curve in two-curve mode.</summary>
    public AnimationCurve? CurveMax { get; init; }

    public AnimationCurve? CurveMin { get; init; }

    public float CurveMultiplier { get; init; }

    /// <summary>The curve in single-curve mode.</summary>
    public AnimationCurve? Curve => CurveMax;

    /// <summary>
    /// The value at <paramref name="normalizedTime"/> (0..1) for a particle whose own random number is
    /// <paramref name="lerp"/> (0..1; it picks between the two constants or curves).
    /// </summary>
    public float Evaluate(float normalizedTime, float lerp = 0.5f) => Mode switch
    {
        ParticleSystemCurveMode.Constant => ConstantMax,
        ParticleSystemCurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * lerp,
        ParticleSystemCurveMode.Curve => CurveMultiplier * (CurveMax?.Evaluate(normalizedTime) ?? 0f),
        _ => CurveMultiplier * Mathf.LerpUnclamped(
            CurveMin?.Evaluate(normalizedTime) ?? 0f, CurveMax?.Evaluate(normalizedTime) ?? 0f, lerp),
    };

    /// <summary>
    /// A copy scaled by <paramref name="factor"/>: a constant or both constants are multiplied, a curve gets its
    /// multiplier multiplied. The curves themselves are shared, not changed.
    /// </summary>
    public MinMaxCurve Scaled(float factor) => Mode switch
    {
        ParticleSystemCurveMode.Constant or ParticleSystemCurveMode.TwoConstants =>
            this with { ConstantMin = ConstantMin * factor, ConstantMax = ConstantMax * factor },
        _ => this with { CurveMultiplier = CurveMultiplier * factor },
    };

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
