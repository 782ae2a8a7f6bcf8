namespace VoxelVolley.Game.Backend;

/// <summary>The crown tournament's pirate-theme days.</summary>
public sealed class SatoriMidGameLeaderboardConfigFlag : SatoriObjectFlag
{
    public const string DefaultKey = "MidGameLeaderboardConfig";

    /// <summary>Weekday names (any case) on which the tournament runs its pirate theme.</summary>
    public string[] pirateDays = Array.Empty<string>();

    public SatoriMidGameLeaderboardConfigFlag()
        : base(DefaultKey)
    {
    }

    /// <summary>Whether some entry names the day; entries that are no weekday name are skipped.</summary>
    public bool IsPirateDay(DayOfWeek day)
    {
        var name = day.ToString();
        foreach (var entry in pirateDays ?? Array.Empty<string>())
        {
            // Compared as names: a general enum parse would also take numbers and comma lists as weekdays.
            if (entry is not null && string.Equals(entry.Trim(), name, StringComparison.OrdinalIgnoreCase)) return true;
        }

        return false;
    }
}
