using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>The live-ops offer rules of a test: out of the way for tests of other screens, or the shipped ones.</summary>
public static class OfferRules
{
    private const string Rule = """{"homeEnabledLevel":10000,"shopEnabledLevel":1,"mod":0,"limit":0,"limitResetHours":24,"runOnSessionStart":false,"sessionStartIntervalHours":24,"runOnShopExit":false,"runOnHeartZero":false}""";

    /// <summary>The offers' flag with every rule out of the way: no offer opens by itself, or takes part in a run, below level 10,000.</summary>
    public static LiveOpsFlag OutOfTheWay { get; } = new(SatoriOfferPopupConfigFlag.DefaultKey,
        $$"""{"starter":{{Rule}},"noAds":{{Rule}},"noAdsBundle":{{Rule}},"chainOffer":{{Rule}},"mainMenuVisitOverrides":[]}""");

    /// <summary>The offers' flag as the game ships it (content/remote/defaults.json).</summary>
    public static LiveOpsFlag Shipped { get; } = new(SatoriOfferPopupConfigFlag.DefaultKey,
        JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "remote", "defaults.json")))["flags"]![SatoriOfferPopupConfigFlag.DefaultKey]!.ToString(Formatting.None));

    /// <summary>
    /// Puts the offers' rules among <paramref name="flags"/> in place as the remote configuration wakes: the offers'
    /// session-start turn reads them on their first frame, before the flags' fetch has ended.
    /// </summary>
    public static void HoldFromTheStart(GameBootOptions options, IEnumerable<LiveOpsFlag> flags)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var flag in flags.Where(flag => flag.Name == SatoriOfferPopupConfigFlag.DefaultKey && flag.Value is not null))
        {
            options.Configure<RemoteConfigManager>(manager => JsonConvert.PopulateObject(flag.Value!, manager.OfferPopupConfig, new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace }));
        }
    }
}
