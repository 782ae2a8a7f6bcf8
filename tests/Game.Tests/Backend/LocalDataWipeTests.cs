using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>The data wipe works inside the game's own folder only.</summary>
public sealed class LocalDataWipeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("voxelvolley-wipe-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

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
        File.WriteAllText(Path.Combine(home, "notes.txt"), "mine");
        var target = folder switch
        {
            "HOME" => home,
            "ABOVE_HOME" => Path.Combine(_root, "home"),
            "LINK" => Directory.CreateSymbolicLink(Path.Combine(_root, "link"), home).FullName,
            _ => folder,
        };

        using var host = new HostFixture();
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
        host.Host.RunOnMainThread(() => Assert.Equal(2, LocalDataWipe.Clear(folder, Path.Combine(_root, "home"))));
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }
}
