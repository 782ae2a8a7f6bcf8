/*
 * Follows the trap on a queued blaster as others leave. Each test calls Load, which puts the
 * trapped blaster alone in column 0 and three plain ones in column 1, and sets the field that Size
 * reads. Leave then removes one from column 1, and the host is stepped to compare the trap's
 * state, the open flag and the blaster's visual size, which change at different moments.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The trap on a queued blaster: it flips whenever another blaster leaves, counts as open only once open, and stays open for good after the win sequence opens it.</summary>
public sealed class TrapTests : GameFixture
{
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private BlasterController _trapped = null!;

    private BlasterController Load(bool open)
    {
        var record = new BlasterData { color = ColorType.Red, bulletCount = 2, hasTrap = true, isTrapOpen = open };
        // Called with arguments, Queue is the level builder imported from PlayLevels; C# passes
        // over the property of the same name because it cannot be invoked.
        Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(Queue(5, [record], [Blaster(), Blaster(), Blaster()])));
        _trapped = Queue.FindPlaceableByData(record)!;
        return _trapped;
    }

    /// <summary>
    /// Column 1 starts with three blasters, so a fourth call after one Load would throw.
    /// </summary>
    private void Leave() => Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(Queue.PlaceablesInQueue.First(p => p.Column == 1)));

    private float Size => _trapped.blasterVisual!.LocalScale.X;

    [Fact]
    public void A_closed_trap_opens_when_a_blaster_leaves_and_its_blaster_is_takeable_half_a_second_later()
    {
        var blaster = Load(open: false);
        var trap = blaster.trapObject!;
        Assert.Equal(TrapController.AnimationState.CloseIdle, trap.State);
        Assert.Equal(0f, Size);

        Leave();
        Assert.Equal(TrapController.AnimationState.Open, trap.State);
        // At 0.45 s the visual is already growing but the flag is still false; at 0.55 s the flag
        // is true, and full size follows by 0.75 s.
        Host.StepSeconds(0.45f);
        Assert.False(blaster.IsTrapOpen);
        Assert.False(blaster.IsSelfPlaceable());
        Assert.InRange(Size, 0.2f, 0.99f);
        Host.StepSeconds(0.1f);
        Assert.True(blaster.IsTrapOpen);
        Assert.True(blaster.IsSelfPlaceable());
        Assert.Equal(TrapController.AnimationState.OpenIdle, trap.State);
        Assert.True(Size < 1f, "still growing back");
        Host.StepSeconds(0.2f);
        Assert.Equal(1f, Size);
    }

    [Fact]
    public void An_open_trap_closes_at_once_when_a_blaster_leaves_and_shrinks_its_blaster_away()
    {
        var blaster = Load(open: true);
        Assert.True(blaster.IsTrapOpen);

        Leave();
        // Unlike opening, closing drops the flag within the same call, while the visual keeps full
        // size for at least 0.1 s and is gone by 0.4 s.
        Assert.False(blaster.IsTrapOpen);
        Host.StepSeconds(0.1f);
        Assert.Equal(1f, Size);
        Host.StepSeconds(0.3f);
        Assert.Equal(0f, Size);
        Assert.Equal(TrapController.AnimationState.Close, blaster.trapObject!.State);
        Host.StepSeconds(0.1f);
        Assert.Equal(TrapController.AnimationState.CloseIdle, blaster.trapObject.State);
    }

    [Fact]
    public void Two_blasters_leaving_a_fifth_of_a_second_apart_open_a_closed_trap_once()
    {
        var blaster = Load(open: false);
        Leave();
        Host.StepSeconds(0.2f);
        // Comes 0.2 s into the opening, before the trap counts as open; a second flip here would
        // close it again.
        Leave();
        Host.StepSeconds(1f);
        Assert.True(blaster.IsTrapOpen);
        Assert.Equal(TrapController.AnimationState.OpenIdle, blaster.trapObject!.State);
    }

    [Fact]
    public void The_win_sequence_opens_a_closed_trap_for_good_and_later_flips_change_nothing()
    {
        var blaster = Load(open: false);
        Host.RunOnMainThread(blaster.OpenTrapPermanently);
        Host.StepSeconds(1f);
        Assert.True(blaster.IsTrapOpen);
        Assert.True(blaster.trapObject!.IsOpenedPermanently);

        Leave();
        Host.RunOnMainThread(() => blaster.trapObject.ChangeState(true));
        Host.StepSeconds(1f);

        Assert.True(blaster.IsTrapOpen);
        Assert.Equal(1f, Size);
    }

    [Fact]
    public void A_magnet_pull_flips_no_trap_and_the_trapped_blaster_hides_its_own_trap_when_it_leaves()
    {
        var blaster = Load(open: true);
        // The flag is static and outlives the level, so it is set back before the test ends.
        MagnetBoosterController.IsMagnetInUsage = true;
        Leave();
        Assert.True(blaster.IsTrapOpen);
        MagnetBoosterController.IsMagnetInUsage = false;

        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(blaster));

        Assert.False(blaster.HasTrap);
        Assert.True(blaster.IsTrapOpen);
    }
}
