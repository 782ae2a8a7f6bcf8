using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// Turns a recipe into a level record: layers by depth from the outside and colour, a queue of normal blasters
/// whose bullets per colour equal that colour's cells, dealt over the columns in the order the colours come
/// into view and reshuffled until <see cref="QueueSimulator"/> wins it with the dock count.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>Every level's object fills the same round of the screen: its farthest corner this far from its centre, in world units.</summary>
    public const float BoardRadius = 1.3f;

    /// <summary>The shadow lies this far below the lowest point the turning object can reach, in world units.</summary>
    public const float ShadowGap = 0.2f;

    public static SoLevelData Build(LevelRecipe recipe)
    {
        var colors = recipe.Cells.Values.Concat(recipe.Specials is { } specials ? ColorSetRule.ColorsOf(specials) : Array.Empty<ColorType>());
        if (ColorSetRule.FindClashes(colors) is { Count: > 0 } clashes)
        {
            var pairs = string.Join(", ", clashes.Select(c => $"{c.A} and {c.B} ({c.Difference:0.0})"));
            throw new InvalidOperationException($"{recipe.Key}: colours used together must differ by at least {ColorSetRule.MinimumDifference} (CIEDE2000): {pairs}.");
        }

        if (recipe.Mechanics is { Generators: > 0 } && recipe.Specials is { BombData.Length: > 0 })
        {
            throw new InvalidOperationException($"{recipe.Key}: the simulation does not empty generators by blasts, so a level cannot have both.");
        }

        var level = BuildOne(recipe, recipe.DockCount, recipe.Key);
        if (recipe.EasierFromAttempt is { } attempt)
        {
            // The replacement keeps the shape and queue but gives one more dock, for players who keep failing.
            var easier = BuildOne(recipe, recipe.DockCount + 1, recipe.Key + "-easier");
            easier.BaseLevel = level;
            level.DifficultyAdjustments = new[] { new SoLevelData.DifficultyAdjustment(attempt, easier) };
        }

        return level;
    }

    private static SoLevelData BuildOne(LevelRecipe recipe, int dockCount, string name)
    {
        var depth = Depths(recipe.Cells.Keys.Concat(SpecialCells(recipe.Specials)));
        var layers = recipe.Cells
            .GroupBy(pair => (Depth: depth[pair.Key], Color: pair.Value))
            .OrderBy(group => group.Key.Depth).ThenBy(group => group.Key.Color)
            .Select(group => new LayerData
            {
                depth = group.Key.Depth,
                colorType = group.Key.Color,
                VoxelPositions = group.Select(pair => pair.Key).OrderBy(c => c.X).ThenBy(c => c.Y).ThenBy(c => c.Z).ToArray(),
            })
            .ToArray();

        for (var attempt = 0; attempt < 500; attempt++)
        {
            var random = new Random(recipe.Seed * 1000 + attempt);
            var columns = DealQueue(recipe, depth, random);
            if (recipe.Mechanics is { } mechanics) columns = mechanics.Apply(columns, random, columns.SelectMany(c => c).Max(b => b.id) + 1);
            columns = PlaceTools(columns, recipe.Tools);
            if (!QueueSimulator.TrySolve(recipe.Cells, recipe.Specials, columns, dockCount, out var solution)) continue;
            var (centre, radius) = Span(recipe.Cells.Keys.Concat(SpecialCells(recipe.Specials)));
            var scale = MathF.Round(BoardRadius / (radius * Constants.ObjectScaleMultiplier), 3);
            var level = new SoLevelData
            {
                name = name,
                Version = 1,
                dockCount = dockCount,
                voxelizedObjectScale = scale,
                voxelizedObjectCenterPosition = Round(-centre * scale * Constants.ObjectScaleMultiplier),
                voxelizedObjectShadowPosition = new Vector3(0f, -(BoardRadius + ShadowGap), 0f),
                rootLocalEulerAngles = new Vector3(-15f, 30f, 0f),
                shouldLoop = recipe.SupportsLoop,
                shouldOfferMeteorShower = recipe.OffersMeteorShower,
                LayerData = layers,
                BlasterData = columns,
                SolutionColumns = solution,
                Difficulty = recipe.Difficulty,
            };
            if (recipe.Specials is { } specials) CopySpecials(specials, level);
            level.contentHash = ContentHash(level);
            if (LevelValidator.FindFirstProblem(level) is { } problem) throw new InvalidOperationException($"{name}: {problem}");
            return level;
        }

        throw new InvalidOperationException($"{name}: no queue order was found that the simulation wins with {dockCount} docks.");
    }

    private static BlasterData[][] DealQueue(LevelRecipe recipe, Dictionary<Vector3Int, int> depth, Random random)
    {
        var blasters = new List<(double Order, BlasterData Data)>();
        var id = 1;
        foreach (var group in Hits(recipe).GroupBy(hit => hit.Color).OrderBy(g => g.Key))
        {
            // Colours that show first are dealt nearer the front; the jitter mixes colours of similar depth.
            var firstDepth = group.Min(hit => depth.GetValueOrDefault(hit.Cell));
            var meanDepth = group.Average(hit => depth.GetValueOrDefault(hit.Cell));
            var total = group.Sum(hit => hit.Count);
            var remaining = total;
            var index = 0;
            while (remaining > 0)
            {
                var chunk = recipe.BulletChunks[random.Next(recipe.BulletChunks.Length)];
                if (remaining - chunk < recipe.BulletChunks.Min() / 2) chunk = remaining;
                chunk = Math.Min(chunk, remaining);
                remaining -= chunk;
                var order = firstDepth + ((meanDepth - firstDepth) * index / Math.Max(1.0, total / (double)chunk)) + (random.NextDouble() * recipe.QueueJitter);
                blasters.Add((order, new BlasterData { id = id++, Type = BlasterType.Normal, color = group.Key, bulletCount = chunk }));
                index++;
            }
        }

        var ordered = blasters.OrderBy(b => b.Order).Select(b => b.Data).ToList();
        var columns = Enumerable.Range(0, recipe.Columns).Select(_ => new List<BlasterData>()).ToArray();
        // Row by row, each row's blasters go to the columns in a shuffled order, so every column is used.
        for (var row = 0; row * recipe.Columns < ordered.Count; row++)
        {
            var order = Enumerable.Range(0, recipe.Columns).OrderBy(_ => random.Next()).ToArray();
            for (var k = 0; k < recipe.Columns && (row * recipe.Columns) + k < ordered.Count; k++) columns[order[k]].Add(ordered[(row * recipe.Columns) + k]);
        }

        return columns.Where(column => column.Count > 0).Select(column => column.ToArray()).ToArray();
    }

    /// <summary>The recipe's tools set into the dealt columns, in the order given, numbered after the blasters.</summary>
    private static BlasterData[][] PlaceTools(BlasterData[][] columns, ToolPlacement[]? tools)
    {
        if (tools is null || tools.Length == 0) return columns;
        var lists = columns.Select(column => column.ToList()).ToArray();
        var id = columns.SelectMany(column => column).Select(b => b.id).DefaultIfEmpty(0).Max() + 1;
        foreach (var tool in tools)
        {
            var column = lists[tool.Column];
            column.Insert(Math.Min(tool.Row, column.Count), new BlasterData { id = id++, Type = tool.Type, bulletCount = tool.Count });
        }

        return lists.Select(list => list.ToArray()).ToArray();
    }

    /// <summary>The hits each colour needs: one per voxel, and each special target's health at its first cell.</summary>
    private static IEnumerable<(Vector3Int Cell, ColorType Color, int Count)> Hits(LevelRecipe recipe)
    {
        var hits = recipe.Cells.Where(pair => pair.Value != ColorType.None).Select(pair => (pair.Key, pair.Value, 1));
        if (recipe.Specials is not { } s) return hits;
        var special = s.LargeVoxelData.Select(o => (o.InnerVoxelPositions[0], o.colorType, o.hp))
            .Concat(s.DoubleLargeVoxelData.SelectMany(o => new[] { (o.group1.InnerVoxelPositions[0], o.group1.colorType, o.group1.hp), (o.group2.InnerVoxelPositions[0], o.group2.colorType, o.group2.hp) }))
            .Concat(s.BombData.Select(o => (o.InnerVoxelPositions[0], o.colorType, o.hp)))
            .Concat(s.ShrinkingCoverData.Select(o => (o.InnerVoxelPositions[0], o.colorType, o.hp)))
            .Concat(s.HiddenChestData.Select(o => (o.InnerVoxelPositions[0], o.colorType, o.hp)))
            .Concat(s.PlaypenData.SelectMany(o => Blocks.ScrewCells(o).Select((cell, i) => (cell, o.screwColors[i], o.hp))));
        return hits.Concat(special);
    }

    /// <summary>Every cell the special objects stand on.</summary>
    private static IEnumerable<Vector3Int> SpecialCells(SoLevelData? s) => s is null
        ? Array.Empty<Vector3Int>()
        : Blocks.OwnCells(s)
            .Concat(s.IceWrapperData.SelectMany(o => o.InnerVoxelPositions))
            .Concat(s.GiftWrapperData.SelectMany(o => o.InnerVoxelPositions))
            .Concat(s.ShieldData.SelectMany(o => o.InnerVoxelPositions))
            .Concat(s.PlaypenData.SelectMany(o => o.InnerVoxelPositions))
            .Distinct();

    private static void CopySpecials(SoLevelData from, SoLevelData to)
    {
        to.LargeVoxelData = from.LargeVoxelData;
        to.DoubleLargeVoxelData = from.DoubleLargeVoxelData;
        to.BombData = from.BombData;
        to.ShrinkingCoverData = from.ShrinkingCoverData;
        to.HiddenChestData = from.HiddenChestData;
        to.ColorBoxData = from.ColorBoxData;
        to.IceWrapperData = from.IceWrapperData;
        to.GiftWrapperData = from.GiftWrapperData;
        to.FlyingPiggyData = from.FlyingPiggyData;
        to.ShieldData = from.ShieldData;
        to.PlaypenData = from.PlaypenData;
    }

    /// <summary>
    /// Steps from the outside: 0 for a cell that touches free space by a face, an edge or a corner (so no hidden
    /// cell shows through a notch of the surface at the start), one more for each cell further in.
    /// </summary>
    private static Dictionary<Vector3Int, int> Depths(IEnumerable<Vector3Int> cells)
    {
        var set = cells.ToHashSet();
        var depth = new Dictionary<Vector3Int, int>();
        var queue = new Queue<Vector3Int>();
        foreach (var cell in set.Where(cell => Around.Any(offset => !set.Contains(cell + offset))))
        {
            depth[cell] = 0;
            queue.Enqueue(cell);
        }

        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            foreach (var face in Shapes.Faces)
            {
                var next = cell + face;
                if (!set.Contains(next) || depth.ContainsKey(next)) continue;
                depth[next] = depth[cell] + 1;
                queue.Enqueue(next);
            }
        }

        return depth;
    }

    /// <summary>The middle of the cells' box, and the distance from it to the farthest corner of a cell.</summary>
    /// <summary>The 26 cells around a cell.</summary>
    private static readonly Vector3Int[] Around =
        (from x in new[] { -1, 0, 1 } from y in new[] { -1, 0, 1 } from z in new[] { -1, 0, 1 } where x != 0 || y != 0 || z != 0 select new Vector3Int(x, y, z)).ToArray();

    private static (Vector3 Centre, float Radius) Span(IEnumerable<Vector3Int> cells)
    {
        var points = cells.Select(cell => cell.ToVector3()).ToArray();
        var min = points.Aggregate(Vector3.Min);
        var max = points.Aggregate(Vector3.Max);
        var centre = (min + max) * 0.5f;
        var radius = points.Max(p => Vector3.Distance(p, centre)) + MathF.Sqrt(3f) * 0.5f;
        return (centre, radius);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static string ContentHash(SoLevelData level)
    {
        var content = LevelRecordStore.Write(level, Formatting.None);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(content)))[..16].ToLowerInvariant();
    }
}
