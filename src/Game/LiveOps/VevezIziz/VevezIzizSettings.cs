using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>
/// The race's content (content/liveops/VevezIziz.json): the crowd and the fallers of the race screen, its eight
/// clouds with the spots avatars stand on and fall towards, the avatars' backgrounds, the registration's timing
/// and the texts of its screens and popups.
/// </summary>
public sealed class VevezIzizSettings : LiveOpsSettings
{
    public const string FileName = "VevezIziz";

    /// <summary>Avatars of the crowd, the player first: at least the crowd a run starts with.</summary>
    public int crowdSize { get; set; } = VevezIzizController.StartingVisiblePlayerCount;

    /// <summary>Opponents that fall off a cloud on the middle jumps, behind the crowd.</summary>
    public int fallerCount { get; set; } = 5;

    /// <summary>Avatars the registration popup reveals, the player first.</summary>
    public int registrationAvatarCount { get; set; } = 10;

    /// <summary>The eight clouds, one per levels won (0 to 7), bottom to top.</summary>
    public List<Cloud> clouds { get; set; } = new();

    /// <summary>Where avatars stand on a cloud, from its middle: the player's spot first, the crowd's next.</summary>
    public List<Spot> standingSpots { get; set; } = new();

    /// <summary>Where avatars fall towards from a cloud, from its middle (on a mirrored cloud, mirrored).</summary>
    public List<Spot> dropSpots { get; set; } = new();

    /// <summary>Colours of the round backgrounds behind the avatars, as "#RRGGBB".</summary>
    public List<string> avatarBackgrounds { get; set; } = new();

    public float delayBeforeFindingPlayers { get; set; } = 0.5f;
    public float findPlayersDuration { get; set; } = 3f;
    public float findPlayersAcceleration { get; set; } = 2f;
    public int maxPlayersPerStep { get; set; } = 5;

    public Texts texts { get; set; } = new();

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        check.AtLeast(crowdSize, VevezIzizController.StartingVisiblePlayerCount, "crowdSize");
        // The last jump's fallers come off the end of what the first jump left of the crowd, never the player.
        var maxFallers = (VevezIzizController.StartingVisiblePlayerCount - 1) / 2;
        check.That(fallerCount >= 0 && fallerCount <= maxFallers, $"fallerCount is {fallerCount}, not within 0 to {maxFallers}: the player's own avatar would fall on the last jump");
        check.AtLeast(registrationAvatarCount, 1, "registrationAvatarCount");
        check.That(clouds?.Count == VevezIzizController.TotalLevelCount + 1, $"clouds holds {clouds?.Count ?? 0}, one per levels won (0 to {VevezIzizController.TotalLevelCount}) needed");
        check.Each(clouds, "clouds", (cloud, path) => check.InRange(cloud.scale, 0.1, 5, path + ".scale"));
        // The middle jumps' fallers stand behind what the first jump left of the crowd, counted back from the last spot.
        var spots = Math.Max(crowdSize, 2 * (VevezIzizController.StartingVisiblePlayerCount - fallerCount) + fallerCount);
        check.AtLeast(standingSpots?.Count ?? 0, spots, "standingSpots count");
        check.AtLeast(dropSpots?.Count ?? 0, fallerCount + 1, "dropSpots count");
        check.Texts(avatarBackgrounds, 1, "avatarBackgrounds");
        check.That((avatarBackgrounds ?? []).All(IsColour), "avatarBackgrounds holds an entry that is not \"#RRGGBB\"");
        check.InRange(delayBeforeFindingPlayers, 0, 10, "delayBeforeFindingPlayers");
        check.InRange(findPlayersDuration, 0.1, 30, "findPlayersDuration");
        check.InRange(findPlayersAcceleration, 0.1, 10, "findPlayersAcceleration");
        check.AtLeast(maxPlayersPerStep, 1, "maxPlayersPerStep");
        check.That(texts is not null, "texts is missing");
        if (texts is null) return;
        check.Texts([texts.title, texts.failInfo, texts.grandPrize, texts.entryReward, texts.register, texts.registrationTitle, texts.tapToContinue, texts.successTitle, texts.infoTitle, texts.generalInfo, texts.noInternet], 11, "texts");
        check.Texts(texts.infoSteps, 3, "texts.infoSteps");
    }

    /// <summary>A "#RRGGBB" colour.</summary>
    public static bool IsColour(string? text) =>
        text is { Length: 7 } && text[0] == '#' && text.Skip(1).All(Uri.IsHexDigit);

    /// <summary>A cloud's middle on the race screen, its size, and whether it is drawn (and its falls go) mirrored.</summary>
    public sealed class Cloud
    {
        public float x { get; set; }

        public float y { get; set; }

        public float scale { get; set; } = 1f;

        public bool mirror { get; set; }
    }

    public sealed class Spot
    {
        public float x { get; set; }

        public float y { get; set; }
    }

    /// <summary>The texts of the race's screens and popups that are ours to word.</summary>
    public sealed class Texts
    {
        public string title { get; set; } = string.Empty;

        public string failInfo { get; set; } = string.Empty;

        public string grandPrize { get; set; } = string.Empty;

        public string entryReward { get; set; } = string.Empty;

        public string register { get; set; } = string.Empty;

        public string registrationTitle { get; set; } = string.Empty;

        public string tapToContinue { get; set; } = string.Empty;

        public string successTitle { get; set; } = string.Empty;

        public string infoTitle { get; set; } = string.Empty;

        public List<string> infoSteps { get; set; } = new();

        public string generalInfo { get; set; } = string.Empty;

        public string noInternet { get; set; } = string.Empty;
    }
}
