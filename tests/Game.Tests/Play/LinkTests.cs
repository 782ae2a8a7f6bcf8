/*
 * Exercises the three links that tie queued blasters down or together: ice, chains and ropes. Each
 * test describes blasters as data, links them, loads them as columns of a queue and looks up the
 * live blaster for a piece of data with Of. Time then moves only as the host is stepped, so delays
 * are probed just before and just after they run out. Most of the changes are set off by a blaster
 * leaving a column, a few by direct calls on a blaster.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Ice, chains and ropes, driven by blasters leaving the queue one after another.</summary>
public sealed class LinkTests : QueueFixture
{
    /// <summary>
    /// The iced blaster stands second in column 0, which loses nobody, while the leavers all come
    /// from column 1, so distance from the ice does not matter. With ice 3 the health reads 2, then
    /// 1, and the third leaver breaks it. With ice 1 the loop is skipped and the first leaver
    /// breaks it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Ice_wears_down_by_one_per_leaving_blaster_anywhere_and_breaks_with_the_last(int ice)
    {
        var iced = new BlasterData { color = ColorType.Red, bulletCount = 2, iceHp = ice };
        Load(Queue(5, [Blaster(), iced], [Blaster(), Blaster(), Blaster(), Blaster()]));
        var blaster = Of(iced);
        var block = blaster.iceObject!;

        for (var leaver = 1; leaver < ice; leaver++)
        {
            LeaveColumn(1);
            Host.StepSeconds(0.3f);
            Assert.True(blaster.IsIced, $"still iced after leaver {leaver}");
            Assert.Equal(ice - leaver, blaster.IceHealth);
            Assert.Equal((ice - leaver).ToString(System.Globalization.CultureInfo.InvariantCulture), blaster.iceHealthText!.Value);
            Assert.True(block.ActiveSelf);
            Assert.False(blaster.IsSelfPlaceable(true));
        }

        LeaveColumn(1);
        // The state changes at once, but the block stays visible until its shrink time has passed;
        // code that asks whether the blaster is iced must not go by the block.
        Assert.False(blaster.IsIced);
        Assert.True(block.ActiveSelf, "the ice shrinks away first");
        Host.StepSeconds(BlasterIce.IceShrinkDuration + 0.05f);
        Assert.False(block.ActiveSelf);
        Assert.True(blaster.bulletCountText!.GameObject.ActiveSelf);
        Assert.True(blaster.IsSelfPlaceable(true));
    }

    [Fact]
    public void Chains_in_rows_0_and_1_break_a_quarter_second_after_both_stand_in_front_and_free_them_0_8_s_later()
    {
        var a = Blaster();
        var b = Blaster();
        Chain(a, b);
        Load(Queue(5, [a], [Blaster(), b], [Blaster()]));
        var first = Of(a);
        var second = Of(b);

        // Column 2 moves neither chained blaster: the second still stands in row 1, so nothing may
        // start to break.
        LeaveColumn(2);
        Host.StepSeconds(0.5f);
        Assert.All(first.ChainConnections.Concat(second.ChainConnections), c => Assert.False(c.IsBreaking));

        LeaveColumn(1);
        Assert.Equal(0, second.Row);
        // Four probes follow, each 0.05 s from a deadline: before and after the break delay, then
        // before and after the release delay, which runs from the start of the break.
        Host.StepSeconds(BlasterLinks.ChainBreakDelay - 0.05f);
        Assert.All(first.ChainConnections.Concat(second.ChainConnections), c => Assert.False(c.IsBreaking));
        Host.StepSeconds(0.1f);
        Assert.All(first.ChainConnections.Concat(second.ChainConnections), c => Assert.True(c.IsBreaking));
        Host.StepSeconds(BlasterLinks.ChainReleaseDelay - 0.1f);
        // Breaking chains still hold their blasters, so neither can be placed until the release.
        Assert.True(first.IsChainConnected && second.IsChainConnected);
        Assert.False(first.IsPlaceable());
        Host.StepSeconds(0.1f);
        Assert.False(first.IsChainConnected || second.IsChainConnected);
        Assert.True(first.IsPlaceable() && second.IsPlaceable());
        Host.StepSeconds(1f);
        Assert.DoesNotContain(first.ChainConnections, c => c.IsAlive());
    }

    [Fact]
    public void Breaking_the_chains_twice_breaks_each_chain_once_and_frees_them_on_the_first_call_s_time()
    {
        var a = Blaster();
        var b = Blaster();
        Chain(a, b);
        Load(Queue(5, [a], [b]));
        var first = Of(a);
        var chain = first.ChainConnections[0];
        // A copy of the list, so that the same links can be compared after the second call and
        // checked for their end once the chain is gone.
        var links = chain.SpawnedChains.ToList();
        Assert.NotEmpty(links);

        Host.RunOnMainThread(() => first.BreakChains(true));
        Host.StepSeconds(0.4f);
        // The second call comes from the other end of the same chain, 0.4 s into the break. It
        // must neither respawn links nor start the release time again.
        Host.RunOnMainThread(() => Of(b).BreakChains(true));
        Assert.Equal(links, chain.SpawnedChains);
        Host.StepSeconds(ChainConnectionController.HeatDuration);
        Assert.False(first.IsChainConnected);
        Host.StepSeconds(1.5f);
        Assert.False(chain.IsAlive());
        Assert.All(links, link => Assert.False(link.IsAlive()));
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// With a break after 0.25 s and a release 0.8 s later, at 1.05 s, the three retries fall
    /// before the break, during it and just before the release.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    public void A_retry_while_chains_break_leaves_the_next_attempt_s_chains_untouched(float retryAfter)
    {
        var a = Blaster();
        var b = Blaster();
        Chain(a, b);
        var level = Queue(5, [a], [b], [Blaster()]);
        Load(level);
        LeaveColumn(2);
        Host.StepSeconds(retryAfter);

        // Loading the same data again makes new blasters, so they are looked up afresh. Both stand
        // in front, but no blaster leaves after this load, so a chain that breaks within the 3 s
        // could only be hit by a timer left from the first attempt.
        Load(level);
        var first = Of(a);
        var second = Of(b);
        Host.StepSeconds(3f);

        Assert.True(first.IsChainConnected && second.IsChainConnected);
        Assert.All(first.ChainConnections.Concat(second.ChainConnections), c => Assert.True(c.IsAlive() && !c.IsBreaking));
        Assert.NotEmpty(first.ChainConnections[0].SpawnedChains);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(0.35f)]
    [InlineData(0.8f)]
    [InlineData(1.55f)]
    [InlineData(3.0f)]
    public void Chain_links_and_rope_length_follow_the_distance_between_the_blasters(float apart)
    {
        var a = Blaster();
        var b = Blaster();
        var c = Blaster();
        var d = Blaster();
        Chain(a, b);
        Rope(c, d);
        Load(Queue(5, [a, c], [b, d]));
        var chained = Of(b);
        var roped = Of(d);
        // The blasters are moved by hand, and one step lets chain and rope adjust to the new
        // distance.
        chained.Transform.Position = Of(a).Transform.Position + new Vector3(apart, 0f, 0f);
        roped.Transform.Position = Of(c).Transform.Position + new Vector3(apart, 0f, 0f);
        Host.Step();

        var chain = Of(a).ChainConnections.Single();
        var chainFrom = chain.connectionTransform!.Position;
        var linkDistance = Vector3.Distance(chainFrom, chained.connectionJoint!.Position);
        // One link per full 0.1 of distance between the two joints. For 0.35 apart that is about
        // 3; the range below allows one link more or less, as the joints need not lie exactly as
        // far apart as the blasters.
        Assert.Equal((int)MathF.Floor(linkDistance / 0.1f), chain.SpawnedChains.Count);
        Assert.InRange(chain.SpawnedChains.Count, (int)(apart * 10f) - 1, (int)(apart * 10f) + 1);
        // Both blasters hold a connection, but only one end spawns links, so the chain is not
        // built twice.
        Assert.Empty(Of(b).ChainConnections.Single().SpawnedChains);

        var rope = Of(c).Connections.Single();
        var ropeDistance = Vector3.Distance(rope.connectionTransform!.Position, roped.blasterVisual!.Position);
        // The rope is one stretched piece: its Z scale is the distance times 3.55, so 0.8 apart
        // gives about 2.84.
        Assert.Equal(ropeDistance * 3.55f, rope.connectionTransform.LocalScale.Z, 3);
        Assert.InRange(rope.connectionTransform.LocalScale.Z, (apart - 0.15f) * 3.55f, (apart + 0.15f) * 3.55f);
    }

    /// <summary>
    /// Each chain lies wholly within one column, so a leaver in column 0 can reach only the first.
    /// The offset is read 0.07 s in, while it swings, and at 1.17 s, when it must be exactly zero
    /// again and not merely small.
    /// </summary>
    [Fact]
    public void A_placeable_leaving_a_column_swings_the_chains_standing_in_that_column_only()
    {
        var a = Blaster();
        var b = Blaster();
        Chain(a, b);
        var c = Blaster();
        var d = Blaster();
        Chain(c, d);
        Load(Queue(5, [Blaster(), a, b], [Blaster(), c, d]));
        var swungChain = Of(a).ChainConnections.Single(x => x.ShouldSpawnChains);
        var stillChain = Of(c).ChainConnections.Single(x => x.ShouldSpawnChains);

        LeaveColumn(0);
        Host.StepSeconds(0.07f);

        Assert.NotEqual(0f, swungChain.SwingOffset(Time.TimeSinceStart));
        Assert.Equal(0f, stillChain.SwingOffset(Time.TimeSinceStart));
        Host.StepSeconds(1.1f);
        Assert.Equal(0f, swungChain.SwingOffset(Time.TimeSinceStart));
    }

    [Fact]
    public void A_roped_partner_waiting_empty_in_its_dock_dies_and_frees_the_dock_when_the_other_is_emptied_from_outside()
    {
        var lone = Blaster(ColorType.Red, 1);
        var partner = Blaster(ColorType.Green, 3);
        Rope(lone, partner);
        // The one red voxel uses up the lone blaster's only bullet. Nothing green is on the board,
        // so its partner keeps all three bullets and the emptied blaster has to wait in its dock.
        Load(WithBoard(Queue(5, [lone], [partner]), (ColorType.Red, 1), (ColorType.Yellow, 4)));
        var waiting = Of(lone);
        var other = Of(partner);
        var placed = false;
        Host.RunOnMainThread(() => placed = VoxelVolley.Game.Play.Docks.DockManager.Instance!.TryPlaceBlaster(waiting));
        Assert.True(placed);
        Host.StepSeconds(3f);
        Assert.True(waiting.IsPlacedToDock && !waiting.IsDestroyed);
        Assert.Equal(0, waiting.CurrentBulletCount);
        // Kept now, because the dock must still be checked after its blaster has died.
        var dock = waiting.CurrentDock!;

        Host.RunOnMainThread(() => other.ConsumeBulletsExternally(ColorType.Green, 3));
        Host.StepSeconds(BlasterController.DestructionDuration + 0.2f);

        Assert.True(other.IsDestroyed);
        Assert.True(waiting.IsDestroyed, "the stranded partner dies too");
        Assert.Null(dock.DockedPlaceable);
        Assert.Empty(waiting.Connections);
    }
}
