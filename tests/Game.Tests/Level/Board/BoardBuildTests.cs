/*
 * Loads small records and reads the result back from two sides, the ObjectManager's lists and the
 * GridManager's cells, which have to name the same objects. After Load the board can still stand
 * in the starting pose of its intro, so a test that measures the final pose first calls
 * OnLevelLoadedExternally, and the intro test calls StartLevelStartIntro. ClearObject ends a
 * board's life by handing its voxels and walls back to pools, which the pool tests follow by
 * loading again.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Tests.Backend;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>A level record turned into the board object: what is built, in which order, where it stands, and how it is cleared.</summary>
public sealed class BoardBuildTests : GameFixture
{
    /// <summary>
    /// The cube's centre cell is enclosed by the others, so it alone starts inactive; it is also
    /// the only green voxel.
    /// </summary>
    [Fact]
    public void A_record_becomes_voxels_and_walls_in_grid_and_build_order_with_only_the_outer_layer_shown()
    {
        var level = Cube();
        var board = Load(level);
        var grid = GridManager.Instance!;

        Assert.Equal("Object", board.CurrentObject!.Name);
        Assert.Same(grid, board.CurrentObject.GetComponent<GridManager>());
        // Every target once, in the grid's cell order (x fastest, then y, then z).
        var expectedOrder = level.LayerData.Where(l => l.colorType != ColorType.None).SelectMany(l => l.VoxelPositions)
            .OrderBy(c => c.Z).ThenBy(c => c.Y).ThenBy(c => c.X).ToArray();
        // Layers without a colour are left out because they hold no targets. Sorting by z, then y,
        // then x puts (1, 0, 0) ahead of (0, 1, 0), whichever layer each cell came from.
        Assert.Equal(expectedOrder, board.Targetables.Cast<VoxelController>().Select(v => v.Position));
        Assert.All(board.Targetables.Cast<VoxelController>(), voxel =>
        {
            Assert.Same(voxel, grid.GetGridCellContent<VoxelController>(voxel.Position));
            Assert.Same(board.CurrentObject.Transform, voxel.Transform.Parent);
            Assert.Equal(voxel.Position != Vector3Int.Zero, voxel.GameObject.ActiveSelf);
            Assert.Equal(voxel.Position.X < 0 ? ColorType.Red : voxel.Position == Vector3Int.Zero ? ColorType.Green : ColorType.Blue, voxel.ColorType);
        });
        // Walls keep the order in which their layer lists them, unlike the voxels, which follow
        // the grid.
        Assert.Equal(level.LayerData[3].VoxelPositions, board.Walls.Select(w => w.Position));
        Assert.All(board.Walls, wall =>
        {
            Assert.True(wall.GameObject.ActiveSelf);
            Assert.False(wall.IsBreaking);
            Assert.Same(wall, grid.GetGridCellContent<WallController>(wall.Position));
        });
        Assert.Empty(board.Shields);
    }

    /// <summary>
    /// Position and turn belong to the root, centre and scale to the object below it. Keeping them
    /// apart lets the root turn the whole board about one pivot.
    /// </summary>
    [Fact]
    public void The_object_hangs_under_the_turned_root_at_the_levels_place_and_scale()
    {
        var board = Load(Cube());
        // Puts the board at its final pose; otherwise the scale checked below could still be that
        // of the intro's start.
        board.OnLevelLoadedExternally();

        var root = board.objectRoot!;
        var node = board.CurrentObject!.Transform;
        // The cube fits its part of the screen, so the authored scale is kept in full and not
        // shrunk as for the tower in the next test.
        Assert.Equal(Scale * Constants.ObjectScaleMultiplier, board.ObjectBaseScale);
        Assert.Same(root, node.Parent);
        Assert.Equal(RootPosition, root.LocalPosition);
        AssertTurn(Quat.Euler(RootEuler), root.LocalRotation);
        Assert.Equal(Centre, node.LocalPosition);
        Assert.Equal(new Vector3(board.ObjectBaseScale), node.LocalScale);
    }

    /// <summary>
    /// The screen size is set before Load because the fitted scale is already checked right after
    /// it. The tower is 13 cells high, and with its root and centre at zero the loop can turn it
    /// about its own pivot.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public void A_board_too_tall_for_its_part_of_the_screen_shrinks_about_its_pivot_until_it_stays_under_the_header_and_above_the_docks_as_it_turns(int width, int height)
    {
        Host.Runtime.GetService<ScreenState>().SetSize(width, height);
        var tower = Record(Layer(0, ColorType.Red, Box(new Vector3Int(-1, -6, -1), new Vector3Int(1, 6, 1))));
        tower.rootPosition = Vector3.Zero;
        tower.rootLocalEulerAngles = Vector3.Zero;
        tower.voxelizedObjectCenterPosition = Vector3.Zero;
        var board = Load(tower);
        var camera = Camera.Main!;
        var region = VoxelVolley.Game.Art.PlayLayoutArt.BoardRegion(camera, width, height);

        Assert.True(board.ObjectBaseScale < Scale * Constants.ObjectScaleMultiplier, "the tower kept its authored scale");
        // Heights are measured along the camera's up axis from the camera's position, the same
        // terms in which the region's top and bottom are compared.
        var up = camera.Transform.Up;
        var centre = Vector3.Dot(board.objectRoot!.Position - camera.Transform.Position, up);
        // A fit that held only for the first pose would fail here: as the tower turns, its corners
        // move nearer to the camera or away, which can shift their height on screen. The 24 poses
        // cover a full turn.
        for (var turn = 0; turn < 360; turn += 15)
        {
            board.objectRoot.LocalRotation = Quat.Euler(0f, turn, 0f);
            foreach (var voxel in board.Targetables.Cast<VoxelController>())
            {
                var bounds = voxel.targetableRenderer!.Bounds;
                // Both the lowest and the highest height of a voxel's bounds are tested, so a
                // voxel whose middle fits but whose edge sticks out is caught.
                foreach (var y in new[] { bounds.Min.Y, bounds.Max.Y })
                {
                    var onScreen = Vector3.Dot(bounds.Center with { Y = y } - camera.Transform.Position, up);
                    Assert.InRange(onScreen, region.Bottom - 0.05f, region.Top + 0.05f);
                }
            }
        }

        Assert.InRange(centre, region.Bottom, region.Top);
    }

    [Fact]
    public void Clearing_gives_every_voxel_and_wall_back_to_its_pool_and_the_next_level_reuses_them()
    {
        var board = Load(Cube());
        var voxels = board.Targetables.ToHashSet();
        var walls = board.Walls.ToHashSet();
        var voxelPool = board.voxelPool!;
        // Taken while the board is out, so clearing must raise the idle count by exactly the
        // number of its voxels.
        var idleBefore = voxelPool.CountIdle;

        board.ClearObject();

        Assert.Null(board.CurrentObject);
        Assert.Empty(board.Targetables);
        Assert.Empty(board.Walls);
        Assert.Equal(idleBefore + voxels.Count, voxelPool.CountIdle);
        Assert.All(voxels, v => Assert.False(v.GameObject.ActiveSelf));
        // The grid is a component of the cleared object, so its instance has to go along with it.
        Assert.Null(GridManager.Instance);

        Load(Cube());
        // Every voxel of the first board must turn up in the second; a pool that made new ones
        // would give a lower count.
        Assert.Equal(voxels.Count, board.Targetables.Count(voxels.Contains));
        Assert.True(board.Walls.All(walls.Contains), "every pooled wall serves again");
    }

    /// <summary>
    /// The large block is 7 x 7 x 7 = 343 voxels and the cube 27. After the large board all 343
    /// stay idle; after the cube the pool is down to its initial count, so loading the large one
    /// again has to grow it a second time.
    /// </summary>
    [Fact]
    public void A_large_board_grows_the_voxel_pool_and_a_smaller_one_after_it_shrinks_it_back_to_what_it_used()
    {
        var large = Record(Layer(0, ColorType.Red, Box(new Vector3Int(-3, -3, -3), new Vector3Int(3, 3, 3))));
        var board = Load(large);
        var voxelPool = board.voxelPool!;
        Assert.Equal(343, board.Targetables.Count);
        board.ClearObject();
        Assert.Equal(343, voxelPool.CountIdle);

        var small = Load(Cube());
        Assert.Equal(27, small.Targetables.Count);
        small.ClearObject();

        // The pool keeps its made-ahead count at the least, and never more than the last board had out.
        Assert.Equal(voxelPool.InitialSpawnCount, voxelPool.CountIdle);
        Load(large);
        Assert.Equal(343, board.Targetables.Count);
        // The whole block is in layer 0, so even its enclosed voxels must be shown, including
        // those just added to the pool.
        Assert.All(board.Targetables, t => Assert.True(t.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// Both voxels are in layer 1 and would start hidden. The shield covers x 0 to 1, so the voxel
    /// at x 2 touches it and is revealed, while the one at x 5 has empty cells between and is not.
    /// </summary>
    [Fact]
    public void The_shields_and_playpens_cells_reveal_their_neighbours_from_the_start()
    {
        var level = Record(
            Layer(1, ColorType.Red, new Vector3Int(2, 0, 0), new Vector3Int(5, 0, 0)),
            Layer(1, ColorType.Blue, Box(new Vector3Int(0, -1, -1), new Vector3Int(1, 1, 1))));
        level.ShieldData =
        [
            new ShieldData
            {
                hp = 2,
                Bounds = new Bounds(new Vector3(0.5f, 0f, 0f), new Vector3(2f, 3f, 3f)),
                InnerVoxelPositions = Box(new Vector3Int(0, -1, -1), new Vector3Int(1, 1, 1)),
                hpTexts = [new HpTextData { direction = -Vector3.UnitZ, up = Vector3.UnitY }],
            },
        ];

        var board = Load(level);

        var shield = Assert.Single(board.Shields);
        Assert.Equal(2, shield.Hp);
        var next = board.Targetables.Cast<VoxelController>().Single(v => v.Position == new Vector3Int(2, 0, 0));
        var far = board.Targetables.Cast<VoxelController>().Single(v => v.Position == new Vector3Int(5, 0, 0));
        Assert.True(next.GameObject.ActiveSelf, "the voxel beside the shield is revealed");
        Assert.False(far.GameObject.ActiveSelf, "a voxel away from it stays hidden");
        Assert.Same(shield, GridManager.Instance!.GetGridCellContent<ShieldController>(Vector3Int.Zero));
    }

    /// <summary>
    /// With the flag on, the board waits at half size and 108 degrees short of its pose until the
    /// intro is started. With it off, it already stands at the authored pose, and starting the
    /// intro only reports the end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_start_intro_spins_and_grows_to_the_authored_pose_or_with_the_flag_off_is_over_at_once(bool motion)
    {
        using var game = RemoteConfigTestSupport.StartGame(flags: FakeLiveOpsClient.With((nameof(RemoteConfigManager.IsLevelStartMotionEnabled), motion ? "true" : "false")));
        var board = Load(Cube());
        var ended = 0;
        board.OnLevelStartSpinEnded += () => ended++;
        var authored = Quat.Euler(RootEuler);

        Assert.Equal(motion ? 0.5f : 1f, board.CurrentObject!.Transform.LocalScale.X / board.ObjectBaseScale, 4);
        // The extra turn is multiplied on the left, so it goes about the world's vertical axis and
        // not the root's own tilted one.
        AssertTurn(motion ? Quat.AngleAxis(-108f, Vector3.UnitY) * authored : authored, board.objectRoot!.Rotation);

        board.StartLevelStartIntro();
        Assert.Equal(motion ? 0 : 1, ended);
        Assert.Equal(motion, board.IsLevelStartSpinActive);
        // Turning by hand is locked exactly as long as the spin runs, since both would turn the
        // same root.
        Assert.Equal(!motion, CameraManager.Instance!.IsManualRotationAllowed);
        if (!motion) return;

        game.Host.StepSeconds(ObjectManager.LevelStartSpinDuration + 0.05f);
        Assert.Equal(1, ended);
        Assert.False(board.IsLevelStartSpinActive);
        Assert.True(CameraManager.Instance.IsManualRotationAllowed);
        Assert.Equal(1f, board.CurrentObject.Transform.LocalScale.X / board.ObjectBaseScale, 3);

        // A second start in the same level grows the board again, but the spin is spent.
        board.StartLevelStartIntro();
        // The end is reported at once this time, because there is no spin left to wait for; only
        // the growing runs again.
        Assert.Equal(2, ended);
        Assert.True(board.IsLevelStartScaleActive);
        Assert.False(board.IsLevelStartSpinActive);
        game.Host.Step();
        Assert.True(board.CurrentObject.Transform.LocalScale.X < board.ObjectBaseScale);
    }

    /// <summary>
    /// This path skips the intro altogether, yet the end event must still be raised once, so that
    /// whatever waits for it goes on.
    /// </summary>
    [Fact]
    public void A_level_loaded_without_a_screen_change_stands_at_its_authored_pose_and_its_spin_counts_as_ended()
    {
        var board = Load(Cube());
        var ended = 0;
        board.OnLevelStartSpinEnded += () => ended++;

        board.OnLevelLoadedExternally();

        Assert.Equal(1, ended);
        AssertTurn(Quat.Euler(RootEuler), board.objectRoot!.Rotation);
        Assert.Equal(new Vector3(board.ObjectBaseScale), board.CurrentObject!.Transform.LocalScale);
        Assert.False(board.IsLevelStartSpinActive);
        Assert.False(board.IsLevelStartScaleActive);
        Assert.True(CameraManager.Instance!.IsManualRotationAllowed);

        // A screen that ends afterwards has no intro left to play: the board keeps its size.
        EventManager.OnMainCanvasChangeEnded.Raise(MainCanvasType.InGameCore, false);
        // One frame is enough for a started intro to bring the scale below full, as the test above
        // shows, so ten would reveal one that began by mistake.
        Host.Step(10);
        Assert.Equal(new Vector3(board.ObjectBaseScale), board.CurrentObject.Transform.LocalScale);
    }

    /// <summary>
    /// Compares two turns by the angle between them with a small tolerance, as components computed
    /// along different paths differ by rounding. The message shows Euler angles because they are
    /// easier to read.
    /// </summary>
    private static void AssertTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(Quat.Angle(expected, actual) < 0.05f, $"expected {Quat.ToEuler(expected)}, got {Quat.ToEuler(actual)}");
}
