namespace VoxelVolley.Engine;

/// <summary>
/// A colour ramp over 0..1 made of colour keys and, separately, alpha keys, so opacity can fade on its own
/// schedule. Particles use it over their lifetime and trails over their length. A new gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    private static readonly GradientColorKey[] DefaultColorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private static readonly GradientAlphaKey[] DefaultAlphaKeys = { new(1f, 0f), new(1f, 1f) };

    private GradientColorKey[] _colorKeys = DefaultColorKeys;
    private GradientAlphaKey[] _alphaKeys = DefaultAlphaKeys;

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>The colour keys in position order (a copy of what was set, sorted and clamped to 0..1).</summary>
    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys;

    /// <summary>The alpha keys in position order.</summary>
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>
    /// Replaces both key sets. Keys with a non-finite position or value are dropped with a logged error; an empty
    /// set falls back to opaque white, so a bad authoring mistake shows as white rather than as nothing.
    /// </summary>
    public void SetKeys(IReadOnlyList<GradientColorKey> colorKeys, IReadOnlyList<GradientAlphaKey> alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        var colors = new List<GradientColorKey>(colorKeys.Count);
        foreach (var key in colorKeys)
        {
            if (!float.IsFinite(key.Time))
            {
                Log.Error($"Gradient: colour key at position {key.Time} ignored; positions must be finite.");
                continue;
            }

            colors.Add(key with { Time = Mathf.Clamp01(key.Time) });
        }

        var alphas = new List<GradientAlphaKey>(alphaKeys.Count);
        foreach (var key in alphaKeys)
        {
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Alpha))
            {
                Log.Error($"Gradient: alpha key {key.Alpha} at position {key.Time} ignored; values must be finite.");
                continue;
            }

            alphas.Add(key with { Time = Mathf.Clamp01(key.Time) });
        }

        // A stable sort keeps keys that share a position in the order they were given.
        _colorKeys = colors.Count == 0 ? DefaultColorKeys : colors.OrderBy(k => k.Time).ToArray();
        _alphaKeys = alphas.Count == 0 ? DefaultAlphaKeys : alphas.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        var t = float.IsNaN(time) ? 0f : Mathf.Clamp01(time);
        var rgb = EvaluateColor(t);
        rgb.A = EvaluateAlpha(t);
        return rgb;
    }

    /// <summary>A gradient of one colour (its alpha included) from end to end.</summary>
    public static Gradient Constant(Color color) =>
        new(new[] { new GradientColorKey(color, 0f), new GradientColorKey(color, 1f) },
            new[] { new GradientAlphaKey(color.A, 0f), new GradientAlphaKey(color.A, 1f) });

    /// <summary>A two-key gradient from <paramref name="from"/> to <paramref name="to"/>, alpha included.</summary>
    public static Gradient Between(Color from, Color to) =>
        new(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Color;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
        }

        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
        }

        return keys[^1].Alpha;
    }
}
