using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>Reads the player's score from the leaderboard files older releases kept in the data folder.</summary>
public static class LeaderboardPlayerScoreMigration
{
    /// <summary>
    /// The "score" of the first entry of "competitorsData" whose "isPlayer" is true in the file of that name in the
    /// persistent data folder; 0 when the file is missing, holds nothing usable or has no player entry. The file
    /// is left where it is.
    /// </summary>
    public static int ReadFromFile(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var path = Path.Combine(Application.PersistentDataPath, Path.GetFileName(fileName));
        try
        {
            if (!File.Exists(path)) return 0;
            var text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text) || JToken.Parse(text) is not JObject root || root["competitorsData"] is not JArray competitors) return 0;
            foreach (var entry in competitors.OfType<JObject>())
            {
                if (entry["isPlayer"] is { Type: JTokenType.Boolean } isPlayer && isPlayer.Value<bool>())
                {
                    return entry["score"] is { Type: JTokenType.Integer } score ? (int)Math.Clamp(score.Value<long>(), int.MinValue, int.MaxValue) : 0;
                }
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidCastException or OverflowException)
        {
            Log.Error($"The old leaderboard file {fileName} could not be read; its score counts as 0: {e.Message}");
            return 0;
        }
    }
}
