/*
 * Builds the JSON document for a level: content hash, layers, special objects, then the turret
 * queue with its solution and links. Write drives everything, and the small helpers below it each
 * produce one piece under the same names that LevelJsonParser looks up, so a change to a name or
 * shape must be made on both sides. Optional values equal to the reader's fallback are mostly left
 * out. The record itself is only read.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Writes the content of a record in the JSON level format, the inverse of <see cref="LevelJsonParser"/>.
/// Links are written as one two-member chain per linked pair, which reads back as the same neighbour lists.
/// </summary>
internal static class LevelJsonWriter
{
    public static JObject Write(SoLevelData level)
    {
        var root = new JObject
        {
            ["meta"] = new JObject { ["contentHash"] = level.contentHash },
            ["groups"] = new JArray(level.LayerData.Select(layer => new JObject
            {
                ["layerIndex"] = layer.depth,
                ["color"] = layer.colorType.ToString(),
                ["voxels"] = Cells(layer.VoxelPositions),
            })),
        };

        // Objects are grouped by kind in a fixed order, so a list that mixed kinds when it was
        // read may come out in a different order. Within a kind the order is kept.
        var special = new JArray();
        foreach (var o in level.LargeVoxelData) special.Add(Typed("LargeCube", LargeGroup(o)));
        foreach (var o in level.DoubleLargeVoxelData)
        {
            // The outer bounds belong to the pair, and each group then writes its own bounds
            // again, because the reader requires all three.
            var obj = Typed("DoubleLargeCube", BoundsOf(o.Bounds));
            obj["group1"] = LargeGroup(o.group1);
            obj["group2"] = LargeGroup(o.group2);
            special.Add(obj);
        }

        foreach (var o in level.IceWrapperData) special.Add(Typed("IceWrapper", With(BoundsOf(o.Bounds), ("hp", o.hp), ("hpTexts", HpTexts(o.hpTexts)), ("voxels", Cells(o.InnerVoxelPositions)))));
        foreach (var o in level.GiftWrapperData) special.Add(Typed("GiftWrapper", With(BoundsOf(o.Bounds), ("hpTexts", HpTexts(o.hpTexts)), ("voxels", Cells(o.InnerVoxelPositions)))));
        foreach (var o in level.PlaypenData)
        {
            special.Add(Typed("Playpen", With(
                BoundsOf(o.Bounds),
                ("colors", new JArray(o.screwColors.Select(c => (object)c.ToString()))),
                ("hp", o.hp),
                ("hpTexts", HpTexts(o.hpTexts)),
                ("voxels", Cells(o.InnerVoxelPositions)))));
        }

        foreach (var o in level.ShrinkingCoverData)
        {
            special.Add(Typed("ShrinkingCover", With(
                BoundsOf(o.Bounds), ("position", Vector(o.position)), ("hp", o.hp), ("color", o.colorType.ToString()), ("hpTexts", HpTexts(o.hpTexts)), ("voxels", Cells(o.InnerVoxelPositions)))));
        }

        foreach (var o in level.BombData) special.Add(Typed("Bomb", With(BoundsOf(o.Bounds), ("hp", o.hp), ("color", o.colorType.ToString()), ("voxels", Cells(o.InnerVoxelPositions)))));
        foreach (var o in level.ColorBoxData)
        {
            special.Add(Typed("ColorBox", With(BoundsOf(o.Bounds), ("hp", o.hp), ("color", o.colorType.ToString()), ("hpTexts", HpTexts(o.hpTexts)), ("voxels", Cells(o.InnerVoxelPositions)))));
        }

        foreach (var o in level.ShieldData) special.Add(Typed("Shield", With(BoundsOf(o.Bounds), ("hp", o.hp), ("hpTexts", HpTexts(o.hpTexts)), ("voxels", Cells(o.InnerVoxelPositions)))));
        // All piggies share one entry, with "count" equal to the length of "hps" as the reader
        // demands. Without piggies the entry is left out.
        if (level.FlyingPiggyData.Length > 0)
        {
            special.Add(new JObject
            {
                ["type"] = "Piggy",
                ["count"] = level.FlyingPiggyData.Length,
                ["hps"] = new JArray(level.FlyingPiggyData.Select(p => (object)p.hp)),
            });
        }

        foreach (var o in level.HiddenChestData)
        {
            special.Add(Typed("HiddenChest", With(BoundsOf(o.Bounds), ("hp", o.hp), ("color", o.colorType.ToString()), ("hpTexts", HpTexts(o.hpTexts)), ("voxels", Cells(o.InnerVoxelPositions)))));
        }

        root["specialObjects"] = special;

        // A record without a queue still gets an empty "columns" array, because the reader fails
        // when it is missing.
        var columns = level.BlasterData ?? Array.Empty<BlasterData[]>();
        var turrets = new JObject { ["columns"] = new JArray(columns.Select(column => new JArray(column.Select(Placeable)))) };
        if (level.SolutionColumns is { } solution) turrets["solution"] = new JArray(solution.Select(step => (object)step));
        var chains = new JArray();
        // Links are collected per scope, first the columns and then each generator's children,
        // since the reader drops a chain that crosses scopes.
        var outer = columns.SelectMany(column => column).ToList();
        AddLinks(outer, chains);
        foreach (var generator in outer)
        {
            if (generator.InnerBlasters is { } inner) AddLinks(inner, chains);
        }

        if (chains.Count > 0) turrets["connectionChains"] = chains;
        root["turrets"] = turrets;
        return root;
    }

    /// <summary>
    /// Writes uid, colour and count in all cases, and a property only when it differs from false, 0
    /// or None, which is what the reader assumes for a missing one.
    /// </summary>
    private static JObject Placeable(BlasterData data)
    {
        var obj = new JObject { ["uid"] = data.id, ["color"] = data.color.ToString(), ["count"] = data.bulletCount };
        var props = new JObject();
        // Normal has no entry in the table, so the search yields an empty tuple with a null Name
        // and no flag is written.
        if (LevelJsonParser.KindProperties.FirstOrDefault(kind => kind.Type == data.Type) is { Name: { } kind }) props[kind] = true;
        if (data.isHidden) props["hidden"] = true;
        if (data.iceHp != 0) props["iceHp"] = data.iceHp;
        if (data.secondaryColor != ColorType.None) props["doubleColor"] = data.secondaryColor.ToString();
        if (data.isPilot) props["pilotBlaster"] = true;
        if (data.isChained) props["chained"] = true;
        if (data.hasTrap) props["hasTrap"] = true;
        if (data.isTrapOpen) props["isTrapOpen"] = true;
        if (data.hasColorBarrel) props["hasColorBarrel"] = true;
        if (data.colorBarrelHp != 0) props["colorBarrelHp"] = data.colorBarrelHp;
        if (data.colorBarrelColor != ColorType.None) props["colorBarrelColor"] = data.colorBarrelColor.ToString();
        if (props.Count > 0) obj["props"] = props;
        // Children are written by the same method, so they carry the full set of properties.
        if (data.Type == BlasterType.Generator && data.InnerBlasters is { } inner) obj["children"] = new JArray(inner.Select(Placeable));
        return obj;
    }

    /// <summary>
    /// Writes a two-member chain for each linked pair within one scope. The kind of link is not
    /// stored; the reader works it out from the members' "chained" flags.
    /// </summary>
    private static void AddLinks(List<BlasterData> scope, JArray chains)
    {
        var written = new HashSet<(BlasterData, BlasterData)>();
        foreach (var member in scope)
        {
            foreach (var other in member.ConnectedBlasters.Concat(member.ChainedBlasters))
            {
                // A link is listed on both members, so the reversed pair is checked too. For 4 and
                // 7, visiting 4 writes [4, 7], and visiting 7 finds that pair and skips it. Add
                // returns false for a pair listed twice on the same member.
                if (written.Contains((other, member)) || !written.Add((member, other))) continue;
                chains.Add(new JArray(member.id, other.id));
            }
        }
    }

    /// <summary>
    /// Counterpart of the parser's ParseLargeGroup, used for a lone cube and for both halves of a
    /// double one.
    /// </summary>
    private static JObject LargeGroup(LargeVoxelData o) =>
        With(BoundsOf(o.Bounds), ("hp", o.hp), ("color", o.colorType.ToString()), ("hpTexts", HpTexts(o.hpTexts)), ("voxels", Cells(o.InnerVoxelPositions)));

    /// <summary>
    /// Puts "type" ahead of the other members and returns the same object. The object must not have
    /// a "type" yet, as JObject refuses a second property of the same name.
    /// </summary>
    private static JObject Typed(string type, JObject obj)
    {
        obj.AddFirst(new JProperty("type", type));
        return obj;
    }

    /// <summary>
    /// Sets the members on the object it is given, in the order listed, and returns that object so
    /// calls can be nested.
    /// </summary>
    private static JObject With(JObject obj, params (string Name, JToken Value)[] members)
    {
        foreach (var (name, value) in members) obj[name] = value;
        return obj;
    }

    private static JObject BoundsOf(Bounds bounds) => new()
    {
        ["center"] = Vector(bounds.Center),
        ["boundingBox"] = new JObject { ["size"] = Vector(bounds.Size) },
    };

    /// <summary>
    /// Writes all three vectors for each text, since the reader fails on an item that lacks one.
    /// </summary>
    private static JArray HpTexts(HpTextData[] texts) => new(texts.Select(t => new JObject
    {
        ["position"] = Vector(t.position),
        ["direction"] = Vector(t.direction),
        ["up"] = Vector(t.up),
    }));

    internal static JArray Vector(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Each cell becomes [x, y, z] in the array's order, the shape that ReadCells expects.
    /// </summary>
    private static JArray Cells(Vector3Int[] cells) => new(cells.Select(c => new JArray(c.X, c.Y, c.Z)));
}
