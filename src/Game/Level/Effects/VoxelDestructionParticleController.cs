using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// The burst of a destroyed voxel: small voxels of its colour tumbling away, and a glow. A golden voxel's burst
/// shines in gold (its own debris material, trail, glow gradient and glow material); every other colour shares
/// one debris material and takes its colour from the coloured voxel mesh, so a burst changes only references.
/// </summary>
public sealed class VoxelDestructionParticleController : BaseDestructionParticleController
{
    public ParticleSystemRenderer? voxelPSRenderer;
    public ParticleSystemRenderer? glowPSRenderer;

    private ParticleColorOverLifetimeModule? _glowPSColorOverLifetime;
    private VoxelDestructionParticlePool? _pool;

    /// <summary>Binds the burst to its pool and records its authored sizes.</summary>
    public void Initialize(VoxelDestructionParticlePool owner)
    {
        _pool = owner;
        _glowPSColorOverLifetime = glowPS?.ColorOverLifetime;
        RecordBaselines();
    }

    /// <summary>Plays the burst at <paramref name="position"/> (relative to the pool) for a voxel of that colour, sized by <paramref name="sizeMultiplier"/>.</summary>
    public void Play(Vector3 position, ColorType colorType, float sizeMultiplier)
    {
        Place(position, sizeMultiplier);
        var palette = VoxelColorDataSo.Instance;
        if (voxelPSRenderer is not null) voxelPSRenderer.Mesh = palette.GetVoxelMesh(colorType);
        var golden = colorType == ColorType.Golden;
        if (voxelPSRenderer is not null)
        {
            voxelPSRenderer.SharedMaterial = golden ? palette.GetData(ColorType.Golden)?.destructionParticleMaterial : palette.BaseVoxelMaterial;
            voxelPSRenderer.TrailMaterial = golden ? palette.GoldenVoxelDestructionParticleTrailMaterial : palette.BaseVoxelDestructionParticleTrailMaterial;
        }

        var glowGradient = golden ? palette.GoldenVoxelDestructionGlowParticleColorOverLifetime : palette.BaseVoxelDestructionGlowParticleColorOverLifetime;
        if (_glowPSColorOverLifetime is not null && glowGradient is not null) _glowPSColorOverLifetime.Color = glowGradient;
        if (glowPSRenderer is not null)
            glowPSRenderer.SharedMaterial = golden ? palette.GoldenVoxelDestructionGlowParticleMaterial : palette.BaseVoxelDestructionGlowParticleMaterial;
        PlayDebrisAndGlow();
    }

    protected override void Recycle() => _pool?.Recycle(this);
}
