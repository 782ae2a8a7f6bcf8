/*
 * Builds, in its constructor, a repeatable voxel grid for benchmarks to step frame by frame. The
 * level state comes first; then the grid is initialised, filled cell by cell, finalised, placed in
 * the world and put in front of a camera, and a few frames run before the caller gets it.
 * BenchVoxel and BenchWall are the bare occupants the fill adds. Disposing the board disposes its
 * host.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Bench.Grid;

/// <summary>
/// A headless host with a 40 x 40 x 40 board, 40 % of its cells filled (nine in ten voxels, one in ten walls),
/// turned and scaled as a level's board is, under an orthographic camera that sees it whole, with the fail search
/// on so that every frame completes the previous visibility pass and starts the next one.
/// </summary>
public sealed class GridBenchBoard : IDisposable
{
    public GridBenchBoard()
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost();
        var state = new GameObject("Level state").AddComponent<LevelStateManager>();
        state.SetFailSearchState(true);

        var board = new GameObject("Object");
        Grid = board.AddComponent<GridManager>();
        Grid.Initialize();
        // The fixed seed and loop order give the same board on each run: of 64,000 cells about
        // 25,600 are filled, some 2,560 of them with walls.
        var random = new Random(40);
        for (var x = 0; x < 40; x++)
        {
            for (var y = 0; y < 40; y++)
            {
                for (var z = 0; z < 40; z++)
                {
                    if (random.NextDouble() >= 0.4) continue;
                    var cell = new Vector3Int(x, y, z);
                    var go = new GameObject("Voxel");
                    go.Transform.SetParent(board.Transform, worldPositionStays: false);
                    if (random.Next(10) == 0)
                    {
                        Grid.AddToGrid(go.AddComponent<BenchWall>(), cell);
                        continue;
                    }

                    var voxel = go.AddComponent<BenchVoxel>();
                    // The cell is set before OnInitialized is asked to add the voxel to the grid;
                    // until then GetGridPositions reports (0, 0, 0).
                    voxel.Cell = cell;
                    voxel.OnInitialized(addToGrid: true);
                    voxel.SetVisibility(true);
                }
            }
        }

        Grid.FinalizeGrid();
        board.Transform.LocalScale = new Vector3(0.23f);
        board.Transform.EulerAngles = new Vector3(15f, 30f, 0f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 7f;
        camera.Transform.EulerAngles = new Vector3(35f, 0f, 0f);
        // 19.5 is the middle of cell indices 0 to 39, so the camera looks at the board's centre
        // from 30 units back along its own forward axis.
        camera.Transform.Position = board.Transform.TransformPoint(new Vector3(19.5f)) - camera.Transform.Forward * 30f;
        Host.Step(5);
    }

    public HeadlessHost Host { get; }

    public GridManager Grid { get; }

    public GridVisibilityController Visibility => Grid.VisibilityController;

    public void Dispose() => Host.Dispose();

    public sealed class BenchVoxel : BaseTargetableController
    {
        /// <summary>
        /// One array serves all GetGridPositions calls, so asking allocates nothing, but a caller
        /// writing into it would change Cell.
        /// </summary>
        private readonly Vector3Int[] _cells = new Vector3Int[1];

        public Vector3Int Cell
        {
            get => _cells[0];
            set => _cells[0] = value;
        }

        public override Vector3Int[] GetGridPositions() => _cells;

        public override void DecreaseHealthData() => OnHealthDepleted();

        public override void DecreaseHealthVisually() => Destroy();

        protected override void DestructionBehaviour() => GameObject.SetActive(false);
    }

    public sealed class BenchWall : Behaviour
    {
    }
}
