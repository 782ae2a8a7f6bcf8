using System.Diagnostics;
using System.Globalization;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps;

/// <summary>
/// The daily delivery's and the crazy coins' claims in a real child process (the test host over a data folder),
/// killed outright (SIGKILL) while the claim's animation is under way or before the tap: the next start finds the
/// rewards and the record of the claim together, or neither.
/// </summary>
/// <remarks>
/// Each case's two child games (the killed one and the one that reports) run on the level workers beside the
/// other cases' (xunit runs a class's cases one after another); a case waits only for its own.
/// </remarks>
[LongRunning]
public sealed class ClaimKillTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private static readonly LevelRuns<(string Feature, int Frames), Dictionary<string, string>> Runs = new(
        () => new[] { "delivery", "crazy-coins" }.SelectMany(feature => ((IEnumerable<object[]>)Moments).Select(moment => (feature, (int)moment.Single()))),
        run => KillInsideClaimAndReport(run.Feature, run.Frames));

    public static TheoryData<int> Moments => new()
    {
        // frames run after the tap before the kill (−1: killed before the tap)
        -1, 1, 40, 150,
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_delivery_claim_killed_at_any_moment_keeps_the_days_coins_exactly_when_it_keeps_the_day(int frames)
    {
        var report = Runs.For(("delivery", frames));
        var dayOne = Shipped<DailyDeliverySO>(DailyDeliverySO.FileName).oddCycleDays[0].slots.SelectMany(slot => slot.GrantedRewards).Where(r => r.currencyType == CurrencyType.Coin).Sum(r => r.amount);
        var claimed = frames >= 0;
        Assert.Equal(claimed ? "1:1" : "1:0", report["delivery"]);
        Assert.Equal(TestHost.Program.StartCoins + (claimed ? dayOne : 0), long.Parse(report["coins"], CultureInfo.InvariantCulture));
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_crazy_coins_claim_killed_at_any_moment_keeps_the_goals_coins_exactly_when_it_keeps_the_goal(int frames)
    {
        var report = Runs.For(("crazy-coins", frames));
        var claimed = frames >= 0;
        var coins = Shipped<CrazyCoinsContent>(CrazyCoinsContent.FileName).ladders[0].goals[0].rewardCoinAmount;
        Assert.Equal(claimed ? "0" : string.Empty, report["goals"]);
        Assert.Equal(TestHost.Program.StartCoins + (claimed ? coins : 0), long.Parse(report["coins"], CultureInfo.InvariantCulture));
    }

    private static T Shipped<T>(string name)
        where T : LiveOpsSettings
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, name + ".json"));
        Assert.True(LiveOpsContent.TryParse<T>(json, name, out var settings, out var problem), problem);
        return settings!;
    }

    /// <summary>Kills a claim in a data folder of its own and reports what the next start finds there.</summary>
    private static Dictionary<string, string> KillInsideClaimAndReport(string feature, int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "voxelvolley-claim-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            KillInsideClaim(folder, feature, frames);
            return Report(folder);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    private static void KillInsideClaim(string folder, string feature, int frames)
    {
        using var process = Start(folder, "claim", feature, frames.ToString(CultureInfo.InvariantCulture));
        var watch = Stopwatch.StartNew();
        string? line;
        var said = new List<string>();
        while ((line = process.StandardOutput.ReadLine()) != TestHost.Program.HoldingLine)
        {
            if (line is null) throw new InvalidOperationException("The host ended before it held: " + string.Join('\n', said.TakeLast(5)) + process.StandardError.ReadToEnd());
            said.Add(line);
            if (watch.Elapsed > Limit) break;
        }

        Assert.False(process.HasExited, "the host ended by itself");
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    private static Dictionary<string, string> Report(string folder)
    {
        using var process = Start(folder, "report");
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The report did not finish: " + output);
        }

        Assert.True(process.ExitCode == 0, output + process.StandardError.ReadToEnd());
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(entry => entry.Split('=', 2)).Where(parts => parts.Length == 2).ToDictionary(parts => parts[0], parts => parts[1]);
    }

    private static Process Start(string folder, params string[] args)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "VoxelVolley.TestHost.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add(host);
        start.ArgumentList.Add(folder);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("The test host did not start.");
    }
}
