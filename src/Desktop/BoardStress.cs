using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Desktop;

/// <summary>
/// The board under load, for measuring how it draws: a board of about 5,000 voxels built by the game's own board
/// code (the board manager, its voxel pool and grid) from a level record made here, seen by the game's board
/// camera under its key light, turning as a level's board does, with 20 of its voxels popped every second through
/// the board's own destruction (the one the meteor shower uses), which reveals what lay under them. Only the board
/// is in the scene, so what a frame costs is the board's.
/// </summary>
public static class BoardStress
{
    public const string Name = "board-stress";

    /// <summary>The object that pops the voxels (switched off, the board keeps still).</summary>
    public const string PopperName = "Board Stress";

    /// <summary>Voxels popped per second.</summary>
    public const float PopsPerSecond = 20f;

    /// <summary>The board's size in cells: a thick slab, as the shipped boards are, holding 5,040 voxels.</summary>
    public static readonly Vector3Int Size = new(30, 28, 6);

    public static void Build(Scene scene)
    {
        RenderSettings.Current.AmbientColor = EnvironmentArt.Ambient;
        var camera = BoardCameraArt.Create();
        EnvironmentArt.Backdrop(camera, isLight: false);
        EnvironmentArt.KeyLight();
        new GameObject(nameof(VoxelPool)).AddComponent<VoxelPool>();
        new GameObject(nameof(WallPool)).AddComponent<WallPool>();
        new GameObject(nameof(ObjectManager)).AddComponent<ObjectManager>();
        new GameObject(PopperName).AddComponent<Popper>();
    }

    /// <summary>
    /// The level record of the stress board: the slab's cells in layers by their depth from the outside (only the
    /// outer skin shows at the start, as on every board), striped in eight palette colours.
    /// </summary>
    public static SoLevelData Level()
    {
        ColorType[] colors = [ColorType.Red, ColorType.Orange, ColorType.Yellow, ColorType.Green, ColorType.Turquoise, ColorType.Blue, ColorType.Purple, ColorType.Pink];
        var layers = new Dictionary<(int Depth, ColorType Color), List<Vector3Int>>();
        for (var x = 0; x < Size.X; x++)
        for (var y = 0; y < Size.Y; y++)
        for (var z = 0; z < Size.Z; z++)
        {
            var depth = Math.Min(Math.Min(Math.Min(x, Size.X - 1 - x), Math.Min(y, Size.Y - 1 - y)), Math.Min(z, Size.Z - 1 - z));
            var color = colors[(x / 3 + y / 4) % colors.Length];
            var cell = new Vector3Int(x - Size.X / 2, y - Size.Y / 2, z - Size.Z / 2);
            if (!layers.TryGetValue((depth, color), out var cells)) layers[(depth, color)] = cells = new List<Vector3Int>();
            cells.Add(cell);
        }

        return new SoLevelData
        {
            name = Name,
            rootLocalEulerAngles = new Vector3(-15f, 30f, 0f),
            voxelizedObjectScale = 0.5f,
            LayerData = layers.OrderBy(layer => layer.Key.Depth).ThenBy(layer => layer.Key.Color)
                .Select(layer => new LayerData { depth = layer.Key.Depth, colorType = layer.Key.Color, VoxelPositions = layer.Value.ToArray() })
                .ToArray(),
        };
    }

    /// <summary>Builds the board on its first frame, then pops shown voxels at <see cref="PopsPerSecond"/>, picked at random with a fixed seed.</summary>
    private sealed class Popper : Behaviour
    {
        private readonly Random _random = new(17);
        private readonly List<VoxelController> _shown = new();
        private float _due;

        protected override void Start()
        {
            var board = ObjectManager.Instance ?? throw new InvalidOperationException("The board stress scene has no board manager.");
            board.Initialize(Level());
            board.OnLevelLoadedExternally();
        }

        protected override void Update()
        {
            var board = ObjectManager.Instance;
            if (board is null) return;
            _due += Time.DeltaTime * PopsPerSecond;
            while (_due >= 1f)
            {
                _due -= 1f;
                Pick(board)?.DestroyExternally();
            }
        }

        private VoxelController? Pick(ObjectManager board)
        {
            _shown.Clear();
            foreach (var target in board.Targetables)
            {
                if (target is VoxelController { IsDestroyed: false } voxel && voxel.GameObject.ActiveSelf) _shown.Add(voxel);
            }

            return _shown.Count == 0 ? null : _shown[_random.Next(_shown.Count)];
        }
    }
}
