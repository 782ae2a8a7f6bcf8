namespace VoxelVolley.Engine;

/// <summary>
/// A particle colour that is one colour, a random blend between two colours, a gradient over normalised time, or
/// a random blend of two gradients. A value type, like <see cref="MinMaxCurve"/>.
/// </summary>
public readonly record struct MinMaxGradient
{
    public MinMaxGradient(Color color)
    {
        Mode = ParticleSystemGradientMode.Color;
        ColorMin = color;
        ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = ParticleSystemGradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        Mode = ParticleSystemGradientMode.Gradient;
        GradientMax = gradient ?? throw new ArgumentNullException(nameof(gradient));
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        Mode = ParticleSystemGradientMode.TwoGradients;
        GradientMin = min ?? throw new ArgumentNullException(nameof(min));
        GradientMax = max ?? throw new ArgumentNullException(nameof(max));
    }

    public ParticleSystemGradientMode Mode { get; init; }

    /// <summary>The colour in <see cref="ParticleSystemGradientMode.Color"/> mode.</summary>
    public Color Color
    {
        get => ColorMax;
        init
        {
            ColorMin = value;
            ColorMax = value;
        }
    }

    public Color ColorMin { get; init; }

    public Color ColorMax { get; init; }

    /// <summary>The gradient in single-gradient mode, the upper one in two-gradient mode.</summary>
    public Gradient? GradientMax { get; init; }

    public Gradient? GradientMin { get; init; }

    public Gradient? Gradient => GradientMax;

    /// <summary>The colour at <paramref name="normalizedTime"/> for a particle whose random number is <paramref name="lerp"/>.</summary>
    public Color Evaluate(float normalizedTime, float lerp = 0.5f) => Mode switch
    {
        ParticleSystemGradientMode.Color => ColorMax,
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(ColorMin, ColorMax, lerp),
        ParticleSystemGradientMode.Gradient => GradientMax?.Evaluate(normalizedTime) ?? Color.White,
        _ => Color.LerpUnclamped(
            GradientMin?.Evaluate(normalizedTime) ?? Color.White, GradientMax?.Evaluate(normalizedTime) ?? Color.White, lerp),
    };

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
