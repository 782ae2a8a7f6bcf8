using VoxelVolley.Engine;
using VoxelVolley.Game.Tests.Support;
using Xunit.Abstractions;

namespace VoxelVolley.Game.Tests.Robustness;

/// <summary>
/// Randomised preference files: each case writes a damaged copy of a file the store wrote itself and opens the
/// store on it. The store either loads it, leaving it where it is; or loads what it can of it, with one error line
/// per part dropped, each saying where the copy of the file as it was is kept byte for byte; or rejects it whole:
/// one error line that says where the file went, the file moved aside byte for byte, and no value loaded. Either
/// way the store opens without throwing, and saves and reopens cleanly. The series is fixed; for a longer or another one,
/// set <c>VOXELVOLLEY_FUZZ_SCALE</c> and <c>VOXELVOLLEY_FUZZ_SEED</c> (see <see cref="ReaderFuzz"/>).
/// </summary>
public sealed class PreferenceFileFuzzTests : IDisposable
{
    private const int Cases = 1_500;
    private const string Marker = "fuzz.marker";

    private static readonly string[] SeedKeys = ["CloudSave_0", "level", "volume", "music", "name", "date", "empty", "nan", "tiny"];

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-prefs-fuzz-" + Guid.NewGuid().ToString("N"));
    private HostFixture? _host;

    public PreferenceFileFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    private string FilePath => Path.Combine(_folder, FilePreferenceStore.DefaultFileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_damaged_preference_file_is_loaded_or_kept_aside_with_one_line()
    {
        var run = ReaderFuzz.Run("Preference file", MutatedFile.From(Seeds()), Cases, LoadsOrKeepsAside, () => _host = new HostFixture());

        _output.WriteLine(run.ToString());
        run.AssertBothOutcomes(0.02);
    }

    private bool LoadsOrKeepsAside(MutatedFile file)
    {
        Clear();
        File.WriteAllBytes(FilePath, file.Bytes);
        lock (_host!.Logged) _host.Logged.Clear();

        var store = new FilePreferenceStore(_folder);

        var lines = Lines();
        var corrupt = CorruptCopies.FolderOf(_folder);
        var keptAside = Directory.Exists(corrupt) ? Directory.GetFiles(corrupt) : [];
        var accepted = lines.Count == 0;
        if (accepted)
        {
            Assert.Empty(keptAside);
            Assert.Equal(file.Bytes, File.ReadAllBytes(FilePath));
        }
        else
        {
            var kept = Assert.Single(keptAside);
            Assert.Equal(file.Bytes, File.ReadAllBytes(kept));
            Assert.All(lines, line =>
            {
                Assert.Equal(LogLevel.Error, line.Level);
                ReaderFuzz.AssertOneLine(line.Message);
                Assert.Contains(kept, line.Message, StringComparison.Ordinal);
            });
            if (!File.Exists(FilePath))
            {
                // Rejected whole: one line, and nothing of it read.
                Assert.Single(lines);
                Assert.All(SeedKeys, key => Assert.False(store.HasKey(key)));
            }
        }

        // What the store holds now, it writes and reads back unchanged.
        store.SetString(Marker, "x");
        store.Save();
        var reopened = new FilePreferenceStore(_folder);
        Assert.Equal("x", reopened.GetString(Marker));
        foreach (var key in SeedKeys)
        {
            Assert.Equal(store.HasKey(key), reopened.HasKey(key));
            Assert.Equal(store.GetInt(key, -7), reopened.GetInt(key, -7));
            Assert.Equal(BitConverter.SingleToInt32Bits(store.GetFloat(key, -7f)), BitConverter.SingleToInt32Bits(reopened.GetFloat(key, -7f)));
            Assert.Equal(store.GetString(key, "none"), reopened.GetString(key, "none"));
        }

        Assert.Equal(lines.Count, Lines().Count);
        return accepted;
    }

    /// <summary>Files the store wrote itself, plus one written by hand with plain numbers for floats.</summary>
    private List<(string Name, byte[] Bytes)> Seeds()
    {
        var seeds = new List<(string, byte[])>();

        var full = new FilePreferenceStore(_folder);
        full.SetString("CloudSave_0", """{"Version":4,"Level":12,"Coins":1500,"FirstEcpmSource":"max"}""");
        full.SetInt("level", 12);
        full.SetFloat("volume", 0.75f);
        full.SetFloat("music", -0f);
        full.SetFloat("nan", float.NaN);
        full.SetFloat("tiny", float.Epsilon);
        full.SetString("name", "Zoë \"quoted\" \\ line\nbreak 🎮");
        full.SetString("date", "2024-01-02T03:04:05Z");
        full.SetString("empty", string.Empty);
        full.Save();
        seeds.Add(("a full file", File.ReadAllBytes(FilePath)));

        Clear();
        var empty = new FilePreferenceStore(_folder);
        empty.SetInt("level", 1);
        empty.Save();
        empty.DeleteKey("level");
        empty.Save();
        seeds.Add(("a file without values", File.ReadAllBytes(FilePath)));

        seeds.Add(("a hand-written file", """{"version":1,"values":{"volume":{"kind":"float","value":0.5},"music":{"kind":"float","value":1},"level":{"kind":"int","value":3}}}"""u8.ToArray()));
        Clear();
        return seeds;
    }

    private List<LogEntry> Lines()
    {
        lock (_host!.Logged) return _host.Logged.Where(entry => entry.Level >= LogLevel.Warning).ToList();
    }

    private void Clear()
    {
        foreach (var file in Directory.GetFiles(_folder)) File.Delete(file);
        if (Directory.Exists(CorruptCopies.FolderOf(_folder))) Directory.Delete(CorruptCopies.FolderOf(_folder), recursive: true);
    }
}
