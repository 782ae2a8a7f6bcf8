namespace VoxelVolley.Engine;

/// <summary>
/// Streaks behind each particle. The renderer draws them from the particle's position back along its velocity
/// over <see cref="Lifetime"/> of the particle's own life, as wide as <see cref="WidthOverTrail"/> times its size.
/// </summary>
public sealed class ParticleTrailModule
{
    public bool Enabled { get; set; }

    /// <summary>The trail's length as a fraction (0..1) of the particle's start lifetime.</summary>
    public MinMaxCurve Lifetime { get; set; } = 0.2f;

    /// <summary>Width along the trail (0 at the particle, 1 at the tail), as a factor of the particle size.</summary>
    public MinMaxCurve WidthOverTrail { get; set; } = 1f;

    /// <summary>Colour along the trail, multiplied with the particle's colour.</summary>
    public MinMaxGradient ColorOverTrail { get; set; } = Color.White;
}
