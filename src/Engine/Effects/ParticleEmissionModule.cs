namespace VoxelVolley.Engine;

/// <summary>How many particles a <see cref="ParticleSystem"/> emits: a steady rate plus timed bursts.</summary>
public sealed class ParticleEmissionModule
{
    private readonly List<ParticleBurst> _bursts = new();

    /// <summary>Off: the system emits nothing by itself (<see cref="ParticleSystem.Emit"/> still works).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second, read at the system's normalised time (two constants use their middle).</summary>
    public MinMaxCurve RateOverTime { get; set; } = 10f;

    public int BurstCount => _bursts.Count;

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public ParticleBurst GetBurst(int index) => _bursts[index];

    /// <summary>Replaces burst <paramref name="index"/>; an index outside the list is ignored with a logged error.</summary>
    public void SetBurst(int index, ParticleBurst burst)
    {
        if ((uint)index >= (uint)_bursts.Count)
        {
            Log.Error($"ParticleEmissionModule.SetBurst: there is no burst {index} (the module has {_bursts.Count}).");
            return;
        }

        _bursts[index] = burst;
    }

    public void SetBursts(IEnumerable<ParticleBurst> bursts)
    {
        ArgumentNullException.ThrowIfNull(bursts);
        _bursts.Clear();
        _bursts.AddRange(bursts);
    }

    public void AddBurst(ParticleBurst burst) => _bursts.Add(burst);

    public void ClearBursts() => _bursts.Clear();
}
