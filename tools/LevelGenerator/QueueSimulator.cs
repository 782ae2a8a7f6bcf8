using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// Plays a level the simple way to prove it can be won: a docked blaster shoots one bullet a step at an exposed
/// cell of its colour (a cell with a free face); a free dock takes a front blaster whose colour has an exposed
/// cell, or any front blaster while two docks are free. Walls never go away. The taps it makes are the
/// level's solution.
/// </summary>
internal static class QueueSimulator
{
    public static bool TrySolve(IReadOnlyDictionary<Vector3Int, ColorType> cells, BlasterData[][] columns, int dockCount, out int[] solution)
    {
        var occupied = new Dictionary<Vector3Int, ColorType>(cells);
        var exposed = new Dictionary<ColorType, SortedSet<(int, int, int)>>();
        foreach (var (cell, color) in occupied)
        {
            if (color != ColorType.None && IsExposed(cell, occupied)) Exposed(exposed, color).Add(Key(cell));
        }

        var fronts = new int[columns.Length];
        var docks = new List<(ColorType Color, int Bullets)>();
        var taps = new List<int>();
        var targetsLeft = occupied.Values.Count(c => c != ColorType.None);
        for (var step = 0; step < 1_000_000; step++)
        {
            var progressed = false;
            for (var d = 0; d < docks.Count; d++)
            {
                var (color, bullets) = docks[d];
                if (!exposed.TryGetValue(color, out var set) || set.Count == 0) continue;
                var key = set.Min;
                set.Remove(key);
                var cell = new Vector3Int(key.Item1, key.Item2, key.Item3);
                occupied.Remove(cell);
                targetsLeft--;
                foreach (var face in Shapes.Faces)
                {
                    var next = cell + face;
                    if (occupied.TryGetValue(next, out var c) && c != ColorType.None) Exposed(exposed, c).Add(Key(next));
                }

                docks[d] = (color, bullets - 1);
                progressed = true;
            }

            docks.RemoveAll(dock => dock.Bullets == 0);
            if (docks.Count < dockCount && TryPick(columns, fronts, exposed, dockCount - docks.Count, out var column))
            {
                var blaster = columns[column][fronts[column]++];
                docks.Add((blaster.color, blaster.bulletCount));
                taps.Add(column);
                progressed = true;
            }

            var queueEmpty = fronts.Select((front, c) => front >= columns[c].Length).All(done => done);
            if (queueEmpty && docks.Count == 0)
            {
                solution = taps.ToArray();
                return targetsLeft == 0;
            }

            if (!progressed) break;
        }

        solution = Array.Empty<int>();
        return false;
    }

    private static bool TryPick(BlasterData[][] columns, int[] fronts, Dictionary<ColorType, SortedSet<(int, int, int)>> exposed, int freeDocks, out int column)
    {
        column = -1;
        var best = 0;
        for (var c = 0; c < columns.Length; c++)
        {
            if (fronts[c] >= columns[c].Length) continue;
            var color = columns[c][fronts[c]].color;
            var count = exposed.TryGetValue(color, out var set) ? set.Count : 0;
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

    private static SortedSet<(int, int, int)> Exposed(Dictionary<ColorType, SortedSet<(int, int, int)>> exposed, ColorType color)
    {
        if (!exposed.TryGetValue(color, out var set)) exposed[color] = set = new SortedSet<(int, int, int)>();
        return set;
    }

    private static (int, int, int) Key(Vector3Int cell) => (cell.X, cell.Y, cell.Z);

    private static bool IsExposed(Vector3Int cell, Dictionary<Vector3Int, ColorType> occupied) => Shapes.Faces.Any(face => !occupied.ContainsKey(cell + face));
}
