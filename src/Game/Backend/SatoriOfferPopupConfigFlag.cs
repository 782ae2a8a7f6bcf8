using VoxelVolley.Engine;

namespace VoxelVolley.Game.Backend;

/// <summary>The rules of the offers that open by themselves, and the offers listed for the first home-screen visits.</summary>
public sealed class SatoriOfferPopupConfigFlag : SatoriObjectFlag
{
    public const string DefaultKey = "OfferPopupConfig";

    public const string StarterKey = "starter";

    public const string NoAdsKey = "noAds";

    public const string NoAdsBundleKey = "noAdsBundle";

    public const string ChainOfferKey = "chainOffer";

    public const string SeasonalKey = "seasonal";

    private static readonly string[] KnownOffers = { StarterKey, NoAdsKey, NoAdsBundleKey, ChainOfferKey, SeasonalKey };

    public OfferPopupRule starter = new();

    public OfferPopupRule noAds = new();

    public OfferPopupRule noAdsBundle = new();

    public OfferPopupRule chainOffer = new();

    /// <summary>Entry n-1 lists the offers of home visit n.</summary>
    public List<MainMenuVisitOverride> mainMenuVisitOverrides = new();

    public SatoriOfferPopupConfigFlag()
        : base(DefaultKey)
    {
    }

    /// <summary>Reads the record again and names every listed offer key the game does not know; such keys stay listed.</summary>
    public override void RefreshValue()
    {
        base.RefreshValue();
        if (mainMenuVisitOverrides is null) return;
        for (var i = 0; i < mainMenuVisitOverrides.Count; i++)
        {
            var offers = mainMenuVisitOverrides[i]?.offers;
            if (offers is null) continue;
            foreach (var key in offers)
            {
                if (Array.IndexOf(KnownOffers, key) < 0) Log.Error($"{remoteKey}: mainMenuVisitOverrides[{i}] has an unknown offer '{key}'.");
            }
        }
    }

    /// <summary>Whether home visit <paramref name="visitNumber"/> (from 1) lists the offer, by exact key.</summary>
    public bool IsListedForVisit(int visitNumber, string offerKey)
    {
        if (visitNumber <= 0 || mainMenuVisitOverrides is null || mainMenuVisitOverrides.Count < visitNumber) return false;
        return mainMenuVisitOverrides[visitNumber - 1]?.offers?.Contains(offerKey) == true;
    }
}
