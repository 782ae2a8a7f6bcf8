using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>
/// The cannon's area on a board of one 3 x 3 wall of voxels (x and y from -1 to 1, z 0) facing the camera, so every
/// voxel of it is in view: which cells a shell takes, in which order, for a hit cell and the hit face's normal in the
/// board's own space.
/// </summary>
public sealed class CannonAoEResolverTests : GameFixture
{
    private ObjectManager Board => ObjectManager.Instance!;

    private void LoadWall(Vector3Int? golden = null)
    {
        var cells = Box(new Vector3Int(-1, -1, 0), new Vector3Int(1, 1, 0));
        var layers = new List<LayerData> { Layer(0, ColorType.Red, cells.Where(c => c != golden).ToArray()) };
        if (golden is { } g) layers.Add(Layer(0, ColorType.Golden, g));
        var level = Record(layers.ToArray());
        level.rootLocalEulerAngles = Vector3.Zero;
        Host.RunOnMainThread(() =>
        {
            Load(level).OnLevelLoadedExternally();
        });
        Host.Step(8);
    }

    private BaseTargetableController At(Vector3Int cell) => GridManager.Instance!.GetGridCellContent<BaseTargetableController>(cell)!;

    private string Resolve(Vector3Int center, Vector3 localNormal, out bool resolved)
    {
        var buffer = new List<BaseTargetableController>();
        var ok = false;
        Host.RunOnMainThread(() =>
        {
            var normal = Board.CurrentObject!.Transform.TransformDirection(localNormal);
            ok = CannonAoEResolver.TryResolve(At(center), Vector3.Zero, normal, buffer);
        });
        resolved = ok;
        return string.Join(" ", buffer.Select(t => { var p = t.GetGridPositions()[0]; return $"{p.X},{p.Y}"; }));
    }

    public static TheoryData<int, int, float, float, float, string> Areas => new()
    {
        // hit cell, local normal of the hit face → the targets in order (x,y of each; the wall is z 0)
        { 0, 0, 0f, 0f, -1f, "0,0 -1,-1 -1,0 -1,1 0,-1 0,1 1,-1 1,0 1,1" },
        { 0, 0, 1f, 0f, 0f, "0,0 0,-1 0,1 -1,-1 -1,0 -1,1 1,-1 1,0 1,1" },
        { 0, 0, -1f, 0f, 0f, "0,0 0,-1 0,1 -1,-1 -1,0 -1,1 1,-1 1,0 1,1" },
        { 0, 0, 0.7071f, 0.7071f, 0f, "0,0 0,-1 0,1 -1,-1 -1,0 -1,1 1,-1 1,0 1,1" },
        { 0, 0, 0f, 0.7071f, 0.7071f, "0,0 -1,0 1,0 -1,-1 0,-1 1,-1 -1,1 0,1 1,1" },
        { -1, 1, 0f, 0f, -1f, "-1,1 -1,0 0,0 0,1" },
        { -1, 1, -1f, 0f, 0f, "-1,1 -1,0 0,0 0,1" },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_shell_takes_the_centre_its_face_ring_then_the_layers_before_and_behind_at_most_nine(int x, int y, float nx, float ny, float nz, string expected)
    {
        LoadWall();

        var area = Resolve(new Vector3Int(x, y, 0), new Vector3(nx, ny, nz), out var resolved);

        Assert.True(resolved);
        Assert.Equal(expected, area);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0)]
    [InlineData(1f, 1f, 0.5f, 0)]
    [InlineData(0.5f, 1f, 1f, 1)]
    [InlineData(0.2f, 0.5f, 1f, 2)]
    [InlineData(0f, -1f, 0f, 1)]
    [InlineData(0f, 0f, -1f, 2)]
    public void The_largest_axis_prefers_x_over_y_over_z_in_a_tie(float x, float y, float z, int axis) =>
        Assert.Equal(axis, CannonAoEResolver.LargestAbsoluteAxis(new Vector3(x, y, z)));

    [Fact]
    public void Golden_voxels_are_never_hit_neither_as_the_centre_nor_round_it()
    {
        LoadWall(golden: new Vector3Int(1, 1, 0));

        Assert.Equal("0,0 -1,-1 -1,0 -1,1 0,-1 0,1 1,-1 1,0", Resolve(Vector3Int.Zero, new Vector3(0f, 0f, -1f), out _));
        Assert.Equal(string.Empty, Resolve(new Vector3Int(1, 1, 0), new Vector3(0f, 0f, -1f), out var resolved));
        Assert.False(resolved);
    }

    [Fact]
    public void A_target_that_covers_two_cells_of_the_area_is_taken_once()
    {
        LoadWall();
        var wide = At(new Vector3Int(1, 0, 0));
        Host.RunOnMainThread(() =>
        {
            // The voxel of the cell above gives its cell up to its neighbour, which then covers both.
            var grid = GridManager.Instance!;
            grid.RemoveFromGrid(At(new Vector3Int(1, 1, 0)), new Vector3Int(1, 1, 0));
            grid.AddToGrid(wide, new Vector3Int(1, 1, 0));
        });

        var buffer = new List<BaseTargetableController>();
        Host.RunOnMainThread(() => CannonAoEResolver.TryResolve(At(Vector3Int.Zero), Vector3.Zero, Board.CurrentObject!.Transform.TransformDirection(-Vector3.UnitZ), buffer));

        Assert.Equal(8, buffer.Count);
        Assert.Single(buffer, t => ReferenceEquals(t, wide));
    }
}
