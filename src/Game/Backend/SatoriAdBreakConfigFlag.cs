namespace VoxelVolley.Game.Backend;

/// <summary>The ad break: every how many levels it comes, how long it lasts and when it may be skipped.</summary>
public sealed class SatoriAdBreakConfigFlag : SatoriObjectFlag
{
    public const string DefaultKey = "AdBreakConfig";

    public int mod;

    /// <summary>Length of the break, in seconds.</summary>
    public float duration;

    /// <summary>Seconds before the break may be skipped.</summary>
    public float skipIn;

    public SatoriAdBreakConfigFlag()
        : base(DefaultKey)
    {
    }
}
