using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The burst of a destroyed wall: stone chips, a dust glow and a quick flash, in the one look walls have.</summary>
public sealed class WallDestructionParticleController : BaseDestructionParticleController
{
    public ParticleSystem? explosionPS;

    private MinMaxCurve _explosionStartSizeBaseline;
    private WallDestructionParticlePool? _pool;

    public MinMaxCurve ExplosionStartSizeBaseline => _explosionStartSizeBaseline;

    /// <summary>Binds the burst to its pool and records its authored sizes.</summary>
    public void Initialize(WallDestructionParticlePool owner)
    {
        _pool = owner;
        RecordBaselines();
        if (explosionPS is not null) _explosionStartSizeBaseline = explosionPS.Main.StartSize;
    }

    /// <summary>Plays the burst at <paramref name="position"/> (relative to the pool), sized by <paramref name="sizeMultiplier"/>.</summary>
    public void Play(Vector3 position, float sizeMultiplier)
    {
        Place(position, sizeMultiplier);
        if (explosionPS is not null) explosionPS.Main.StartSize = _explosionStartSizeBaseline.Scaled(sizeMultiplier);
        PlayDebrisAndGlow();
        explosionPS?.Play(withChildren: false);
    }

    protected override void Recycle() => _pool?.Recycle(this);
}
