namespace VoxelVolley.Game.Backend;

/// <summary>Which levels are played as nightmare levels.</summary>
public sealed class SatoriNightmareLevelConfigFlag : SatoriObjectFlag
{
    public const string DefaultKey = "NightmareLevelConfig";

    /// <summary>Looped catalogue positions, counted from 1.</summary>
    public int[] nightmareLevels = Array.Empty<int>();

    public SatoriNightmareLevelConfigFlag()
        : base(DefaultKey)
    {
    }
}
