/*
 * Takes the live-ops files that ship with the game, damages one place in each with a null and
 * checks that the parser refuses the result and names that place. Each row goes through the same
 * path: read the file, replace one token, parse the text as the settings type belonging to the
 * file name, then look at the reported problem. An exception from the parser would fail the test
 * by itself, so a refusal has to come back as a result.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.LiveOps.StarChallenge;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.Kit;

/// <summary>A shipped live-ops file with null where a list or one of its entries stands: refused with one line naming it, never thrown.</summary>
public sealed class NullMemberContentTests : HostFixture
{
    /// <summary>
    /// Paths are written for SelectToken and have to exist in the shipped file. A null list counts
    /// as an empty one, so its message speaks of a count of 0 or a missing entry; the last column
    /// is only a piece of the whole message.
    /// </summary>
    public static TheoryData<string, string, string, string> Damages => new()
    {
        // file, member path, new value as JSON | what the refusal names
        { SeasonPassSo.FileName, "seasonPassCheckpoints", "null", "seasonPassCheckpoints count is 0" },
        { SeasonPassSo.FileName, "seasonPassCheckpoints[1].freeRewardData.rewards", "null", "seasonPassCheckpoints[1].freeRewardData.rewards is empty" },
        { SeasonPassSo.FileName, "seasonPassCheckpoints[0].paidRewardData.rewards", "null", "seasonPassCheckpoints[0].paidRewardData.rewards is empty" },
        { SeasonPassSo.FileName, "seasonRewardTypes", "null", "seasonRewardTypes has no entry for" },
        { SeasonPassSo.FileName, "seasonRewardTypes", "[null]", "seasonRewardTypes[0] is missing" },
        { StarChallengeContent.FileName, "chains[0].rewardTypes", "null", "chains[0].rewardTypes has no entry for" },
        { StarChallengeContent.FileName, "chains[1].rewardTypes", "[null]", "chains[1].rewardTypes has no entry for" },
        { VevezIzizSettings.FileName, "clouds", "null", "clouds holds 0" },
        { VevezIzizSettings.FileName, "standingSpots", "null", "standingSpots count is 0" },
        { VevezIzizSettings.FileName, "dropSpots", "null", "dropSpots count is 0" },
        { VevezIzizSettings.FileName, "avatarBackgrounds", "null", "avatarBackgrounds count is 0" },
        { MidGameLeaderboardSo.FileName, "botTiers", "[null]", "botTiers[0] is missing" },
        { LateGameLeaderboardSo.FileName, "botTiers", "[null]", "botTiers[0] is missing" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_null_list_or_entry_is_refused_naming_it(string file, string path, string value, string named)
    {
        var document = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, file + ".json")));
        // Only this token changes. Parsing "null" gives a real null token, so the member stays in
        // the file with null as its value; leaving it out would test the member's default instead.
        document.SelectToken(path)!.Replace(JToken.Parse(value));
        var json = document.ToString();

        // The type argument has to be known at compile time, hence one arm per file. The last arm
        // takes every other name, so a row for a new file needs its own arm or it is parsed as
        // LateGameLeaderboardSo.
        var (kept, problem) = file switch
        {
            SeasonPassSo.FileName => Parse<SeasonPassSo>(json, file),
            StarChallengeContent.FileName => Parse<StarChallengeContent>(json, file),
            VevezIzizSettings.FileName => Parse<VevezIzizSettings>(json, file),
            MidGameLeaderboardSo.FileName => Parse<MidGameLeaderboardSo>(json, file),
            _ => Parse<LateGameLeaderboardSo>(json, file),
        };

        Assert.False(kept);
        Assert.Contains(named, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts as kept only when the parser reports success and also hands settings over. Tuple
    /// elements are evaluated from left to right, so problem is already filled when it is read.
    /// </summary>
    private static (bool Kept, string? Problem) Parse<T>(string json, string file)
        where T : LiveOpsSettings =>
        (LiveOpsContent.TryParse<T>(json, file, out var settings, out var problem) && settings is not null, problem);
}
