/*
 * Checks the wipe of the player's local data, both by calling it directly on folders and through a
 * full game launch that finds the wipe marker in the saved preferences. The direct tests cover
 * which folders are refused and what is left of an accepted one. The launch test prepares a folder
 * with old logs, preferences and files that are not the player's, boots the game on it, and then
 * compares the disk with what was there before.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>The data wipe works inside the game's own folder only, and takes the player's log with it.</summary>
public sealed class LocalDataWipeTests : IDisposable
{
    /// <summary>
    /// Each case gets its own folder, and the home folder handed to the wipe is a path inside it,
    /// not the real one.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("voxelvolley-wipe-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The words in capitals are markers that the test turns into paths, because this table is
    /// static and the temporary folder exists only per instance.
    /// </summary>
    public static TheoryData<string, string?> Refused => new()
    {
        { "no folder", "" },
        { "blank", "   " },
        { "a relative path", "data" },
        { "the root", "/" },
        { "the home folder", "HOME" },
        { "above the home folder", "ABOVE_HOME" },
        { "a link to a folder", "LINK" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_folder_that_is_not_the_games_own_is_refused_and_left_alone(string kind, string? folder)
    {
        var home = Path.Combine(_root, "home", "player");
        Directory.CreateDirectory(home);
        // This file shows whether a refused wipe touched anything. It sits in the home folder,
        // which the home, above-home and link cases would all reach.
        File.WriteAllText(Path.Combine(home, "notes.txt"), "mine");
        var target = folder switch
        {
            "HOME" => home,
            "ABOVE_HOME" => Path.Combine(_root, "home"),
            "LINK" => Directory.CreateSymbolicLink(Path.Combine(_root, "link"), home).FullName,
            _ => folder,
        };

        using var host = new HostFixture();
        // Refusal gives the reason, or null when the folder may be wiped. Clear must come to the
        // same result by itself: it deletes nothing, returns 0 and logs a message.
        Assert.True(LocalDataWipe.Refusal(target, home) is not null, kind);
        host.Host.RunOnMainThread(() => Assert.Equal(0, LocalDataWipe.Clear(target, home)));
        Assert.True(File.Exists(Path.Combine(home, "notes.txt")), kind);
        Assert.Contains(host.Logged, entry => entry.Message.Contains("is not wiped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_games_folder_is_emptied_and_stays()
    {
        var folder = Path.Combine(_root, "VoxelVolley", "data");
        Directory.CreateDirectory(Path.Combine(folder, "a", "b"));
        File.WriteAllText(Path.Combine(folder, "a", "b", "c.txt"), "x");
        File.WriteAllText(Path.Combine(folder, "top.json"), "{}");

        using var host = new HostFixture();
        // The count is of files only: c.txt and top.json make 2, although the folders "a" and "b"
        // are removed as well.
        host.Host.RunOnMainThread(() => Assert.Equal(2, LocalDataWipe.Clear(folder, Path.Combine(_root, "home"))));
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void The_launch_wipe_empties_the_log_of_the_old_player_and_keeps_what_is_not_the_players()
    {
        var folder = Path.Combine(_root, "VoxelVolley");
        Directory.CreateDirectory(folder);
        // A random id, so any trace of it found later can only come from this test.
        var oldPlayer = Guid.NewGuid().ToString("N");
        var marked = new FilePreferenceStore(folder);
        // This value in place of a user id is what makes the next launch wipe the data. It has to
        // be saved to disk before the game boots.
        marked.SetString("HiroID", HiroController.UserIDWipeDataIndicator);
        marked.SetString("PlayerNote", oldPlayer);
        marked.Save();

        // What stays: none of it is the player's.
        InstallSecrets.OpenFolder(folder);
        Directory.CreateDirectory(CorruptCopies.FolderOf(folder));
        File.WriteAllText(Path.Combine(folder, GameServerEndpoint.SettingsFileName), """{ "url": "http://127.0.0.1:1" }""");
        File.WriteAllText(Path.Combine(folder, LocalTestStore.LedgerFileName), """{ "transactions": [] }""");
        File.WriteAllText(Path.Combine(CorruptCopies.FolderOf(folder), "CloudSave.json"), "damaged");
        // The contents are read before the boot, to be compared byte for byte afterwards. Reading
        // them also proves that each file, the key file included, exists by now.
        var kept = new[] { GameServerEndpoint.SettingsFileName, InstallSecrets.KeyFileName, LocalTestStore.LedgerFileName, Path.Combine(DataFolders.CorruptSubfolderName, "CloudSave.json") }
            .ToDictionary(name => name, name => File.ReadAllBytes(Path.Combine(folder, name)));

        // Earlier runs' logs, and this run's open one, all naming the old player.
        var log = GameLogFile.PathIn(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        for (var runsAgo = 1; runsAgo <= GameLogFile.KeptRuns; runsAgo++) File.WriteAllText(GameLogFile.RunFile(log, runsAgo), $"signed in as {oldPlayer}");
        // The lock and the log are opened before the boot and stay open to the end of the test, so
        // the wipe has to deal with a log that is in use.
        using var folderLock = DataFolderLock.Acquire(folder);
        using var file = GameLogFile.Open(folder)!;
        Log.Info($"signed in as {oldPlayer}");

        using (var game = new GameFixture(new GameBootOptions { UserDataPath = folder }))
        {
            Assert.Contains(game.BootLogged, entry => entry.Message.Contains("data is wiped", StringComparison.Ordinal));
            // Only the first 8 characters of the id are logged, so this line can prove that
            // logging goes on after the wipe without breaking the check that the full id is gone.
            game.Host.RunOnMainThread(() => Log.Info("after the wipe " + oldPlayer[..8]));
        }

        // The logs of earlier runs are deleted, and only the open one remains.
        Assert.Equal([log], Directory.GetFiles(Path.GetDirectoryName(log)!));
        var text = Read(log);
        Assert.DoesNotContain(oldPlayer, text, StringComparison.Ordinal);
        // If the open log were cut to zero length while its writer kept the old position, the next
        // write would leave a gap of zero bytes. This check and the date at the very start show
        // that writing began again at the top.
        Assert.DoesNotContain('\0', text);
        Assert.Matches(@"^\d{4}-\d\d-\d\d ", text);
        Assert.Contains("data is wiped", text, StringComparison.Ordinal);
        Assert.Contains("after the wipe " + oldPlayer[..8], text, StringComparison.Ordinal);
        // The preferences file still exists after the wipe, or reading it would throw, but the old
        // id is no longer in it.
        Assert.DoesNotContain(oldPlayer, File.ReadAllText(marked.FilePath), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
        foreach (var (name, content) in kept) Assert.Equal(content, File.ReadAllBytes(Path.Combine(folder, name)));
    }

    /// <summary>
    /// The log is still open for writing here, so the reader must allow others to write and delete.
    /// File.ReadAllText does not, and can fail on such a file.
    /// </summary>
    private static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
