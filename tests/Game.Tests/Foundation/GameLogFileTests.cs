using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Tests.Foundation;

/// <summary>The log file in a real data folder: what it keeps, of how many runs, and where it stops.</summary>
public sealed class GameLogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("voxelvolley-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void A_run_writes_information_and_above_with_times_and_without_tokens_as_it_goes()
    {
        var mark = Guid.NewGuid().ToString("N");
        using var file = GameLogFile.Open(_folder)!;
        Log.Info("started " + mark);
        Log.Warning($"upload refused {mark}: Authorization: Bearer eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOiIxIn0.c2lnbmF0dXJl");
        Log.Exception(new InvalidOperationException("broken " + mark));

        // Read while the game still runs: a game killed now has all of it on disk.
        var text = Read(GameLogFile.PathIn(_folder));
        Assert.Equal(Path.Combine(_folder, "logs", "VoxelVolley.log"), file.Path);
        Assert.Matches(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \[info\] started " + mark, text);
        Assert.Contains($"[warn] upload refused {mark}: Authorization: {LogRedactor.Redacted}", text, StringComparison.Ordinal);
        Assert.Contains("[exception] broken " + mark, text, StringComparison.Ordinal);
        Assert.DoesNotContain("eyJ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_start_keeps_the_three_runs_before_it_and_drops_older_ones()
    {
        for (var run = 1; run <= 5; run++)
        {
            using var file = GameLogFile.Open(_folder)!;
            Log.Info($"run {run} of {_folder}");
        }

        var logs = Path.Combine(_folder, "logs");
        Assert.Equal(["VoxelVolley.1.log", "VoxelVolley.2.log", "VoxelVolley.3.log", "VoxelVolley.log"], Directory.GetFiles(logs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        for (var runsAgo = 0; runsAgo <= 3; runsAgo++)
        {
            Assert.Contains($"run {5 - runsAgo} of {_folder}", Read(GameLogFile.RunFile(GameLogFile.PathIn(_folder), runsAgo)), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_run_stops_at_the_size_cap_with_a_line_that_says_so()
    {
        const long cap = 4096;
        using (var file = GameLogFile.Open(_folder, cap)!)
        {
            for (var i = 0; i < 200; i++) Log.Info($"line {i} " + new string('x', 60));
        }

        var path = GameLogFile.PathIn(_folder);
        var text = Read(path);
        Assert.True(new FileInfo(path).Length <= cap + GameLogFile.CapLine.Length + 2);
        Assert.EndsWith(GameLogFile.CapLine + Environment.NewLine, text, StringComparison.Ordinal);
        Assert.Contains("line 0 ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_where_the_log_folder_cannot_be_made_costs_only_the_log()
    {
        File.WriteAllText(Path.Combine(_folder, "logs"), "a file where the folder would be");

        Assert.Null(GameLogFile.Open(_folder));
        Log.Info("the game goes on");
    }
}
