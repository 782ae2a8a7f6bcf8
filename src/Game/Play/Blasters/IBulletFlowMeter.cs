namespace VoxelVolley.Game.Play.Blasters;

/// <summary>The rainbow shooter's meter as its button reads it: how many recent shots it holds, how many fill it, and its reset.</summary>
public interface IBulletFlowMeter
{
    /// <summary>Recent shots, at most <see cref="MaxBulletCount"/>.</summary>
    float Bullets { get; }

    /// <summary>The shots that fill the meter.</summary>
    float MaxBulletCount { get; }

    /// <summary>Marks the meter in use.</summary>
    void Init(float maxBulletCount);

    /// <summary>Empties the meter.</summary>
    void ResetState();
}
