using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Tools;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// Plays a level the simple way to prove it can be won: a docked blaster shoots one bullet a step at the first
/// target of its colour (by its lowest cell) that it can reach: one with a free face, not under a blocker (a
/// hidden chest only once every cell of its lock has a free cell in front). A free dock takes a front blaster
/// whose colour has a reachable target, or any front blaster while two docks are free. Walls never go away.
/// Large voxels, bombs, covers and chests take their hits; the two pieces of a double large voxel go together;
/// a spent bomb takes every voxel within three cells and the bullets they no longer need (queued blasters from
/// the rear, then docked ones); a colour box loses a point per bullet of its colour spent, an ice wrapper one
/// per blaster leaving the queue; a gift wrapper and a shield lose a point per scissors or sword that reaches the
/// front. The tools act as <see cref="Tools"/> says. The taps it makes are the solution.
/// </summary>
internal static class QueueSimulator
{
    public static bool TrySolve(IReadOnlyDictionary<Vector3Int, ColorType> cells, BlasterData[][] columns, int dockCount, out int[] solution) =>
        TrySolve(cells, null, columns, dockCount, out solution);

    public static bool TrySolve(IReadOnlyDictionary<Vector3Int, ColorType> cells, SoLevelData? specials, BlasterData[][] columns, int dockCount, out int[] solution)
    {
        var board = new Board(cells, specials);
        var bullets = columns.Select(column => column.Select(b => b.Type == BlasterType.Normal ? b.bulletCount : 0).ToArray()).ToArray();
        var fronts = new int[columns.Length];
        var docks = new List<Dock>();
        var taps = new List<int>();
        var tools = new Tools(columns, dockCount);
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
            SkipEmptied(columns, bullets, fronts, board, tools);
            progressed |= tools.Act(fronts, board, (color, count) => Consume(color, count, columns, bullets, fronts, docks, board));
            if (docks.Count < tools.UsableDocks && TryPick(columns, fronts, board, tools.UsableDocks - docks.Count, out var column))
            {
                var row = fronts[column]++;
                docks.Add(new Dock(columns[column][row].color, bullets[column][row]));
                board.BlasterLeftQueue();
                tools.BlasterLeftQueue();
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
    private static void SkipEmptied(BlasterData[][] columns, int[][] bullets, int[] fronts, Board board, Tools tools)
    {
        for (var c = 0; c < columns.Length; c++)
        {
            while (fronts[c] < columns[c].Length && columns[c][fronts[c]].Type == BlasterType.Normal && bullets[c][fronts[c]] <= 0)
            {
                fronts[c]++;
                board.BlasterLeftQueue();
                tools.BlasterLeftQueue();
            }
        }
    }

    private static bool TryPick(BlasterData[][] columns, int[] fronts, Board board, int freeDocks, out int column)
    {
        column = -1;
        var best = 0;
        for (var c = 0; c < columns.Length; c++)
        {
            if (fronts[c] >= columns[c].Length || columns[c][fronts[c]].Type != BlasterType.Normal) continue;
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
            if (fronts[c] < columns[c].Length && columns[c][fronts[c]].Type == BlasterType.Normal)
            {
                column = c;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The tools of the queue as the simple play sees them, each acting when it stands in front of its column: a
    /// key opens the first front lock of the queue or waits in a dock, and a waiting key opens a lock as soon as one
    /// comes to the front; a stop sign goes once as many blasters as its health have left the queue; scissors and
    /// swords cut the first gift wrapper or shield with health left (or wait in a dock for good); a machete frees the
    /// ivy-locked last dock; a propeller breaks the voxels nearest the first reachable one and takes their bullets
    /// from the queue; a hammer goes without changing the board (walls never go away here, so a level proven this
    /// way does not count on them breaking). Tools standing in the front row from the start never act.
    /// </summary>
    private sealed class Tools(BlasterData[][] columns, int dockCount)
    {
        private readonly bool[] arrived = columns.Select(_ => false).ToArray();
        private int blastersLeft;
        private int dockedKeys;
        private bool ivyLocked = columns.Any(column => column.Any(b => b.Type == BlasterType.Machete));

        public int UsableDocks => ivyLocked ? dockCount - 1 : dockCount;

        public void BlasterLeftQueue() => blastersLeft++;

        /// <summary>Lets every front tool act until none does; true when one did.</summary>
        public bool Act(int[] fronts, Board board, Action<ColorType, int> consume)
        {
            var acted = false;
            for (var changed = true; changed;)
            {
                changed = false;
                for (var c = 0; c < columns.Length; c++)
                {
                    if (fronts[c] >= columns[c].Length) continue;
                    // Only a placeable that moved into the front row acts; the rows behind it moved when its predecessor left.
                    if (fronts[c] == 0 && columns[c][0].Type is not (BlasterType.Lock or BlasterType.StopSign)) continue;
                    if (!TryAct(c, fronts, board, consume)) continue;
                    changed = acted = true;
                }
            }

            return acted;
        }

        private bool TryAct(int c, int[] fronts, Board board, Action<ColorType, int> consume)
        {
            var entry = columns[c][fronts[c]];
            switch (entry.Type)
            {
                case BlasterType.Key:
                    fronts[c]++;
                    if (FirstFrontLock(fronts) is { } lockColumn) fronts[lockColumn]++;
                    else dockedKeys++;
                    return true;
                case BlasterType.Lock when dockedKeys > 0:
                    dockedKeys--;
                    fronts[c]++;
                    return true;
                case BlasterType.StopSign when blastersLeft >= entry.bulletCount:
                case BlasterType.Hammer:
                    fronts[c]++;
                    return true;
                case BlasterType.Scissors:
                    board.CutWrapper();
                    fronts[c]++;
                    return true;
                case BlasterType.Sword:
                    board.StrikeShield();
                    fronts[c]++;
                    return true;
                case BlasterType.Machete:
                    ivyLocked = false;
                    fronts[c]++;
                    return true;
                case BlasterType.Propeller:
                    board.BreakAround(PropellerController.DefaultVoxelCount, consume);
                    fronts[c]++;
                    return true;
                default:
                    return false;
            }
        }

        private int? FirstFrontLock(int[] fronts)
        {
            for (var c = 0; c < columns.Length; c++)
            {
                if (fronts[c] < columns[c].Length && columns[c][fronts[c]].Type == BlasterType.Lock) return c;
            }

            return null;
        }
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
    }

    private sealed class Blocker(Vector3Int[] cells, ColorType color, int hp, bool byBullets, bool byLeaving)
    {
        public Vector3Int[] Cells { get; } = cells;

        public ColorType Color { get; } = color;

        public int Hp { get; set; } = hp;

        public bool ByBullets { get; } = byBullets;

        public bool ByLeaving { get; } = byLeaving;

        /// <summary>The tool that takes a point off it (scissors for a gift wrapper, a sword for a shield), or Normal for none.</summary>
        public BlasterType BrokenBy { get; init; }
    }

    /// <summary>What stands where, who covers what, and the targets of each colour in the order they are tried.</summary>
    private sealed class Board
    {
        private readonly HashSet<Vector3Int> occupied = new();
        private readonly Dictionary<Vector3Int, Target> voxels = new();
        private readonly Dictionary<Vector3Int, Blocker> covered = new();
        private readonly List<Blocker> blockers = new();
        private readonly Dictionary<ColorType, SortedList<(int, int, int), Target>> byColor = new();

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

            if (specials is null) return;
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
            foreach (var o in specials.GiftWrapperData) AddBlocker(new Blocker(o.InnerVoxelPositions, ColorType.None, GiftWrapperController.Cuts, byBullets: false, byLeaving: false) { BrokenBy = BlasterType.Scissors });
            foreach (var o in specials.ShieldData) AddBlocker(new Blocker(o.InnerVoxelPositions, ColorType.None, o.hp, byBullets: false, byLeaving: false) { BrokenBy = BlasterType.Sword });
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

        /// <summary>Scissors cut the first gift wrapper with cuts left; its last cut frees its cells.</summary>
        public void CutWrapper() => Strike(BlasterType.Scissors);

        /// <summary>A sword strikes the first shield with health left; its last point frees its cells.</summary>
        public void StrikeShield() => Strike(BlasterType.Sword);

        private void Strike(BlasterType tool)
        {
            if (blockers.FirstOrDefault(b => b.BrokenBy == tool && b.Hp > 0) is not { } blocker) return;
            blocker.Hp--;
            if (blocker.Hp == 0) Remove(blocker, freeCells: true);
        }

        /// <summary>
        /// A propeller: the <paramref name="count"/> voxels nearest the first reachable one (by its cell, any colour)
        /// go at once, and the bullets meant for them leave the queue, colour by colour in the order first met.
        /// </summary>
        public void BreakAround(int count, Action<ColorType, int> consume)
        {
            var target = byColor.Values.SelectMany(list => list.Values).Where(t => t.Kind == Kind.Voxel && IsReachable(t)).OrderBy(t => t.Key).FirstOrDefault();
            if (target is null) return;
            var origin = target.Cells[0].ToVector3();
            DestroyAtOnce(voxels.Values.Where(v => v.Hp > 0).Distinct().OrderBy(v => Vector3.DistanceSquared(v.Cells[0].ToVector3(), origin)).ThenBy(v => v.Key).Take(count), consume);
        }

        /// <summary>Voxels go at once, and the bullets meant for them leave the queue, colour by colour in the order first met.</summary>
        private void DestroyAtOnce(IEnumerable<Target> gone, Action<ColorType, int> consume)
        {
            var counted = new List<(ColorType Color, int Count)>();
            foreach (var voxel in gone)
            {
                voxel.Hp = 0;
                Destroy(voxel);
                var index = counted.FindIndex(entry => entry.Color == voxel.Color);
                if (index < 0) counted.Add((voxel.Color, 1));
                else counted[index] = (voxel.Color, counted[index].Count + 1);
            }

            foreach (var (color, taken) in counted) consume(color, taken);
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
            if (target.Kind != Kind.Bomb) return;
            DestroyAtOnce(BlastedVoxels(target.Centre), consume);
        }

        /// <summary>The standing voxels within three cells of a spent bomb's centre, x slowest.</summary>
        private IEnumerable<Target> BlastedVoxels(Vector3Int centre)
        {
            for (var x = -3; x <= 3; x++)
            {
                for (var y = -3; y <= 3; y++)
                {
                    for (var z = -3; z <= 3; z++)
                    {
                        if (voxels.TryGetValue(centre + new Vector3Int(x, y, z), out var voxel) && voxel.Hp > 0) yield return voxel;
                    }
                }
            }
        }

        private bool IsReachable(Target target)
        {
            if (target.Hp <= 0) return false;
            if (target.Kind == Kind.Chest) return target.Lock.Length > 0 && target.Lock.All(cell => !occupied.Contains(cell + target.Front));
            foreach (var cell in target.Cells)
            {
                if (covered.ContainsKey(cell)) return false;
            }

            foreach (var cell in target.Cells)
            {
                foreach (var face in Shapes.Faces)
                {
                    if (!occupied.Contains(cell + face)) return true;
                }
            }

            return false;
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
