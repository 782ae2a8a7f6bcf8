using VoxelVolley.Game.Backend;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>Live-ops offer rules for tests of other screens: no offer opens by itself, or takes part in a run, below level 10,000.</summary>
public static class OfferRules
{
    private const string Rule = """{"homeEnabledLevel":10000,"shopEnabledLevel":1,"mod":0,"limit":0,"limitResetHours":24,"runOnSessionStart":false,"sessionStartIntervalHours":24,"runOnShopExit":false,"runOnHeartZero":false}""";

    /// <summary>The offers' flag with every rule out of the way.</summary>
    public static LiveOpsFlag OutOfTheWay { get; } = new(SatoriOfferPopupConfigFlag.DefaultKey,
        $$"""{"starter":{{Rule}},"noAds":{{Rule}},"noAdsBundle":{{Rule}},"chainOffer":{{Rule}},"mainMenuVisitOverrides":[]}""");
}
