/*
 * Drives the board manager through wall and voxel destruction and checks what is left after
 * simulated time. Tests build a small record with BoardLevels, load it through LoadShown, call the
 * board or raise the win event, then step the host so that delays and scale animations can play
 * out. Hammer and propeller work has two phases: a Mark call claims its targets at once, and a
 * Break call later takes that list and removes them visibly. State is checked between the phases
 * as well as after them, so the order of calls and frame steps matters.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>The hammer's, the propeller's and the win sequence's operations on the board's walls and voxels.</summary>
public sealed class BoardOperationsTests : GameFixture
{
    private ObjectManager Board => ObjectManager.Instance!;

    /// <summary>
    /// Load stops after Initialize, so the manager is told here that the level is loaded, and five
    /// frames pass before a test acts on the board.
    /// </summary>
    private ObjectManager LoadShown(SoLevelData level)
    {
        var board = Load(level);
        board.OnLevelLoadedExternally();
        Host.Step(5);
        return board;
    }

    [Fact]
    public void The_win_sequence_breaks_walls_from_the_outside_in_each_at_its_delay()
    {
        LoadShown(Record(Layer(0, ColorType.None, Box(new Vector3Int(0, 0, 0), new Vector3Int(4, 0, 0)))));
        var broken = new Dictionary<float, float>();
        // The effect's position is in world space while the board is placed, scaled and turned, so
        // it is taken back into the board object's own space. Rounding absorbs float error and
        // leaves the cell's x, 0 to 4, as the key.
        EventManager.OnWallDestructionParticleRequested += position => broken[MathF.Round(Board.CurrentObject!.Transform.InverseTransformPoint(position).X)] = Time.TimeSinceStart;

        EventManager.OnWinSequenceStarted.Raise();
        Host.StepSeconds(Board.wallDestroyDuration + 0.1f);

        // Delay = duration x (1 - (r / R)^2): the wall at the far end first, the one at the origin last.
        foreach (var (x, delay) in new[] { (3f, 0.4375f), (2f, 0.75f), (1f, 0.9375f), (0f, 1f) })
        {
            // Times are relative to wall 4, which lies at the full radius and so has delay 0. With
            // R = 4, wall 3 gives 1 - 9/16 = 0.4375 and wall 1 gives 1 - 1/16 = 0.9375. The
            // expected values are these bare fractions, so they hold for a duration of one second.
            // One frame of slack either way covers the stepping.
            Assert.InRange(broken[x] - broken[4f], delay - 1f / 60f, delay + 1f / 60f);
        }
    }

    [Theory]
    [InlineData(300, 300)]
    [InlineData(513, 512)]
    [InlineData(1000, 512)]
    public void The_win_sequence_spreads_at_most_about_512_destruction_effects_over_its_walls(int wallCount, int effects)
    {
        // The box holds 25 x 25 x 2 = 1250 cells, enough for the largest case of 1000.
        var cells = Box(new Vector3Int(0, 0, 0), new Vector3Int(24, 24, 1)).Take(wallCount).ToArray();
        LoadShown(Record(Layer(0, ColorType.None, cells)));
        var played = new List<Vector3>();
        EventManager.OnWallDestructionParticleRequested += played.Add;

        EventManager.OnWinSequenceStarted.Raise();
        // A wall that starts to break at the very end of the duration still needs its shrink time
        // before it is switched off.
        Host.StepSeconds(Board.wallDestroyDuration + WallController.ScaleDownDuration + 0.1f);

        Assert.Equal(effects, played.Count);
        Assert.All(Board.Walls, wall => Assert.True(wall.IsBreaking));
        Assert.All(Board.Walls, wall => Assert.False(wall.GameObject.ActiveSelf));
        // Spread evenly over the list: no long run of walls without an effect.
        var indices = Board.Walls.Select((wall, i) => (wall, i)).Where(p => played.Contains(p.wall.Transform.Position)).Select(p => p.i).ToArray();
        // The division rounds up, so the largest allowed gap is 1 + 1 = 2 for 300 walls and 2 + 1
        // = 3 for 513 or 1000. DefaultIfEmpty keeps Max from throwing when there are no
        // neighbouring pairs.
        Assert.True(indices.Zip(indices.Skip(1), (a, b) => b - a).DefaultIfEmpty(1).Max() <= (wallCount + 511) / 512 + 1);
    }

    [Fact]
    public void A_hammer_never_picks_a_wall_the_win_sequence_has_broken()
    {
        LoadShown(Cube());
        var target = Board.GetClosestWall();
        Assert.NotNull(target);

        EventManager.OnWinSequenceStarted.Raise();

        // No frame has run since the event, so walls whose delay is still pending must already be
        // out of the hammer's reach.
        Assert.Null(Board.GetClosestWall());
        Assert.Null(Board.MarkWallsToBreakByHammer(target, 3));
        Host.StepSeconds(2f);
        Assert.Null(Board.GetClosestWall());
        Assert.Null(Board.MarkWallsToBreakByHammer(target, 3));
        Assert.All(Board.Walls, wall => Assert.False(wall.GameObject.ActiveSelf, "a broken wall stays gone"));
    }

    [Fact]
    public void A_hammer_marks_every_wall_not_already_breaking_shown_or_not()
    {
        LoadShown(Record(Layer(0, ColorType.None, Box(new Vector3Int(0, 0, 0), new Vector3Int(3, 0, 0)))));
        var walls = Board.Walls.ToArray();
        // Switching the object off hides the wall without breaking it, so it must still be marked.
        // Asking for 10 of 4 walls yields all 4.
        walls[1].GameObject.SetActive(false);

        var marked = Board.MarkWallsToBreakByHammer(walls[0], 10)!;

        Assert.Equal(walls.ToHashSet(), marked.ToHashSet());
    }

    [Fact]
    public void A_hammer_marks_the_nearest_free_walls_and_breaks_them_outward_from_its_target()
    {
        LoadShown(Record(Layer(0, ColorType.None, Box(new Vector3Int(0, 0, 0), new Vector3Int(5, 0, 0)))));
        var walls = Board.Walls.ToArray();
        var target = walls[2];
        var breaking = new List<Vector3>();
        EventManager.OnWallDestructionParticleRequested += breaking.Add;

        var marked = Board.MarkWallsToBreakByHammer(target, 3)!;

        Assert.Equal(target, marked[0]);
        // Walls 1 and 3 are both one cell from the target, so their order is left open and they
        // are compared as a set.
        Assert.Equal(new[] { walls[1], walls[3] }.ToHashSet(), marked.Skip(1).ToHashSet());
        Assert.All(marked, wall => Assert.True(wall.IsBreaking));
        // Marking claims walls: with 1, 2 and 3 taken, only 0, 4 and 5 are left for a second
        // hammer.
        Assert.Equal(3, Board.MarkWallsToBreakByHammer(walls[5], 10)!.Count); // more than the free walls: all of them

        Board.BreakWallsByHammer(target, marked, 1f);
        // The break call takes its three walls off the list before any frame runs. The three
        // claimed by the second hammer stay listed, since nothing has broken them.
        Assert.Equal(3, Board.Walls.Count);
        var swell = 0f;
        // The swell is only a passing phase of the animation, so the peak over the frames is kept
        // instead of one sample.
        for (var frame = 0; frame < 30; frame++)
        {
            Host.Step();
            swell = MathF.Max(swell, target.Transform.LocalScale.X);
        }

        Assert.Equal(WallController.ScaleUpTo, swell, 1); // the struck wall swells at once...
        Host.StepSeconds(1.3f);
        Assert.Equal(3, breaking.Count); // ...and every marked wall has played its effect
        Assert.All(marked, wall => Assert.False(wall.GameObject.ActiveSelf));
        Assert.All(marked, wall => Assert.Null(GridManager.Instance!.GetGridCellContent<WallController>(wall.Position)));
    }

    [Fact]
    public void A_hammer_on_a_single_wall_breaks_it_at_once()
    {
        LoadShown(Record(Layer(0, ColorType.None, Vector3Int.Zero)));
        var wall = Board.Walls[0];

        Board.BreakWallsByHammer(wall, Board.MarkWallsToBreakByHammer(wall, 1), 1f);
        Host.Step(3);

        // The wall has left the board's list while its object is still swelling on screen.
        Assert.True(wall.Transform.LocalScale.X > 1f);
        Assert.Empty(Board.Walls);
    }

    [Fact]
    public void The_propeller_aims_apart_from_active_targets_and_falls_back_to_the_nearest_voxel()
    {
        LoadShown(Record(Layer(0, ColorType.Red, Box(new Vector3Int(-8, 0, 0), new Vector3Int(8, 0, 0)))));
        var first = Board.GetClosestVoxel()!;

        Assert.Null(Board.MarkVoxelsToDestroyByPropeller(first, 0)); // nothing to mark, but the target is registered
        var second = Board.GetClosestVoxel()!;
        Assert.NotSame(first, second);
        Assert.True(Board.IsFarFromActivePropellerTargets(second.Position, Board.minPropellerTargetSeparation * Board.minPropellerTargetSeparation));

        // With every voxel near some target, the nearest of all is taken.
        Board.minPropellerTargetSeparation = 100f;
        // The row is only 16 cells long, so no voxel is 100 away from the active target. The first
        // voxel was never destroyed, because zero voxels were marked, and so it can be chosen
        // again.
        Assert.Same(first, Board.GetClosestVoxel());
    }

    [Fact]
    public void Two_propellers_on_one_voxel_register_it_twice_and_each_arrival_drops_one()
    {
        LoadShown(Record(Layer(0, ColorType.Blue, Box(new Vector3Int(-3, 0, 0), new Vector3Int(3, 0, 0)))));
        var target = Board.Targetables.Cast<VoxelController>().Single(v => v.Position == Vector3Int.Zero);
        var near = target.Position + new Vector3Int(1, 0, 0);

        var marked = Board.MarkVoxelsToDestroyByPropeller(target, 3)!;
        Board.MarkVoxelsToDestroyByPropeller(target, 0);

        Assert.Equal(3, marked.Count);
        Assert.Same(target, marked[0]);
        Assert.All(marked, voxel => Assert.True(voxel.IsDestroyed));
        Assert.All(marked, voxel => Assert.True(voxel.GameObject.ActiveSelf, "the logical hits land first; the voxels go when the propeller arrives"));
        Board.BreakVoxelsByPropeller(target, marked);
        // The neighbour is one cell away, squared distance 1 against the limit of 4, and the
        // second registration still holds after the first arrival.
        Assert.False(Board.IsFarFromActivePropellerTargets(near, 4f));
        // A propeller that marked nothing arrives with a null list and must still drop its
        // registration.
        Board.BreakVoxelsByPropeller(target, null);
        Assert.True(Board.IsFarFromActivePropellerTargets(near, 4f));
        Host.StepSeconds(0.5f);
        Assert.All(marked, voxel => Assert.False(voxel.GameObject.ActiveSelf));
    }

    [Fact]
    public void Every_operation_returns_at_once_when_no_level_is_built()
    {
        ClearLevel();
        var board = Board;
        Assert.Null(board.GetClosestWall());
        Assert.Null(board.GetClosestVoxel());
        Assert.Null(board.MarkVoxelsToDestroyByPropeller(null, 3));
        board.DestroyAllWalls();
        board.RotateObjectManually(new Vector2(50f, 50f));
        Assert.Null(board.CurrentObject);
    }
}
