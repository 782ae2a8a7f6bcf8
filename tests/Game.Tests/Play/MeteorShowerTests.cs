/*
 * Tests the meteor shower from its plan to its end. Load sets the booster flag and loads a level;
 * if the shower is on, the plan is made and its bullets are taken within that same call, before
 * the host steps. The tests then step frame by frame and note when meteors appear, when voxels go
 * and when input is free again. Two tests call the planning methods directly, to check cluster
 * sizes and order without the timing. Voxels and meteors are queried anew at each read, so after a
 * second load they show the new level.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Meteor;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Level.Board;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The meteor shower: its planning over the board, the bullets it takes, its meteors and clusters in time, and its end with its level.</summary>
public sealed class MeteorShowerTests : GameFixture
{
    /// <summary>
    /// Length of one host step as these tests count it, 60 to the second; it serves as the unit for
    /// timing tolerances.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A fixed seed makes the random choices repeat from run to run, so a failure can be
    /// reproduced.
    /// </summary>
    public MeteorShowerTests()
        : base(new GameBootOptions { Random = new SystemRandomSource(2417) })
    {
    }

    /// <summary>
    /// Destroyed voxels stay in the list of targets, which is why the tests can count them here
    /// after they are gone.
    /// </summary>
    private static IEnumerable<VoxelController> Voxels => ObjectManager.Instance!.Targetables.OfType<VoxelController>();

    private static int Destroyed(ColorType color) => Voxels.Count(v => v.ColorType == color && v.IsDestroyed);

    /// <summary>
    /// Counts the bullets of blasters still in the queue; those of a docked blaster are left out.
    /// </summary>
    private static int QueuedBullets(ColorType color) => PlaceableManager.Instance!.PlaceablesInQueue.OfType<BlasterController>().Where(b => b.ColorType == color).Sum(b => b.CurrentBulletCount);

    private static List<MeteorController> Meteors => SceneManager.FindObjectsOfType<MeteorController>();

    /// <summary>
    /// The flag must be set before the load, since loading is what plans the shower. It is written
    /// for false as well, so a test does not depend on what the flag held before.
    /// </summary>
    private void Load(SoLevelData level, bool shower) => Host.RunOnMainThread(() =>
    {
        UIManager.Instance!.LevelStartBoosterPopup!.IsMeteorShowerBoosterActive = shower;
        LevelManager.Instance!.LoadLevel(level);
    });

    /// <summary>A board of one solid box per colour, side by side, over a queue holding each colour's bullets.</summary>
    private static SoLevelData Boxes(params (ColorType Color, Vector3Int Size)[] boxes)
    {
        var layers = new List<LayerData>();
        var columns = new List<BlasterData[]>();
        var x = 0;
        foreach (var (color, size) in boxes)
        {
            // Both corners are included, hence the minus one: a size of 3, 3, 3 gives 27 cells and
            // so 27 bullets, one for each voxel.
            var cells = BoardLevels.Box(new Vector3Int(x, 0, 0), new Vector3Int(x + size.X - 1, size.Y - 1, size.Z - 1));
            layers.Add(BoardLevels.Layer(0, color, cells));
            columns.Add([Blaster(color, cells.Length)]);
            // Leaves one empty cell between boxes: two boxes 4 wide fill x 0 to 3 and 5 to 8.
            x += size.X + 1;
        }

        var level = BoardLevels.Record(layers.ToArray());
        level.BlasterData = columns.ToArray();
        return level;
    }

    /// <summary>
    /// The share is 15 percent, rounded half to even: 10 gives 1.5 and so 2, 30 gives 4.5 and so 4,
    /// 3 gives 0.45 and so none. Voxels switched off still count towards the share, as 200 with 50
    /// off gives 30, but they are not chosen.
    /// </summary>
    public static TheoryData<int, int, int> PlanRows => new()
    {
        // voxels on the board, of which switched off → voxels selected
        { 5, 0, 1 },
        { 10, 0, 2 },
        { 30, 0, 4 },
        { 200, 50, 30 },
        { 343, 0, 51 },
        { 3, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PlanRows))]
    public void A_shower_plans_15_percent_of_the_targets_in_clusters_of_a_centre_and_at_most_48_near_neighbours(int voxels, int switchedOff, int selected)
    {
        var side = voxels == 343 ? 7 : 1;
        // Loaded with the shower off, so that the load itself plans nothing and the board is whole
        // when the test calls the planner.
        Load(voxels == 343 ? Boxes((ColorType.Red, new Vector3Int(7, 7, 7))) : WithBoard(Queue(4, [Blaster()]), (ColorType.Red, voxels)), shower: false);
        var selection = new List<VoxelController>();
        var sizes = new List<int>();
        var off = new HashSet<VoxelController>();
        Host.RunOnMainThread(() =>
        {
            foreach (var voxel in Voxels.Skip(3).Take(switchedOff))
            {
                voxel.GameObject.SetActive(false);
                off.Add(voxel);
            }

            // Fills both lists: the selection holds the clusters one after another, centre first,
            // and sizes tells how many entries belong to each.
            MeteorShowerManager.PlanClusters(ObjectManager.Instance!.Targetables, GridManager.Instance!, MeteorShowerManager.BuildClusterOffsets(), selection, sizes);
        });

        Assert.Equal(voxels, ObjectManager.Instance!.Targetables.Count);
        Assert.Equal(selected, selection.Count);
        Assert.Equal(selected, sizes.Sum());
        Assert.Equal(selection.Count, selection.Distinct().Count());
        Assert.DoesNotContain(selection, off.Contains);
        Assert.All(sizes, size => Assert.InRange(size, 1, 49));
        // Of the 51 voxels the first cluster takes a centre and 48 neighbours, which leaves 2.
        // This holds for any centre, since even a corner voxel of the cube has 63 others within 3
        // cells.
        if (side == 7) Assert.Equal([49, 2], sizes);
        var start = 0;
        // Walks the flat selection cluster by cluster, with start at each centre. Reach is
        // measured per axis, so neighbours fill a cube, while their order goes by squared
        // distance, which must not fall.
        foreach (var size in sizes)
        {
            var centre = selection[start].Position;
            var cluster = selection.GetRange(start, size);
            Assert.All(cluster, v => Assert.True(Math.Abs(v.Position.X - centre.X) <= 3 && Math.Abs(v.Position.Y - centre.Y) <= 3 && Math.Abs(v.Position.Z - centre.Z) <= 3, $"{v.Position} lies beyond the reach of {centre}"));
            var lengths = cluster.Skip(1).Select(v => (v.Position - centre) is var d ? d.X * d.X + d.Y * d.Y + d.Z * d.Z : 0).ToList();
            Assert.Equal(lengths.Order(), lengths);
            start += size;
        }
    }

    /// <summary>
    /// A cube of 7 by 7 by 7 cells without its centre gives 342. The corner 3, 3, 3 belongs to it
    /// though its squared distance is 27. The six cells at distance 1 are those that share a face
    /// with the centre.
    /// </summary>
    [Fact]
    public void The_cluster_offsets_are_the_342_cells_within_3_of_the_centre_nearest_first()
    {
        var offsets = MeteorShowerManager.BuildClusterOffsets();

        Assert.Equal(342, offsets.Length);
        Assert.Equal(342, offsets.Distinct().Count());
        Assert.DoesNotContain(Vector3Int.Zero, offsets);
        Assert.All(offsets, o => Assert.True(Math.Max(Math.Abs(o.X), Math.Max(Math.Abs(o.Y), Math.Abs(o.Z))) <= 3));
        var lengths = offsets.Select(o => o.X * o.X + o.Y * o.Y + o.Z * o.Z).ToList();
        Assert.Equal(lengths.Order(), lengths);
        Assert.Equal(6, lengths.Count(l => l == 1));
    }

    [Fact]
    public void The_shower_takes_the_bullets_at_once_launches_a_second_later_0_2_s_apart_and_keeps_input_blocked_until_its_last_voxel()
    {
        // Voxels four cells apart: every cluster is its centre alone, so six meteors come.
        var cells = Enumerable.Range(0, 40).Select(i => new Vector3Int(4 * (i % 8), 4 * (i / 8), 0)).ToArray();
        var level = BoardLevels.Record(BoardLevels.Layer(0, ColorType.Red, cells.Take(24).ToArray()), BoardLevels.Layer(0, ColorType.Blue, cells.Skip(24).ToArray()));
        level.BlasterData = [[Blaster(ColorType.Red, 24)], [Blaster(ColorType.Blue, 16)]];
        var loadedAt = 0f;
        Host.RunOnMainThread(() => loadedAt = Time.TimeSinceStart);
        Load(level, shower: true);
        // Read before the first step: 15 percent of 40 is 6, so 34 bullets are left while every
        // voxel still stands.
        var bulletsAtPlanning = new[] { ColorType.Red, ColorType.Blue }.ToDictionary(c => c, QueuedBullets);

        Assert.True(UIInputBlocker.Instance!.IsInputBlocked);
        Assert.Equal(40 - 6, bulletsAtPlanning.Values.Sum());
        Assert.DoesNotContain(Voxels, v => v.IsDestroyed);
        var launches = new List<float>();
        var firstDestruction = -1f;
        var lastDestruction = -1f;
        var unblockedAt = -1f;
        var seen = new HashSet<MeteorController>();
        var front = PlaceableManager.Instance!.GetFrontBlaster(0)!;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            // Half a second in, ahead of the first launch, input is blocked, so this tap must not
            // dock the blaster; the same tap works after the shower.
            if (frame == 30) PlayKit.Tap(Host, front);
            Host.Step();
            var time = Time.TimeSinceStart - loadedAt;
            foreach (var meteor in Meteors)
            {
                // Add returns true only the first time a meteor is met, so each gives a single
                // launch time.
                if (seen.Add(meteor)) launches.Add(time);
            }

            var destroyed = Voxels.Count(v => v.IsDestroyed);
            if (destroyed > 0 && firstDestruction < 0f) firstDestruction = time;
            if (destroyed == 6 && lastDestruction < 0f) lastDestruction = time;
            if (!UIInputBlocker.Instance.IsInputBlocked && unblockedAt < 0f) unblockedAt = time;
        }

        Assert.Null(front.CurrentDock);
        // Launches are due at 1.0, 1.2 and so on up to 2.0 s. Comparing the whole sequence also
        // proves that exactly six came.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => 1f + 0.2f * i), launches, (a, b) => MathF.Abs(a - b) < 1.5f * Frame);
        Assert.True(firstDestruction > 1f, $"a voxel went at {firstDestruction} s");
        Assert.InRange(lastDestruction, launches[^1], launches[^1] + 1f);
        // Input comes back in the very frame in which the sixth voxel goes.
        Assert.Equal(lastDestruction, unblockedAt, 0.0001f);
        Assert.Equal(6, Voxels.Count(v => v.IsDestroyed));
        // The bullets were taken by colour for the voxels chosen, so each colour's bullets after
        // planning equal the voxels it has left at the end.
        foreach (var color in bulletsAtPlanning.Keys) Assert.Equal(Voxels.Count(v => v.ColorType == color) - Destroyed(color), bulletsAtPlanning[color]);
        Assert.Empty(Meteors);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
        PlayKit.Tap(Host, front);
        Assert.NotNull(front.CurrentDock);
    }

    [Fact]
    public void A_cluster_goes_centre_first_then_its_neighbours_nearest_first_evenly_over_its_share_of_3_s()
    {
        Load(Boxes((ColorType.Red, new Vector3Int(6, 6, 1))), shower: true);
        var order = new List<(VoxelController Voxel, int Frame)>();
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            Host.Step();
            // Notes each voxel in the first frame in which it is seen destroyed, which gives the
            // order and the spacing.
            foreach (var voxel in Voxels.Where(v => v.IsDestroyed && order.All(o => o.Voxel != v)).ToList()) order.Add((voxel, frame));
        }

        // 36 targets: 5 voxels in one cluster (round-half-even of 5.4), whose window is the whole 3 s.
        Assert.Equal(5, order.Count);
        var centre = order[0].Voxel.Position;
        var lengths = order.Select(o => (o.Voxel.Position - centre) is var d ? d.X * d.X + d.Y * d.Y + d.Z * d.Z : 0).ToList();
        Assert.Equal(lengths.Order(), lengths);
        var first = order[0].Frame;
        // 180 frames shared by 5 voxels puts 36 between them, so the last goes about 144 frames
        // after the centre.
        for (var k = 1; k < 5; k++) Assert.InRange(order[k].Frame - first, 36 * k - 2, 36 * k + 2);
    }

    [Fact]
    public void Each_meteor_flies_in_its_depth_plane_to_where_its_voxel_is_seen_and_its_cluster_starts_to_go_at_0_8_of_the_flight()
    {
        // Four targets give 0.6, rounded to 1, so there is a single meteor with a single voxel to
        // follow.
        Load(Boxes((ColorType.Red, new Vector3Int(2, 2, 1))), shower: true);
        // Stops two frames short of the one-second delay to show that nothing launches early.
        Host.StepSeconds(1f - 2 * Frame);
        Assert.Empty(Meteors);
        Host.StepUntil(() => Meteors.Count > 0, 5);
        var meteor = Assert.Single(Meteors);
        Assert.InRange(meteor.Transform.LocalScale.X, MeteorController.MinScale, MeteorController.MaxScale);
        var depth = meteor.visibleTargetSpawnZ;
        Assert.Equal(depth, meteor.Transform.Position.Z, 4);

        var frames = 0;
        var destroyedAt = -1;
        while (!meteor.HasImpacted && frames < 600)
        {
            var before = meteor.Transform.Position;
            Host.Step();
            frames++;
            if (destroyedAt < 0 && Voxels.Any(v => v.IsDestroyed)) destroyedAt = frames;
            if (meteor.HasImpacted) break;
            Assert.Equal(depth, meteor.Transform.Position.Z, 4);
            // A step may not exceed speed times frame time; the factor 1.001 only absorbs
            // rounding.
            Assert.True((meteor.Transform.Position - before).Length() <= meteor.meteorTravelSpeed * Frame * 1.001f);
        }

        Assert.True(meteor.HasImpacted);
        // The voxel goes before the meteor lands: in a flight of 50 frames, between frames 38 and
        // 42.
        Assert.InRange(destroyedAt, 0.8f * frames - 2, 0.8f * frames + 2);
        Assert.False(meteor.meteorVisual!.ActiveSelf);
        var target = Assert.Single(Voxels, v => v.IsDestroyed);
        // The meteor keeps its own depth and does not end at the voxel's position in the world, so
        // the two are compared on the screen, within 2 pixels.
        var seen = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        var hit = Camera.Main.WorldToScreenPoint(meteor.Transform.Position);
        Assert.True(MathF.Abs(seen.X - hit.X) < 2f && MathF.Abs(seen.Y - hit.Y) < 2f, $"the meteor burst at {hit}, its voxel is seen at {seen}");
        Host.StepSeconds(2f + Frame);
        Assert.False(meteor.IsAlive());
    }

    public static TheoryData<string> Leavings => new() { "retry", "next level", "quit" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void Leaving_the_level_during_a_shower_stops_it_so_nothing_of_the_next_level_is_destroyed(string leaving)
    {
        var level = Boxes((ColorType.Red, new Vector3Int(4, 4, 2)), (ColorType.Blue, new Vector3Int(4, 4, 2)));
        Load(level, shower: true);
        Host.StepSeconds(1.1f);
        Assert.NotEmpty(Meteors);
        var destroyedBefore = Voxels.Count(v => v.IsDestroyed);
        // 64 targets give 9.6, so 10 voxels are planned. Fewer than 9 gone means some are still
        // due, and a shower that ran on would show.
        Assert.True(destroyedBefore < 9, $"{destroyedBefore} voxels already went");

        switch (leaving)
        {
            case "retry":
                // The next level loads without a shower, so any voxel lost in it would be the work
                // of the old one.
                Load(level, shower: false);
                break;
            case "next level":
                Load(Boxes((ColorType.Blue, new Vector3Int(6, 6, 2))), shower: false);
                break;
            default:
                Host.RunOnMainThread(LevelManager.Instance!.ClearCurrentLevel);
                break;
        }

        Host.Step();
        Assert.Empty(Meteors);
        Assert.False(UIInputBlocker.Instance!.IsInputBlocked);
        // Six seconds outlast the 3 s over which a cluster goes, so late destructions would have
        // come by then.
        Host.StepSeconds(6f);

        Assert.Empty(Meteors);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
        if (leaving != "quit") Assert.DoesNotContain(Voxels, v => v.IsDestroyed || !v.GameObject.ActiveSelf);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Without_the_pre_booster_or_with_too_few_targets_no_meteor_comes_and_no_bullet_goes()
    {
        // These 27 targets would be enough for 4 voxels, so here it is the flag alone that keeps
        // the meteors away.
        Load(Boxes((ColorType.Red, new Vector3Int(3, 3, 3))), shower: false);
        Host.StepSeconds(3f);
        Assert.Empty(Meteors);
        Assert.Equal(27, QueuedBullets(ColorType.Red));

        // Now the flag is on, but 3 targets give 0.45, rounded to none: the plan is empty, and
        // input must not be blocked for a shower that never comes.
        Load(Boxes((ColorType.Red, new Vector3Int(3, 1, 1))), shower: true);
        Assert.False(UIInputBlocker.Instance!.IsInputBlocked);
        Host.StepSeconds(3f);
        Assert.Empty(Meteors);
        Assert.Equal(3, QueuedBullets(ColorType.Red));
        Assert.DoesNotContain(Voxels, v => v.IsDestroyed);
    }
}
