using System.Globalization;

namespace VoxelVolley.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<LogEntry> _logged = new();
    private readonly Action<LogEntry> _capture;
    private readonly bool _consoleWas = Log.ConsoleEnabled;

    // The stores under test need no runtime; one is made current only so the lines they log reach this test alone.
    private readonly HeadlessHost _logHost = new();

    public FilePreferenceStoreTests()
    {
        _capture = entry =>
        {
            lock (_logged) _logged.Add(entry);
        };
        _logHost.Runtime.MessageLogged += _capture;
        Log.ConsoleEnabled = false;
    }

    private string PrefsPath => _folder.Combine(FilePreferenceStore.DefaultFileName);

    private string TempPath => PrefsPath + ".tmp";

    public void Dispose()
    {
        _logHost.Dispose();
        Log.ConsoleEnabled = _consoleWas;
        _folder.Dispose();
    }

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
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened));
    }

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
        store.AfterTempFileFlushed = () => throw new InvalidOperationException("simulated crash");
        var thrown = Assert.Throws<InvalidOperationException>(store.Save);
        Assert.Equal("simulated crash", thrown.Message);
        Assert.True(File.Exists(TempPath), "the crash should leave the temporary file behind");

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

    [Fact]
    public void A_failed_save_is_logged_and_retried_by_the_next_save()
    {
        // A folder where the file should be makes the final rename fail.
        Directory.CreateDirectory(PrefsPath);
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("a", 3);

        store.Save();
        var error = Assert.Single(_logged);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsPath, error.Message);
        Assert.False(File.Exists(TempPath));

        Directory.Delete(PrefsPath);
        store.Save();
        Assert.Equal(3, new FilePreferenceStore(_folder.Path).GetInt("a"));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{ \"version\": 1, \"values\": {", "invalid JSON")]
    [InlineData("{ \"version\": 1, \"values\": {} } trailing", "invalid JSON")]
    [InlineData("[1, 2]", "top level")]
    [InlineData("{ \"values\": {} }", "version")]
    [InlineData("{ \"version\": 99, \"values\": {} }", "version 99")]
    [InlineData("{ \"version\": 1, \"values\": [] }", "values")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": 5 } }", "'a'")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"value\": 5 } } }", "'a'")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"bool\", \"value\": true } } }", "unknown kind 'bool'")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"int\", \"value\": \"5\" } } }", "not a valid int")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"int\", \"value\": 2147483648 } } }", "not a valid int")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"float\", \"value\": \"1,5\" } } }", "not a valid float")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"float\", \"value\": 100000000000000000000 } } }", "not a valid float")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"float\", \"value\": -123456789012345678901234567890 } } }", "not a valid float")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"kind\": \"string\", \"value\": 5 } } }", "not a valid string")]
    public void A_corrupt_file_is_reported_moved_aside_and_replaced_by_defaults(string contents, string problem)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = new FilePreferenceStore(_folder.Path);

        Assert.False(store.HasKey("a"));
        var error = Assert.Single(_logged);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsPath, error.Message);
        Assert.Contains(problem, error.Message);

        Assert.False(File.Exists(PrefsPath));
        var movedAside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*"));
        Assert.Matches(@"prefs\.json\.corrupt-\d{14}$", movedAside);
        Assert.Equal(contents, File.ReadAllText(movedAside));

        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(_folder.Path).GetInt("a"));
        Assert.Single(_logged);
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new FilePreferenceStore(_folder.Path);
        File.WriteAllText(PrefsPath, "second");
        _ = new FilePreferenceStore(_folder.Path);

        var contents = Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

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

    private static void WithCulture(string name, Action action) => WithCulture(name, () =>
    {
        action();
        return 0;
    });
}
