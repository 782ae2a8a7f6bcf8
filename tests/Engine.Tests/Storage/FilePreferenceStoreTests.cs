/*
 * Checks that preferences survive a round trip through a JSON file, and that crashes, failed saves
 * and damaged files lose as little as possible. The usual pattern is to write through one store,
 * then open a second on the same folder, because a new store reads from disk and not from the
 * first one's memory. A headless host collects log lines in _logged, so tests can also require
 * exactly one line or none. Each test has its own temporary folder, which Dispose deletes along
 * with the host.
 */
using System.Globalization;

namespace VoxelVolley.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<LogEntry> _logged = new();
    private readonly Action<LogEntry> _capture;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting from before
    /// the constructor turns the console off.
    /// </summary>
    private readonly bool _consoleWas = Log.ConsoleEnabled;

    // The stores under test need no runtime; one is made current only so the lines they log reach this test alone.
    private readonly HeadlessHost _logHost = new();

    public FilePreferenceStoreTests()
    {
        // Subscribed before any test opens a store, since opening a damaged file already logs. The
        // lock lets lines arrive from more than one thread.
        _capture = entry =>
        {
            lock (_logged) _logged.Add(entry);
        };
        _logHost.Runtime.MessageLogged += _capture;
        Log.ConsoleEnabled = false;
    }

    private string PrefsPath => _folder.Combine(FilePreferenceStore.DefaultFileName);

    /// <summary>
    /// Must match the name the store itself uses, or the checks that no temporary file remains
    /// would pass for nothing. The crash test, which requires the file to exist, guards against
    /// that.
    /// </summary>
    private string TempPath => PrefsPath + ".tmp";

    public void Dispose()
    {
        _logHost.Dispose();
        Log.ConsoleEnabled = _consoleWas;
        _folder.Dispose();
    }

    /// <summary>
    /// Values that careless text conversion loses: fractions needing full precision, the extremes
    /// of the range, negative zero, NaN and the infinities.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -2.5e-7f, float.Epsilon, float.MaxValue, float.MinValue, -0f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16777216f, 0.30000001f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit_whatever_the_culture(float value)
    {
        // A culture with a decimal comma catches any culture-sensitive formatting or parsing.
        WithCulture("de-DE", () =>
        {
            var store = new FilePreferenceStore(_folder.Path);
            store.SetFloat("f", value);
            store.Save();
        });

        var reopened = WithCulture("fr-FR", () => new FilePreferenceStore(_folder.Path).GetFloat("f", 42f));
        // Compares bits because ordinary equality treats -0 and 0 as the same. The fallback of 42
        // is not among the cases, so a lost key cannot pass as a value.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened));
    }

    /// <summary>
    /// Includes text a JSON reader could mistake for something else: a date, and a string that
    /// looks like a stored entry. The second key contains quotes, so keys have to be escaped as
    /// well as values.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("quote \" backslash \\ newline \n tab \t")]
    [InlineData("2024-01-01T00:00:00Z")]
    [InlineData("Zoë 日本 🎮")]
    [InlineData("{\"kind\":\"int\"}")]
    public void Strings_come_back_unchanged(string value)
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetString("s", value);
        store.SetString("other \"key\"", value);
        store.Save();

        var reopened = new FilePreferenceStore(_folder.Path);
        Assert.Equal(value, reopened.GetString("s", "default"));
        Assert.Equal(value, reopened.GetString("other \"key\"", "default"));
    }

    /// <summary>
    /// A value is returned only for the kind it was stored as: asking for an int where 1f or "12"
    /// is stored yields the fallback, with no conversion and no log line. The first save puts
    /// "gone" on disk, so the second has to remove it from the file.
    /// </summary>
    [Fact]
    public void Kinds_and_deletions_survive_reopening()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("one", 1f);
        store.SetString("text", "12");
        store.SetInt("gone", 5);
        store.Save();
        store.DeleteKey("gone");
        store.Save();

        var reopened = new FilePreferenceStore(_folder.Path);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(-1, reopened.GetInt("one", -1));
        Assert.Equal(1f, reopened.GetFloat("one"));
        Assert.Equal(-1, reopened.GetInt("text", -1));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(_logged);
    }

    /// <summary>
    /// A store answers from memory at once, while a newly opened one sees just what was last saved:
    /// 1 on disk while the first store already holds 2.
    /// </summary>
    [Fact]
    public void Writes_reach_disk_only_on_save()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(new FilePreferenceStore(_folder.Path).HasKey("a"));

        store.Save();
        store.SetInt("a", 2);
        Assert.Equal(1, new FilePreferenceStore(_folder.Path).GetInt("a"));
    }

    [Fact]
    public void Saving_without_changes_does_not_rewrite_the_file()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("a", 1);
        store.Save();
        // Deleting the file behind the store is the probe: any rewrite would bring it back.
        // Setting the value it already holds must not count as a change, while setting 2 must.
        File.Delete(PrefsPath);

        store.Save();
        store.SetInt("a", 1);
        store.Save();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new FilePreferenceStore(_folder.Path).GetInt("a"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_previous_file_in_force()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("a", 1);
        store.Save();

        store.SetInt("a", 2);
        store.SetString("b", "new");
        // The hook runs once the temporary file is written but before it replaces the real one.
        // Its exception leaves Save, unlike the file system failure in the next test, which is
        // logged instead.
        store.AfterTempFileFlushed = () => throw new InvalidOperationException("simulated crash");
        var thrown = Assert.Throws<InvalidOperationException>(store.Save);
        Assert.Equal("simulated crash", thrown.Message);
        Assert.True(File.Exists(TempPath), "the crash should leave the temporary file behind");

        // Opening the store does two things checked below: it reads the old file, and it deletes
        // the leftover temporary file without logging.
        var afterCrash = new FilePreferenceStore(_folder.Path);
        Assert.Equal(1, afterCrash.GetInt("a"));
        Assert.False(afterCrash.HasKey("b"));
        Assert.False(File.Exists(TempPath), "opening the store should clear the leftover");
        Assert.Empty(_logged);

        // The interrupted changes are still pending and the next save delivers them.
        store.AfterTempFileFlushed = null;
        store.Save();
        Assert.False(File.Exists(TempPath), "a completed save renames the temporary file away");
        Assert.Equal(2, new FilePreferenceStore(_folder.Path).GetInt("a"));
    }

    /// <summary>
    /// A lasting failure must not flood the log. Three failing saves give one error line and one
    /// SaveProblemChanged call with a text; recovery gives a second call with null and an info
    /// line.
    /// </summary>
    [Fact]
    public void A_failed_save_is_logged_once_retried_by_each_save_and_its_end_is_told()
    {
        // A folder where the file should be makes the final rename fail.
        Directory.CreateDirectory(PrefsPath);
        var store = new FilePreferenceStore(_folder.Path);
        var changes = new List<string?>();
        store.SaveProblemChanged += changes.Add;
        store.SetInt("a", 3);

        store.Save();
        store.SetInt("a", 4);
        store.Save();
        // Nothing has changed since the save before, but the failed one is still pending, so this
        // counts as another attempt.
        store.Save();
        var error = Assert.Single(_logged);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsPath, error.Message);
        Assert.False(File.Exists(TempPath));
        Assert.NotNull(store.SaveProblem);
        Assert.NotNull(Assert.Single(changes));

        Directory.Delete(PrefsPath);
        // No setter is called after the obstacle is gone: the pending value 4 has to be written by
        // this save alone.
        store.Save();
        Assert.Equal(4, new FilePreferenceStore(_folder.Path).GetInt("a"));
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, changes.Count);
        Assert.Null(changes[1]);
        Assert.Contains(_logged, entry => entry.Level == LogLevel.Info && entry.Message.Contains("works again", StringComparison.Ordinal));
    }

    /// <summary>
    /// These files fail as a whole: not an object at the top, cut off, no version, an unknown
    /// version, or values that are no object. The store then starts empty, and the file is moved
    /// rather than copied, so nothing is left at the old path.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{ \"version\": 1, \"values\": 3 }", "missing \"values\" object")]
    [InlineData("{ \"version\": 1", "the text ends inside member 'version'")]
    [InlineData("[1, 2]", "top level")]
    [InlineData("{ \"values\": {} }", "version")]
    [InlineData("{ \"version\": 99, \"values\": {} }", "version 99")]
    [InlineData("{ \"version\": 1, \"values\": [] }", "values")]
    public void A_file_with_nothing_readable_is_reported_moved_aside_whole_and_replaced_by_defaults(string contents, string problem)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = new FilePreferenceStore(_folder.Path);

        Assert.False(store.HasKey("a"));
        var error = Assert.Single(_logged);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsPath, error.Message);
        Assert.Contains(problem, error.Message);

        Assert.False(File.Exists(PrefsPath));
        var movedAside = Assert.Single(Directory.GetFiles(CorruptCopies.FolderOf(_folder.Path)));
        // The end anchor means the first copy gets the plain stamp of 8 and 6 digits with nothing
        // after it.
        Assert.Matches(@"prefs\.json\.\d{8}-\d{6}$", movedAside);
        Assert.Contains(movedAside, error.Message);
        Assert.Equal(contents, File.ReadAllText(movedAside));

        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(_folder.Path).GetInt("a"));
        // Still the one line from the first opening: the replaced file reads without complaint.
        Assert.Single(_logged);
    }

    /// <summary>A file whose one entry (or one stretch) is damaged: the text around the good entries "b" (int 7) and "c" (string).</summary>
    private const string Good = "\"b\": { \"kind\": \"int\", \"value\": 7 }, \"c\": { \"kind\": \"string\", \"value\": \"kept\" }";

    /// <summary>
    /// In most rows the damaged "a" stands before the good entries, so the reader must find its way
    /// past it. 2147483648 is one above int.MaxValue. 10^20 would fit a float but exceeds a 64-bit
    /// integer, and is refused. The 100,000 nested brackets would exhaust the stack of a reader
    /// that recursed into them. In the cut-off row the good entries come before the break. Doubled
    /// byte order marks are harmless, hence null.
    /// </summary>
    public static TheoryData<string, string?> DamagedEntries => new()
    {
        // The text, and what the one line says (null: no line, the file reads whole).
        { "{ \"version\": 1, \"values\": { \"a\": 5, " + Good + " } }", "entry 'a' is a integer, expected an object" },
        { "{ \"version\": 1, \"values\": { \"a\": \"x\", " + Good + " } }", "entry 'a' is a string" },
        { "{ \"version\": 1, \"values\": { \"a\": { \"value\": 5 }, " + Good + " } }", "entry 'a' has no \"kind\"" },
        { "{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"bool\", \"value\": true }, " + Good + " } }", "entry 'a' has unknown kind 'bool'" },
        { "{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"int\", \"value\": \"5\" }, " + Good + " } }", "entry 'a' has a \"value\" that is not a valid int" },
        { "{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"int\", \"value\": 2147483648 }, " + Good + " } }", "not a valid int" },
        { "{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"float\", \"value\": \"1,5\" }, " + Good + " } }", "not a valid float" },
        { "{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"float\", \"value\": 100000000000000000000 }, " + Good + " } }", "entry 'a' has a \"value\" that is not a valid float" },
        { "{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"float\", \"value\": -123456789012345678901234567890 }, " + Good + " } }", "not a valid float" },
        { "{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"string\", \"value\": 5 }, " + Good + " } }", "not a valid string" },
        { "{ \"version\": 1, \"values\": { \"a\": " + new string('[', 100_000) + new string(']', 100_000) + ", " + Good + " } }", "entry 'a' is not valid JSON" },
        { "{ \"version\": 1, \"values\": { " + Good + " } } trailing", "the text after the end of the object was ignored" },
        { "{ \"version\": 1, \"values\": { " + Good + ", \"a\": { \"kind\": \"int\", \"va", "entry 'a' is not valid JSON" },
        { "\uFEFF\uFEFF{ \"version\": 1, \"values\": { " + Good + " } }", null },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_is_dropped_with_one_line_naming_it_and_every_good_entry_is_kept(string contents, string? problem)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = new FilePreferenceStore(_folder.Path);

        Assert.Equal(7, store.GetInt("b"));
        Assert.Equal("kept", store.GetString("c"));
        Assert.False(store.HasKey("a"));
        // The folder may not exist if nothing was set aside, and GetFiles throws on a missing
        // folder.
        var copies = Directory.Exists(CorruptCopies.FolderOf(_folder.Path)) ? Directory.GetFiles(CorruptCopies.FolderOf(_folder.Path)) : [];
        if (problem is null)
        {
            Assert.Empty(_logged);
            Assert.Empty(copies);
            return;
        }

        var error = Assert.Single(_logged);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // Keeps the report to one line even when the file's text is quoted or the parser's message
        // is long.
        Assert.DoesNotContain('\n', error.Message);

        // The file as it was is kept whole beside the data, and the next save writes what was read.
        var copy = Assert.Single(copies);
        Assert.Contains(copy, error.Message, StringComparison.Ordinal);
        Assert.Equal(contents, File.ReadAllText(copy));
        // No setter ran, yet this save must write. Otherwise the reopened store could meet the
        // same damage and log again, which the last assertion rules out.
        store.Save();
        var reopened = new FilePreferenceStore(_folder.Path);
        Assert.Equal(7, reopened.GetInt("b"));
        Assert.Equal("kept", reopened.GetString("c"));
        Assert.Single(_logged);
    }

    /// <summary>
    /// Both files are set aside within moments, so their time stamps can be equal and the name
    /// alone must not decide. The contents are sorted because GetFiles promises no order.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new FilePreferenceStore(_folder.Path);
        File.WriteAllText(PrefsPath, "second");
        _ = new FilePreferenceStore(_folder.Path);

        var contents = Directory.GetFiles(CorruptCopies.FolderOf(_folder.Path), "prefs.json.*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    /// <summary>
    /// A float's value may be a bare JSON number, with a fraction (0.5) or whole (2), and is read
    /// without a log line.
    /// </summary>
    [Fact]
    public void A_hand_written_number_is_accepted_as_a_float()
    {
        File.WriteAllText(
            PrefsPath,
            "{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"float\", \"value\": 0.5 }, \"b\": { \"kind\": \"float\", \"value\": 2 } } }");

        var store = new FilePreferenceStore(_folder.Path);
        Assert.Equal(0.5f, store.GetFloat("a"));
        Assert.Equal(2f, store.GetFloat("b"));
        Assert.Empty(_logged);
    }

    /// <summary>
    /// Runs the action under the named culture and restores the previous one even if it throws, so
    /// later code on this thread is not affected.
    /// </summary>
    private static T WithCulture<T>(string name, Func<T> action)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The lambda returns a value, so this call binds to the generic overload above and does not
    /// call itself.
    /// </summary>
    private static void WithCulture(string name, Action action) => WithCulture(name, () =>
    {
        action();
        return 0;
    });
}
