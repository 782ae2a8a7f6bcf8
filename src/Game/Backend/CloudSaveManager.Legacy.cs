using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The first save of a device built from what older releases kept: loose preference keys, and for a player the
/// server holds no save for, the legacy records on the game server. A value that does not read is one log line
/// and is passed over; it never fails the start or the fetch.
/// </summary>
public sealed partial class CloudSaveManager
{
    /// <summary>The preference key whose presence marks a device an older release played on; removed once migrated.</summary>
    public const string LegacyLevelIndexKey = "LevelIndex";

    /// <summary>
    /// Copies the loose preference keys of an older release into <paramref name="data"/>, once: only while
    /// <see cref="LegacyLevelIndexKey"/> exists, which is then deleted (the other keys stay as they were).
    /// </summary>
    public static void TryMigrateDataFromLegacyPlayerPrefs(CloudSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!SaveManager.HasKey(LegacyLevelIndexKey)) return;
        data.Coins.Value = SaveManager.GetLong("Coin", 1000);
        data.LevelNumber.Value = SaveManager.GetInt(LegacyLevelIndexKey, 1);
        data.RoundNumber.Value = SaveManager.GetInt("RoundIndex", 0);
        data.IsInRoundMode = SaveManager.GetBool("IsRoundAvailable", false);
        data.Lives.GrantInfiniteEnergy(SaveManager.GetInt("InfinityHeartRemainingSecond", 0));
        data.Magnet.Value = SaveManager.GetLong("Booster1", 2);
        data.MagicWand.Value = SaveManager.GetLong("Booster2", 2);
        data.Bounce.Value = SaveManager.GetLong("Booster3", 2);
        data.Vacuum.Value = SaveManager.GetLong("Booster4", 2);
        data.ExtraSlot.Value = SaveManager.GetLong("Booster5", 2);
        data.IsNoAdsPurchased.Value = SaveManager.GetBool("IsNoAds", false);
        data.IsYarrowPassPurchased.Value = SaveManager.GetBool("IsSeasonPassPurchased", false);
        data.IsStarterBundlePurchased.Value = SaveManager.GetBool("IsStarterBundle", false);
        data.IsThanksgivingTreatPurchased.Value = SaveManager.GetBool("IsThanksgivingTreat", false);
        data.IsCrazyCoinsPurchased.Value = SaveManager.GetBool("IsCrazyCoinsPurchased", false);
        data.LevelAttemptCount = SaveManager.GetInt("AttemptCount", 1);
        data.TotalLevelFailures = SaveManager.GetInt("TotalFailed", 0);
        data.TotalManualRotationUseCount = SaveManager.GetInt("TotalManualRotationUseCount", 0);
        data.TotalPlayOnUseCount = SaveManager.GetInt("TotalPlayOnUseCount", 0);
        data.Magnet.TotalUsage = SaveManager.GetInt("TotalBooster1UseCount", 0);
        data.MagicWand.TotalUsage = SaveManager.GetInt("TotalBooster2UseCount", 0);
        data.Bounce.TotalUsage = SaveManager.GetInt("TotalBooster3UseCount", 0);
        data.Vacuum.TotalUsage = SaveManager.GetInt("TotalBooster4UseCount", 0);
        data.ExtraSlot.TotalUsage = SaveManager.GetInt("TotalBooster5UseCount", 0);
        data.TotalRewardedImpressions = SaveManager.GetInt("TotalRewarded", 0);
        data.TotalInterstitialImpressions = SaveManager.GetInt("TotalInterstitial", 0);
        data.IsProfileTutorialShown = SaveManager.GetBool("IsProfileTutorialShowed", false);
        data.CurrentCityIndex.Value = SaveManager.GetInt("CurrentCityIndex", 0);
        data.LatestMetaProgressLevel.Value = SaveManager.GetInt("LatestMetaProgressLevel", 1);
        var revenue = SaveManager.GetString("TotalAdRevenueAmount", "0");
        if (double.TryParse(revenue, NumberStyles.Float, CultureInfo.InvariantCulture, out var adRevenue) && double.IsFinite(adRevenue))
        {
            data.AdRevenue = adRevenue;
        }
        else
        {
            Log.Error($"The older release's ad revenue '{revenue}' is not a number; it counts as 0.");
        }

        data.IAPRevenue = SaveManager.GetFloat("TotalPurchaseAmount", 0f);
        SaveManager.DeleteKey(LegacyLevelIndexKey);
    }

    /// <summary>
    /// A save built from the player's legacy records on the game server (economy, inventory, stats, infinite
    /// lives, revenue); version 0 and timestamp 0, so it wins only by level or round. An entry whose value is not
    /// a whole number is logged and passed over. A failure to reach the server fails the task.
    /// </summary>
    public async Task<CloudSaveData> MigrateDataFromRemoteHiroValuesAsync(CancellationTokenSource? canceller = null)
    {
        var nakama = Nakama ?? throw new InvalidOperationException("There is no game-server system to read the legacy records from.");
        var response = await YarrowBayServiceClient.GetLegacyPlayerDataAsync(nakama, new EmptyRequest(), canceller?.Token ?? default);
        var data = new CloudSaveData();
        MigrateHiroValues(data, response.Economy, "economy");
        data.Lives.GrantInfiniteEnergy(response.LivesInfiniteDuration);
        MigrateHiroValues(data, response.Inventory, "inventory");
        MigrateHiroValues(data, response.Stats, "stats");
        data.AdRevenue = double.IsFinite(response.AdRevenue) ? response.AdRevenue : 0;
        data.IAPRevenue = double.IsFinite(response.IapRevenue) ? response.IapRevenue : 0;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Received cloud save from migration: {0}-{1}", data.LevelNumber.Value, data.RoundNumber.Value), this);
        return data;
    }

    /// <summary>Writes one legacy value (held at 0 or above) into the save field its key names; other keys are ignored.</summary>
    public static void MigrateHiroLongValue(CloudSaveData data, string id, long value)
    {
        ArgumentNullException.ThrowIfNull(data);
        value = Math.Max(value, 0);
        switch (id)
        {
            case "LevelNumber": data.LevelNumber.Value = value; break;
            case "RoundNumber": data.RoundNumber.Value = value; break;
            case "CurrentCityIndex": data.CurrentCityIndex.Value = value; break;
            case "LatestMetaProgressLevel": data.LatestMetaProgressLevel.Value = value; break;
            case "Coins": data.Coins.Value = value; break;
            case "Magnet": data.Magnet.Value = value; break;
            case "MagicWand": data.MagicWand.Value = value; break;
            case "Bounce": data.Bounce.Value = value; break;
            case "Vacuum": data.Vacuum.Value = value; break;
            case "ExtraSlot": data.ExtraSlot.Value = value; break;
            case "TotalMagnetUseCount": data.Magnet.TotalUsage = value; break;
            case "TotalMagicWandUseCount": data.MagicWand.TotalUsage = value; break;
            case "TotalBounceUseCount": data.Bounce.TotalUsage = value; break;
            case "TotalVacuumUseCount": data.Vacuum.TotalUsage = value; break;
            case "TotalExtraSlotUseCount": data.ExtraSlot.TotalUsage = value; break;
            case "NoAds": data.IsNoAdsPurchased.Value = value > 0; break;
            case "YarrowPass": data.IsYarrowPassPurchased.Value = value > 0; break;
            case "StarterBundle": data.IsStarterBundlePurchased.Value = value > 0; break;
            case "ThanksgivingTreat": data.IsThanksgivingTreatPurchased.Value = value > 0; break;
            case "CrazyCoins": data.IsCrazyCoinsPurchased.Value = value > 0; break;
            case "TutorialProfile": data.IsProfileTutorialShown = value > 0; break;
            case "LevelAttemptCount": data.LevelAttemptCount = value; break;
            case "TotalFailed": data.TotalLevelFailures = value; break;
            case "TotalManualRotationUseCount": data.TotalManualRotationUseCount = value; break;
            case "TotalPlayOnUseCount": data.TotalPlayOnUseCount = value; break;
            case "TotalRewarded": data.TotalRewardedImpressions = value; break;
            case "TotalInterstitial": data.TotalInterstitialImpressions = value; break;
        }
    }

    private void MigrateHiroValues(CloudSaveData data, Dictionary<string, string> values, string section)
    {
        foreach (var (id, text) in values)
        {
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                MigrateHiroLongValue(data, id, value);
                continue;
            }

            Log.Error($"The legacy {section} value of '{id}' is '{text}', not a whole number; it is passed over.", this);
        }
    }
}
