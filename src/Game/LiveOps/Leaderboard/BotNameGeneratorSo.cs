using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The names bots are given, from content/liveops/LeaderboardBotNames.json.</summary>
public sealed class BotNameGeneratorSo : LiveOpsSettings
{
    public const string FileName = "LeaderboardBotNames";

    public string[] maleNames { get; set; } = [];

    public string[] femaleNames { get; set; } = [];

    public string[] nicknames { get; set; } = [];

    public NicknameFormat[] nicknameFormats { get; set; } = [];

    /// <summary>
    /// Whether the lists can name a field of <paramref name="botCount"/> bots: a cycle takes up to a quarter of them
    /// plus two from each list of first names.
    /// </summary>
    public bool CanName(int botCount, out string problem)
    {
        var needed = botCount / 4 + 1;
        problem = botCount < 4 ? $"{botCount} bots in all, at least 4 needed"
            : maleNames.Length < needed ? $"{botCount} bots need at least {needed} male names in {FileName}.json, it has {maleNames.Length}"
            : femaleNames.Length < needed ? $"{botCount} bots need at least {needed} female names in {FileName}.json, it has {femaleNames.Length}"
            : string.Empty;
        return problem.Length == 0;
    }

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        check.Texts(maleNames, 2, "maleNames");
        check.Texts(femaleNames, 2, "femaleNames");
        check.Texts(nicknames, 1, "nicknames");
        if (!check.NotEmpty(nicknameFormats, "nicknameFormats")) return;
        check.Each(nicknameFormats, "nicknameFormats", (format, path) =>
        {
            if (check.NotEmpty(format.Parts, path + ".Parts")) check.That(format.Parts.All(part => part is not null), path + ".Parts holds a null part");
        });
    }
}
