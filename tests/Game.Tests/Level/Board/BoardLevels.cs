using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>Level records for board tests, and the board's share of a level load run on them.</summary>
internal static class BoardLevels
{
    public const float Scale = 1.5f;

    public static readonly Vector3 RootPosition = new(0.5f, -0.25f, 0f);
    public static readonly Vector3 RootEuler = new(-15f, 30f, 0f);
    public static readonly Vector3 Centre = new(-0.1f, 0.2f, 0.05f);

    /// <summary>A record of the given layers, with a placement of its own (so tests can tell it was applied).</summary>
    public static SoLevelData Record(params LayerData[] layers) => new()
    {
        name = "board-test",
        dockCount = 5,
        rootPosition = RootPosition,
        rootLocalEulerAngles = RootEuler,
        voxelizedObjectCenterPosition = Centre,
        voxelizedObjectShadowPosition = new Vector3(0f, -1.5f, 0f),
        voxelizedObjectScale = Scale,
        LayerData = layers,
    };

    public static LayerData Layer(int depth, ColorType color, params Vector3Int[] cells) => new() { depth = depth, colorType = color, VoxelPositions = cells };

    /// <summary>The cells of a box from <paramref name="from"/> to <paramref name="to"/> (both included), x fastest.</summary>
    public static Vector3Int[] Box(Vector3Int from, Vector3Int to)
    {
        var cells = new List<Vector3Int>();
        for (var z = from.Z; z <= to.Z; z++)
        {
            for (var y = from.Y; y <= to.Y; y++)
            {
                for (var x = from.X; x <= to.X; x++) cells.Add(new Vector3Int(x, y, z));
            }
        }

        return cells.ToArray();
    }

    /// <summary>A 3 x 3 x 3 cube: a red and blue outer shell, a green core, and a line of walls in front of it.</summary>
    public static SoLevelData Cube()
    {
        var shell = Box(new Vector3Int(-1, -1, -1), new Vector3Int(1, 1, 1)).Where(c => c != Vector3Int.Zero).ToArray();
        return Record(
            Layer(0, ColorType.Red, shell.Where(c => c.X < 0).ToArray()),
            Layer(0, ColorType.Blue, shell.Where(c => c.X >= 0).ToArray()),
            Layer(1, ColorType.Green, Vector3Int.Zero),
            Layer(0, ColorType.None, new Vector3Int(-1, 0, -2), new Vector3Int(0, 0, -2), new Vector3Int(1, 0, -2)));
    }

    /// <summary>
    /// The level the game started with cleared, then the attempt opened and the camera, the environment and the
    /// board object set up for a level, in the level load's order (without the queue, the docks and the level's
    /// win and fail watch).
    /// </summary>
    public static ObjectManager Load(SoLevelData level)
    {
        LevelManager.Instance!.ClearCurrentLevel();
        LevelAttempt.Open();
        CameraManager.Instance!.Initialize();
        EnvironmentManager.Instance!.Initialize(level);
        var board = ObjectManager.Instance!;
        board.Initialize(level);
        return board;
    }
}
