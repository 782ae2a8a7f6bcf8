/*
 * Tests ray queries against a finished board that is moved, turned and scaled, so a mix-up of
 * board space and world space shows. The constructor builds the board and steps the host until the
 * separate ray grid is filled; Raycast depends on that grid and can lag behind changes to the
 * cells. Test data is written in board space, where a cell reaches 0.5 to either side of its
 * integer position, and LocalRay and the assertions convert it to world space.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class GridRaycastTests : HostFixture
{
    private readonly TestBoard _board;

    /// <summary>
    /// The four objects span 3 by 2 by 2 cells, which leaves eight empty ones for rays to cross.
    /// The transform is set before the frames run, so the pass sees the final pose.
    /// </summary>
    public GridRaycastTests()
    {
        _board = TestBoard.Begin();
        _board.AddVoxel(new Vector3Int(0, 0, 0));
        _board.AddVoxel(new Vector3Int(1, 0, 0));
        _board.AddWall(new Vector3Int(2, 0, 0));
        _board.AddVoxel(new Vector3Int(0, 1, 1));
        _board.Finish();
        var t = _board.Object.Transform;
        t.Position = new Vector3(2f, -1f, 5f);
        t.EulerAngles = new Vector3(20f, -35f, 10f);
        t.LocalScale = new Vector3(0.5f);
        TestBoard.MainCamera(new Vector3(30f, 20f, 0f), t.Position);
        Host.Step(5); // a pass has refilled the ray grid
    }

    private Ray LocalRay(Vector3 origin, Vector3 direction)
    {
        var t = _board.Object.Transform;
        return new Ray(t.TransformPoint(origin), t.TransformDirection(direction));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the slanted row the ray crosses x = -0.5 at z = -0.6, still in front of the box, and
    /// reaches z = -0.5 at x = -0.4. It therefore enters through the z face, which sets the normal.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3Int, Vector3, Vector3> Hits => new()
    {
        // local origin, local direction, hit cell, local hit point, local normal
        { new Vector3(0f, 0f, -5f), Vector3.UnitZ, new Vector3Int(0, 0, 0), new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ },
        { new Vector3(6f, 0.2f, 0.1f), -Vector3.UnitX, new Vector3Int(2, 0, 0), new Vector3(2.5f, 0.2f, 0.1f), Vector3.UnitX },
        { new Vector3(1.2f, 5f, -0.3f), -Vector3.UnitY, new Vector3Int(1, 0, 0), new Vector3(1.2f, 0.5f, -0.3f), Vector3.UnitY },
        { new Vector3(-2f, 0.3f, -2.1f), new Vector3(1f, 0f, 1f), new Vector3Int(0, 0, 0), new Vector3(-0.4f, 0.3f, -0.5f), -Vector3.UnitZ },
        // Starting inside an occupied cell reports that cell, at the origin.
        { new Vector3(1f, 0.1f, 0.2f), Vector3.UnitZ, new Vector3Int(1, 0, 0), new Vector3(1f, 0.1f, 0.2f), Vector3.UnitZ },
        // Through the empty cell beside the voxels to the one behind.
        { new Vector3(0f, 1f, -4f), Vector3.UnitZ, new Vector3Int(0, 1, 1), new Vector3(0f, 1f, 0.5f), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_reports_the_cell_and_the_world_point_and_normal_of_the_face_it_entered(
        Vector3 origin, Vector3 direction, Vector3Int cell, Vector3 point, Vector3 normal)
    {
        var t = _board.Object.Transform;
        Assert.True(_board.Grid.Raycast(LocalRay(origin, direction), out var hit, calculateHitPoint: true));

        Assert.Equal(cell, hit.CellCoordinates);
        Near(t.TransformPoint(point), hit.Point);
        Near(t.TransformDirection(normal), hit.Normal);
        // For the row that hits the wall both sides are null, since a wall fills the obstacle
        // slot.
        Assert.Same(_board.Grid.GetGridCell(cell).Targetable, hit.Cell.Targetable);

        // Without the hit point the cell is still found, but Point and Normal stay zero and must
        // not be read.
        Assert.True(_board.Grid.Raycast(LocalRay(origin, direction), out var bare, calculateHitPoint: false));
        Assert.Equal(cell, bare.CellCoordinates);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (bare.Point, bare.Normal));
    }

    public static TheoryData<Vector3, Vector3> Misses => new()
    {
        { new Vector3(0f, 5f, 0f), Vector3.UnitX },         // passes above the grid box
        { new Vector3(0f, 0f, -5f), -Vector3.UnitZ },       // the grid lies behind the ray
        { new Vector3(1f, 1f, -5f), Vector3.UnitZ },        // through the box, only empty cells
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_ray_that_meets_no_occupied_cell_reports_no_hit(Vector3 origin, Vector3 direction)
    {
        Assert.False(_board.Grid.Raycast(LocalRay(origin, direction), out var hit, calculateHitPoint: true));
        Assert.Equal(default, hit);
    }

    /// <summary>
    /// The ray stops at the first cell its grid marks as occupied and then reads the real cell; if
    /// that has been emptied, the answer is no hit, not a search further along.
    /// </summary>
    [Fact]
    public void A_cell_emptied_since_the_last_refill_ends_the_ray_with_no_hit()
    {
        var voxel = _board.Grid.GetGridCell(Vector3Int.Zero).Targetable!;
        _board.Grid.RemoveFromGrid(voxel, Vector3Int.Zero);

        Assert.False(_board.Grid.Raycast(LocalRay(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out _, calculateHitPoint: true));

        Host.Step(4); // refilled without it: the ray now goes on to nothing behind it
        Assert.False(_board.Grid.Raycast(LocalRay(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out _, calculateHitPoint: true));
        // The neighbouring voxel is still hit, so the refill dropped the removed cell and not the
        // whole content.
        Assert.True(_board.Grid.Raycast(LocalRay(new Vector3(1f, 0f, -5f), Vector3.UnitZ), out var hit, calculateHitPoint: false));
        Assert.Equal(new Vector3Int(1, 0, 0), hit.CellCoordinates);
    }
}
