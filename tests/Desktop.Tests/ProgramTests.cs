/*
 * Calls the program's entry point inside the test process with various command lines, and checks
 * the exit code, the printed text and the files left behind. Run and RunPrinting both go through
 * Printing, which admits one run at a time and gives it a writer of its own in Catch.
 * ConsoleCatch, installed once as the process's console, looks up that writer on each write and
 * falls back to the real console. Screenshots are loaded again with Raylib and judged by counting
 * pixels, which tolerates small differences in rendering.
 */
using Raylib_cs;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The executable's options, run end to end (each run opens and closes its own window).</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Held for the whole of a run. It is static because xUnit makes an instance per test case and
    /// other classes can call the internal methods too; a lock per instance would let runs overlap.
    /// </summary>
    private static readonly object ConsoleTurn = new();

    /// <summary>Where the current run's console output goes; null outside a caught run.</summary>
    private static readonly AsyncLocal<TextWriter?> Catch = new();

    /// <summary>The process's console, put behind <see cref="ConsoleCatch"/> once.</summary>
    private static readonly Lazy<TextWriter> CaughtConsole = new(() =>
    {
        // The real console has to be taken before SetOut replaces it, as ConsoleCatch passes
        // uncaught output on to it. Lazy runs this once, so a catch is never wrapped in another
        // catch.
        var console = Console.Out;
        Console.SetOut(new ConsoleCatch(console));
        return console;
    });

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-program-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public unsafe void The_showcase_screenshot_is_a_portrait_png_of_the_coloured_ball_and_its_title()
    {
        // Nothing here creates the shots folder, so the run has to make it before it can write the
        // picture.
        var file = Path.Combine(_folder, "shots", "showcase.png");
        var code = Run(["--scene", "showcase", "--frames", "12", "--screenshot", file, "--data-dir", _folder]);

        Assert.Equal(0, code);
        // The image and its colour array are unmanaged memory that the garbage collector does not
        // free, hence a finally block for each.
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var hues = new HashSet<int>();
                var titleWhite = 0;
                for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    // The colours lie row by row from the top, so a pixel's index is y * width +
                    // x.
                    var c = colors[y * image.Width + x];
                    var max = Math.Max(c.R, Math.Max(c.G, c.B));
                    var min = Math.Min(c.R, Math.Min(c.G, c.B));
                    // A spread above 60 keeps white, grey and dull pixels out, and means Hue never
                    // divides by zero. Dividing by 30 gives twelve sectors, 0 to 11: pure green,
                    // hue 120, falls in sector 4.
                    if (max - min > 60) hues.Add(Hue(c) / 30);
                    // A smallest channel above 200 means that all three are bright, so the pixel
                    // is close to white.
                    if (y < 140 && min > 200) titleWhite++;
                }

                // Eight colours round the ball span most of the colour wheel; the title is white text at the top.
                Assert.True(hues.Count >= 6, $"only {hues.Count} hue sectors");
                Assert.True(titleWhite > 300, $"{titleWhite} white title pixels");
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public unsafe void The_level_option_shows_the_levels_red_cube_lit_above_its_shadow_on_the_dark_backdrop()
    {
        var file = Path.Combine(_folder, "shots", "level.png");
        var code = Run(["--level", "1", "--frames", "240", "--screenshot", file, "--data-dir", _folder]);

        Assert.Equal(0, code);
        var image = Raylib.LoadImage(file);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int red = 0, lightRed = 0, darkRed = 0, shadowRows = 0;
            // Only the upper three fifths are scanned; in an image 960 rows high these are rows 0
            // to 575.
            for (var y = 0; y < image.Height * 3 / 5; y++)
            {
                // The shadow darkens the middle of a row against the backdrop at its edge.
                var middle = colors[y * image.Width + image.Width / 2];
                // Column 20 stands for the unshadowed backdrop of the same row, so a backdrop that
                // changes from top to bottom does not upset the comparison.
                var edge = colors[y * image.Width + 20];
                // The middle must be over 12% darker in green plus blue: with 200 at the edge, it
                // has to be below 176. The cube's red pixels are low in both as well, so blue must
                // also exceed red for the row to count as shadow.
                if (middle.B + middle.G < (edge.B + edge.G) * 0.88f && middle.B > middle.R) shadowRows++;
                for (var x = 0; x < image.Width; x++)
                {
                    var c = colors[y * image.Width + x];
                    if (c.R > 150 && c.G < 90 && c.B < 100)
                    {
                        red++;
                        // Values from 200 to 215 count in neither band. A cube of one flat red
                        // could fill only one of them, so requiring both shows that its faces are
                        // lit differently.
                        if (c.R > 215) lightRed++;
                        if (c.R < 200) darkRed++;
                    }
                }
            }

            // A big red cube whose faces take different light, and below it a band of dark shadow on the backdrop.
            Assert.True(red > 25_000, $"{red} red pixels");
            Assert.True(lightRed > 2_000 && darkRed > 2_000, $"{lightRed} lit and {darkRed} shaded red pixels");
            Assert.True(shadowRows > 10, $"{shadowRows} rows of shadow");
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A missing value is tried both mid-line, where another option follows --data-dir, and at the
    /// end of the line. Level numbers are tried beyond both ends of the range, with 0 and 99999.
    /// </summary>
    [Theory]
    [InlineData("--level 0")]
    [InlineData("--level 3 --scene showcase")]
    [InlineData("--level 3 --scene level-play --headless --frames 2")] // the level it plays is chosen for its walk-through only
    [InlineData("--headless --frames 2 --screenshot x.png")]
    [InlineData("--scene nowhere --headless")]
    [InlineData("--screenshot x.png")]
    [InlineData("--frames -3")]
    [InlineData("--levels 3")]
    [InlineData("--headless --autoplay --levels 5-2")]
    [InlineData("--headless --autoplay --levels 0-2")]
    [InlineData("--headless --autoplay --levels 1-2-3")]
    [InlineData("--headless --autoplay --greediness 1.5")]
    [InlineData("--headless --autoplay --greediness lots")]
    [InlineData("--headless --autoplay --seed 1.5")]
    [InlineData("--autoplay --seed 4")]
    [InlineData("--autoplay-stats")]
    [InlineData("--headless --autoplay-stats --seeds 0")]
    [InlineData("--headless --seeds 10")]
    [InlineData("--headless --content somewhere")]
    [InlineData("--headless --startup-times")]
    [InlineData("--scene level-play --level 2 --headless")]
    [InlineData("--data-dir --headless --frames 2")]
    [InlineData("--headless --frames 2 --data-dir")]
    [InlineData("--headless --frames=two")]
    [InlineData("--headless --size 300x300 --frames 2")]
    [InlineData("--headless --write")]
    [InlineData("--headless --frames 2 --level 99999")]
    [InlineData("--headless --autoplay --levels 50-99999")]
    [InlineData("--headless --frames 2 --unknown")]
    [InlineData("--headless --frames 2 --store-hold-after Saved")]
    [InlineData("--headless --frames 2 --buy coins_1000 --store-hold-after Later")]
    public void Options_that_cannot_work_are_refused_before_anything_runs(string commandLine)
    {
        // Each line is cut at single spaces, so a value in these cases cannot contain one.
        Assert.Equal(2, Run(commandLine.Split(' ')));
        // Some cases name x.png relative to the working directory; its absence shows that they
        // were refused before any picture was written.
        Assert.False(File.Exists("x.png"));
    }

    [Fact]
    public void Help_lists_every_option_with_its_default_and_the_data_and_log_folders_and_version_names_the_build()
    {
        Assert.Equal(0, RunPrinting(["--help"], out var help));
        Assert.Equal(0, RunPrinting(["--version"], out var version));

        // Matches only indented options followed by a <placeholder>, that is, those that take a
        // value.
        var options = System.Text.RegularExpressions.Regex.Matches(help, @"^\s+(--[a-z-]+) <", System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        // Superset takes the required names first, so help may list more options than these but
        // none fewer.
        Assert.Superset(new HashSet<string> { "--frames", "--data-dir", "--scene", "--size", "--level", "--levels", "--greediness", "--seed", "--seeds", "--content", "--screenshot" }, options.ToHashSet());
        // The default has to stand on the same line as the option, not on a continuation line.
        foreach (var line in help.Split('\n').Where(line => System.Text.RegularExpressions.Regex.IsMatch(line, @"^\s+--[a-z-]+ <"))) Assert.Contains("Default: ", line, StringComparison.Ordinal);
        Assert.Contains("Data folder: " + VoxelVolley.Engine.DataFolders.Locate(null), help, StringComparison.Ordinal);
        Assert.Contains("corrupt/", help, StringComparison.Ordinal);
        Assert.Contains("Log: " + VoxelVolley.Game.Foundation.GameLogFile.PathIn(VoxelVolley.Engine.DataFolders.Locate(null)), help, StringComparison.Ordinal);
        Assert.Matches(@"^VoxelVolley \S+$", version.Trim());
    }

    [Theory]
    [InlineData("--data-dir={0}")]
    [InlineData("--data-dir {0}")]
    public void An_option_takes_its_value_after_an_equals_sign_or_a_space(string form)
    {
        // With the space form, Split turns the text into two arguments, the option and its value;
        // with the equals sign it stays one.
        var args = new[] { "--headless", "--frames=3" }.Concat(string.Format(System.Globalization.CultureInfo.InvariantCulture, form, _folder).Split(' ')).ToArray();
        Assert.Equal(0, Run(args));
        // The file shows that the path was read correctly, which the exit code alone would not.
        Assert.True(File.Exists(Path.Combine(_folder, "prefs.json")));
    }

    [Fact]
    public void The_data_dir_option_moves_the_preferences()
    {
        var code = Run(["--headless", "--frames", "3", "--data-dir", _folder]);
        Assert.Equal(0, code);
        Assert.True(Directory.Exists(_folder));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ui_showcase_walk_through_passes_headless_and_in_the_window(bool headless)
    {
        string[] args = headless
            ? ["--headless", "--scene", "ui-showcase", "--script", "--data-dir", _folder]
            : ["--scene", "ui-showcase", "--script", "--data-dir", _folder];
        var code = RunPrinting(args, out var output);

        Assert.Equal(0, code);
        // The step count is part of the expected text, so adding or removing a step in the
        // walk-through means changing it here.
        Assert.Contains("Script \"ui-showcase\" passed (11 steps).", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_stats_option_prints_frame_times_and_allocations_headless_and_in_the_window(bool headless)
    {
        string[] args = headless
            ? ["--headless", "--scene", "showcase", "--frames", "8", "--stats", "--data-dir", _folder]
            : ["--scene", "showcase", "--frames", "8", "--stats", "--data-dir", _folder];
        var code = RunPrinting(args, out var text);

        Assert.Equal(0, code);
        Assert.Contains("Frame times over 8 frames, no frame cap: median ", text, StringComparison.Ordinal);
        Assert.Contains("99th percentile ", text, StringComparison.Ordinal);
        Assert.Contains("Allocated on the main thread (GC.GetAllocatedBytesForCurrentThread): ", text, StringComparison.Ordinal);
        Assert.Contains("Memory: peak resident ", text, StringComparison.Ordinal);
        // Only the window draws, so only it has the drawing's stages.
        Assert.Equal(!headless, text.Contains("Stage medians: update ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_home_scene_is_counted_from_the_first_frame_the_home_page_shows_with_nothing_over_it()
    {
        // The pattern below accepts counts from 100 to 899. It therefore fails if counting starts
        // with the first frame, and also if the home page settles so late that fewer than 100
        // frames remain.
        var code = RunPrinting(["--headless", "--scene", HomeTour.IdleName, "--frames", "900", "--stats-on-home", "--data-dir", _folder], out var text);

        Assert.Equal(0, code);
        // Fewer than the 900 run: the loading frames before the home page settles are left out.
        Assert.Matches(@"Frame times over (?!900 )[1-8]\d\d frames", text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(44)] // hammers, a key and a lock, a stop sign
    public void The_level_play_walk_through_wins_shipped_level_4_or_the_level_named_by_taps(int? level)
    {
        // With null the option is left out and the scene picks its own level; 44 becomes
        // "--level", "44", spliced in at the end of the arguments.
        string[] chosen = level is { } n ? ["--level", n.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [];
        var code = RunPrinting(["--headless", "--scene", LevelPlay.Name, "--script", "--data-dir", _folder, .. chosen], out var output);

        Assert.Equal(0, code);
        Assert.Contains($"Script \"{LevelPlay.Name}\" passed", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stats test runs the same scene headless with success, so the refusal here comes from
    /// --script.
    /// </summary>
    [Fact]
    public void A_scene_without_a_walk_through_refuses_the_script_option() =>
        Assert.Equal(2, Run(["--headless", "--scene", "showcase", "--script", "--data-dir", _folder]));

    public void Dispose()
    {
        // Refused command lines and the help test never create the folder, and deleting a missing
        // one throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Runs the executable's entry point with <paramref name="args"/> in this process, catching what it prints.</summary>
    internal static int RunPrinting(string[] args, out string printed) => Printing(() => Program.Main(args), out printed);

    /// <summary>
    /// Runs <paramref name="run"/>, catching what it prints to the console. Runs of the entry point here take
    /// turns; what other tests print meanwhile (a server's operator command run in this process, say) goes to
    /// the console, not into this catch: the catch follows the run's own flow, the threads and tasks it starts.
    /// </summary>
    internal static int Printing(Func<int> run, out string printed)
    {
        ArgumentNullException.ThrowIfNull(run);
        // Must happen before the run, or its output would go straight to the real console. The
        // replacement then stays for the life of the process.
        _ = CaughtConsole.Value;
        lock (ConsoleTurn)
        {
            var output = new StringWriter();
            // The lock lets the same thread in again, so a run could start another inside itself;
            // restoring the earlier value gives the outer run its catch back.
            var previous = Catch.Value;
            // An AsyncLocal value flows into threads and tasks started from here on. Those already
            // running keep their own value, so their output goes to the console.
            Catch.Value = output;
            try
            {
                return run();
            }
            finally
            {
                Catch.Value = previous;
                // A thread started by the run may still be writing, and To locks this same writer,
                // so the text is never read halfway through a write. Anything such a thread prints
                // later does not reach the returned text.
                lock (output) printed = output.ToString();
            }
        }
    }

    /// <summary>The console as this process's tests see it: a caught run's output to its catch, the rest through.</summary>
    private sealed class ConsoleCatch(TextWriter console) : TextWriter
    {
        public override System.Text.Encoding Encoding => console.Encoding;

        /// <summary>
        /// Looked up on each write and not stored, because the one console object serves every flow
        /// in the process.
        /// </summary>
        private static TextWriter? Caught => Catch.Value;

        public override void Write(char value) => To(w => w.Write(value));

        /// <summary>
        /// Strings and buffers are forwarded whole, under one lock, instead of going through the
        /// single-character overload, where output from two threads could mix within a word.
        /// </summary>
        public override void Write(string? value) => To(w => w.Write(value));

        public override void Write(char[] buffer, int index, int count) => To(w => w.Write(buffer, index, count));

        public override void WriteLine() => To(w => w.WriteLine());

        /// <summary>
        /// Text and line ending go out in one locked call, so another thread cannot write between
        /// them.
        /// </summary>
        public override void WriteLine(string? value) => To(w => w.WriteLine(value));

        public override void Flush() => To(w => w.Flush());

        private void To(Action<TextWriter> write)
        {
            // Chosen once, so the object locked is the one written to. Writers with different
            // targets do not wait for each other here.
            var target = Caught ?? console;
            lock (target) write(target);
        }
    }

    private static int Run(string[] args) => RunPrinting(args, out _);

    /// <summary>
    /// The colour's hue in whole degrees, 0 to 359, by the usual six-part colour wheel. Red, green
    /// and blue must not all be equal, since their spread is the divisor; the caller filters out
    /// such pixels first.
    /// </summary>
    private static int Hue(Raylib_cs.Color c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        // The strongest channel sets the base, 0 for red, 2 for green and 4 for blue, and the
        // difference of the other two moves the hue by up to one step either way.
        float h = max == r ? (g - b) / d % 6f : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        // Hues just below red come out negative and wrap round: (255, 0, 128) gives about -0.502,
        // so -30.1 degrees, which becomes 329.
        return (int)((h * 60f + 360f) % 360f);
    }
}
