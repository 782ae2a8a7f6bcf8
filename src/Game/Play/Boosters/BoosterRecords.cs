using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The check every booster settings list passes when it loads: each record must name one of the list's booster
/// types (once), an icon the game has, a name, an info text, a cost and a pack of at least 1 and an unlock level
/// of at least 1. A record that fails is one error line and is left out; the others keep their order and take
/// their position as their index.
/// </summary>
public static class BoosterRecords
{
    public static void Check(List<BoosterBaseData> records, string listName, IReadOnlyCollection<CurrencyType> allowed)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(allowed);
        var seen = new HashSet<CurrencyType>();
        var kept = new List<BoosterBaseData>(records.Count);
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var fault = record is null ? "it is empty" : FaultOf(record, allowed, seen);
            if (fault is not null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: entry {1} is left out: {2}.", listName, i, fault));
                continue;
            }

            seen.Add(record!.boosterType);
            kept.Add(record);
        }

        records.Clear();
        records.AddRange(kept);
        for (var i = 0; i < records.Count; i++) records[i].index = i;
    }

    private static string? FaultOf(BoosterBaseData record, IReadOnlyCollection<CurrencyType> allowed, HashSet<CurrencyType> seen)
    {
        if (!allowed.Contains(record.boosterType)) return string.Format(CultureInfo.InvariantCulture, "\"{0}\" is not a booster of this list", record.boosterType);
        if (seen.Contains(record.boosterType)) return string.Format(CultureInfo.InvariantCulture, "{0} is listed twice", record.boosterType);
        if (string.IsNullOrWhiteSpace(record.name)) return "it has no name";
        if (string.IsNullOrWhiteSpace(record.info)) return "it has no info text";
        if (string.IsNullOrEmpty(record.icon) || (EngineRuntime.HasCurrent && !SpriteLibrary.Current.Contains(record.icon)))
        {
            return string.Format(CultureInfo.InvariantCulture, "its icon \"{0}\" is no sprite of the game", record.icon);
        }

        if (record.boosterCost < 1) return string.Format(CultureInfo.InvariantCulture, "its cost {0} is below 1", record.boosterCost);
        if (record.purchaseAmountWithCurrency < 1) return string.Format(CultureInfo.InvariantCulture, "its pack of {0} is below 1", record.purchaseAmountWithCurrency);
        if (record.unlockLevel < 1) return string.Format(CultureInfo.InvariantCulture, "its unlock level {0} is below 1", record.unlockLevel);
        return null;
    }
}
