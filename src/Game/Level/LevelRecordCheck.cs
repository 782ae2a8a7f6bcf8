using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Game.Level;

/// <summary>
/// What the level reader passes over in silence, as the level format lets it, but a level's author must hear of:
/// a colour that names no colour (read as the key's default), a special object whose "type" is missing, not a
/// text or of no known kind (skipped), and "specialObjects" that is not an array (read as none). The level check
/// counts a record with any of these as a bad level.
/// </summary>
public static class LevelRecordCheck
{
    private static readonly string[] ColorKeys = ["color", "doubleColor", "colorBarrelColor"];

    /// <summary>The problem of a stored record's text in one line (the first, and how many more there are); null when there is none.</summary>
    public static string? FindProblem(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JObject record;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            record = JObject.Load(reader);
        }
        catch (JsonException)
        {
            // The reader itself refuses such a text, with its own line.
            return null;
        }

        var problems = new List<string>();
        Check(record, problems);
        if (record["difficultyAdjustments"] is JArray adjustments)
        {
            foreach (var adjustment in adjustments)
            {
                if (adjustment is JObject { } entry && entry["level"] is JObject replacement) Check(replacement, problems);
            }
        }

        return problems.Count switch
        {
            0 => null,
            1 => problems[0],
            _ => $"{problems[0]} (and {problems.Count - 1} more such problems)",
        };
    }

    private static void Check(JObject record, List<string> problems)
    {
        if (record["content"] is not JObject content) return;
        switch (content["specialObjects"])
        {
            case null:
                break;
            case JArray objects:
                foreach (var item in objects)
                {
                    var type = (item as JObject)?["type"];
                    if (type is null) problems.Add($"the special object at {item.Path} has no \"type\"");
                    else if (type.Type != JTokenType.String || !LevelJsonParser.SpecialObjectTypes.Contains(type.Value<string>(), StringComparer.Ordinal))
                        problems.Add($"the special object at {item.Path} has the type {type.ToString(Formatting.None)}, which is no kind of special object");
                }

                break;
            case var other:
                problems.Add($"\"specialObjects\" is {other.ToString(Formatting.None)}, not an array");
                break;
        }

        foreach (var token in content.DescendantsAndSelf())
        {
            if (token is not JProperty property) continue;
            if (ColorKeys.Contains(property.Name) && property.Value.Type != JTokenType.Null && !IsColor(property.Value))
            {
                problems.Add($"{property.Value.ToString(Formatting.None)} at {property.Value.Path} is not a known colour");
            }
            else if (property.Name == "colors" && property.Value is JArray colors)
            {
                foreach (var color in colors.Where(color => !IsColor(color))) problems.Add($"{color.ToString(Formatting.None)} at {color.Path} is not a known colour");
            }
        }
    }

    private static bool IsColor(JToken token)
    {
        try
        {
            return LevelJsonParser.TryReadColor(token, out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
