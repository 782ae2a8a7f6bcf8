namespace VoxelVolley.Game.Backend;

/// <summary>The seasonal offer: which entry of the offer list runs, from when to when, and at what discount.</summary>
public sealed class SatoriSeasonalOfferFlag : SatoriObjectFlag
{
    public const string DefaultKey = "SeasonalOffer";

    /// <summary>Entry of the seasonal offer list.</summary>
    public int index;

    /// <summary>Start, in Unix seconds.</summary>
    public long startTimeInSeconds;

    /// <summary>End, in Unix seconds.</summary>
    public long endTimeInSeconds;

    /// <summary>Discount, in percent.</summary>
    public int discountAmount;

    public int version;

    public SatoriSeasonalOfferFlag()
        : base(DefaultKey)
    {
    }
}
