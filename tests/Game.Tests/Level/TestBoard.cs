/*
 * Sets up a small board for tests in three steps that must keep their order: Begin makes the grid,
 * the Add methods put targets and obstacles under the board object, and Finish finalises the grid.
 * Finish returns the same instance, so it can end a chain of calls. MainCamera is static and uses
 * no board; a test calls it when it needs a view.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>Builds a board object with its grid, registers content and finalises it; optionally a camera.</summary>
public sealed class TestBoard
{
    private TestBoard(GameObject board, GridManager grid)
    {
        Object = board;
        Grid = grid;
    }

    public GameObject Object { get; }

    public GridManager Grid { get; }

    public GridVisibilityController Visibility => Grid.VisibilityController;

    /// <summary>
    /// Filled by AddVoxel alone, so a target made through AddTargetable has to be kept by the
    /// caller. A second voxel on a cell replaces the first one's entry.
    /// </summary>
    public Dictionary<Vector3Int, TestTargetable> Voxels { get; } = new();

    /// <summary>
    /// Typed as Behaviour because it holds both walls and TestObstacle instances.
    /// </summary>
    public Dictionary<Vector3Int, Behaviour> Obstacles { get; } = new();

    public static TestBoard Begin()
    {
        var board = new GameObject("Object");
        var grid = board.AddComponent<GridManager>();
        grid.Initialize();
        return new TestBoard(board, grid);
    }

    public TestTargetable AddVoxel(Vector3Int cell, bool visible = true)
    {
        var voxel = AddTargetable(new[] { cell }, visible);
        Voxels[cell] = voxel;
        return voxel;
    }

    /// <summary>
    /// Needs at least one cell, since the first one names the object.
    /// </summary>
    public TestTargetable AddTargetable(Vector3Int[] cells, bool visible = true)
    {
        var go = new GameObject($"Target {cells[0]}");
        go.Transform.SetParent(Object.Transform, worldPositionStays: false);
        var targetable = go.AddComponent<TestTargetable>();
        targetable.Cells = cells;
        // Cells must be set before this call asks for the grid entry; until then GetGridPositions
        // answers with the zero cell.
        targetable.OnInitialized(addToGrid: true);
        targetable.SetVisibility(visible);
        return targetable;
    }

    public WallController AddWall(Vector3Int cell, bool visible = true)
    {
        var go = new GameObject($"Wall {cell}");
        go.Transform.SetParent(Object.Transform, worldPositionStays: false);
        var wall = go.AddComponent<WallController>();
        wall.Position = cell;
        Grid.AddToGrid(wall, cell);
        wall.SetVisibility(visible);
        Obstacles[cell] = wall;
        return wall;
    }

    public TestObstacle AddObstacle(Vector3Int cell)
    {
        var go = new GameObject($"Obstacle {cell}");
        go.Transform.SetParent(Object.Transform, worldPositionStays: false);
        var obstacle = go.AddComponent<TestObstacle>();
        Grid.AddToGrid(obstacle, cell);
        Obstacles[cell] = obstacle;
        return obstacle;
    }

    public TestBoard Finish()
    {
        Grid.FinalizeGrid();
        return this;
    }

    /// <summary>
    /// An orthographic main camera at a distance, looking at <paramref name="target"/> from the given angles. It
    /// replaces the game's board camera, if there is one, so the grid's visibility pass sees through this one.
    /// </summary>
    public static Camera MainCamera(Vector3 eulerDegrees, Vector3 target, float distance = 40f, float orthographicSize = 6f)
    {
        while (Camera.Main is { } existing) EngineObject.DestroyImmediate(existing.GameObject);
        // The loop above has removed every earlier main camera by now, so the tag makes this one
        // Camera.Main.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = orthographicSize;
        camera.FarClipPlane = 500f;
        camera.Transform.EulerAngles = eulerDegrees;
        // Forward follows from the angles, so they are set first. Stepping back by the distance
        // puts the target in the middle of the view, 40 units ahead by default and well inside the
        // far plane of 500.
        camera.Transform.Position = target - camera.Transform.Forward * distance;
        return camera;
    }
}
