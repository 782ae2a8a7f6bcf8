/*
 * Checks how saved preference values are encoded, cached, announced and reset, and what survives
 * when the game stops with or without a save. RestartableGame runs a headless host over a
 * temporary folder, and Restart swaps in a new host while the folder, the clock and the log list
 * carry over. The tests write through a saved value, look at the raw entry in the store, and then
 * read back through the same holder or a new one. A write reaches the store at once but outlives a
 * restart only after a flush, so SaveManager.Save or a list's own save has to come before Restart.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Tests.Foundation;

/// <summary>A game whose preferences live in a file in a temporary folder; <see cref="Restart"/> stands for quitting without a save and starting again.</summary>
internal sealed class RestartableGame : IDisposable
{
    /// <summary>
    /// Kept in a field so that Start can attach the same handler to every host, which gathers the
    /// messages of all runs in one list.
    /// </summary>
    private readonly Action<LogEntry> _capture;

    public RestartableGame()
    {
        Log.ConsoleEnabled = false;
        // The random part gives every instance its own folder, so tests running side by side never
        // read each other's preferences.
        Folder = Path.Combine(Path.GetTempPath(), "vv-saved-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualWallClock(new DateTime(2026, 3, 7, 15, 5, 9, DateTimeKind.Utc), TimeSpan.FromHours(1));
        _capture = entry =>
        {
            lock (Logged) Logged.Add(entry);
        };
        // Has to come last, because Start reads Folder, Clock and _capture.
        Host = Start();
    }

    public string Folder { get; }

    public ManualWallClock Clock { get; }

    public HeadlessHost Host { get; private set; }

    public List<LogEntry> Logged { get; } = new();

    /// <summary>
    /// Looked up through Host on every call, so after Restart it is the new run's store; a store
    /// kept in a local variable would still belong to the disposed host.
    /// </summary>
    public IPreferenceStore Store => Host.Runtime.Preferences;

    /// <summary>Ends this run without flushing (as a killed app would) and starts a new one on the same folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    public void Dispose()
    {
        // The host goes first, so that it is no longer using the folder when the folder is
        // deleted.
        Host.Dispose();
        try
        {
            // A test that never flushed may have left no folder to delete, so a missing one is
            // accepted; any other failure still surfaces.
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new RuntimeOptions { UserDataPath = Folder, WallClock = Clock });
        // Attached once the host exists, so messages logged inside its constructor are not
        // captured.
        host.Runtime.MessageLogged += _capture;
        return host;
    }
}

/// <summary>
/// xUnit creates a new instance for every test case, so each case, including each row of a theory,
/// starts with an empty store and an empty log.
/// </summary>
public class SavedValueTests : IDisposable
{
    private readonly RestartableGame _game = new();

    public void Dispose() => _game.Dispose();

    public sealed class Record
    {
        public string Name { get; set; } = "";

        /// <summary>
        /// The 99 is a marker. A reader that appended to the existing list would give 99,1,2 where
        /// the JSON row expects 1,2, and a newly made default record is recognised by it.
        /// </summary>
        public List<int> Scores { get; set; } = new() { 99 };
    }

    /// <summary>
    /// The columns are typed on the base class so that one table can hold every kind of value,
    /// hence the casts. The factory takes the key because the tests build a second holder on it
    /// after the restart.
    /// </summary>
    public static TheoryData<string, Func<string, SavedValue>, Action<SavedValue>, string, Func<SavedValue, object?>, object?> Encodings() => new()
    {
        // case, make a saved value on a key, set it, the stored form, read it back, expected
        { "bool true as 1", k => new SavedBool(k), v => ((SavedBool)v).Value = true, "int 1", v => ((SavedBool)v).Value, true },
        { "bool false as 0 (default true)", k => new SavedBool(k, true), v => ((SavedBool)v).Value = false, "int 0", v => ((SavedBool)v).Value, false },
        { "int as an integer", k => new SavedInt(k), v => ((SavedInt)v).Value = -42, "int -42", v => ((SavedInt)v).Value, -42 },
        { "long as decimal text", k => new SavedLong(k), v => ((SavedLong)v).Value = long.MinValue, "string -9223372036854775808", v => ((SavedLong)v).Value, long.MinValue },
        { "long beyond 32 bits", k => new SavedLong(k), v => ((SavedLong)v).Value = 5_000_000_000, "string 5000000000", v => ((SavedLong)v).Value, 5_000_000_000L },
        { "float as a float", k => new SavedFloat(k), v => ((SavedFloat)v).Value = 0.1f, "float 0.1", v => ((SavedFloat)v).Value, 0.1f },
        { "text as text", k => new SavedString(k), v => ((SavedString)v).Value = "Zoë \"x\"", "string Zoë \"x\"", v => ((SavedString)v).Value, "Zoë \"x\"" },
        { "afternoon date", k => new SavedDateTime(k), v => ((SavedDateTime)v).Value = new DateTime(2026, 3, 7, 16, 5, 9), "string 03/07/2026 4:05:09 PM", v => ((SavedDateTime)v).Value, new DateTime(2026, 3, 7, 16, 5, 9) },
        { "half past midnight", k => new SavedDateTime(k), v => ((SavedDateTime)v).Value = new DateTime(2026, 3, 7, 0, 30, 0), "string 03/07/2026 12:30:00 AM", v => ((SavedDateTime)v).Value, new DateTime(2026, 3, 7, 0, 30, 0) },
        { "half past noon", k => new SavedDateTime(k), v => ((SavedDateTime)v).Value = new DateTime(2026, 3, 7, 12, 30, 0), "string 03/07/2026 12:30:00 PM", v => ((SavedDateTime)v).Value, new DateTime(2026, 3, 7, 12, 30, 0) },
        { "a fraction of a second is not stored", k => new SavedDateTime(k), v => ((SavedDateTime)v).Value = new DateTime(2026, 12, 31, 23, 59, 59, 750), "string 12/31/2026 11:59:59 PM", v => ((SavedDateTime)v).Value, new DateTime(2026, 12, 31, 23, 59, 59) },
        { "list of ints as a JSON array", k => new SavedList<int>(k), v => { var l = (SavedList<int>)v; l.Add(2, false); l.Add(0, false); l.Add(1); }, "string [2,0,1]", v => string.Join(",", (SavedList<int>)v), "2,0,1" },
        { "list of texts", k => new SavedList<string>(k), v => ((SavedList<string>)v).Add("a\"b"), "string [\"a\\\"b\"]", v => ((SavedList<string>)v)[0], "a\"b" },
        { "object as compact JSON, lists replaced not appended", k => new SavedGenericValue<Record>(k), v => ((SavedGenericValue<Record>)v).Value = new Record { Name = "n", Scores = new() { 1, 2 } }, "string {\"Name\":\"n\",\"Scores\":[1,2]}", v => ((SavedGenericValue<Record>)v).Value?.Scores is { } s ? string.Join(",", s) : null, "1,2" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Every_encoding_is_stored_in_its_form_and_survives_a_saved_restart(
        string @case, Func<string, SavedValue> make, Action<SavedValue> set, string stored, Func<SavedValue, object?> read, object? expected)
    {
        var key = "enc-" + Guid.NewGuid().ToString("N");
        set(make(key));
        // Checked before the save, which shows that the setter itself encodes into the store and
        // the flush only persists the result.
        Assert.True(stored == StoredForm(key), $"{@case}: stored as {StoredForm(key)}");
        SaveManager.Save();
        _game.Restart();
        // A new holder on the restarted game has to decode the stored form, so the value cannot
        // come from the first holder's memory.
        Assert.Equal(expected, read(make(key)));
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_value_written_but_not_saved_is_gone_after_a_restart(
        string @case, Func<string, SavedValue> make, Action<SavedValue> set, string stored, Func<SavedValue, object?> read, object? expected)
    {
        _ = stored;
        _ = expected;
        // A list saves itself on Add, the one write that flushes; its unsaved edits have a test of their own.
        if (@case.StartsWith("list", StringComparison.Ordinal)) return;
        var key = "unsaved-" + Guid.NewGuid().ToString("N");
        // Reads the kind's default through a different key, leaving the tested key untouched. For
        // the row with default true this is true, although the row then sets false.
        var fresh = read(make(key + "-fresh"));
        set(make(key));
        _game.Restart();
        Assert.False(_game.Store.HasKey(key), @case);
        Assert.Equal(fresh, read(make(key)));
    }

    [Fact]
    public void A_list_added_to_without_saving_is_not_persisted_by_someone_elses_flush()
    {
        var list = new SavedList<int>("LevelABs-test");
        list.Add(4);
        list.Add(5, saveChanges: false);
        // Flushes the store, which still holds the text from the first Add; the 5 is only in the
        // list's memory.
        SaveManager.Save();
        Assert.Equal("[4]", _game.Store.GetString("LevelABs-test"));
        list[0] = 9;
        Assert.Equal("[4]", _game.Store.GetString("LevelABs-test"));
        // Encodes the whole list, now 9 and 5, and flushes it too: the restart follows with no
        // SaveManager.Save in between.
        list.SaveChanges();
        _game.Restart();
        Assert.Equal(new[] { 9, 5 }, new SavedList<int>("LevelABs-test").ToArray());
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_stored_integer_reads_as_true_only_above_zero(int stored, bool expected)
    {
        _game.Store.SetInt("Sound-test", stored);
        // The default is the opposite of the expected result, so a pass cannot come from falling
        // back to it.
        Assert.Equal(expected, new SavedBool("Sound-test", !expected).Value);
    }

    [Fact]
    public void Changes_are_announced_only_when_effective_and_the_first_write_reads_the_store_first()
    {
        _game.Store.SetInt("count", 3);
        var value = new SavedInt("count");
        var seen = new List<int>();
        value.OnValueChanged += seen.Add;
        // The first access is a write. The setter must load the stored 3 to compare with; measured
        // against the default of 0, this would be announced as a change.
        value.Value = 3;
        Assert.Empty(seen);

        // Changed behind its back: the cache wins and the same value is still no change.
        _game.Store.SetInt("count", 8);
        value.Value = 3;
        Assert.Empty(seen);
        // The 8 is still there, so an assignment equal to the cached value skips the store as well
        // as the event.
        Assert.Equal(8, _game.Store.GetInt("count"));

        value.Value = 4;
        Assert.Equal(new[] { 4 }, seen);
        Assert.Equal(4, _game.Store.GetInt("count"));
    }

    [Fact]
    public void Two_holders_of_one_key_share_the_value_and_both_hear_changes()
    {
        var first = new SavedLong("RoundModeEntryRound-test");
        var second = new SavedLong("RoundModeEntryRound-test");
        var heardByFirst = new List<long>();
        var heardBySecond = new List<long>();
        first.OnValueChanged += heardByFirst.Add;
        second.OnValueChanged += heardBySecond.Add;
        // Reading here makes the second holder load its 0 before the first one writes, so the 7 it
        // shows next proves that the two stay in step.
        Assert.Equal(0, second.Value);

        first.Value = 7;
        Assert.Equal(7, second.Value);
        second.Value = 7;
        Assert.Equal(new long[] { 7 }, heardByFirst);
        Assert.Equal(new long[] { 7 }, heardBySecond);

        second.ResetValue();
        Assert.Equal(0, first.Value);
        Assert.False(_game.Store.HasKey("RoundModeEntryRound-test"));
    }

    [Fact]
    public void A_key_bound_by_two_classes_is_reported()
    {
        // The two classes store different forms, an integer and decimal text. Constructing both is
        // enough for the error; no value is read or written.
        _ = new SavedInt("clash-test");
        _ = new SavedLong("clash-test");
        Assert.Contains(_game.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("'clash-test'", StringComparison.Ordinal));
    }

    [Fact]
    public void Reset_raises_nothing_and_the_next_read_gives_the_default()
    {
        var value = new SavedString("name-test", "guest");
        value.Value = "ada";
        var events = 0;
        // Subscribed after "ada" is written, so the counter sees nothing but the reset.
        value.OnValueChanged += _ => events++;
        value.ResetValue();
        Assert.Equal(0, events);
        Assert.False(_game.Store.HasKey("name-test"));
        Assert.Equal("guest", value.Value);
    }

    [Fact]
    public void A_date_defaulting_to_now_keeps_its_first_read_and_writes_nothing_until_set()
    {
        var value = new SavedDateTime("first-open-test", useDateTimeNowAsDefault: true);
        var first = value.Value;
        Assert.Equal(_game.Clock.Now, first);
        _game.Clock.Advance(TimeSpan.FromMinutes(5));
        // The default was taken from the clock at the first read and remembered, so five minutes
        // later it has not moved. ResetValue forgets it, and the next read takes the advanced
        // time.
        Assert.Equal(first, value.Value);
        Assert.False(_game.Store.HasKey("first-open-test"));
        value.ResetValue();
        Assert.Equal(_game.Clock.Now, value.Value);
    }

    [Fact]
    public void A_fraction_of_a_second_stays_in_this_run_only()
    {
        var time = new DateTime(2026, 3, 7, 9, 0, 0, 250);
        var value = new SavedDateTime("fraction-test") { Value = time };
        // The running game answers from the cached value with its 250 ms; the stored text ends at
        // whole seconds, so after the restart 9:00:00.250 reads as 9:00:00.
        Assert.Equal(time, value.Value);
        SaveManager.Save();
        _game.Restart();
        Assert.Equal(time.AddMilliseconds(-250), new SavedDateTime("fraction-test").Value);
    }

    /// <summary>
    /// The text must match the written layout exactly: two-digit month and day, an hour without a
    /// leading zero, and nothing after AM or PM.
    /// </summary>
    [Theory]
    [InlineData("03/07/2026 4:05:09 PM ", "trailing space")]
    [InlineData("3/7/2026 4:05:09 PM", "no leading zeros")]
    [InlineData("2026-03-07T16:05:09", "another layout")]
    [InlineData("", "empty")]
    public void An_unreadable_date_gives_the_default_and_stays_stored(string text, string @case)
    {
        _game.Store.SetString("date-test", text);
        var fallback = new DateTime(2000, 1, 1);
        Assert.True(fallback == new SavedDateTime("date-test", fallback).Value, @case);
        Assert.Equal(text, _game.Store.GetString("date-test"));
    }

    /// <summary>
    /// 9223372036854775808 is one more than long.MaxValue. Leading spaces and empty text count as
    /// unreadable too.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData("9223372036854775808")]
    [InlineData(" 12")]
    [InlineData("")]
    public void An_unreadable_long_is_logged_and_gives_the_default_instead_of_failing_every_start(string text)
    {
        _game.Store.SetString("long-test", text);
        Assert.Equal(-3, SaveManager.GetLong("long-test", -3));
        Assert.Equal(11, new SavedLong("long-test", 11).Value);
        // One error from the direct GetLong and one from the SavedLong read.
        Assert.Equal(2, _game.Logged.Count(e => e.Level == LogLevel.Error && e.Message.Contains("'long-test'", StringComparison.Ordinal)));
        Assert.Equal(text, _game.Store.GetString("long-test"));
        Assert.Equal(5, SaveManager.GetLong("missing-long-test", 5));
    }

    [Fact]
    public void Unreadable_json_is_logged_as_an_exception_and_empty_text_counts_as_missing()
    {
        _game.Store.SetString("json-test", "{\"Name\":");
        var broken = new SavedGenericValue<Record>("json-test", createNewInstanceAsDefault: true);
        // The cut-off JSON yields a newly made Record, recognised by its 99, and the broken text
        // stays in the store.
        Assert.Equal(new[] { 99 }, broken.Value.Scores);
        Assert.Single(_game.Logged, e => e.Level == LogLevel.Exception);
        Assert.Equal("{\"Name\":", _game.Store.GetString("json-test"));

        _game.Store.SetString("empty-json-test", "");
        Assert.Null(new SavedGenericValue<Record>("empty-json-test").Value);
        // Still the one exception from the broken text: the empty text gave null without logging
        // another.
        Assert.Single(_game.Logged, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_setter_preprocessor_and_default_override_apply()
    {
        var calls = 0;
        var value = new SavedInt("tuned-test", 1)
        {
            DefaultValueOverride = () => ++calls * 10,
            ValueSetterPreprocessor = v => Math.Clamp(v, 0, 5),
        };
        // The override wins over the constructor's default of 1, and its 10 is not clamped to 5,
        // so the preprocessor applies to assignments and not to defaults.
        Assert.Equal(10, value.Value);
        value.Value = 99;
        Assert.Equal(5, _game.Store.GetInt("tuned-test"));
        Assert.Equal("5", value.ToString());
        int converted = value;
        Assert.Equal(5, converted);
    }

    /// <summary>
    /// Finds the stored type by asking for each in turn with a fallback that no row stores. It
    /// relies on the store returning that fallback when the entry has another type.
    /// </summary>
    private string StoredForm(string key)
    {
        var store = _game.Store;
        if (!store.HasKey(key)) return "missing";
        const string probe = "\u0001probe";
        var text = store.GetString(key, probe);
        if (text != probe) return "string " + text;
        // int.MinValue means "not an integer" here, so a row that stores that very number would be
        // misreported as a float.
        var i = store.GetInt(key, int.MinValue);
        if (i != int.MinValue) return "int " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "float " + store.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
