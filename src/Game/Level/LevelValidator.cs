/*
 * Walks a level record from its plain settings through its layers and special objects to its
 * queue, and yields a text for the first check that fails, or null. The layer and object passes
 * add up the hits needed per colour in one tally; the queue pass adds up the bullets and compares
 * the two at its end, so the passes must run in that order. Nothing is written to the record and
 * no state outlives a call: a base level and its replacement levels are tallied apart. Callers can
 * have the result as an exception, as a yes or no with the text, or as the text alone.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Checks a level record before a board is built from it: known colour and kind values, cells inside a sane
/// bound (the grid is sized from them, so a far-off cell would size it to fill memory), counts that fit, links
/// that point at placeables of the same level, and enough bullets of every colour for that colour's targets.
/// It answers the first problem only; a record with one is rejected as a whole.
/// </summary>
public static class LevelValidator
{
    /// <summary>Largest absolute cell coordinate: a grid of at most 129 cells a side.</summary>
    public const int MaxCellCoordinate = 64;

    /// <summary>
    /// Counts the distinct cells of all layers together, colourless ones included. The coordinate
    /// bound alone would not do: 129 cells a side leave room for over two million.
    /// </summary>
    public const int MaxCells = 60_000;
    public const int MaxDocks = 10;
    public const int MaxColumns = 12;
    /// <summary>
    /// Covers only the placeables standing in the column itself; blasters inside a generator count
    /// towards MaxPlaceables instead. Twelve full columns would make 768, so the total of 512 can
    /// be passed before this limit is.
    /// </summary>
    public const int MaxRowsPerColumn = 64;
    public const int MaxPlaceables = 512;
    /// <summary>
    /// Holds for a single placeable. 0 is in range here too, as only some kinds need a count;
    /// CheckPlaceable asks those for at least 1.
    /// </summary>
    public const int MaxBulletCount = 10_000;
    public const int MaxHp = 10_000;
    public const int MaxSpecialObjects = 1_000;

    /// <summary>
    /// The largest stored record, in bytes: room for <see cref="MaxCells"/> cells at their widest with a full queue
    /// and special objects (the largest shipped record is about 140 KB).
    /// </summary>
    public const int MaxRecordBytes = 4 * 1024 * 1024;

    /// <summary>Throws <see cref="LevelValidationException"/> naming the level and its first problem.</summary>
    public static void Validate(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (FindFirstProblem(level) is { } problem) throw new LevelValidationException(level.ToString(), problem);
    }

    /// <summary>
    /// A bad record is answered with false and its problem, but a null level still throws, since
    /// FindFirstProblem rejects it as a caller's mistake.
    /// </summary>
    public static bool IsValid(SoLevelData level, out string? problem)
    {
        problem = FindFirstProblem(level);
        return problem is null;
    }

    /// <summary>The first problem of the record and of its replacement levels, or null when it is sound.</summary>
    public static string? FindFirstProblem(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // The base level comes first, so a problem in a replacement level is only reported once
        // the base itself passes.
        if (CheckOne(level) is { } problem) return problem;
        for (var i = 0; i < level.DifficultyAdjustments.Length; i++)
        {
            var adjustment = level.DifficultyAdjustments[i];
            // 2 is the smallest count accepted.
            if (adjustment.AttemptCount < 2) return $"difficulty adjustment {i}: attempt count {adjustment.AttemptCount}: Must be greater than 1.";
            if (adjustment.Level is null) return $"difficulty adjustment {i} has no level.";
            // Compares by identity: a replacement that names an equal copy of this level as its
            // base is refused.
            if (!ReferenceEquals(adjustment.Level.BaseLevel, level)) return $"difficulty adjustment {i} does not name this level as its base.";
            // CheckOne does not look at adjustments, so a second layer of them would go unchecked;
            // refusing it here keeps this single loop complete without recursion.
            if (adjustment.Level.DifficultyAdjustments.Length > 0) return $"difficulty adjustment {i} has adjustments of its own.";
            if (CheckOne(adjustment.Level) is { } inner) return $"difficulty adjustment {i} ({adjustment.Level}): {inner}";
        }

        return null;
    }

    /// <summary>
    /// Checks one level by itself, leaving its difficulty adjustments to the caller. Cheap single
    /// values go first, then the three passes that share the tally.
    /// </summary>
    private static string? CheckOne(SoLevelData level)
    {
        if (level.dockCount is < 1 or > MaxDocks) return $"dock count {level.dockCount} is outside 1 to {MaxDocks}.";
        if (!Enum.IsDefined(level.StoredDifficulty)) return $"difficulty {(int)level.StoredDifficulty} is not a known difficulty.";
        // The finite test is needed beside the comparison: NaN <= 0 is false, so NaN would
        // otherwise pass as a positive scale.
        if (!float.IsFinite(level.voxelizedObjectScale) || level.voxelizedObjectScale <= 0f) return $"object scale {Text(level.voxelizedObjectScale)} is not a positive number.";
        if (!Finite(level.rootPosition) || !Finite(level.rootLocalEulerAngles) || !Finite(level.voxelizedObjectCenterPosition) || !Finite(level.voxelizedObjectShadowPosition))
        {
            return "a placement vector is not a finite number.";
        }

        // Hits needed per colour, filled by the first two passes and used up by CheckQueue.
        var targets = new Dictionary<ColorType, long>();
        // The ?? chain stops at the first text, so CheckQueue runs only when both earlier passes
        // found nothing and the tally is complete.
        return CheckLayers(level, targets) ?? CheckSpecialObjects(level, targets) ?? CheckQueue(level, targets);
    }

    /// <summary>
    /// Adds one hit per coloured cell to the tally: two red layers of 30 and 12 cells make 42 red
    /// hits. Colourless layers keep to the same cell rules but claim no bullets.
    /// </summary>
    private static string? CheckLayers(SoLevelData level, Dictionary<ColorType, long> targets)
    {
        // Shared by all layers, so a cell is also caught when two different layers use it.
        var cells = new HashSet<Vector3Int>();
        for (var i = 0; i < level.LayerData.Length; i++)
        {
            var layer = level.LayerData[i];
            if (layer is null) return $"layer {i} is missing.";
            if (!Enum.IsDefined(layer.colorType)) return $"layer {i} has the unknown colour {(int)layer.colorType}.";
            if (layer.colorType == ColorType.Rainbow) return $"layer {i} is rainbow-coloured; no blaster could aim at it alone.";
            foreach (var cell in layer.VoxelPositions)
            {
                if (!InBounds(cell)) return $"layer {i}: cell {cell} is outside ±{MaxCellCoordinate}.";
                if (!cells.Add(cell)) return $"layer {i}: cell {cell} is used twice.";
                // Tested inside the loop, so an oversized record is left at cell 60,001 instead of
                // being gathered whole.
                if (cells.Count > MaxCells) return $"more than {MaxCells} cells.";
            }

            if (layer.colorType != ColorType.None) Add(targets, layer.colorType, layer.VoxelPositions.Length);
        }

        return null;
    }

    private static string? CheckSpecialObjects(SoLevelData level, Dictionary<ColorType, long> targets)
    {
        // Counts records, not parts: a double large voxel is one although it has two groups, and
        // the screws of a playpen are not counted.
        var count = level.LargeVoxelData.Length + level.DoubleLargeVoxelData.Length + level.IceWrapperData.Length + level.GiftWrapperData.Length
            + level.PlaypenData.Length + level.ShrinkingCoverData.Length + level.BombData.Length + level.ColorBoxData.Length + level.ShieldData.Length
            + level.FlyingPiggyData.Length + level.HiddenChestData.Length;
        if (count > MaxSpecialObjects) return $"{count} special objects; at most {MaxSpecialObjects} fit.";

        string? problem = null;
        // Keeps the first problem in the captured variable and returns at once on later calls, so
        // the loops below need no test of their own. A null hp, colour or label list skips that
        // check. Hits reach the tally only from a target that passed the whole chain.
        void Check(string what, int index, Bounds bounds, Vector3Int[] inner, int? hp, ColorType? color, bool isTarget, HpTextData[]? labels = null)
        {
            if (problem is not null) return;
            var label = $"{what} {index}";
            // Finiteness is tested first, because rounding NaN or infinity to a cell gives no
            // usable number. The centre is rounded before the test, so 64.4 still counts as 64; an
            // extent may reach 128.
            if (!Finite(bounds.Center) || !Finite(bounds.Extents) || !InBounds(Vector3Int.RoundToInt(bounds.Center))
                || MathF.Max(bounds.Extents.X, MathF.Max(bounds.Extents.Y, bounds.Extents.Z)) > 2 * MaxCellCoordinate)
            {
                problem = $"{label} has bounds outside the grid.";
            }
            else if (FirstOutside(inner) is { } far) problem = $"{label}: cell {far} is outside ±{MaxCellCoordinate}.";
            else if (hp is { } h && h is < 1 or > MaxHp) problem = $"{label} has {h} hit points; 1 to {MaxHp} fit.";
            else if (color is { } c && !Enum.IsDefined(c)) problem = $"{label} has the unknown colour {(int)c}.";
            else if (labels is not null && Array.FindIndex(labels, t => t is null || !Finite(t.position) || !Finite(t.direction) || !Finite(t.up)) is var bad and >= 0)
            {
                // FindIndex gives -1 when no label is bad, which fails the pattern and lets the
                // chain go on to the tally; otherwise the text names the first bad label.
                problem = $"{label}: hit label {bad} is missing or not a finite number.";
            }
            else if (isTarget && color is { } target && hp is { } health) Add(targets, target, health);
        }

        for (var i = 0; i < level.LargeVoxelData.Length; i++)
        {
            var o = level.LargeVoxelData[i];
            Check("large voxel", i, o.Bounds, o.InnerVoxelPositions, o.hp, o.colorType, true, o.hpTexts);
        }

        for (var i = 0; i < level.DoubleLargeVoxelData.Length; i++)
        {
            var o = level.DoubleLargeVoxelData[i];
            // Both groups are checked under the same index and claim bullets separately: red with
            // 20 hits and blue with 30 need 20 red and 30 blue bullets.
            Check("double large voxel", i, o.group1.Bounds, o.group1.InnerVoxelPositions, o.group1.hp, o.group1.colorType, true, o.group1.hpTexts);
            Check("double large voxel", i, o.group2.Bounds, o.group2.InnerVoxelPositions, o.group2.hp, o.group2.colorType, true, o.group2.hpTexts);
        }

        // Without a colour, and not marked as a target, the wrapper has its hit points
        // range-checked but claims no bullets of any colour.
        for (var i = 0; i < level.IceWrapperData.Length; i++) Check("ice wrapper", i, level.IceWrapperData[i].Bounds, level.IceWrapperData[i].InnerVoxelPositions, level.IceWrapperData[i].hp, null, false, level.IceWrapperData[i].hpTexts);
        for (var i = 0; i < level.GiftWrapperData.Length; i++) Check("gift wrapper", i, level.GiftWrapperData[i].Bounds, level.GiftWrapperData[i].InnerVoxelPositions, null, null, false, level.GiftWrapperData[i].hpTexts);
        for (var i = 0; i < level.PlaypenData.Length; i++)
        {
            var o = level.PlaypenData[i];
            Check("playpen", i, o.Bounds, o.InnerVoxelPositions, o.hp, null, false, o.hpTexts);
            // A screw takes the playpen's hit points in its own colour: with 5 hit points, screws
            // in red, red and blue need 10 red and 5 blue hits. A screw without a colour claims
            // none. The inner cells were checked by the call above, so none are passed.
            foreach (var screw in o.screwColors) Check("playpen screw of", i, o.Bounds, Array.Empty<Vector3Int>(), o.hp, screw, screw != ColorType.None);
        }

        for (var i = 0; i < level.ShrinkingCoverData.Length; i++)
        {
            var o = level.ShrinkingCoverData[i];
            Check("shrinking cover", i, o.Bounds, o.InnerVoxelPositions, o.hp, o.colorType, true, o.hpTexts);
            // The null test keeps an earlier problem from being overwritten, as this check stands
            // outside the local function.
            if (problem is null && !Finite(o.position)) problem = $"shrinking cover {i} has a position that is not a finite number.";
        }

        for (var i = 0; i < level.BombData.Length; i++) Check("bomb", i, level.BombData[i].Bounds, level.BombData[i].InnerVoxelPositions, level.BombData[i].hp, level.BombData[i].colorType, true);
        // The colour must be a known one, but the box is not a target, so its hit points are left
        // out of the bullet sum.
        for (var i = 0; i < level.ColorBoxData.Length; i++) Check("colour box", i, level.ColorBoxData[i].Bounds, level.ColorBoxData[i].InnerVoxelPositions, level.ColorBoxData[i].hp, level.ColorBoxData[i].colorType, false, level.ColorBoxData[i].hpTexts);
        for (var i = 0; i < level.ShieldData.Length; i++) Check("shield", i, level.ShieldData[i].Bounds, level.ShieldData[i].InnerVoxelPositions, level.ShieldData[i].hp, null, false, level.ShieldData[i].hpTexts);
        for (var i = 0; i < level.HiddenChestData.Length; i++)
        {
            var o = level.HiddenChestData[i];
            Check("hidden chest", i, o.Bounds, o.InnerVoxelPositions, o.hp, o.colorType, true, o.hpTexts);
            // A width without a model is refused here, before a board is built from the record.
            if (problem is null && !Board.HiddenChestController.HasModelFor(Board.HiddenChestController.WidthOf(o.Bounds)))
            {
                problem = $"hidden chest {i} is {Board.HiddenChestController.WidthOf(o.Bounds)} cells wide; chests come 5, 6, 8 or 10 cells wide.";
            }
        }

        // Only the hit points are checked, and they add nothing to the tally.
        for (var i = 0; i < level.FlyingPiggyData.Length && problem is null; i++)
        {
            if (level.FlyingPiggyData[i].hp is < 1 or > MaxHp) problem = $"flying piggy {i} has {level.FlyingPiggyData[i].hp} hit points.";
        }

        return problem;
    }

    /// <summary>
    /// Visits the whole queue first, generators' inner blasters included, because links, locks and
    /// bullets can only be judged once all placeables are known.
    /// </summary>
    private static string? CheckQueue(SoLevelData level, Dictionary<ColorType, long> targets)
    {
        var columns = level.BlasterData;
        if (columns is null || columns.Length == 0) return "the queue has no columns.";
        if (columns.Length > MaxColumns) return $"the queue has {columns.Length} columns; at most {MaxColumns} fit.";

        // Compares by identity, so two placeables with equal contents are both accepted, while one
        // object standing in two places is caught.
        var all = new HashSet<BlasterData>(ReferenceEqualityComparer.Instance);
        var ids = new HashSet<int>();
        var bullets = new Dictionary<ColorType, long>();
        for (var c = 0; c < columns.Length; c++)
        {
            var column = columns[c];
            if (column is null) return $"column {c} is missing.";
            if (column.Length > MaxRowsPerColumn) return $"column {c} holds {column.Length} placeables; at most {MaxRowsPerColumn} fit.";
            for (var r = 0; r < column.Length; r++)
            {
                if (CheckPlaceable(column[r], $"column {c} row {r}", all, ids, bullets, inside: false) is { } problem) return problem;
            }
        }

        if (all.Count > MaxPlaceables) return $"{all.Count} placeables; at most {MaxPlaceables} fit.";
        // Each key opens one lock and is gone; a lock no key reaches holds its column for good.
        int locks = all.Count(p => p.Type == BlasterType.Lock), keys = all.Count(p => p.Type == BlasterType.Key);
        // Surplus keys are accepted; only a lock left without one is a problem.
        if (locks > keys) return $"the queue has {locks} locks but keys for only {keys}.";
        foreach (var placeable in all)
        {
            foreach (var linked in placeable.ConnectedBlasters.Concat(placeable.ChainedBlasters))
            {
                if (linked is null || !all.Contains(linked)) return $"placeable {placeable.id} is linked to a placeable that is not in the level.";
                // The way back may be of either kind: a connection answered by a chain counts as
                // linking back.
                if (!linked.ConnectedBlasters.Contains(placeable) && !linked.ChainedBlasters.Contains(placeable)) return $"placeable {placeable.id} is linked to {linked.id}, which does not link back.";
            }
        }

        // A level without a solution skips this; with one, its steps need only name existing
        // columns, from 0 to the column count less 1.
        if (level.SolutionColumns is { } solution)
        {
            for (var i = 0; i < solution.Length; i++)
            {
                if (solution[i] < 0 || solution[i] >= columns.Length) return $"solution step {i} targets column {solution[i]}, outside the {columns.Length}-column queue.";
            }
        }

        // Stays 0 when the queue has no rainbow blaster.
        bullets.TryGetValue(ColorType.Rainbow, out var spare);
        // Only rainbow bullets reach a rainbow target, so those targets claim theirs before the rest stand in for other colours.
        if (targets.Remove(ColorType.Rainbow, out var rainbowTargets))
        {
            if (spare < rainbowTargets) return $"{ColorType.Rainbow} has {rainbowTargets} hits of targets but only {spare} {ColorType.Rainbow} bullets.";
            spare -= rainbowTargets;
        }

        // Sorted so that the same record names the same colour first. The order does not decide
        // whether the bullets suffice, since the shortfalls all draw on one pool.
        foreach (var (color, health) in targets.OrderBy(pair => pair.Key))
        {
            bullets.TryGetValue(color, out var available);
            if (available >= health) continue;
            if (available + spare >= health)
            {
                // Only the shortfall is taken: 50 red hits with 40 red bullets and 15 spare use 10
                // and leave 5, so a later colour that lacks 6 fails. Surplus bullets of an
                // ordinary colour help no other.
                spare -= health - available;
                continue;
            }

            return $"{color} has {health} hits of targets but only {available} {color} bullets.";
        }

        return null;
    }

    /// <summary>
    /// Checks one placeable and enters it in the shared sets and the bullet tally, then does the
    /// same for a generator's inner blasters.
    /// </summary>
    private static string? CheckPlaceable(BlasterData? data, string where, HashSet<BlasterData> all, HashSet<int> ids, Dictionary<ColorType, long> bullets, bool inside)
    {
        if (data is null) return $"{where} is missing.";
        if (!all.Add(data)) return $"{where} appears twice in the queue.";
        if (!ids.Add(data.id)) return $"{where}: the id {data.id} is used twice.";
        if (!Enum.IsDefined(data.Type)) return $"{where} has the unknown kind {(int)data.Type}.";
        // Also ends the recursion: a generator inside a generator is refused here, so the nesting
        // goes one level deep.
        if (inside && data.Type != BlasterType.Normal) return $"{where} is a {data.Type} inside a generator; only blasters fit there.";
        if (!Enum.IsDefined(data.color) || !Enum.IsDefined(data.secondaryColor) || !Enum.IsDefined(data.colorBarrelColor)) return $"{where} has an unknown colour.";
        if (data.bulletCount is < 0 or > MaxBulletCount) return $"{where} has {data.bulletCount} bullets; 0 to {MaxBulletCount} fit.";
        if (data.iceHp is < 0 or > MaxHp || data.colorBarrelHp is < 0 or > MaxHp) return $"{where} has a hit count outside 0 to {MaxHp}.";
        if (data.Type == BlasterType.Normal)
        {
            if (data.color == ColorType.None) return $"{where} is a blaster without a colour.";
            if (data.bulletCount < 1) return $"{where} is a blaster without bullets.";
            Add(bullets, data.color, data.bulletCount);
            // A second colour gets the full count as well: a red and blue blaster with 20 bullets
            // adds 20 to red and 20 to blue.
            if (data.secondaryColor != ColorType.None) Add(bullets, data.secondaryColor, data.bulletCount);
        }

        // A stop sign falls when its health is counted down to 0, a hammer breaks its count of walls.
        if (data.Type == BlasterType.StopSign && data.bulletCount < 1) return $"{where} is a stop sign with no health: it would hold its column for good.";
        if (data.Type == BlasterType.Hammer && data.bulletCount < 1) return $"{where} is a hammer that breaks no walls.";
        // A generator adds no bullets of its own, only those of its inner blasters. A missing or
        // empty list passes.
        if (data.Type == BlasterType.Generator && data.InnerBlasters is { } inner)
        {
            for (var i = 0; i < inner.Count; i++)
            {
                if (CheckPlaceable(inner[i], $"{where} inner blaster {i}", all, ids, bullets, inside: true) is { } problem) return problem;
            }
        }

        return null;
    }

    /// <summary>
    /// A colour not yet in the tally starts from 0.
    /// </summary>
    private static void Add(Dictionary<ColorType, long> counts, ColorType color, long amount) => counts[color] = counts.GetValueOrDefault(color) + amount;

    /// <summary>
    /// Widened to long because Math.Abs throws for the smallest int, which a broken record may
    /// hold.
    /// </summary>
    private static bool InBounds(Vector3Int cell) =>
        Math.Abs((long)cell.X) <= MaxCellCoordinate && Math.Abs((long)cell.Y) <= MaxCellCoordinate && Math.Abs((long)cell.Z) <= MaxCellCoordinate;

    private static Vector3Int? FirstOutside(Vector3Int[] cells)
    {
        foreach (var cell in cells)
        {
            if (!InBounds(cell)) return cell;
        }

        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on machines with other regional
    /// settings.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
