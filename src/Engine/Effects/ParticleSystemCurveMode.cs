namespace VoxelVolley.Engine;

/// <summary>How a <see cref="MinMaxCurve"/> produces its value. The numbers are the authored mode values.</summary>
public enum ParticleSystemCurveMode
{
    /// <summary>One fixed value.</summary>
    Constant = 0,

    /// <summary>A curve over normalised time, times <see cref="MinMaxCurve.CurveMultiplier"/>.</summary>
    Curve = 1,

    /// <summary>A random blend between two curves, times the multiplier.</summary>
    TwoCurves = 2,

    /// <summary>A random value between two constants.</summary>
    TwoConstants = 3,
}
