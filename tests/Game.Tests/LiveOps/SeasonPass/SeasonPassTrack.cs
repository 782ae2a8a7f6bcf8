using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.SeasonPass;

namespace VoxelVolley.Game.Tests.LiveOps.SeasonPass;

/// <summary>Small season pass tracks built in code: targets and rewards chosen so each case shows what it tests.</summary>
internal static class SeasonPassTrack
{
    /// <summary>
    /// Four checkpoints (the gift, then targets 5, 20 and 10), a bank of 10 keys a target, 100 coins a target, 300
    /// at most. Checkpoint i pays i + 1 coins free and 10 × (i + 1) coins premium; checkpoint 2's premium side is
    /// a chest of coins and a magnet.
    /// </summary>
    public static SeasonPassSo Small(int single = 10, int reward = 100, int cap = 300, params int[] targets)
    {
        var data = new SeasonPassSo
        {
            bonusBankSingleTargetKey = single,
            bonusBankSingleTargetReward = reward,
            bonusBankTotalTargetReward = cap,
            seasonNames = ["Snowfall Pass", "Sweetheart Pass", "Blossom Pass", "Rainbow Pass", "Meadow Pass", "Sunshine Pass", "Seashell Pass", "Watermelon Pass", "Harvest Pass", "Pumpkin Pass", "Maple Pass", "Frost Pass"],
            seasonRewardTypes =
            [
                new SeasonPassSo.SeasonRewardType { currencyType = CurrencyType.Coin, icon = "coin", prefix = "", suffix = " coins" },
                new SeasonPassSo.SeasonRewardType { currencyType = CurrencyType.Booster1, icon = "booster_magnet", prefix = "x" },
                new SeasonPassSo.SeasonRewardType { currencyType = CurrencyType.Heart, icon = "heart", prefix = "x" },
            ],
        };
        if (targets.Length == 0) targets = [1, 5, 20, 10];
        for (var i = 0; i < targets.Length; i++)
        {
            var paid = new List<SeasonPassSo.SeasonReward> { Reward(CurrencyType.Coin, 10 * (i + 1)) };
            if (i == 2) paid.Add(Reward(CurrencyType.Booster1, 1));
            data.seasonPassCheckpoints.Add(new SeasonPassCheckpointData
            {
                target = targets[i],
                freeRewardData = new SeasonPassRewardData { rewards = [Reward(CurrencyType.Coin, i + 1)] },
                paidRewardData = new SeasonPassRewardData { chest = paid.Count > 1 ? "winstreak_chest_wood_closed" : string.Empty, rewards = paid },
            });
        }

        data.FillRewardIcons();
        return data;
    }

    public static SeasonPassSo.SeasonReward Reward(CurrencyType type, long amount) => new() { currencyType = type, amount = amount };
}
