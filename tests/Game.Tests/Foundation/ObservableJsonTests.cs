/*
 * Pins the JSON text of four observable kinds and how it is read back into a save-like document.
 * Most tests fill a Document, serialize it or populate it from the shared text, and compare
 * values, object identity or the written string. A load goes through the existing observables, so
 * bounds and handlers set in code take part in it. The last two tests cover saving and loading
 * around infinite lives, where the shown value and the lives held differ, and move the fixture's
 * clock to end the infinite time.
 */
using Newtonsoft.Json;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public sealed class ObservableJsonTests : IDisposable
{
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A document shaped like the save: observables made by the constructor, bounds set in code.</summary>
    private sealed class Document
    {
        /// <summary>
        /// The properties have no setter, so a load has to fill these instances; replacing them
        /// would lose their bounds and handlers.
        /// </summary>
        public ObservableLong Coins { get; } = new(1000);

        public ObservableBool NoAds { get; } = new();

        public ObservableBooster Magnet { get; } = new(2);

        public ObservableEnergy Lives { get; } = new(5) { MaxValue = 5, RefillSeconds = 1800, RefillAmount = 1 };
    }

    private const string Written =
        """{"Coins":1234,"NoAds":true,"Magnet":{"Value":3,"TotalUsage":7},"Lives":{"Value":2,"NextRefill":1700000000,"InfiniteEnd":0}}""";

    private static Document Filled()
    {
        var document = new Document();
        document.Coins.Value = 1234;
        document.NoAds.Value = true;
        document.Magnet.Value = 3;
        document.Magnet.TotalUsage = 7;
        // Lowering a full counter schedules a refill from the current clock, so the fixed time is
        // set afterwards to keep the written text repeatable.
        document.Lives.Value = 2;
        document.Lives.NextRefillTimeInSeconds = 1_700_000_000;
        return document;
    }

    [Fact]
    public void The_four_forms_are_written_exactly_value_first_without_bounds_or_events()
    {
        Assert.Equal(Written, JsonConvert.SerializeObject(Filled()));
    }

    [Fact]
    public void Reading_populates_the_existing_observables_through_their_setters()
    {
        var document = new Document();
        var coins = document.Coins;
        var lives = document.Lives;
        // The cap is below the saved 1234, so a load that respects the bounds has to end at 1200
        // and tell that number.
        coins.MaxValue = 1200;
        var seen = new List<string>();
        coins.OnValueChanged += v => seen.Add("coins " + v);
        document.NoAds.OnValueChanged += v => seen.Add("noads " + v);
        document.Magnet.OnValueChanged += v => seen.Add("magnet " + v);

        JsonConvert.PopulateObject(Written, document);

        Assert.Same(coins, document.Coins);
        Assert.Same(lives, document.Lives);
        Assert.Equal(1200, document.Coins.Value);
        Assert.True(document.NoAds.Value);
        Assert.Equal(3, document.Magnet.Value);
        Assert.Equal(7, document.Magnet.TotalUsage);
        Assert.Equal(2, document.Lives.Value);
        Assert.Equal(5, document.Lives.MaxValue);
        Assert.Equal(1_700_000_000, document.Lives.NextRefillTimeInSeconds);
        // The booster appears once, for its value; reading its TotalUsage of 7 adds no event.
        Assert.Equal(new[] { "coins 1200", "noads True", "magnet 3" }, seen);
    }

    [Fact]
    public void A_written_document_read_into_a_new_one_writes_back_the_same_text()
    {
        var document = new Document();
        JsonConvert.PopulateObject(Written, document);
        Assert.Equal(Written, JsonConvert.SerializeObject(document));
    }

    public static TheoryData<string, Type, string> StandaloneForms() => new()
    {
        { "a bare integer", typeof(ObservableLong), "42" },
        { "a JSON bool", typeof(ObservableBool), "true" },
        { "a booster object", typeof(ObservableBooster), """{"Value":4,"TotalUsage":9}""" },
        { "a lives object", typeof(ObservableEnergy), """{"Value":3,"NextRefill":0,"InfiniteEnd":0}""" },
    };

    [Theory]
    [MemberData(nameof(StandaloneForms))]
    public void Each_form_reads_into_a_new_object_and_writes_back_the_same(string @case, Type type, string json)
    {
        var read = JsonConvert.DeserializeObject(json, type);
        Assert.IsType(type, read);
        Assert.True(json == JsonConvert.SerializeObject(read), @case);
    }

    [Fact]
    public void A_null_where_a_counter_is_expected_fails_the_read()
    {
        // A null must fail loudly here, because skipping it would leave the counter at its
        // starting value unnoticed.
        Assert.Throws<JsonSerializationException>(() => JsonConvert.PopulateObject("""{"Coins":null}""", new Document()));
        Assert.Throws<JsonSerializationException>(() => JsonConvert.PopulateObject("""{"NoAds":null}""", new Document()));
    }

    [Fact]
    public void Saving_while_infinite_lives_run_writes_the_lives_held_not_the_full_counter()
    {
        var document = new Document();
        document.Lives.Value = 2;
        document.Lives.GrantInfiniteEnergy(600);
        Assert.Equal(5, document.Lives.Value);

        var json = JsonConvert.SerializeObject(document.Lives);
        // Only the start is compared, since the times written after it depend on the clock.
        Assert.StartsWith("""{"Value":2,""", json);

        var loaded = new Document();
        JsonConvert.PopulateObject(JsonConvert.SerializeObject(document), loaded);
        // The infinite end was saved too, so the clock has to pass its 600 seconds before the
        // lives held show. The refill, 1800 seconds after the lowering, is not yet due and cannot
        // disturb the 2.
        _game.Clock.Advance(TimeSpan.FromSeconds(601));
        loaded.Lives.UpdateTimers(ObservableEnergy.UnixNow());
        Assert.Equal(2, loaded.Lives.Value);
    }

    [Fact]
    public void Reading_a_save_into_a_counter_whose_infinite_time_runs_keeps_the_saved_lives()
    {
        var running = new Document();
        running.Lives.GrantInfiniteEnergy(600);
        Assert.True(running.Lives.IsInfinite);

        var nextRefill = ObservableEnergy.UnixNow() + 1000;
        // The load must bring 5 lives held down to 2 although infinite time runs, a lowering that
        // a plain set of Value would ignore. The refill lies 1000 seconds ahead, so no life has
        // been added after 601.
        JsonConvert.PopulateObject($$"""{"Value":2,"NextRefill":{{nextRefill}},"InfiniteEnd":0}""", running.Lives);
        _game.Clock.Advance(TimeSpan.FromSeconds(601));
        running.Lives.UpdateTimers(ObservableEnergy.UnixNow());

        Assert.False(running.Lives.IsInfinite);
        Assert.Equal(2, running.Lives.Value);
    }
}
