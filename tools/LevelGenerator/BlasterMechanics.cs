using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// How many of each blaster mechanic a level's dealt queue gets: generators (three blasters of a column folded
/// into one), pilots, rope pairs and chain pairs (two blasters of one row in two columns), iced blasters, colour
/// barrels, traps and hidden blasters. Each blaster carries one mechanic at most.
/// </summary>
internal sealed record BlasterMechanics(
    int Generators = 0,
    int Pilots = 0,
    int RopePairs = 0,
    int ChainPairs = 0,
    int Ice = 0,
    int Barrels = 0,
    int Traps = 0,
    int Hidden = 0)
{
    /// <summary>Inner blasters per generator.</summary>
    public const int GeneratorSize = 3;

    /// <summary>Puts the mechanics on the dealt columns, choosing their blasters with <paramref name="random"/>; new placeables take ids from <paramref name="nextId"/> on.</summary>
    public BlasterData[][] Apply(BlasterData[][] dealt, Random random, int nextId)
    {
        var columns = dealt.Select(column => column.ToList()).ToArray();
        var taken = new HashSet<BlasterData>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < Generators; i++)
        {
            var fits = Enumerable.Range(0, columns.Length).Where(c => columns[c].Count >= GeneratorSize).ToArray();
            if (fits.Length == 0) throw new InvalidOperationException("no column is deep enough for a generator.");
            var column = columns[fits[random.Next(fits.Length)]];
            var row = random.Next(column.Count - GeneratorSize + 1);
            var inner = column.GetRange(row, GeneratorSize);
            if (inner.Any(b => b.Type != BlasterType.Normal)) continue;
            column.RemoveRange(row, GeneratorSize);
            var generator = new BlasterData { id = nextId++, Type = BlasterType.Generator, InnerBlasters = inner };
            column.Insert(row, generator);
            taken.Add(generator);
            taken.UnionWith(inner);
        }

        List<BlasterData> Free() => columns.SelectMany(c => c).Where(b => b.Type == BlasterType.Normal && !taken.Contains(b)).ToList();

        BlasterData Pick()
        {
            var free = Free();
            if (free.Count == 0) throw new InvalidOperationException("too few blasters for the mechanics asked for.");
            var blaster = free[random.Next(free.Count)];
            taken.Add(blaster);
            return blaster;
        }

        void Pair(bool chain)
        {
            var pairs = (from c1 in Enumerable.Range(0, columns.Length)
                         from c2 in Enumerable.Range(c1 + 1, Math.Max(0, columns.Length - c1 - 1))
                         from r in Enumerable.Range(0, Math.Min(columns[c1].Count, columns[c2].Count))
                         let a = columns[c1][r]
                         let b = columns[c2][r]
                         where a.Type == BlasterType.Normal && b.Type == BlasterType.Normal && !taken.Contains(a) && !taken.Contains(b)
                         select (a, b)).ToList();
            if (pairs.Count == 0) throw new InvalidOperationException("no two blasters side by side are left to link.");
            var (first, second) = pairs[random.Next(pairs.Count)];
            taken.Add(first);
            taken.Add(second);
            if (chain)
            {
                first.isChained = second.isChained = true;
                first.ChainedBlasters.Add(second);
                second.ChainedBlasters.Add(first);
            }
            else
            {
                first.ConnectedBlasters.Add(second);
                second.ConnectedBlasters.Add(first);
            }
        }

        for (var i = 0; i < RopePairs; i++) Pair(chain: false);
        for (var i = 0; i < ChainPairs; i++) Pair(chain: true);
        for (var i = 0; i < Pilots; i++) Pick().isPilot = true;
        for (var i = 0; i < Ice; i++) Pick().iceHp = 1 + random.Next(3);
        for (var i = 0; i < Barrels; i++)
        {
            var blaster = Pick();
            // The barrel opens to leavers of a colour that other blasters of the queue bring.
            var others = columns.SelectMany(c => c).SelectMany(b => b.Type == BlasterType.Generator ? b.InnerBlasters! : [b])
                .Where(b => !ReferenceEquals(b, blaster)).GroupBy(b => b.color).Where(g => g.Count() >= 2).Select(g => g.Key).OrderBy(c => c).ToArray();
            blaster.hasColorBarrel = true;
            blaster.colorBarrelColor = others[random.Next(others.Length)];
            blaster.colorBarrelHp = 1 + random.Next(2);
        }

        for (var i = 0; i < Traps; i++)
        {
            var blaster = Pick();
            blaster.hasTrap = true;
            blaster.isTrapOpen = random.Next(2) == 0;
        }

        for (var i = 0; i < Hidden; i++) Pick().isHidden = true;
        return columns.Select(column => column.ToArray()).ToArray();
    }
}
