/*
 * Blasters caged in a colour barrel, hidden behind a question mark or shut in a trap are loaded
 * into small queues, then changed by making other blasters leave, by placing them or by shuffling.
 * The tests step the clock to just before and just after a delay, so both the wait and the change
 * itself are checked. The scale of the blaster's model tells whether it is shown: 0 while shut in,
 * 1 when free, and above 1 during the reveal's swell. Loading, leaving a column and finding a
 * blaster by its data come from the fixture.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Colour barrels and hidden blasters, driven by blasters leaving the queue one after another.</summary>
public sealed class CageTests : QueueFixture
{
    /// <summary>A leaving blaster by its colours: "red", "blue", or "blue-red" for one showing blue with red to come.</summary>
    private static BlasterData Leaver(string colours) => colours switch
    {
        "red" => Blaster(ColorType.Red),
        "blue" => Blaster(ColorType.Blue),
        "blue-red" => new BlasterData { secondaryColor = ColorType.Blue, color = ColorType.Red, bulletCount = 2 },
        _ => throw new ArgumentOutOfRangeException(nameof(colours)),
    };

    /// <summary>
    /// The second value is the barrel's count afterwards, starting from 2. With
    /// "blue,blue-red,blue" only the middle leaver brings red, so 1 is left; with "red,blue-red"
    /// both count and the barrel opens.
    /// </summary>
    [Theory]
    [InlineData("blue", 2)]
    [InlineData("red", 1)]
    [InlineData("blue-red", 1)]
    [InlineData("blue,blue-red,blue", 1)]
    [InlineData("red,blue-red", 0)]
    [InlineData("red,red", 0)]
    public void A_red_barrel_of_2_counts_only_leavers_showing_or_bringing_red_and_frees_its_blaster_0_8_s_after_the_last_hit(string leavers, int left)
    {
        var caged = new BlasterData { color = ColorType.Green, bulletCount = 3, hasColorBarrel = true, colorBarrelHp = 2, colorBarrelColor = ColorType.Red };
        var order = leavers.Split(',').Select(Leaver).ToArray();
        // The caged blaster stands alone in column 0 and the leavers queue in column 1, so they
        // leave from the front in the order they are listed.
        Load(Queue(5, [caged], order));
        var blaster = Of(caged);
        var barrel = blaster.colorBarrelObject!;
        Assert.Equal(0f, blaster.blasterVisual!.LocalScale.X);

        foreach (var _ in order)
        {
            LeaveColumn(1);
            Host.StepSeconds(0.1f);
        }

        Assert.Equal(left, barrel.Hp);
        if (left > 0)
        {
            // Well past the 0.8 s an opening takes, so a barrel that opened by mistake would show
            // by now.
            Host.StepSeconds(2f);
            Assert.False(blaster.IsColorBarrelOpen);
            Assert.False(blaster.IsSelfPlaceable());
            Assert.Equal(0f, blaster.blasterVisual.LocalScale.X);
            return;
        }

        Assert.Equal(ColorBarrelController.AnimationState.Open, barrel.State);
        // The loop already ran 0.1 s after the last hit, so this stops at 0.75 s, just before the
        // opening. The next step reaches 0.85 s, just after it.
        Host.StepSeconds(0.8f - 0.1f - 0.05f);
        Assert.False(blaster.IsSelfPlaceable());
        Host.StepSeconds(0.1f);
        Assert.True(blaster.IsColorBarrelOpen);
        Assert.True(blaster.IsSelfPlaceable());
        Assert.False(barrel.GameObject.ActiveSelf);
        // The blaster may be placed as soon as the barrel is open, while its model needs a little
        // longer to grow back to full size.
        Host.StepSeconds(0.1f);
        Assert.Equal(1f, blaster.blasterVisual.LocalScale.X, 3);
    }

    [Fact]
    public void A_hidden_blaster_moving_into_the_front_row_shows_itself_a_tenth_of_a_second_into_the_move()
    {
        var hidden = new BlasterData { color = ColorType.Blue, bulletCount = 4, isHidden = true };
        Load(Queue(5, [Blaster(), hidden]));
        var blaster = Of(hidden);
        Assert.True(blaster.hiddenModeQuestionMarkText!.GameObject.ActiveSelf);
        Assert.False(blaster.bulletCountText!.GameObject.ActiveSelf);

        LeaveColumn(0);
        // Stops 0.03 s short of the delay; the next step goes 0.03 s beyond it, into the swell.
        Host.StepSeconds(PlaceableManager.HiddenRevealDelay - 0.03f);
        Assert.False(blaster.IsRevealing);
        Assert.True(blaster.IsHidden);
        Host.StepSeconds(0.06f);
        Assert.True(blaster.IsRevealing);
        Assert.True(blaster.blasterVisual!.LocalScale.X > 1f, "the model swells");
        // The question mark gives way to the bullet count at the end of the swell, when the model
        // is at its largest, and only then does it settle back to size 1.
        Host.StepSeconds(BlasterCages.HiddenRevealSwellDuration);
        Assert.False(blaster.IsHidden);
        Assert.False(blaster.hiddenModeQuestionMarkText.GameObject.ActiveSelf);
        Assert.True(blaster.bulletCountText.GameObject.ActiveSelf);
        Host.StepSeconds(BlasterCages.HiddenRevealSettleDuration + 0.05f);
        Assert.Equal(1f, blaster.blasterVisual.LocalScale.X, 3);
    }

    /// <summary>
    /// The triggers are static data, so they get the running test and the blaster handed in. The
    /// flag makes the hidden blaster a pilot, which goes to a pilot dock instead of the ordinary
    /// row.
    /// </summary>
    public static TheoryData<string, bool, Action<CageTests, BlasterController>> RevealTriggers => new()
    {
        { "placed from the front row", false, (t, b) => t.Host.RunOnMainThread(() => VoxelVolley.Game.Play.Docks.DockManager.Instance!.TryPlaceBlaster(b)) },
        { "left in the front row by a shuffle", false, (t, b) => t.Host.RunOnMainThread(Queue.ShufflePlaceables) },
        { "a hidden pilot placed", true, (t, b) => t.Host.RunOnMainThread(() => VoxelVolley.Game.Play.Docks.DockManager.Instance!.TryPlaceBlaster(b)) },
    };

    [Theory]
    [MemberData(nameof(RevealTriggers))]
    public void A_hidden_blaster_shows_its_colour_and_count_once_it_is_placed_or_shuffled_to_the_front(string what, bool pilot, Action<CageTests, BlasterController> trigger)
    {
        var hidden = new BlasterData { color = ColorType.Blue, bulletCount = 4, isHidden = true, isPilot = pilot };
        // The case's own wording picks the set-up, so a new shuffle case must have "shuffle" in
        // its description.
        var shuffled = what.Contains("shuffle", StringComparison.Ordinal);
        // For a shuffle the hidden blaster starts behind another one. Otherwise it starts in the
        // front row, where it stays hidden until it is placed.
        Load(shuffled ? Queue(5, [Blaster(), hidden]) : Queue(5, [hidden], [Blaster()]));
        var blaster = Of(hidden);
        Assert.True(blaster.IsHidden);

        trigger(this, blaster);
        Host.StepSeconds(1.5f);

        Assert.False(blaster.IsHidden, what);
        Assert.False(blaster.hiddenModeQuestionMarkText!.GameObject.ActiveSelf, what);
        Assert.True(blaster.bulletCountText!.GameObject.ActiveSelf, what);
        if (shuffled) Assert.Equal(0, blaster.Row);
        else Assert.True(blaster.IsPlacedToDock, what);
    }

    /// <summary>
    /// Ways for a blaster to change its look while caged: two by the reveal at the front, one by
    /// running out of its first colour. The trap case starts open, so its model may begin at full
    /// size and must shrink to 0.
    /// </summary>
    public static TheoryData<string, BlasterData> CagedChanges => new()
    {
        { "a hidden blaster in a shut barrel reaching the front", new BlasterData { color = ColorType.Green, bulletCount = 3, isHidden = true, hasColorBarrel = true, colorBarrelHp = 2, colorBarrelColor = ColorType.Red } },
        { "a hidden blaster whose open trap closes as it reaches the front", new BlasterData { color = ColorType.Green, bulletCount = 3, isHidden = true, hasTrap = true, isTrapOpen = true } },
        { "a two-colour blaster in a shut barrel emptied of its first colour", new BlasterData { secondaryColor = ColorType.Green, color = ColorType.Yellow, bulletCount = 3, hasColorBarrel = true, colorBarrelHp = 2, colorBarrelColor = ColorType.Red } },
    };

    [Theory]
    [MemberData(nameof(CagedChanges))]
    public void A_blaster_shut_in_its_cage_changes_colour_without_growing_out_of_it(string what, BlasterData caged)
    {
        Load(Queue(5, [Blaster(ColorType.Blue), caged]));
        var blaster = Of(caged);
        var visual = blaster.blasterVisual!;
        LeaveColumn(0);
        // Uses up the three green bullets without a shot, which brings the second colour, yellow,
        // to the front inside the shut barrel.
        if (caged.secondaryColor != ColorType.None) Host.RunOnMainThread(() => blaster.ConsumeBulletsExternally(ColorType.Green, 3));

        var largest = visual.LocalScale.X;
        // The size is sampled each frame for a second, because a swell that came and went would
        // not show in the final scale.
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            largest = Math.Max(largest, visual.LocalScale.X);
        }

        Assert.True(largest <= 1f, $"{what}: grew to {largest}");
        Assert.Equal(0f, visual.LocalScale.X, 3);
        Assert.False(blaster.IsHidden, what);
        // Shows that the change really took place, so the size checks above are not passing on a
        // blaster that did nothing.
        Assert.Equal(caged.secondaryColor != ColorType.None ? ColorType.Yellow : ColorType.Green, blaster.ColorType);
    }
}
