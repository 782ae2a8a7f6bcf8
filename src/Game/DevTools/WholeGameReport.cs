using System.Globalization;
using Newtonsoft.Json;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The report of a whole-game run, level by level, and what the run needs to go on after the game is stopped:
/// its seed, its clock, the coins it started with. It is kept in the preferences beside the save, so the two
/// always reach the disk together and a run resumed after a kill reads the report that matches the save.
/// </summary>
public sealed class WholeGameReport
{
    /// <summary>The preference key of the report.</summary>
    public const string PreferenceKey = "WholeGamePlayerReport";

    public int Seed { get; set; }

    public double DaysPerLevel { get; set; }

    /// <summary>The run clock's start (level 1's earliest start) and the last time it showed.</summary>
    public DateTime ClockStart { get; set; }

    public DateTime ClockNow { get; set; }

    /// <summary>The coins when the run began.</summary>
    public long StartCoins { get; set; }

    /// <summary>The games started on this report: the first and every resume.</summary>
    public int Sessions { get; set; }

    public List<LevelReport> Levels { get; set; } = new();

    /// <summary>The purchases the save listed at the report's last write, by transaction id: one the save lists beyond them was delivered as a game started.</summary>
    public List<string> PurchaseIds { get; set; } = new();

    /// <summary>The last level to play.</summary>
    public long LastLevel { get; set; }

    /// <summary>Every level up to <see cref="LastLevel"/> is won and claimed.</summary>
    public bool Finished { get; set; }

    /// <summary>The screen (or level) the player could not leave, which ended the run; null when none did.</summary>
    public string? Stuck { get; set; }

    /// <summary>Coin changes the game did not announce, or announced without making: each one a fault of the game.</summary>
    public List<string> Mismatches { get; set; } = new();

    public long Credited => Levels.Sum(level => level.Credited);

    public long Spent => Levels.Sum(level => level.Spent);

    /// <summary>The coins the report accounts for: the start, plus every credit, less every spend.</summary>
    public long ExpectedCoins => StartCoins + Credited - Spent;

    /// <summary>The report of <paramref name="level"/>, made when the level is first met.</summary>
    public LevelReport For(long level)
    {
        if (Levels.LastOrDefault() is { } last && last.Level == level) return last;
        var found = Levels.Find(report => report.Level == level);
        if (found is not null) return found;
        var made = new LevelReport { Level = level };
        Levels.Add(made);
        return made;
    }

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.Indented);

    /// <summary>The report in <paramref name="json"/>; null when the text is not one.</summary>
    public static WholeGameReport? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonConvert.DeserializeObject<WholeGameReport>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The report as lines: one per level, then the totals and what went wrong.</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var level in Levels) yield return level.ToString();
        yield return string.Create(CultureInfo.InvariantCulture, $"Coins: {StartCoins} at the start, +{Credited} credited, -{Spent} spent, {ExpectedCoins} accounted for; {Sessions} session(s).");
        foreach (var mismatch in Mismatches) yield return "Coin mismatch: " + mismatch;
        if (Stuck is not null) yield return "Stuck: " + Stuck;
        yield return Finished ? string.Create(CultureInfo.InvariantCulture, $"Finished: every level to {LastLevel} won and claimed.") : "Not finished.";
    }
}
