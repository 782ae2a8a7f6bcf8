using System.Globalization;
using System.Text;

namespace VoxelVolley.Game.DevTools;

/// <summary>What the whole-game player met from the start of one level to the start of the next.</summary>
public sealed class LevelReport
{
    public long Level { get; set; }

    /// <summary>"won", or why the level was left unfinished.</summary>
    public string Outcome { get; set; } = "not finished";

    /// <summary>The level's starts: the first and each retry.</summary>
    public int Attempts { get; set; }

    public int Fails { get; set; }

    public int PlayOns { get; set; }

    public int BoostersUsed { get; set; }

    /// <summary>Products bought with the test store.</summary>
    public int Purchases { get; set; }

    /// <summary>Every screen the player tapped on, in the order first met.</summary>
    public List<string> Screens { get; set; } = new();

    /// <summary>Every button tapped off the board, as "Screen.Name", in order.</summary>
    public List<string> Taps { get; set; } = new();

    /// <summary>The coins credited and spent, in order.</summary>
    public List<LedgerEntry> Coins { get; set; } = new();

    public long CoinsAfter { get; set; }

    /// <summary>The booster stocks and the lives after the level, by currency name.</summary>
    public SortedDictionary<string, long> StocksAfter { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The screen the player could not leave, described; null when it left every one.</summary>
    public string? StuckScreen { get; set; }

    /// <summary>The run's clock when the level began and when the report was last written, in universal time.</summary>
    public DateTime ClockStart { get; set; }

    public DateTime ClockEnd { get; set; }

    /// <summary>Seconds of game time spent from this level's start on.</summary>
    public double GameSeconds { get; set; }

    /// <summary>The process's working set when the level was left, in megabytes.</summary>
    public double WorkingSetMb { get; set; }

    /// <summary>The managed heap after a full collection when the level was left, in megabytes: what is still held.</summary>
    public double ManagedMb { get; set; }

    public long Credited => Coins.Where(entry => entry.Amount > 0).Sum(entry => entry.Amount);

    public long Spent => -Coins.Where(entry => entry.Amount < 0).Sum(entry => entry.Amount);

    public void MeetScreen(string screen)
    {
        if (!Screens.Contains(screen)) Screens.Add(screen);
    }

    /// <summary>One line: "Level 12: won (2 attempts, 1 fail, ...); +120 -900 coins, 300 after; Booster1 2, ...; screens: ...".</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Level {Level}: {Outcome} ({Attempts} attempt(s), {Fails} fail(s), {PlayOns} play-on(s), {BoostersUsed} booster(s), {Purchases} purchase(s), {GameSeconds:0} s of game time, clock {ClockStart:yyyy-MM-dd HH:mm} to {ClockEnd:yyyy-MM-dd HH:mm})");
        text.Append(CultureInfo.InvariantCulture, $"; coins +{Credited} -{Spent}, {CoinsAfter} after");
        if (WorkingSetMb > 0) text.Append(CultureInfo.InvariantCulture, $"; memory {WorkingSetMb:0} MB, {ManagedMb:0.0} MB managed");
        if (StocksAfter.Count > 0) text.Append("; ").Append(string.Join(", ", StocksAfter.Select(pair => string.Create(CultureInfo.InvariantCulture, $"{pair.Key} {pair.Value}"))));
        text.Append("; screens: ").Append(Screens.Count == 0 ? "none" : string.Join(", ", Screens));
        if (StuckScreen is not null) text.Append("; COULD NOT LEAVE: ").Append(StuckScreen);
        return text.ToString();
    }
}
