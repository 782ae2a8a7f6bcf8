using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Tools;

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
/// per blaster leaving the queue; a gift wrapper and a shield lose a point per scissors or sword that reaches the
/// front. The queue's own holds (ice, colour barrels, traps, chains, ropes, generators) are
/// <see cref="QueueLineup"/>'s; a rope group leaves together and keeps its docks until every member is empty, and
/// pilots fill the pilot docks; a playpen frees its cells when the last of its screws (targets in front of its
/// corners) is spent. The tools act as <see cref="Tools"/> says. The taps it makes are the solution,
/// followed by one tap in the column of each blaster a blast emptied here: the game's timing can leave such a
/// blaster some bullets (its targets shot before the blast), and a tap on a column the game has emptied is passed over.
/// A careless player taps any front blaster that fits whenever a dock is free.
/// </summary>
internal static class QueueSimulator
{
    /// <summary>The pilot docks of the play layout, which take pilot blasters instead of the dock row.</summary>
    public const int PilotDockCount = 2;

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
        var queue = new QueueLineup(columns);
        var docks = new List<Dock>();
        var taps = new List<int>();
        var tools = new Tools(queue, dockCount);
        var emptied = new List<int>();
        for (var step = 0; step < 1_000_000; step++)
        {
            var progressed = false;
            foreach (var dock in docks)
            {
                if (dock.Bullets <= 0 || board.FirstReachable(dock.Color) is not { } target) continue;
                dock.Bullets--;
                board.Spend(dock.Color, 1);
                board.Hit(target, (color, count) => Consume(color, count, queue, docks, board));
                progressed = true;
            }

            // A roped blaster that ran dry keeps its dock until its whole group has.
            docks.RemoveAll(dock => dock.Bullets <= 0 && docks.All(other => other.Group != dock.Group || dock.Group < 0 || other.Bullets <= 0));
            foreach (var leaver in queue.LeaveEmptied())
            {
                emptied.Add(queue.ColumnOf(leaver));
                board.BlasterLeftQueue();
                tools.BlasterLeftQueue();
            }

            progressed |= tools.Act(board, (color, count) => Consume(color, count, queue, docks, board));
            var free = tools.UsableDocks - docks.Count(d => !d.IsPilot);
            var pilotFree = PilotDockCount - docks.Count(d => d.IsPilot);
            if (careless is null ? TryPick(queue, board, free, pilotFree, out var column) : TryPickAny(queue, careless, free, pilotFree, out column))
            {
                var group = queue.Leave(column);
                foreach (var member in group)
                {
                    docks.Add(new Dock(member.color, queue.BulletsOf(member), group.Count > 1 ? taps.Count : -1, member.isPilot));
                    board.BlasterLeftQueue();
                    tools.BlasterLeftQueue();
                }

                taps.Add(column);
                progressed = true;
            }

            if (queue.IsEmpty && docks.Count == 0)
            {
                solution = taps.Concat(emptied).ToArray();
                return board.TargetsLeft == 0;
            }

            if (!progressed) break;
        }

        solution = Array.Empty<int>();
        return false;
    }

    /// <summary>Takes bullets of a colour from the queued blasters, rear rows first, then from the docked ones.</summary>
    private static void Consume(ColorType color, int count, QueueLineup queue, List<Dock> docks, Board board)
    {
        var remaining = count;
        foreach (var blaster in queue.QueuedFromTheRear())
        {
            if (remaining <= 0) break;
            if (blaster.color != color || queue.BulletsOf(blaster) <= 0) continue;
            var taken = Math.Min(queue.BulletsOf(blaster), remaining);
            queue.Take(blaster, taken);
            remaining -= taken;
            board.Spend(color, taken);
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

    /// <summary>
    /// The column to tap: of the fronts free to leave that have room in their docks, the one whose colour has the
    /// most reachable targets; with none of those, any free front while two docks of its kind are free.
    /// </summary>
    private static bool TryPick(QueueLineup queue, Board board, int freeDocks, int freePilotDocks, out int column)
    {
        column = -1;
        var best = 0;
        bool Fits(int c) => QueueSimulator.Fits(queue, c, freeDocks, freePilotDocks);
        for (var c = 0; c < queue.ColumnCount; c++)
        {
            if (!Fits(c)) continue;
            var count = board.ReachableCount(queue.Front(c)!.color);
            if (count > best)
            {
                best = count;
                column = c;
            }
        }

        if (column >= 0) return true;
        for (var c = 0; c < queue.ColumnCount; c++)
        {
            if (!Fits(c)) continue;
            var room = queue.Front(c)!.isPilot ? freePilotDocks : freeDocks;
            if (room - queue.GroupAt(c).Count < 1 && !queue.Front(c)!.isPilot) continue;
            column = c;
            return true;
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
    private sealed class Tools(QueueLineup queue, int dockCount)
    {
        private int _blastersLeft;
        private int _dockedKeys;
        private bool _ivyLocked = queue.Holds(BlasterType.Machete);

        public int UsableDocks => _ivyLocked ? dockCount - 1 : dockCount;

        public void BlasterLeftQueue() => _blastersLeft++;

        /// <summary>Lets every front tool act until none does; true when one did.</summary>
        public bool Act(Board board, Action<ColorType, int> consume)
        {
            var acted = false;
            for (var changed = true; changed;)
            {
                changed = false;
                for (var c = 0; c < queue.ColumnCount; c++)
                {
                    if (queue.Front(c) is not { } front) continue;
                    // Only a placeable that moved into the front row acts; the rows behind it moved when its predecessor left.
                    if (queue.Row(c) == 0 && front.Type is not (BlasterType.Lock or BlasterType.StopSign)) continue;
                    if (!TryAct(c, front, board, consume)) continue;
                    changed = acted = true;
                }
            }

            return acted;
        }

        private bool TryAct(int c, BlasterData entry, Board board, Action<ColorType, int> consume)
        {
            switch (entry.Type)
            {
                case BlasterType.Key:
                    queue.Advance(c);
                    if (FirstFrontLock() is { } lockColumn) queue.Advance(lockColumn);
                    else _dockedKeys++;
                    return true;
                case BlasterType.Lock when _dockedKeys > 0:
                    _dockedKeys--;
                    queue.Advance(c);
                    return true;
                case BlasterType.StopSign when _blastersLeft >= entry.bulletCount:
                case BlasterType.Hammer:
                    queue.Advance(c);
                    return true;
                case BlasterType.Scissors:
                    board.CutWrapper();
                    queue.Advance(c);
                    return true;
                case BlasterType.Sword:
                    board.StrikeShield();
                    queue.Advance(c);
                    return true;
                case BlasterType.Machete:
                    _ivyLocked = false;
                    queue.Advance(c);
                    return true;
                case BlasterType.Propeller:
                    board.BreakAround(PropellerController.DefaultVoxelCount, consume);
                    queue.Advance(c);
                    return true;
                default:
                    return false;
            }
        }

        private int? FirstFrontLock()
        {
            for (var c = 0; c < queue.ColumnCount; c++)
            {
                if (queue.Front(c)?.Type == BlasterType.Lock) return c;
            }

            return null;
        }
    }

    /// <summary>Whether the column's front is a blaster free to leave with room in its docks for its whole group.</summary>
    private static bool Fits(QueueLineup queue, int column, int freeDocks, int freePilotDocks) =>
        queue.IsFree(column) && queue.Front(column)!.Type == BlasterType.Normal && (queue.Front(column)!.isPilot ? freePilotDocks : freeDocks) >= queue.GroupAt(column).Count;

    /// <summary>A careless tap: any front free to leave that fits its docks, whatever its colour.</summary>
    private static bool TryPickAny(QueueLineup queue, Random random, int freeDocks, int freePilotDocks, out int column)
    {
        var open = Enumerable.Range(0, queue.ColumnCount).Where(c => Fits(queue, c, freeDocks, freePilotDocks)).ToArray();
        column = open.Length > 0 ? open[random.Next(open.Length)] : -1;
        return column >= 0;
    }

    private sealed class Dock(ColorType color, int bullets, int group, bool isPilot)
    {
        public ColorType Color { get; } = color;

        public int Bullets { get; set; } = bullets;

        /// <summary>The rope group it came in with (the tap's number), or −1 alone.</summary>
        public int Group { get; } = group;

        public bool IsPilot { get; } = isPilot;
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

        /// <summary>The tool that takes a point off it (scissors for a gift wrapper, a sword for a shield), or Normal for none.</summary>
        public BlasterType BrokenBy { get; init; }
    }

    /// <summary>What stands where, who covers what, and the targets of each colour in the order they are tried.</summary>
    private sealed class Board
    {
        private readonly HashSet<Vector3Int> _occupied = new();
        private readonly Dictionary<Vector3Int, Target> _voxels = new();
        private readonly Dictionary<Vector3Int, Blocker> _covered = new();
        private readonly List<Blocker> _blockers = new();
        private readonly Dictionary<ColorType, SortedList<(int, int, int), Target>> _byColor = new();

        /// <summary>
        /// The ways the turning board shows a face to the camera: its four sides as it turns, and its top. A
        /// target can be shot when one of its faces looks out along one of them with nothing in the way.
        /// </summary>
        private static readonly Vector3Int[] Sights = [Vector3Int.Right, Vector3Int.Left, Vector3Int.Forward, Vector3Int.Back, Vector3Int.Up];

        private Vector3Int _min, _max;

        public Board(IReadOnlyDictionary<Vector3Int, ColorType> cells, SoLevelData? specials)
        {
            foreach (var (cell, color) in cells)
            {
                _occupied.Add(cell);
                if (color == ColorType.None) continue;
                var voxel = new Target(Kind.Voxel, color, 1, [cell]);
                _voxels[cell] = voxel;
                Add(voxel);
            }

            if (specials is not null) AddSpecials(specials);
            _min = _occupied.Aggregate(Vector3Int.Min);
            _max = _occupied.Aggregate(Vector3Int.Max);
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
            foreach (var o in specials.GiftWrapperData) AddBlocker(new Blocker(o.InnerVoxelPositions, ColorType.None, GiftWrapperController.Cuts, byBullets: false, byLeaving: false) { BrokenBy = BlasterType.Scissors });
            foreach (var o in specials.ShieldData) AddBlocker(new Blocker(o.InnerVoxelPositions, ColorType.None, o.hp, byBullets: false, byLeaving: false) { BrokenBy = BlasterType.Sword });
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
            if (!_byColor.TryGetValue(color, out var targets)) return null;
            foreach (var target in targets.Values)
            {
                if (IsReachable(target)) return target;
            }

            return null;
        }

        public int ReachableCount(ColorType color) => _byColor.TryGetValue(color, out var targets) ? targets.Values.Count(IsReachable) : 0;

        /// <summary>Bullets of a colour were spent: the colour boxes of that colour lose as many points.</summary>
        public void Spend(ColorType color, int count)
        {
            foreach (var blocker in _blockers.ToArray())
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
            if (_blockers.FirstOrDefault(b => b.BrokenBy == tool && b.Hp > 0) is not { } blocker) return;
            blocker.Hp--;
            if (blocker.Hp == 0) Remove(blocker, freeCells: true);
        }

        /// <summary>
        /// A propeller: the <paramref name="count"/> voxels nearest the first reachable one (by its cell, any colour)
        /// go at once, and the bullets meant for them leave the queue, colour by colour in the order first met.
        /// </summary>
        public void BreakAround(int count, Action<ColorType, int> consume)
        {
            var target = _byColor.Values.SelectMany(list => list.Values).Where(t => t.Kind == Kind.Voxel && IsReachable(t)).OrderBy(t => t.Key).FirstOrDefault();
            if (target is null) return;
            var origin = target.Cells[0].ToVector3();
            DestroyAtOnce(_voxels.Values.Where(v => v.Hp > 0).Distinct().OrderBy(v => Vector3.DistanceSquared(v.Cells[0].ToVector3(), origin)).ThenBy(v => v.Key).Take(count), consume);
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
            foreach (var blocker in _blockers.ToArray())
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
                        if (_voxels.TryGetValue(centre + new Vector3Int(x, y, z), out var voxel) && voxel.Hp > 0) yield return voxel;
                    }
                }
            }
        }

        private bool IsReachable(Target target)
        {
            if (target.Hp <= 0) return false;
            // The camera looks down on the board a little, so it sees a lock only when the cells before it and above those are clear.
            if (target.Kind == Kind.Chest) return target.Lock.Length > 0 && target.Lock.All(cell => !_occupied.Contains(cell + target.Front) && !_occupied.Contains(cell + target.Front + Vector3Int.Up));
            foreach (var cell in target.Cells)
            {
                if (_covered.ContainsKey(cell)) return false;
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
            for (var next = cell + direction; next.X >= _min.X && next.Y >= _min.Y && next.Z >= _min.Z && next.X <= _max.X && next.Y <= _max.Y && next.Z <= _max.Z; next += direction)
            {
                if (_occupied.Contains(next)) return false;
            }

            return true;
        }

        private void Add(Target target)
        {
            foreach (var cell in target.Cells) _occupied.Add(cell);
            if (!_byColor.TryGetValue(target.Color, out var list)) _byColor[target.Color] = list = new SortedList<(int, int, int), Target>();
            list.Add(target.Key, target);
            TargetsLeft++;
        }

        private void AddBlocker(Blocker blocker)
        {
            _blockers.Add(blocker);
            foreach (var cell in blocker.Cells)
            {
                _occupied.Add(cell);
                _covered[cell] = blocker;
            }
        }

        private void Destroy(Target target)
        {
            if (!_byColor[target.Color].Remove(target.Key)) return;
            TargetsLeft--;
            foreach (var cell in target.Cells)
            {
                if (!_covered.ContainsKey(cell)) _occupied.Remove(cell);
                _voxels.Remove(cell);
            }
        }

        private void Remove(Blocker blocker, bool freeCells)
        {
            _blockers.Remove(blocker);
            foreach (var cell in blocker.Cells)
            {
                _covered.Remove(cell);
                if (freeCells && !_voxels.ContainsKey(cell)) _occupied.Remove(cell);
            }
        }
    }
}
