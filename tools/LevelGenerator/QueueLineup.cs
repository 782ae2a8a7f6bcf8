using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// The queue as the simulation sees it: the front of each column (a generator offers its inner blasters in turn
/// from there), the bullets each queued blaster holds, and what keeps a front blaster from leaving: ice worn down
/// by every blaster that leaves, a colour barrel by every leaver of its colour, a trap that flips with every
/// other leaver, a chain until its whole group stands in front, a rope until its whole group does (the group
/// then leaves together).
/// </summary>
internal sealed class QueueLineup
{
    private readonly BlasterData[][] _columns;
    private readonly int[] _fronts;
    private readonly int[] _offered;
    private readonly Dictionary<BlasterData, int> _bullets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BlasterData, int> _ice = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BlasterData, int> _barrel = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BlasterData, bool> _trapOpen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<BlasterData> _chained = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BlasterData, int> _columnOf = new(ReferenceEqualityComparer.Instance);

    public QueueLineup(BlasterData[][] columns)
    {
        this._columns = columns;
        _fronts = new int[columns.Length];
        _offered = new int[columns.Length];
        for (var c = 0; c < columns.Length; c++)
        {
            foreach (var entry in columns[c])
            {
                foreach (var blaster in entry.Type == BlasterType.Generator ? entry.InnerBlasters ?? [] : [entry])
                {
                    _bullets[blaster] = blaster.bulletCount;
                    _columnOf[blaster] = c;
                }

                if (entry.iceHp > 0) _ice[entry] = entry.iceHp;
                if (entry.hasColorBarrel) _barrel[entry] = entry.colorBarrelHp;
                if (entry.hasTrap) _trapOpen[entry] = entry.isTrapOpen;
                if (entry.ChainedBlasters.Count > 0) _chained.Add(entry);
            }
        }
    }

    public int ColumnCount => _columns.Length;

    /// <summary>Every column has given up all it held.</summary>
    public bool IsEmpty => Enumerable.Range(0, _columns.Length).All(c => Front(c) is null);

    /// <summary>The blaster a tap on the column's front would take (a generator's offered one), or none when the column is used up.</summary>
    public BlasterData? Front(int column)
    {
        while (_fronts[column] < _columns[column].Length)
        {
            var entry = _columns[column][_fronts[column]];
            if (entry.Type != BlasterType.Generator) return entry;
            if (entry.InnerBlasters is { } inner && _offered[column] < inner.Count) return inner[_offered[column]];
            _fronts[column]++;
            _offered[column] = 0;
        }

        return null;
    }

    public int BulletsOf(BlasterData blaster) => _bullets[blaster];

    /// <summary>The column a queued blaster (or a generator's inner one) stands in.</summary>
    public int ColumnOf(BlasterData blaster) => _columnOf[blaster];

    /// <summary>The row the column's front stands in (0 while nothing has left it).</summary>
    public int Row(int column) => _fronts[column];

    /// <summary>Whether any column holds a placeable of this kind.</summary>
    public bool Holds(BlasterType type) => _columns.Any(column => column.Any(entry => entry.Type == type));

    /// <summary>A tool at the column's front leaves the queue; no blaster left, so no hold counts it.</summary>
    public void Advance(int column)
    {
        _fronts[column]++;
        _offered[column] = 0;
        ReleaseChainsAtFront();
    }

    /// <summary>The blasters still queued behind the fronts, from the rear of the last column (what a blast empties first).</summary>
    public IEnumerable<BlasterData> QueuedFromTheRear()
    {
        for (var c = _columns.Length - 1; c >= 0; c--)
        {
            for (var r = _columns[c].Length - 1; r >= _fronts[c]; r--)
            {
                var entry = _columns[c][r];
                if (entry.Type == BlasterType.Normal) yield return entry;
            }
        }
    }

    public void Take(BlasterData blaster, int count) => _bullets[blaster] -= count;

    /// <summary>The blasters that leave together when the front of <paramref name="column"/> is tapped: its rope group, or itself.</summary>
    public IReadOnlyList<BlasterData> GroupAt(int column)
    {
        var front = Front(column)!;
        var group = new List<BlasterData>();
        var pending = new Stack<BlasterData>([front]);
        while (pending.TryPop(out var member))
        {
            if (group.Contains(member)) continue;
            group.Add(member);
            foreach (var partner in member.ConnectedBlasters) pending.Push(partner);
        }

        return group;
    }

    /// <summary>Whether the front of the column may leave now: itself and every rope partner at the front of their columns and held by nothing.</summary>
    public bool IsFree(int column)
    {
        if (Front(column) is null) return false;
        foreach (var member in GroupAt(column))
        {
            if (!ReferenceEquals(Front(_columnOf[member]), member)) return false;
            if (_ice.GetValueOrDefault(member) > 0 || _barrel.GetValueOrDefault(member) > 0) return false;
            if (_trapOpen.TryGetValue(member, out var open) && !open) return false;
            if (_chained.Contains(member)) return false;
        }

        return true;
    }

    /// <summary>The group at the column's front leaves the queue: each member a departure of its own.</summary>
    public IReadOnlyList<BlasterData> Leave(int column)
    {
        var group = GroupAt(column);
        foreach (var member in group)
        {
            var c = _columnOf[member];
            if (_columns[c][_fronts[c]].Type == BlasterType.Generator) _offered[c]++;
            else _fronts[c]++;
            Departed(member);
        }

        return group;
    }

    /// <summary>A front blaster emptied where it stands (by a blast) leaves the queue too.</summary>
    public IEnumerable<BlasterData> LeaveEmptied()
    {
        for (var c = 0; c < _columns.Length; c++)
        {
            while (Front(c) is { Type: BlasterType.Normal } front && _bullets[front] <= 0 && front.ConnectedBlasters.Count == 0)
            {
                _fronts[c]++;
                Departed(front);
                yield return front;
            }
        }
    }

    private void Departed(BlasterData leaver)
    {
        foreach (var held in _ice.Keys.ToList()) _ice[held]--;
        foreach (var held in _barrel.Keys.ToList())
        {
            if (held.colorBarrelColor == leaver.color || held.colorBarrelColor == leaver.secondaryColor) _barrel[held]--;
        }

        _trapOpen.Remove(leaver);
        foreach (var held in _trapOpen.Keys.ToList()) _trapOpen[held] = !_trapOpen[held];
        _chained.Remove(leaver);
        ReleaseChainsAtFront();
    }

    /// <summary>A chain lets go once its whole group stands in front.</summary>
    private void ReleaseChainsAtFront()
    {
        foreach (var member in _chained.ToList())
        {
            if (GroupOfChain(member).All(m => ReferenceEquals(Front(_columnOf[m]), m))) _chained.Remove(member);
        }
    }

    private static List<BlasterData> GroupOfChain(BlasterData start)
    {
        var group = new List<BlasterData>();
        var pending = new Stack<BlasterData>([start]);
        while (pending.TryPop(out var member))
        {
            if (group.Contains(member)) continue;
            group.Add(member);
            foreach (var partner in member.ChainedBlasters) pending.Push(partner);
        }

        return group;
    }
}
