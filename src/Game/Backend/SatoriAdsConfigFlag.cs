namespace VoxelVolley.Game.Backend;

/// <summary>The ad rules of the live-ops service: when banners, interstitials and rewarded ads may be offered.</summary>
public sealed partial class SatoriAdsConfigFlag : SatoriObjectFlag
{
    public const string DefaultKey = "AdsConfig";

    public BannerConfig banner = new();

    public InterstitialConfig interstitial = new();

    public RewardedConfig rewarded = new();

    public SatoriAdsConfigFlag()
        : base(DefaultKey)
    {
    }

    /// <summary>The moments an interstitial may follow; the member names are the texts of the flag's trigger list.</summary>
    public enum InterstitialTrigger
    {
        LevelSuccess = 0,
        LevelRetry = 1,
        LevelQuit = 2,
    }

    public sealed class BannerConfig
    {
        /// <summary>Banners from this level on.</summary>
        public int enabledLevel;
    }

    /// <summary>A cool-down and spacing that hold from a level on.</summary>
    public sealed class TimerOverride
    {
        public int fromLevel;

        public int timerSeconds;

        public int mod;
    }

    /// <summary>Hours without interstitials after a purchase, for players who have spent more than a value (USD).</summary>
    public sealed class PurchaseValueOverride
    {
        public double fromValue;

        /// <summary>Negative: no interstitials ever again.</summary>
        public int disabledHours;
    }

    public sealed class CapOverride
    {
        public int fromLevel;

        public int cap;
    }

    /// <summary>The level from which each rewarded-ad placement is offered.</summary>
    public sealed class RewardedEnabledLevels
    {
        public int life;

        public int boosters;

        public int playOn;

        public int levelUp;

        public int speedUp;

        /// <summary>A new record taking each of the override's levels that is above 0, and this record's level otherwise.</summary>
        public RewardedEnabledLevels OverriddenBy(RewardedEnabledLevels levelOverride)
        {
            ArgumentNullException.ThrowIfNull(levelOverride);
            return new RewardedEnabledLevels
            {
                life = levelOverride.life > 0 ? levelOverride.life : life,
                boosters = levelOverride.boosters > 0 ? levelOverride.boosters : boosters,
                playOn = levelOverride.playOn > 0 ? levelOverride.playOn : playOn,
                levelUp = levelOverride.levelUp > 0 ? levelOverride.levelUp : levelUp,
                speedUp = levelOverride.speedUp > 0 ? levelOverride.speedUp : speedUp,
            };
        }
    }

    public sealed class EnabledLevelsPurchaseValueOverride
    {
        public double fromValue;

        public RewardedEnabledLevels enabledLevels = new();
    }
}
