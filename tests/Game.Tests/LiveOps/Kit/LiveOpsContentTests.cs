/*
 * Writes small JSON files into a temporary content root and loads them through LiveOpsContent into
 * Sample, a settings type with one rule per member. The constructor gives each test its own host
 * and root, since xUnit builds a new instance of the class per test case. Load remembers its
 * outcome by name, so a file has to be written before its first load, and a second load brings
 * neither new values nor a second log line.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.Kit;

/// <summary>Live-ops content read from content/liveops: kept when sound, refused whole with one line when not.</summary>
public sealed class LiveOpsContentTests : HostFixture
{
    public LiveOpsContentTests()
        : base(static (clock, listen) =>
        {
            var root = Directory.CreateTempSubdirectory("liveops-content-").FullName;
            // The folder has to exist already, because File.WriteAllText does not create
            // directories.
            Directory.CreateDirectory(Path.Combine(root, LiveOpsContent.Folder));
            var host = new HeadlessHost(new RuntimeOptions { WallClock = clock, ContentRoot = root });
            listen(host.Runtime);
            return host;
        })
    {
    }

    /// <summary>
    /// The defaults satisfy the rules in Validate (4 is the lowest count allowed, one name is
    /// enough, 0.5 lies within 0 to 1), which is why an empty object is accepted.
    /// </summary>
    public sealed class Sample : LiveOpsSettings
    {
        public int Count { get; set; } = 4;

        public string[] Names { get; set; } = ["a"];

        public float Chance { get; set; } = 0.5f;

        protected internal override void Validate(LiveOpsContentCheck check)
        {
            // A failed check does not stop the next one: with Count 1 and null Names both problems
            // reach the line, joined by a semicolon in the order of these calls.
            check.AtLeast(Count, 4, "count");
            check.Texts(Names, 1, "names");
            check.InRange(Chance, 0, 1, "chance");
        }
    }

    /// <summary>
    /// A null problem means the file is kept; otherwise the text is a piece the log line must
    /// contain. An unknown member is refused rather than ignored, and 1e300 is refused because it
    /// lies beyond the range of a float.
    /// </summary>
    public static TheoryData<string, string?> Files => new()
    {
        { """{ "Count": 6, "Names": ["x", "y"], "Chance": 1 }""", null },
        { "{}", null },
        { """{ "Count": 3 }""", "count is 3, at least 4 needed" },
        { """{ "Names": [] }""", "names count is 0, at least 1 needed" },
        { """{ "Names": ["x", " "] }""", "names holds a blank entry" },
        { """{ "Names": null, "Count": 1 }""", "count is 1, at least 4 needed; names count is 0, at least 1 needed" },
        { """{ "Chance": 1e300 }""", "\"Chance\" is 1E+300, not a finite number" },
        { """{ "Cuont": 6 }""", "Could not find member 'Cuont'" },
        { """{ "Count": "many" }""", "Could not convert string to integer" },
        { "[1, 2]", "the file is not a JSON object" },
        { "{ \"Count\": ", "Unexpected end" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_kept_or_refused_with_one_line_naming_it(string json, string? problem)
    {
        File.WriteAllText(LiveOpsContent.PathOf("Sample"), json);
        var loaded = LiveOpsContent.Load<Sample>("Sample");
        var errors = Logged.Where(entry => entry.Level >= LogLevel.Error).ToList();
        if (problem is null)
        {
            Assert.NotNull(loaded);
            Assert.Equal("Sample", loaded.Name);
            Assert.Empty(errors);
            return;
        }

        Assert.Null(loaded);
        var line = Assert.Single(errors).Message;
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.StartsWith("content/liveops/Sample.json is refused", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // A refusal is remembered as well: the second load gives null again and logs nothing more.
        Assert.Null(LiveOpsContent.Load<Sample>("Sample"));
        Assert.Single(Logged, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_missing_file_is_one_line_and_the_values_are_read_once()
    {
        Assert.Null(LiveOpsContent.Load<Sample>("Absent"));
        // No level filter here, so this line has to be the only entry in the whole log.
        Assert.Contains("content/liveops/Absent.json cannot be read", Assert.Single(Logged).Message, StringComparison.Ordinal);

        File.WriteAllText(LiveOpsContent.PathOf("Sample"), """{ "Count": 9 }""");
        var first = LiveOpsContent.Load<Sample>("Sample");
        // The changed file must not be seen: the second load returns the same object, still with
        // 9.
        File.WriteAllText(LiveOpsContent.PathOf("Sample"), """{ "Count": 12 }""");
        Assert.Same(first, LiveOpsContent.Load<Sample>("Sample"));
        Assert.Equal(9, first!.Count);
    }
}
