namespace VoxelVolley.Game.Analytics;

/// <summary>The analytics vocabulary: the offer names and offer results that the screens report.</summary>
public static class ZelvAnalytics
{
    /// <summary>Offer names; the rewarded-ad placements use them too.</summary>
    public static class OfferTypes
    {
        public const string PlayOn = "play_on";
        public const string LevelUp = "level_up";
        public const string Heart = "heart";
        public const string SpeedUp = "speed_up";
        public const string Claim2XReward = "claim_2x_reward";
    }

    /// <summary>How an offer ended.</summary>
    public static class OfferResults
    {
        public const string AmountSucceed = "amount_succeed";
        public const string CoinSucceed = "coin_succeed";
        public const string RewardedSucceed = "rewarded_succeed";
        public const string RewardedFail = "rewarded_fail";
    }
}
