using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Level.Board;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Level records for play tests: a dock count, the queue's columns and, when asked, voxels to shoot at.</summary>
internal static class PlayLevels
{
    public static BlasterData Blaster(ColorType color = ColorType.Red, int bullets = 3) =>
        new() { Type = BlasterType.Normal, color = color, bulletCount = bullets };

    public static BlasterData Of(BlasterType type, int bullets = 0) => new() { Type = type, bulletCount = bullets };

    /// <summary>Ropes two records to each other, as the level format lists a pair on both sides.</summary>
    public static void Rope(BlasterData a, BlasterData b)
    {
        a.ConnectedBlasters.Add(b);
        b.ConnectedBlasters.Add(a);
    }

    public static void Chain(BlasterData a, BlasterData b)
    {
        a.isChained = b.isChained = true;
        a.ChainedBlasters.Add(b);
        b.ChainedBlasters.Add(a);
    }

    public static SoLevelData Queue(int docks, params BlasterData[][] columns) => new() { name = "play-test", dockCount = docks, BlasterData = columns };

    /// <summary>A queue over a board: one voxel layer per colour given, each a row of cells.</summary>
    public static SoLevelData WithBoard(SoLevelData level, params (ColorType Color, int Count)[] voxels)
    {
        var layers = new List<LayerData>();
        var x = 0;
        foreach (var (color, count) in voxels)
        {
            var cells = Enumerable.Range(0, count).Select(i => new Vector3Int(x + i % 4, i / 4, 0)).ToArray();
            layers.Add(BoardLevels.Layer(0, color, cells));
            x += 4;
        }

        var board = BoardLevels.Record(layers.ToArray());
        board.dockCount = level.dockCount;
        board.BlasterData = level.BlasterData;
        board.name = level.name;
        return board;
    }
}
