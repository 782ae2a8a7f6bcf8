/*
 * Runs CurrencyManager inside a booted game and checks where amounts are stored, which changes
 * raise the earned event, and when level coins or pending amounts are credited. The fixture starts
 * the game first, then the constructor hooks the earned event and fetches the manager; Dispose
 * undoes this in reverse. Earned events and, in one test, value changes go into the one _events
 * list, so their relative order can be asserted. Expected totals build on the starting balance of
 * 1000 coins and, for the boosters checked, 2 pieces.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

[LongRunning]
[CasesApart]
public sealed class CurrencyManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game is up when the constructor
    /// reaches for the event bus and CurrencyManager.Instance.
    /// </summary>
    private readonly GameFixture _game = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    private readonly Action<CurrencyType, long> _onEarned;

    public CurrencyManagerTests()
    {
        _onEarned = (type, amount) => _events.Add($"earned {type} {amount}");
        EventManager.CustomZelvEvents.OnCoinOrBoosterEarned += _onEarned;
        Manager = CurrencyManager.Instance!;
    }

    private CurrencyManager Manager { get; }

    private static CloudSaveData Save => CloudSaveData.Instance;

    public void Dispose()
    {
        EventManager.CustomZelvEvents.OnCoinOrBoosterEarned -= _onEarned;
        _game.Dispose();
    }

    /// <summary>
    /// Pairs a currency with the name of its holder, not the holder itself: theory data is static
    /// and is built without the game instance that owns the holders. ExpectedHolder turns the name
    /// into the object inside the test.
    /// </summary>
    public static TheoryData<CurrencyType, string> Holders => new()
    {
        { CurrencyType.Coin, "Coins" },
        { CurrencyType.Booster1, "Magnet" },
        { CurrencyType.Booster2, "MagicWand" },
        { CurrencyType.Booster3, "Bounce" },
        { CurrencyType.Booster4, "Vacuum" },
        { CurrencyType.Booster5, "ExtraSlot" },
        { CurrencyType.Heart, "Lives" },
        { CurrencyType.NoAds, "IsNoAdsPurchased" },
        { CurrencyType.Jewel, "Jewel" },
        { CurrencyType.PreBooster1, "PreBooster1" },
        { CurrencyType.PreBooster2, "PreBooster2" },
    };

    /// <summary>
    /// A name missing from the list falls through to PreBooster2, so a new row in Holders needs its
    /// own arm here.
    /// </summary>
    private object ExpectedHolder(string name) => name switch
    {
        "Coins" => Save.Coins,
        "Magnet" => Save.Magnet,
        "MagicWand" => Save.MagicWand,
        "Bounce" => Save.Bounce,
        "Vacuum" => Save.Vacuum,
        "ExtraSlot" => Save.ExtraSlot,
        "Lives" => Save.Lives,
        "IsNoAdsPurchased" => Save.IsNoAdsPurchased,
        "Jewel" => Manager.Jewel,
        "PreBooster1" => Manager.PreBooster1,
        _ => Manager.PreBooster2,
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void Every_currency_maps_to_its_store(CurrencyType type, string holder)
    {
        // Compares identity, not value: several holders start with equal amounts, so an equality
        // check could pass on the wrong one.
        Assert.Same(ExpectedHolder(holder), Manager.GetCurrency(type));
    }

    [Theory]
    [InlineData(CurrencyType.DailyQuestStar)]
    [InlineData(CurrencyType.PreBooster3)]
    [InlineData(CurrencyType.PreBooster4)]
    [InlineData(CurrencyType.PreBooster5)]
    [InlineData((CurrencyType)99)]
    public void A_currency_without_a_holder_is_refused_and_nothing_changes(CurrencyType type)
    {
        var error = Assert.Throws<ArgumentException>(() => Manager.GetCurrency(type));
        // A prefix check, because ArgumentException appends the parameter name to its message when
        // it has one.
        Assert.StartsWith("Unknown currency: " + type, error.Message);

        Assert.Throws<ArgumentException>(() => Manager.IncreaseCurrency(type, 5));
        // The refusal has to come before the earned event is raised, or listeners would hear of a
        // credit that never took place.
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(false, 1, "PreBooster1")]
    [InlineData(false, 2, "PreBooster2")]
    [InlineData(true, 1, "Magnet")]
    [InlineData(true, 2, "MagicWand")]
    [InlineData(true, 3, "Bounce")]
    [InlineData(true, 4, "Vacuum")]
    [InlineData(true, 5, "ExtraSlot")]
    public void Boosters_are_found_by_id(bool booster, int id, string holder)
    {
        // GetBooster takes a pre-booster flag, the opposite of this test's booster flag, hence the
        // negation. The same id means different things on the two sides: 1 is PreBooster1 or
        // Magnet.
        Assert.Same(ExpectedHolder(holder), Manager.GetBooster(!booster, id));
    }

    [Theory]
    [InlineData(true, 3, "Unknown pre-booster: 3")]
    [InlineData(true, 0, "Unknown pre-booster: 0")]
    [InlineData(false, 6, "Unknown booster: 6")]
    [InlineData(false, -1, "Unknown booster: -1")]
    public void An_unknown_booster_id_is_refused(bool preBooster, int id, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => Manager.GetBooster(preBooster, id));
        Assert.StartsWith(message, error.Message);
    }

    [Theory]
    [InlineData(CurrencyType.Coin, 50, 1000, 1050)]
    [InlineData(CurrencyType.Coin, -30, 1000, 970)]
    [InlineData(CurrencyType.Booster1, 3, 2, 5)]
    [InlineData(CurrencyType.Booster5, -1, 2, 1)]
    public void Coins_and_boosters_announce_the_amount_before_they_change(CurrencyType type, long diff, long before, long after)
    {
        var holder = Manager.GetCurrency(type);
        // Pins the starting amount, so a changed default fails here and not as a puzzling total
        // below.
        Assert.Equal(before, holder.Value);
        holder.OnValueChanged += value => _events.Add($"changed {value}");

        Manager.IncreaseCurrency(type, diff);

        // The earned event carries the signed difference, and spending raises it too: -30 on 1000
        // coins gives "earned Coin -30", then "changed 970".
        Assert.Equal([$"earned {type} {diff}", $"changed {after}"], _events);
    }

    [Fact]
    public void Stars_and_pre_boosters_change_without_an_earned_event()
    {
        Manager.IncreaseCurrency(CurrencyType.PreBooster1, 1);
        Manager.IncreaseCurrency(CurrencyType.Jewel, 4);

        Assert.Equal(1, Manager.PreBooster1.Value);
        Assert.Equal(4, Manager.Jewel.Value);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_delayed_credit_changes_the_amount_at_once_and_rolls_the_display_up_later()
    {
        var shown = new List<long>();
        CurrencyManager.Coins.OnValueChanged += shown.Add;

        Manager.IncreaseCurrency(CurrencyType.Coin, 50, 0.5f);

        Assert.Equal(1050, CurrencyManager.Coins.Value);
        Assert.Equal("earned Coin 50", Assert.Single(_events));
        _game.Host.StepSeconds(0.4f);
        // The first two notifications are left out of the check. Whatever follows while the 0.5
        // second delay runs, here up to 0.4, must still show 1000 although the stored amount is
        // already 1050.
        Assert.DoesNotContain(shown.Skip(2), v => v != 1000);
        // Brings the total to 1.7 seconds, past the delay and the roll-up. The display must end on
        // 1050 and have passed through a value in between, which rules out a single jump.
        _game.Host.StepSeconds(1.3f);
        Assert.Equal(1050, shown[^1]);
        Assert.Contains(shown, v => v > 1000 && v < 1050);
    }

    [Fact]
    public void Hearts_add_lives_or_grant_minutes_of_infinite_lives()
    {
        var lives = HeartManager.Hearts;
        lives.Value = 2;

        // Zero sits between adding lives and granting minutes, and must not start an infinite
        // period.
        Manager.IncreaseCurrency(CurrencyType.Heart, 0);
        Assert.Equal(0, lives.InfiniteModifierEndTimeInSeconds);

        // A negative heart amount is read as minutes: -30 grants 30 * 60 = 1800 seconds and leaves
        // the 2 stored lives alone.
        Manager.IncreaseCurrency(CurrencyType.Heart, -30);
        Assert.Equal(1800, lives.RemainingSecondsOfInfinity);
        Assert.Equal(2, lives.StoredValue);

        // With infinite lives running the counter reads full, so adding one stores the cap.
        Manager.IncreaseCurrency(CurrencyType.Heart, 1);
        Assert.Equal(5, lives.StoredValue);
        Assert.Empty(_events);
    }

    [Fact]
    public void Level_coins_wait_for_the_win_and_are_credited_once()
    {
        EventManager.OnLevelLoaded.Raise(null!);
        Manager.OnTemporaryCoinsCollected(10);
        Manager.OnTemporaryCoinsCollected(10);
        // Between load and win the coins are held back, so the balance has not moved after two
        // pickups.
        Assert.Equal(1000, CurrencyManager.Coins.Value);

        EventManager.OnLevelSucceeded.Raise();
        Assert.Equal(1020, CurrencyManager.Coins.Value);
        // The two pickups of 10 arrive as one credit with one event, not as two.
        Assert.Equal(["earned Coin 20"], _events);

        // The win has closed the holding period, so this pickup is credited at once: 1020 + 5 =
        // 1025.
        Manager.OnTemporaryCoinsCollected(5);
        Assert.Equal(1025, CurrencyManager.Coins.Value);
    }

    [Fact]
    public void Coins_of_a_level_left_unwon_are_dropped_at_the_next_load()
    {
        EventManager.OnLevelLoaded.Raise(null!);
        Manager.OnTemporaryCoinsCollected(10);

        // A second load without a win discards the 10 held coins, which leaves the following win
        // nothing to credit or announce.
        EventManager.OnLevelLoaded.Raise(null!);
        EventManager.OnLevelSucceeded.Raise();

        Assert.Equal(1000, CurrencyManager.Coins.Value);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_new_start_credits_what_a_closed_app_left_pending()
    {
        // One store shared by two games plays the part of the device's saved preferences across a
        // restart.
        var store = new MemoryPreferenceStore();
        // The block disposes the first game before the second one boots on the same store.
        using (new GameFixture(new GameBootOptions { Preferences = store }))
        {
            CurrencyManager.CoinAmountFromPreviousSession.Value = 120;
            CurrencyManager.JewelAmountFromPreviousSession.Value = 7;
            PlayerPrefs.Save();
        }

        using var game = new GameFixture(new GameBootOptions { Preferences = store });
        var restarted = CurrencyManager.Instance!;

        Assert.Equal(1120, CurrencyManager.Coins.Value);
        // Clearing the pending coins with the credit keeps the next start from paying the same 120
        // again. Jewels differ: the restarted manager shows 7 and the pending value stays 7.
        Assert.Equal(0, CurrencyManager.CoinAmountFromPreviousSession.Value);
        Assert.Equal(7, restarted.Jewel.Value);
        Assert.Equal(7, CurrencyManager.JewelAmountFromPreviousSession.Value);
        Assert.Equal(0, restarted.PreBooster1.Value);
    }
}
