using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// What the voxel and the wall destruction bursts share: flying debris (<see cref="voxelPS"/>, the system on this
/// object, whose stop hands the burst back to its pool) and a glow, both sized for the board from the sizes they
/// were authored with. The authored sizes are recorded once; every later size is the recorded one scaled, so
/// scaling never compounds.
/// </summary>
public abstract class BaseDestructionParticleController : Behaviour, IParticleSystemStoppedHandler
{
    public ParticleSystem? voxelPS;
    public ParticleSystem? glowPS;

    private MinMaxCurve _voxelStartSizeBaseline;
    private MinMaxCurve _glowStartSizeBaseline;
    private MinMaxCurve _voxelTrailWidthBaseline;
    private bool _hasVoxelTrail;

    public MinMaxCurve VoxelStartSizeBaseline => _voxelStartSizeBaseline;

    public MinMaxCurve GlowStartSizeBaseline => _glowStartSizeBaseline;

    public void OnParticleSystemStopped(ParticleSystem system) => Recycle();

    /// <summary>Hands the burst back to the pool that made it.</summary>
    protected abstract void Recycle();

    /// <summary>Notes the authored start sizes, and the trail width when the debris draws trails.</summary>
    protected void RecordBaselines()
    {
        if (voxelPS is not null)
        {
            _voxelStartSizeBaseline = voxelPS.Main.StartSize;
            _hasVoxelTrail = voxelPS.Trails.Enabled;
            if (_hasVoxelTrail) _voxelTrailWidthBaseline = voxelPS.Trails.WidthOverTrail;
        }

        if (glowPS is not null) _glowStartSizeBaseline = glowPS.Main.StartSize;
    }

    /// <summary>Moves the burst to <paramref name="position"/> (relative to its pool) and sizes debris, trails and glow.</summary>
    protected void Place(Vector3 position, float sizeMultiplier)
    {
        Transform.LocalPosition = position;
        if (voxelPS is not null)
        {
            voxelPS.Main.StartSize = _voxelStartSizeBaseline.Scaled(sizeMultiplier);
            if (_hasVoxelTrail) voxelPS.Trails.WidthOverTrail = _voxelTrailWidthBaseline.Scaled(sizeMultiplier);
        }

        if (glowPS is not null) glowPS.Main.StartSize = _glowStartSizeBaseline.Scaled(sizeMultiplier);
    }

    /// <summary>Plays the debris, then the glow, each on its own.</summary>
    protected void PlayDebrisAndGlow()
    {
        voxelPS?.Play(withChildren: false);
        glowPS?.Play(withChildren: false);
    }
}
