/*
 * Checks the decision rules on the remotely configured flags: ad timers and spacing, pauses after
 * a purchase, rewarded caps, offer triggers, pirate days and bundle choice. The tests build config
 * objects in memory and compare what their rule methods return, with most cases sitting right on a
 * threshold, where an inclusive and an exclusive comparison give different answers. xUnit makes a
 * new instance for each case, so the host fixture, with its clock and its captured log, is not
 * shared between cases.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Backend.SatoriAdsConfigFlag;

namespace VoxelVolley.Game.Tests.Backend;

public sealed class FlagRuleTests : IDisposable
{
    /// <summary>
    /// Needed even by tests that never name it: the purchase pause test reads the engine's Time,
    /// and the bundle element test reads the errors captured here.
    /// </summary>
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each call builds a fresh config, so a test may change its copy. The data holds two traps:
    /// the override at level 10 has mod 0, which must fall back to the base 3, and two overrides
    /// share level 20, of which the first (45 and 5) must win over the second (99 and 9).
    /// </summary>
    private static InterstitialConfig Interstitial() => new()
    {
        timerSeconds = 60,
        mod = 3,
        timerOverrides = new[]
        {
            new TimerOverride { fromLevel = 10, timerSeconds = 30, mod = 0 },
            new TimerOverride { fromLevel = 20, timerSeconds = 45, mod = 5 },
            new TimerOverride { fromLevel = 20, timerSeconds = 99, mod = 9 },
        },
        purchaseValueOverrides = new[]
        {
            new PurchaseValueOverride { fromValue = 5.0, disabledHours = 24 },
            new PurchaseValueOverride { fromValue = 50.0, disabledHours = -1 },
        },
        triggers = new[] { "levelsuccess", "LevelQuit" },
    };

    /// <summary>
    /// The threshold is inclusive. Level 9 is below both overrides and gets the base values, 10 to
    /// 19 take the first override's timer but keep the base spacing, and from 20 upwards the second
    /// applies without an upper limit.
    /// </summary>
    [Theory]
    [InlineData(9, 60, 3)]
    [InlineData(10, 30, 3)]
    [InlineData(19, 30, 3)]
    [InlineData(20, 45, 5)]
    [InlineData(500, 45, 5)]
    public void Interstitial_timers_and_spacing_follow_the_largest_override_not_above_the_level(long level, int seconds, int mod)
    {
        var config = Interstitial();
        Assert.Equal(seconds, config.GetTimerSeconds(level));
        Assert.Equal(mod, config.GetMod(level));
    }

    [Fact]
    public void Interstitial_spacing_is_never_below_one_and_counts_levels_or_wins()
    {
        // A configured spacing of 0 is raised to 1, which keeps it usable as a divisor.
        var config = new InterstitialConfig { mod = 0 };
        Assert.Equal(1, config.GetMod(7));
        config.mod = 4;
        // With spacing 4 the second argument, the level count, decides: 8 is a multiple and 9 is
        // not. Once winModEnabled is set, the third argument, the wins, decides instead: 4 passes
        // although the level count is 9, and 3 fails although it is 8.
        Assert.True(config.IsAllowedByMod(1, 8, 0));
        Assert.False(config.IsAllowedByMod(1, 9, 10));
        config.winModEnabled = true;
        Assert.True(config.IsAllowedByMod(1, 9, 4));
        Assert.False(config.IsAllowedByMod(1, 8, 3));
    }

    /// <summary>
    /// Unlike the level overrides, this comparison is strict: a total of exactly 5.0 gives no pause
    /// and 5.01 gives 24 hours. In the same way 50.0 still gets 24, and only more than that reaches
    /// the endless -1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(5.0, 0)]
    [InlineData(5.01, 24)]
    [InlineData(50.0, 24)]
    [InlineData(80.0, -1)]
    public void Purchase_pauses_take_the_largest_value_strictly_below_the_total(double total, int hours)
    {
        Assert.Equal(hours, Interstitial().GetDisabledHours(total));
    }

    [Fact]
    public void Purchase_pauses_run_from_the_last_purchase_and_negative_hours_last_for_ever()
    {
        var config = Interstitial();
        var now = new DateTimeOffset(Time.UtcNow, TimeSpan.Zero);
        // A total of 10.0 selects the 24 hour pause, so a purchase 23 hours ago still blocks ads
        // and one 25 hours ago does not. A total of 100.0 selects -1, which holds even for a
        // purchase dated 1970, and 0.0 selects no pause even for a purchase made just now.
        Assert.True(config.IsDisabledByPurchases(10.0, now.AddHours(-23)));
        Assert.False(config.IsDisabledByPurchases(10.0, now.AddHours(-25)));
        Assert.True(config.IsDisabledByPurchases(100.0, DateTimeOffset.UnixEpoch));
        Assert.False(config.IsDisabledByPurchases(0.0, now));
    }

    /// <summary>
    /// The config spells one trigger in lower case and the other as in the enum, and both must
    /// match. LevelRetry is not listed and stays off.
    /// </summary>
    [Theory]
    [InlineData(InterstitialTrigger.LevelSuccess, true)]
    [InlineData(InterstitialTrigger.LevelRetry, false)]
    [InlineData(InterstitialTrigger.LevelQuit, true)]
    public void Interstitial_triggers_are_matched_by_name_ignoring_case(InterstitialTrigger trigger, bool enabled)
    {
        Assert.Equal(enabled, Interstitial().IsTriggerEnabled(trigger));
    }

    [Fact]
    public void Rewarded_levels_and_caps_follow_spending_and_level()
    {
        var config = new RewardedConfig
        {
            dailyCap = 10,
            capStartLevel = 5,
            capOverrides = new[] { new CapOverride { fromLevel = 30, cap = -1 } },
            enabledLevels = new RewardedEnabledLevels { life = 6, boosters = 8, playOn = 6, levelUp = 12, speedUp = 15 },
            purchaseValueOverrides = new[] { new EnabledLevelsPurchaseValueOverride { fromValue = 1.0, enabledLevels = new RewardedEnabledLevels { life = 50, playOn = 0 } } },
        };

        // The spender override is merged field by field, and a 0 in it means "keep the base
        // value": life becomes 50, while playOn (given as 0) and boosters (not given) stay at 6
        // and 8. The override needs more than 1.0 spent, so a total of exactly 1.0 leaves life at
        // 6.
        var spender = config.GetEnabledLevels(2.0);
        Assert.Equal(50, spender.life);
        Assert.Equal(6, spender.playOn);
        Assert.Equal(8, spender.boosters);
        Assert.Equal(6, config.GetEnabledLevels(1.0).life);
        // The cap starts after capStartLevel, so level 5 is still free and level 6 is capped. At
        // level 30 the override's cap of -1 switches the cap off again.
        Assert.False(config.IsCapActive(5));
        Assert.True(config.IsCapActive(6));
        Assert.Equal(-1, config.GetDailyCap(30));
        Assert.False(config.IsCapActive(30));
    }

    [Fact]
    public void Offer_rules_run_on_their_triggers_only()
    {
        var rule = new OfferPopupRule { runOnHeartZero = true };
        Assert.True(rule.RunsOn(OfferTrigger.HeartZero));
        Assert.False(rule.RunsOn(OfferTrigger.ShopExit));
        // A value outside the enum must throw and not just return false, so a trigger added later
        // without a rule is noticed.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rule.RunsOn((OfferTrigger)7));
        Assert.Equal("trigger", error.ParamName);
    }

    [Fact]
    public void Pirate_days_are_weekday_names_in_any_case()
    {
        // Two entries are there because Enum parsing would accept them: "1" reads as Monday, and
        // "Monday,Tuesday" combines 1 and 2 into 3, which is Wednesday. The checks on Monday and
        // Wednesday show that neither gets through, while case and surrounding spaces are ignored.
        var flag = new SatoriMidGameLeaderboardConfigFlag { pirateDays = new[] { "sunday", "Funday", "1", "Monday,Tuesday", " TUESDAY " } };
        Assert.True(flag.IsPirateDay(DayOfWeek.Sunday));
        Assert.True(flag.IsPirateDay(DayOfWeek.Tuesday));
        Assert.False(flag.IsPirateDay(DayOfWeek.Monday));
        Assert.False(flag.IsPirateDay(DayOfWeek.Wednesday));
    }

    /// <summary>
    /// With overrides at 1.0 and 3.0, a value of 2.5 takes the lower one and exactly 3.0 already
    /// takes the higher. Below 1.0, including 0, the defaults apply.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "low")]
    [InlineData(3.0f, "high")]
    [InlineData(0.9f, "defaults")]
    [InlineData(0f, "defaults")]
    public void The_no_ads_bundle_takes_the_largest_ecpm_not_above_the_first_one(float firstEcpm, string product)
    {
        var flag = new SatoriNoAdsBundleConfigFlag { defaults = new BundleConfig { productId = "defaults" } };
        flag.ecpmOverrides.Add(new EcpmOverride { ecpm = 1.0f, productId = "low" });
        flag.ecpmOverrides.Add(new EcpmOverride { ecpm = 3.0f, productId = "high" });
        Assert.Equal(product, flag.SelectConfig(firstEcpm).productId);
    }

    /// <summary>
    /// The purchase count is used as an index into the product list and held at its last entry, so
    /// 7 purchases with three products give index 2, "third".
    /// </summary>
    [Theory]
    [InlineData(7, "third")]
    [InlineData(0, "first")]
    [InlineData(1, "second")]
    public void The_fail_proof_offer_steps_through_its_products_and_stays_on_the_last(int purchases, string product)
    {
        var flag = new SatoriFailProofOfferConfigFlag();
        flag.ecpmOverrides.Add(new EcpmGroup
        {
            ecpm = 0.5f,
            products = new() { new BundleConfig { productId = "first" }, new BundleConfig { productId = "second" }, new BundleConfig { productId = "third" } },
        });
        Assert.Equal(product, flag.SelectConfig(1.0f, purchases).productId);
        // An eCPM of 0.2 is below the only group at 0.5, so the defaults object itself comes back,
        // whatever the purchase count.
        Assert.Same(flag.defaults, flag.SelectConfig(0.2f, purchases));
    }

    [Fact]
    public void A_bundle_element_of_no_known_currency_rejects_the_whole_configuration()
    {
        var flag = new SatoriFailProofOfferConfigFlag();
        var picture = new Sprite("coin", new Texture2D(1, 1));
        // Only Coin and Booster1 get icons, so "Booster2" below is refused for lack of an icon.
        flag.Icons = new() { new CurrencyIcon { type = CurrencyType.Coin, icon = picture }, new CurrencyIcon { type = CurrencyType.Booster1, icon = picture } };
        BundleConfig Config(params string[] types) => new() { productId = "p", elements = types.Select(t => new BundleConfig.Element { type = t, amount = 1 }).ToList() };

        // One bad element is enough to refuse a config that also has a valid Coin. A config
        // without Coin, without elements or without a product id is refused as well.
        Assert.True(flag.IsApplicable(Config("Coin", "Booster1")));
        Assert.False(flag.IsApplicable(Config("Coin", "Diamonds")));
        Assert.False(flag.IsApplicable(Config("Coin", "Booster2")));
        Assert.False(flag.IsApplicable(Config("Booster1")));
        Assert.False(flag.IsApplicable(Config()));
        Assert.False(flag.IsApplicable(new BundleConfig { productId = "" }));
        // The log is read after all the calls because refusals are reported there as errors, while
        // the method itself returns only false.
        var errors = _game.Logged.Errors().Select(e => e.Message).ToList();
        Assert.Contains("FailProofOfferConfig: 'p' has an unknown or icon-less element type 'Diamonds'.", errors);
        Assert.Contains("FailProofOfferConfig: 'p' must have a Coin element.", errors);
        Assert.Contains("FailProofOfferConfig: 'p' has no elements.", errors);
    }
}
