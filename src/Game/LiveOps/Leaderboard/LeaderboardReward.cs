using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>One reward of a rank: a currency amount, its picture and the label shown as its amount.</summary>
public sealed class LeaderboardReward
{
    public CurrencyType Currency { get; set; }

    /// <summary>The amount granted; for <see cref="CurrencyType.Heart"/> a negative amount is minutes of infinite lives.</summary>
    public long Amount { get; set; }

    /// <summary>The sprite name of <see cref="Icon"/>.</summary>
    [JsonProperty("Icon")]
    public string IconName { get; set; } = string.Empty;

    public string Info { get; set; } = string.Empty;

    [JsonIgnore]
    public Sprite Icon => SpriteLibrary.Current.Get(IconName);

    /// <summary>The currencies a leaderboard can pay.</summary>
    public static bool IsPayable(CurrencyType currency) =>
        currency is CurrencyType.Coin or CurrencyType.Heart or CurrencyType.Booster1 or CurrencyType.Booster2
            or CurrencyType.Booster3 or CurrencyType.Booster4 or CurrencyType.Booster5;

    internal void Validate(LiveOpsContentCheck check, string path)
    {
        if (check.That(IsPayable(Currency), $"{path} pays {Currency}, which a leaderboard cannot pay"))
        {
            check.That(Currency == CurrencyType.Heart ? Amount != 0 : Amount > 0, $"{path} pays {Amount} {Currency}");
        }

        check.That(!string.IsNullOrWhiteSpace(Info), $"{path} has no Info label");
        check.That(SpriteLibrary.Current.Contains(IconName), $"{path} names the icon \"{IconName}\", which is not drawn");
    }
}
