using System.Globalization;
using System.Text.Json.Nodes;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>A throw-away copy of the shipped content folder, for level tools pointed at other content; deleted on dispose.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        Root = Path.Combine(Path.GetTempPath(), "vv-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public static string KeyOf(int number) => string.Create(CultureInfo.InvariantCulture, $"level-{number:000}");

    /// <summary>
    /// Puts in place of level <paramref name="number"/> a level that cannot be won: level 2's blue cube round a
    /// yellow core, with one dock and one column whose first blaster is the core's yellow one. Docked, it sees no
    /// yellow target and never leaves, so no blue blaster ever gets a dock. Its stored solution taps the column three times.
    /// </summary>
    public void MakeUnwinnable(int number)
    {
        var levels = Path.Combine(Root, "levels");
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(levels, KeyOf(2) + ".json")))!;
        level["name"] = KeyOf(number);
        level["dockCount"] = 1;
        level["content"]!["turrets"] = new JsonObject
        {
            ["columns"] = new JsonArray(new JsonArray(Turret(3, "Yellow", 1), Turret(2, "Blue", 13), Turret(1, "Blue", 13))),
            ["solution"] = new JsonArray(0, 0, 0),
        };
        File.WriteAllText(Path.Combine(levels, KeyOf(number) + ".json"), level.ToJsonString());
    }

    /// <summary>
    /// Cuts the level list down to its first <paramref name="count"/> levels, for tools that play every listed
    /// level: the records stay in the catalogue, so the static checks still read all of them.
    /// </summary>
    public void KeepLevels(int count)
    {
        var file = Path.Combine(Root, "levels", "index.json");
        var list = JsonNode.Parse(File.ReadAllText(file))!;
        var levels = list["levels"]!.AsArray();
        while (levels.Count > count) levels.RemoveAt(levels.Count - 1);
        File.WriteAllText(file, list.ToJsonString());
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }

    private static JsonObject Turret(int uid, string color, int count) => new() { ["uid"] = uid, ["color"] = color, ["count"] = count };
}
