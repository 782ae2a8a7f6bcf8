using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// Plays a level the simple way to prove it can be won: a docked blaster shoots one bullet a step at the first
/// target of its colour (by its lowest cell) that it can reach: one with a face that looks out of the board to
/// the side or up with nothing in the way (as the turning board shows it to the camera), not under a blocker (a
/// hidden chest only once every cell of its lock has free cells in front and above those). A free dock takes a front blaster
/// whose colour has a reachable target, or any front blaster while two docks are free. Walls never go away.
/// Large voxels, bombs, covers and chests take their hits; the two pieces of a double large voxel go together;
/// a spent bomb takes every voxel within three cells and the bullets they no longer need (queued blasters from
/// the rear, then docked ones); a colour box loses a point per bullet of its colour spent, an ice wrapper one
/// per blaster leaving the queue; a playpen frees its cells when the last of its screws (targets in front of its
/// corners) is spent; a gift wrapper and a shield (the scissors' and the sword's work) stay. The taps it makes are
/// the solution. A careless player taps any front blaster whenever a dock is free.
/// </summary>
internal static class QueueSimulator
{
    public static bool TrySolve(IReadOnlyDictionary<Vector3Int, ColorType> cells, BlasterData[][] columns, int dockCount, out int[] solution) =>
        TrySolve(cells, null, columns, dockCount, out solution);

    public static bool TrySolve(IReadOnlyDictionary<Vector3Int, ColorType> cells, SoLevelData? specials, BlasterData[][] columns, int dockCount, out int[] solution) =>
        TrySolve(cells, specials, columns, dockCount, null, out solution);

    /// <summary>
    /// Plays the level; with <paramref name="careless"/> the player does not look: whenever a dock is free it taps
    /// the front blaster of a column drawn from <paramref name="careless"/>, whatever its colour.
    /// </summary>
    public static bool TrySolve(IReadOnlyDictionary<Vector3Int, ColorType> cells, SoLevelData? specials, BlasterData[][] columns, int dockCount, Random? careless, out int[] solution)
    {
        var board = new Board(cells, specials);
        var bullets = columns.Select(column => column.Select(b => b.bulletCount).ToArray()).ToArray();
        var fronts = new int[columns.Length];
        var docks = new List<Dock>();
        var taps = new List<int>();
        for (var step = 0; step < 1_000_000; step++)
        {
            var progressed = false;
            foreach (var dock in docks)
            {
                if (dock.Bullets <= 0 || board.FirstReachable(dock.Color) is not { } target) continue;
                dock.Bullets--;
                board.Spend(dock.Color, 1);
                board.Hit(target, (color, count) => Consume(color, count, columns, bullets, fronts, docks, board));
                progressed = true;
            }

            docks.RemoveAll(dock => dock.Bullets <= 0);
            SkipEmptied(columns, bullets, fronts, board);
            if (docks.Count < dockCount && (careless is null ? TryPick(columns, fronts, board, dockCount - docks.Count, out var column) : TryPickAny(columns, fronts, careless, out column)))
            {
                var row = fronts[column]++;
                docks.Add(new Dock(columns[column][row].color, bullets[column][row]));
                board.BlasterLeftQueue();
                taps.Add(column);
                progressed = true;
            }

            var queueEmpty = fronts.Select((front, c) => front >= columns[c].Length).All(done => done);
            if (queueEmpty && docks.Count == 0)
            {
                solution = taps.ToArray();
                return board.TargetsLeft == 0;
            }

            if (!progressed) break;
        }

        solution = Array.Empty<int>();
        return false;
    }

    /// <summary>Takes bullets of a colour from the queued blasters, rear rows first, then from the docked ones.</summary>
    private static void Consume(ColorType color, int count, BlasterData[][] columns, int[][] bullets, int[] fronts, List<Dock> docks, Board board)
    {
        var remaining = count;
        for (var c = columns.Length - 1; c >= 0 && remaining > 0; c--)
        {
            for (var r = columns[c].Length - 1; r >= fronts[c] && remaining > 0; r--)
            {
                if (columns[c][r].color != color || bullets[c][r] <= 0) continue;
                var taken = Math.Min(bullets[c][r], remaining);
                bullets[c][r] -= taken;
                remaining -= taken;
                board.Spend(color, taken);
            }
        }

        foreach (var dock in docks)
        {
            if (remaining <= 0) break;
            if (dock.Color != color || dock.Bullets <= 0) continue;
            var taken = Math.Min(dock.Bullets, remaining);
            dock.Bullets -= taken;
            remaining -= taken;
            board.Spend(color, taken);
        }
    }

    /// <summary>A front blaster left without bullets is gone from the queue.</summary>
    private static void SkipEmptied(BlasterData[][] columns, int[][] bullets, int[] fronts, Board board)
    {
        for (var c = 0; c < columns.Length; c++)
        {
            while (fronts[c] < columns[c].Length && bullets[c][fronts[c]] <= 0)
            {
                fronts[c]++;
                board.BlasterLeftQueue();
            }
        }
    }

    private static bool TryPick(BlasterData[][] columns, int[] fronts, Board board, int freeDocks, out int column)
    {
        column = -1;
        var best = 0;
        for (var c = 0; c < columns.Length; c++)
        {
            if (fronts[c] >= columns[c].Length) continue;
            var count = board.ReachableCount(columns[c][fronts[c]].color);
            if (count > best)
            {
                best = count;
                column = c;
            }
        }

        if (column >= 0 || freeDocks < 2) return column >= 0;
        for (var c = 0; c < columns.Length; c++)
        {
            if (fronts[c] < columns[c].Length)
            {
                column = c;
                return true;
            }
        }

        return false;
    }

    private static bool TryPickAny(BlasterData[][] columns, int[] fronts, Random random, out int column)
    {
        var open = Enumerable.Range(0, columns.Length).Where(c => fronts[c] < columns[c].Length).ToArray();
        column = open.Length > 0 ? open[random.Next(open.Length)] : -1;
        return column >= 0;
    }

    private sealed class Dock(ColorType color, int bullets)
    {
        public ColorType Color { get; } = color;

        public int Bullets { get; set; } = bullets;
    }

    private enum Kind
    {
        Voxel,
        Large,
        Piece,
        Bomb,
        Cover,
        Chest,
        Screw,
    }

    private sealed class Target(Kind kind, ColorType color, int hp, Vector3Int[] cells)
    {
        public Kind Kind { get; } = kind;

        public ColorType Color { get; } = color;

        public int Hp { get; set; } = hp;

        public Vector3Int[] Cells { get; } = cells;

        public (int, int, int) Key { get; } = cells.Select(c => (c.X, c.Y, c.Z)).Min();

        public Target? Partner { get; set; }

        /// <summary>A chest's lock cells and the way its front faces.</summary>
        public Vector3Int[] Lock { get; init; } = Array.Empty<Vector3Int>();

        public Vector3Int Front { get; init; }

        public Vector3Int Centre { get; init; }

        /// <summary>A screw's playpen.</summary>
        public Blocker? Holds { get; init; }
    }

    private sealed class Blocker(Vector3Int[] cells, ColorType color, int hp, bool byBullets, bool byLeaving)
    {
        public Vector3Int[] Cells { get; } = cells;

        public ColorType Color { get; } = color;

        public int Hp { get; set; } = hp;

        public bool ByBullets { get; } = byBullets;

        public bool ByLeaving { get; } = byLeaving;
    }

    /// <summary>What stands where, who covers what, and the targets of each colour in the order they are tried.</summary>
    private sealed class Board
    {
        private readonly HashSet<Vector3Int> occupied = new();
        private readonly Dictionary<Vector3Int, Target> voxels = new();
        private readonly Dictionary<Vector3Int, Blocker> covered = new();
        private readonly List<Blocker> blockers = new();
        private readonly Dictionary<ColorType, SortedList<(int, int, int), Target>> byColor = new();

        /// <summary>
        /// The ways the turning board shows a face to the camera: its four sides as it turns, and its top. A
        /// target can be shot when one of its faces looks out along one of them with nothing in the way.
        /// </summary>
        private static readonly Vector3Int[] Sights = [Vector3Int.Right, Vector3Int.Left, Vector3Int.Forward, Vector3Int.Back, Vector3Int.Up];

        private Vector3Int min, max;

        public Board(IReadOnlyDictionary<Vector3Int, ColorType> cells, SoLevelData? specials)
        {
            foreach (var (cell, color) in cells)
            {
                occupied.Add(cell);
                if (color == ColorType.None) continue;
                var voxel = new Target(Kind.Voxel, color, 1, [cell]);
                voxels[cell] = voxel;
                Add(voxel);
            }

            if (specials is not null) AddSpecials(specials);
            min = occupied.Aggregate(Vector3Int.Min);
            max = occupied.Aggregate(Vector3Int.Max);
        }

        private void AddSpecials(SoLevelData specials)
        {
            foreach (var o in specials.LargeVoxelData) Add(new Target(Kind.Large, o.colorType, o.hp, o.InnerVoxelPositions));
            foreach (var o in specials.DoubleLargeVoxelData)
            {
                var first = new Target(Kind.Piece, o.group1.colorType, o.group1.hp, o.group1.InnerVoxelPositions);
                var second = new Target(Kind.Piece, o.group2.colorType, o.group2.hp, o.group2.InnerVoxelPositions) { Partner = first };
                first.Partner = second;
                Add(first);
                Add(second);
            }

            foreach (var o in specials.BombData) Add(new Target(Kind.Bomb, o.colorType, o.hp, o.InnerVoxelPositions) { Centre = Vector3Int.RoundToInt(o.Bounds.Center) });
            foreach (var o in specials.ShrinkingCoverData) Add(new Target(Kind.Cover, o.colorType, o.hp, o.InnerVoxelPositions));
            foreach (var o in specials.HiddenChestData)
            {
                var label = o.hpTexts.Length > 0 ? o.hpTexts[0] : new HpTextData { direction = -Vector3.UnitZ, up = Vector3.UnitY };
                Add(new Target(Kind.Chest, o.colorType, o.hp, o.InnerVoxelPositions) { Front = Vector3Int.RoundToInt(label.direction), Lock = LockCells(o, label) });
            }

            foreach (var o in specials.ColorBoxData) AddBlocker(new Blocker(o.InnerVoxelPositions, o.colorType, o.hp, byBullets: true, byLeaving: false));
            foreach (var o in specials.IceWrapperData) AddBlocker(new Blocker(o.InnerVoxelPositions, ColorType.None, o.hp, byBullets: false, byLeaving: true));
            foreach (var o in specials.GiftWrapperData) AddBlocker(new Blocker(o.InnerVoxelPositions, ColorType.None, int.MaxValue, byBullets: false, byLeaving: false));
            foreach (var o in specials.ShieldData) AddBlocker(new Blocker(o.InnerVoxelPositions, ColorType.None, int.MaxValue, byBullets: false, byLeaving: false));
            foreach (var o in specials.PlaypenData)
            {
                var pen = new Blocker(o.InnerVoxelPositions, ColorType.None, o.screwColors.Length, byBullets: false, byLeaving: false);
                AddBlocker(pen);
                var screws = Blocks.ScrewCells(o);
                for (var i = 0; i < screws.Length; i++) Add(new Target(Kind.Screw, o.screwColors[i], o.hp, [screws[i]]) { Holds = pen });
            }
        }

        /// <summary>The cells of a chest's front row that its model's padlock covers.</summary>
        private static Vector3Int[] LockCells(HiddenChestData chest, HpTextData label)
        {
            var size = (HiddenChestSize)HiddenChestController.WidthOf(chest.Bounds);
            var dimensions = HiddenChestArt.Dimensions(size);
            var extent = HiddenChestArt.LockCells(dimensions);
            var inverse = Quaternion.Inverse(label.Rotation);
            return chest.InnerVoxelPositions.Where(cell =>
            {
                var local = Vector3.Transform(cell.ToVector3() - chest.Bounds.Center, inverse);
                return MathF.Abs(local.Z - (0.5f - (dimensions.Z * 0.5f))) < 0.25f && MathF.Abs(local.X) < extent.X * 0.5f && MathF.Abs(local.Y) < extent.Y * 0.5f;
            }).ToArray();
        }

        public int TargetsLeft { get; private set; }

        public Target? FirstReachable(ColorType color)
        {
            if (!byColor.TryGetValue(color, out var targets)) return null;
            foreach (var target in targets.Values)
            {
                if (IsReachable(target)) return target;
            }

            return null;
        }

        public int ReachableCount(ColorType color) => byColor.TryGetValue(color, out var targets) ? targets.Values.Count(IsReachable) : 0;

        /// <summary>Bullets of a colour were spent: the colour boxes of that colour lose as many points.</summary>
        public void Spend(ColorType color, int count)
        {
            foreach (var blocker in blockers.ToArray())
            {
                if (!blocker.ByBullets || blocker.Color != color || blocker.Hp <= 0) continue;
                blocker.Hp = Math.Max(0, blocker.Hp - count);
                if (blocker.Hp == 0) Remove(blocker, freeCells: true);
            }
        }

        public void BlasterLeftQueue()
        {
            foreach (var blocker in blockers.ToArray())
            {
                if (!blocker.ByLeaving || blocker.Hp <= 0) continue;
                blocker.Hp--;
                if (blocker.Hp == 0) Remove(blocker, freeCells: false);
            }
        }

        public void Hit(Target target, Action<ColorType, int> consume)
        {
            target.Hp--;
            if (target.Hp > 0) return;
            if (target.Kind == Kind.Piece)
            {
                if (target.Partner is { Hp: > 0 }) return;
                Destroy(target.Partner!);
            }

            Destroy(target);
            if (target.Holds is { } pen && --pen.Hp == 0) Remove(pen, freeCells: true);
            if (target.Kind != Kind.Bomb) return;
            var counted = new List<(ColorType Color, int Count)>();
            for (var x = -3; x <= 3; x++)
            {
                for (var y = -3; y <= 3; y++)
                {
                    for (var z = -3; z <= 3; z++)
                    {
                        if (!voxels.TryGetValue(target.Centre + new Vector3Int(x, y, z), out var voxel) || voxel.Hp <= 0) continue;
                        voxel.Hp = 0;
                        Destroy(voxel);
                        var index = counted.FindIndex(entry => entry.Color == voxel.Color);
                        if (index < 0) counted.Add((voxel.Color, 1));
                        else counted[index] = (voxel.Color, counted[index].Count + 1);
                    }
                }
            }

            foreach (var (color, count) in counted) consume(color, count);
        }

        private bool IsReachable(Target target)
        {
            if (target.Hp <= 0) return false;
            // The camera looks down on the board a little, so it sees a lock only when the cells before it and above those are clear.
            if (target.Kind == Kind.Chest) return target.Lock.Length > 0 && target.Lock.All(cell => !occupied.Contains(cell + target.Front) && !occupied.Contains(cell + target.Front + Vector3Int.Up));
            foreach (var cell in target.Cells)
            {
                if (covered.ContainsKey(cell)) return false;
            }

            foreach (var cell in target.Cells)
            {
                foreach (var face in Sights)
                {
                    if (InSight(cell, face)) return true;
                }
            }

            return false;
        }

        /// <summary>Nothing stands between the cell and the outside of the board along the direction.</summary>
        private bool InSight(Vector3Int cell, Vector3Int direction)
        {
            for (var next = cell + direction; next.X >= min.X && next.Y >= min.Y && next.Z >= min.Z && next.X <= max.X && next.Y <= max.Y && next.Z <= max.Z; next += direction)
            {
                if (occupied.Contains(next)) return false;
            }

            return true;
        }

        private void Add(Target target)
        {
            foreach (var cell in target.Cells) occupied.Add(cell);
            if (!byColor.TryGetValue(target.Color, out var list)) byColor[target.Color] = list = new SortedList<(int, int, int), Target>();
            list.Add(target.Key, target);
            TargetsLeft++;
        }

        private void AddBlocker(Blocker blocker)
        {
            blockers.Add(blocker);
            foreach (var cell in blocker.Cells)
            {
                occupied.Add(cell);
                covered[cell] = blocker;
            }
        }

        private void Destroy(Target target)
        {
            if (!byColor[target.Color].Remove(target.Key)) return;
            TargetsLeft--;
            foreach (var cell in target.Cells)
            {
                if (!covered.ContainsKey(cell)) occupied.Remove(cell);
                voxels.Remove(cell);
            }
        }

        private void Remove(Blocker blocker, bool freeCells)
        {
            blockers.Remove(blocker);
            foreach (var cell in blocker.Cells)
            {
                covered.Remove(cell);
                if (freeCells && !voxels.ContainsKey(cell)) occupied.Remove(cell);
            }
        }
    }
}
