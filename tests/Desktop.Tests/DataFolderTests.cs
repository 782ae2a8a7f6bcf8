/*
 * Starts the game as child processes on folders below a temporary root and judges them from
 * outside, by exit code, printed lines and the files left behind. A test prepares a folder,
 * through WriteSave or Prepare where it needs content, then runs ChildGame and reads its output
 * through Lines. Where files must survive, Snapshot is taken before and after the run and the two
 * strings are compared. Tests that need a game still running poll the disk for its files before
 * they act. Dispose undoes the mounts first and then deletes the root.
 */
using System.Diagnostics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The data folder as the executable meets it, each case a real child process: one game per folder (a second
/// start exits with its line, a killed game frees the folder), paths and files the game cannot use, disks that
/// cannot be written, and the runs that must leave the player's save as it was.
/// </summary>
[LongRunning]
[CasesApart]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The upper bound both for a child's whole run and for the polling loops that wait on its
    /// files.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(300);

    /// <summary>A played save: level 5 with 4,321 coins.</summary>
    private const string LevelFiveSave = """{"Version":4,"Level":5,"Coins":4321}""";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID gives every row of a theory
    /// a root of its own and nothing carries over.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vv-data-folder-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Mount points made by Mount. The count also names the next disk, and Dispose must unmount
    /// them before it can delete the root.
    /// </summary>
    private readonly List<string> _mounts = new();

    /// <summary>
    /// Only the temporary folder is made up front: children are pointed at it, and listing its
    /// directories would throw if it were missing. The data folder is left unmade, so a test that
    /// does not prepare it also covers a start on a missing folder.
    /// </summary>
    public DataFolderTests() => Directory.CreateDirectory(Path.Combine(_root, "tmp"));

    private string Folder => Path.Combine(_root, "data");

    private string Temp => Path.Combine(_root, "tmp");

    [Fact]
    public void A_second_game_on_the_folder_exits_with_one_line_and_the_first_keeps_its_progress_whole()
    {
        // The first plays level 1 to its win by its walk-through, claims it and moves on to level 2.
        using var first = ChildGame.Start("--headless", "--script", "--data-dir", Folder);
        // Without this wait the second game could take the folder first, and the roles the
        // assertions rely on would be swapped.
        WaitForLock(first);

        var (code, output) = ChildGame.Run(RunLimit, "--headless", "--frames", "30", "--data-dir", Folder);

        Assert.Equal(1, code);
        // Single fails on no line as well as on two, so a stack trace or an extra log line beside
        // the message fails the test.
        var line = Assert.Single(Lines(output));
        Assert.Equal($"The game is already running on the data folder '{Folder}': close it first, or give this one another --data-dir.", line);
        // The save is read only after the first game has ended by itself with code 0, when its
        // script is through and its progress written.
        Assert.Equal(0, first.WaitForExit(RunLimit));
        Assert.Equal(2, ChildGame.SaveField(Folder, "Level"));
        Assert.True(ChildGame.SaveField(Folder, "Coins") > 1000, "the first game's win was not credited");
    }

    [Fact]
    public void A_killed_game_frees_the_folder_for_the_next_start()
    {
        // A million frames keep the game busy far longer than the wait, so it is ended by the kill
        // and not by running out of frames.
        using (var first = ChildGame.Start("--headless", "--frames", "1000000", "--data-dir", Folder))
        {
            WaitForLock(first);
            first.Kill();
        }

        var (code, output) = ChildGame.Run(RunLimit, "--headless", "--frames", "30", "--data-dir", Folder);

        Assert.True(code == 0, output);
        Assert.StartsWith("Ran 30 frames", Lines(output).Last(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first string is the key Prepare switches on, so a new row needs a case there. The exit
    /// code also chooses which half of the test applies: 2 is a refusal to start, 0 a run that
    /// could not save.
    /// </summary>
    public static TheoryData<string, int, string> BadPlaces => new()
    {
        // The case, the exit code, and what its one line says.
        { "a file as the folder", 2, "it is a file, not a folder" },
        { "/dev/null as the folder", 2, "it is a file, not a folder" },
        { "a folder below a file", 2, "above it is a file, not a folder" },
        { "a pipe as the preference file", 2, "it is not a plain file" },
        { "a folder as the preference file", 2, "it is a folder, where the game keeps a file" },
        { "a folder as the preference file's temporary file", 2, "it is a folder, where the game keeps a file" },
        { "a missing folder on a read-only disk", 2, "it cannot be made" },
        { "a read-only disk", 0, "Could not save preferences" },
        { "a full disk", 0, "Could not save preferences" },
    };

    [Theory]
    [MemberData(nameof(BadPlaces))]
    public void A_place_the_game_cannot_use_is_one_line_and_what_was_there_is_kept(string place, int exitCode, string said)
    {
        // The snapshot comes after Prepare, so the files Prepare wrote are the baseline. A null
        // folder means the case has nothing to compare.
        var (dataDir, kept) = Prepare(place);
        var before = kept is null ? null : Snapshot(kept);

        var (code, output) = ChildGame.Run(RunLimit, "--headless", "--frames", "60", "--data-dir", dataDir);

        // Assert.True is used in place of Equal so that a wrong exit code shows the child's output
        // in the failure.
        Assert.True(code == exitCode, $"exit {code}: {output}");
        var lines = Lines(output);
        if (exitCode == 2)
        {
            var line = Assert.Single(lines);
            Assert.StartsWith("The data folder cannot be used: '", line, StringComparison.Ordinal);
            Assert.Contains(said, line, StringComparison.Ordinal);
        }
        else
        {
            // The game ran on what it read, and said once that it could not save it.
            Assert.Single(lines, l => l.Contains(said, StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
            Assert.StartsWith("Ran 60 frames", lines.Last(), StringComparison.Ordinal);
        }

        // The strings hold paths as well as bytes, so a file the game added fails this just as a
        // changed or deleted one does.
        if (kept is not null) Assert.Equal(before, Snapshot(kept));
    }

    [Fact]
    public void A_run_on_the_folder_writes_its_log_file_there_beside_the_run_before()
    {
        // Two runs are needed: the second has to move the first one's log aside, and reading
        // RunFile(log, 1) below would throw if it had not.
        for (var run = 0; run < 2; run++)
        {
            var (code, output) = ChildGame.Run(RunLimit, "--headless", "--frames", "30", "--data-dir", Folder);
            Assert.True(code == 0, output);
        }

        var log = VoxelVolley.Game.Foundation.GameLogFile.PathIn(Folder);
        // The path is spelled out once here, so a change of the log's folder or file name does not
        // pass unnoticed through the helper.
        Assert.Equal(Path.Combine(Folder, "logs", "VoxelVolley.log"), log);
        Assert.Contains("Z [info] ", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Contains("Z [info] ", File.ReadAllText(VoxelVolley.Game.Foundation.GameLogFile.RunFile(log, 1)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Showing_or_playing_a_chosen_level_or_a_tour_leaves_the_save_as_it_was()
    {
        WriteSave(Folder, LevelFiveSave);
        var before = Snapshot(Folder);

        // All at once, as a player may start them: each works on a copy of its own and none locks the folder.
        string[][] runs =
        [
            ["--headless", "--level", "10", "--frames", "400", "--data-dir", Folder],
            ["--headless", "--scene", "level-play", "--script", "--data-dir", Folder],
            ["--headless", "--scene", "streak-journey-tour", "--frames", "700", "--data-dir", Folder],
            ["--headless", "--scene", "vevez-tour", "--frames", "320", "--data-dir", Folder],
            ["--headless", "--level", "99999", "--frames", "10", "--data-dir", Folder],
            ["--headless", "--autoplay", "--levels", "55-59", "--data-dir", Folder],
        ];
        // Each run blocks its thread until the child ends, so LongRunning asks for threads outside
        // the pool and the six really overlap. WhenAll returns results in the order of the tasks,
        // which is why the indexes below match the rows above.
        var ran = await Task.WhenAll(runs.Select(args => Task.Factory.StartNew(() => ChildGame.Run(RunLimit, args, withoutDisplay: false, Temp), TaskCreationOptions.LongRunning)));
        var (shown, played, toured, raced, past, pastRange) = (ran[0], ran[1], ran[2], ran[3], ran[4], ran[5]);

        Assert.True(shown.Code == 0, shown.Output);
        Assert.True(played.Code == 0, played.Output);
        Assert.True(toured.Code == 0, toured.Output);
        Assert.True(raced.Code == 0, raced.Output);
        Assert.Equal(2, past.Code);
        Assert.Matches(@"^--level 99999: there is no such level; the shipped catalogue has levels 1 to \d+\.$", Assert.Single(Lines(past.Output)));
        Assert.Equal(2, pastRange.Code);
        Assert.Matches(@"^--levels 55-59: there is no such level; the shipped catalogue has levels 1 to \d+\.$", Assert.Single(Lines(pastRange.Output)));
        Assert.Equal(before, Snapshot(Folder));
        // Snapshot skips the log folder, so a log written by one of these runs would go unseen
        // without a check of its own.
        Assert.False(Directory.Exists(Path.Combine(Folder, VoxelVolley.Game.Foundation.GameLogFile.FolderName)), "a run on a copy wrote the player's log");
        // Copies are made in the temporary folder handed to the children, so an empty match here
        // means each run took its own away again.
        Assert.Empty(Directory.GetDirectories(Temp, SaveCopy.Prefix + "*"));
    }

    [Fact]
    public void A_copy_left_by_a_killed_run_is_removed_at_the_next_start()
    {
        WriteSave(Folder, LevelFiveSave);
        using (var shown = ChildGame.Start(["--headless", "--level", "3", "--frames", "1000000", "--data-dir", Folder], withoutDisplay: false, Temp))
        {
            // The kill must come after the copy exists, or there would be nothing left over to
            // clean up. The loop therefore looks for the preference file inside a copy, not just
            // for the copy's folder.
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < RunLimit && !Directory.GetDirectories(Temp, SaveCopy.Prefix + "*").Any(copy => File.Exists(Path.Combine(copy, "prefs.json")))) Thread.Sleep(20);
            // The file can be seen as soon as it is created, so the run gets another half second
            // before it is killed.
            Thread.Sleep(500);
            shown.Kill();
        }

        // This confirms that the kill did leave a copy; otherwise the last assertion would hold
        // for no reason.
        var left = Assert.Single(Directory.GetDirectories(Temp, SaveCopy.Prefix + "*"));

        // The next start has another data folder but the same temporary one, so the clean-up must
        // go by the temporary folder and not by the save the copy came from.
        var (code, output) = ChildGame.Run(RunLimit, ["--headless", "--frames", "3", "--data-dir", Path.Combine(_root, "other")], withoutDisplay: false, Temp);

        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(left), "the killed run's copy of the save is still there");
    }

    [Fact]
    public void Without_a_display_the_auto_player_plays_the_levels_named()
    {
        // There is no --headless here: the game has to notice the missing display itself and say
        // so in its first line. The range 2-2 is one level, hence "Played 1 level(s) from 2" at
        // the end.
        var (code, output) = ChildGame.Run(RunLimit, ["--autoplay", "--levels", "2-2", "--data-dir", Folder], withoutDisplay: true, Temp);

        Assert.True(code == 0, output);
        var lines = Lines(output);
        Assert.Equal(DisplayCheck.NoDisplayLine, lines[0]);
        // A lost level is accepted too; what counts is that the level was played to an end.
        Assert.Matches(@"^\[AutoPlayerBot\] Level 2 — (WIN|FAIL) in \d+ moves\.$", lines[1]);
        Assert.StartsWith("Played 1 level(s) from 2 in ", lines[^1], StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // Unmounting comes before the delete, which could not remove files on the read-only disk
        // or the mount point itself. The -l option detaches a disk even while something still
        // holds it.
        foreach (var mount in _mounts) Process.Start("umount", ["-l", mount])!.WaitForExit();
        if (Directory.Exists(_root))
        {
            foreach (var fifo in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).Where(file => !FileKinds.IsRegularFile(file))) File.Delete(fifo);
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>Sets up the place a case names; the data folder to give the game, and the folder whose files must stay as they were (or null).</summary>
    private (string DataDir, string? Kept) Prepare(string place)
    {
        var file = Path.Combine(_root, "a-file");
        switch (place)
        {
            case "a file as the folder":
                File.WriteAllText(file, "not a folder");
                // The kept folder is the root, so a changed file and anything new beside it both
                // show.
                return (file, _root);
            case "/dev/null as the folder":
                return ("/dev/null", null);
            case "a folder below a file":
                File.WriteAllText(file, "not a folder");
                return (Path.Combine(file, "data"), _root);
            case "a pipe as the preference file":
                Directory.CreateDirectory(Folder);
                // Opening a pipe for reading waits for a writer, so a game that did not check the
                // kind of file first would hang until the run limit.
                Run("mkfifo", Path.Combine(Folder, FilePreferenceStore.DefaultFileName));
                return (Folder, null);
            case "a folder as the preference file":
                Directory.CreateDirectory(Path.Combine(Folder, FilePreferenceStore.DefaultFileName));
                return (Folder, Folder);
            case "a folder as the preference file's temporary file":
                WriteSave(Folder, LevelFiveSave);
                // A real save stands beside the blocked temporary name, and it must come through
                // the refusal unchanged.
                Directory.CreateDirectory(Path.Combine(Folder, FilePreferenceStore.DefaultFileName + FilePreferenceStore.TempSuffix));
                return (Folder, Folder);
            case "a missing folder on a read-only disk":
                return (Path.Combine(Mount(readOnly: true, fill: false), "data"), null);
            case "a read-only disk":
            case "a full disk":
            {
                // The disk starts writable and empty because the save has to be put on it first;
                // only then is it made read-only or filled.
                var disk = Mount(readOnly: false, fill: false);
                WriteSave(disk, LevelFiveSave);
                if (place == "a read-only disk") Run("mount", "-o", "remount,ro", disk);
                else Fill(disk);
                return (disk, disk);
            }

            default:
                // A row of BadPlaces without a case fails here by its name and does not run on an
                // unprepared folder.
                throw new ArgumentOutOfRangeException(nameof(place), place, "no such case");
        }
    }

    /// <summary>A new 1 MB memory disk of this test's own; it needs root, as the tests have here and in CI.</summary>
    private string Mount(bool readOnly, bool fill)
    {
        var disk = Path.Combine(_root, "disk" + _mounts.Count);
        Directory.CreateDirectory(disk);
        Run("mount", "-t", "tmpfs", "-o", "size=1m" + (readOnly ? ",ro" : string.Empty), "tmpfs", disk);
        // The disk is recorded only once the mount has succeeded, so Dispose does not try to
        // unmount one that never was.
        _mounts.Add(disk);
        if (fill) Fill(disk);
        return disk;
    }

    /// <summary>Takes every free byte of the disk with one file.</summary>
    private static void Fill(string disk)
    {
        using var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create, FileAccess.Write);
        // Blocks are written until the disk refuses one, and that IOException is the loop's only
        // way out. With 1 MB the end comes after at most 256 blocks of 4,096 bytes.
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    /// <summary>
    /// The save goes through FilePreferenceStore and not a hand-written file, so it has the store's
    /// own format and file name.
    /// </summary>
    private static void WriteSave(string folder, string save)
    {
        Directory.CreateDirectory(folder);
        var store = new FilePreferenceStore(folder);
        store.SetString("CloudSave_0", save);
        store.Save();
    }

    private static void Run(string command, params string[] args)
    {
        // The arguments go over as a list without a shell, so a path needs no quoting. Standard
        // error is read to its end before the wait, since a command that filled the pipe would
        // otherwise never exit.
        using var process = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{command} {string.Join(' ', args)} failed (the disk cases need root): {error}");
    }

    /// <summary>
    /// Waits until the lock file and the preference file are both there, so the game holds the
    /// folder and has written to it. A game that ends early stops the loop and fails with its
    /// output.
    /// </summary>
    private void WaitForLock(ChildGame game)
    {
        var lockFile = Path.Combine(Folder, DataFolderLock.FileName);
        var watch = Stopwatch.StartNew();
        while (!game.HasExited && watch.Elapsed < RunLimit && !(File.Exists(lockFile) && File.Exists(Path.Combine(Folder, FilePreferenceStore.DefaultFileName)))) Thread.Sleep(10);
        Assert.False(game.HasExited, "the first game ended before it held the folder: " + game.Output);
    }

    /// <summary>
    /// Blank lines are dropped and ends trimmed, so a closing newline does not count as a line
    /// where a test expects exactly one.
    /// </summary>
    private static List<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    /// <summary>Every file below a folder with its bytes, by relative path (the lock file aside: it holds nothing).</summary>
    // The run's own log is what it adds, not what was there.
    private static string Snapshot(string folder) => string.Join(
        "\n",
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(file => Path.GetFileName(file) != DataFolderLock.FileName && FileKinds.IsRegularFile(file))
            .Where(file => !Path.GetRelativePath(folder, file).StartsWith(VoxelVolley.Game.Foundation.GameLogFile.FolderName + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(file => Path.GetRelativePath(folder, file) + " " + Convert.ToHexString(File.ReadAllBytes(file))));
}
