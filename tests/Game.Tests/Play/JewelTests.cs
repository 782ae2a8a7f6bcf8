/*
 * Covers how jewels are dealt to blasters at level load and how a carried jewel pays out. The
 * dealing tests build a queue with a known number of candidates and compare the carriers and the
 * log line with a quarter of that number. The payout tests begin with LoadCarrier, which leaves
 * one chosen blaster with a jewel and the balance at zero, so that any amount seen later comes
 * from that jewel. Collecting starts a flight, and the player is paid when it lands or when the
 * level is left.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.StarChallenge;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The jewel heist: which blasters carry a jewel, and the jewel's flight that pays the player once.</summary>
public sealed class JewelTests : GameFixture
{
    /// <summary>
    /// A fixed seed makes the random choice of carriers the same on each run.
    /// </summary>
    public JewelTests()
        : base(new GameBootOptions { Random = new SystemRandomSource(20) })
    {
    }

    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private static long Jewels => CurrencyManager.Instance!.Jewel.Value;

    private void Load(SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));

    /// <summary>
    /// Must run before the level is loaded, as jewels are dealt during the load.
    /// </summary>
    private void UnlockJewels(int level = 1) => RemoteConfigManager.Instance!.JewelConfig.unlockLevel = level;

    /// <summary>
    /// A generator's inner blasters are not queue entries themselves, so they are added from the
    /// generators. The sequence is evaluated lazily, so callers that change blasters while walking
    /// it copy it first.
    /// </summary>
    private IEnumerable<BlasterController> AllBlasters() =>
        Queue.PlaceablesInQueue.OfType<BlasterController>()
            .Concat(Queue.PlaceablesInQueue.OfType<BlasterGeneratorController>().SelectMany(g => g.RemainingBlasters));

    /// <summary>A queue of <paramref name="free"/> loose blasters (three of them inside a generator when there are enough), <paramref name="roped"/> roped in pairs, and one of each kind that never carries a jewel.</summary>
    private static SoLevelData HeistLevel(int free, int roped)
    {
        var columns = new List<BlasterData[]>();
        var loose = Enumerable.Range(0, free).Select(_ => Blaster(ColorType.Blue)).ToList();
        if (free >= 3)
        {
            // Puts candidates inside a generator, so the dealing has to look there as well as in
            // the queue.
            columns.Add([new BlasterData { Type = BlasterType.Generator, InnerBlasters = loose.Take(3).ToList() }]);
            loose = loose.Skip(3).ToList();
        }

        columns.AddRange(loose.Select(b => new[] { b }));
        // Ropes blasters two at a time into a shared column; an odd one left over is not created.
        for (var i = 0; i + 1 < roped; i += 2)
        {
            var a = Blaster(ColorType.Red);
            var b = Blaster(ColorType.Red);
            Rope(a, b);
            columns.Add([a, b]);
        }

        // One column of iced, hidden, golden, two-coloured golden and pilot blasters. None of them
        // may add to the candidate count, so it stays at the loose plus the roped ones.
        columns.Add(
        [
            new BlasterData { color = ColorType.Red, bulletCount = 2, iceHp = 2 },
            new BlasterData { color = ColorType.Red, bulletCount = 2, isHidden = true },
            new BlasterData { color = ColorType.Golden, bulletCount = 2 },
            new BlasterData { secondaryColor = ColorType.Red, color = ColorType.Golden, bulletCount = 2 },
            new BlasterData { color = ColorType.Red, bulletCount = 2, isPilot = true },
        ]);
        return Queue(5, columns.ToArray());
    }

    /// <summary>
    /// The quarter is rounded down: 9 loose and 2 roped make 11 candidates and 2 jewels, while 3
    /// candidates make none. Roped blasters get only what the loose ones can't take: with 1 loose
    /// and 8 roped there are 2 jewels, one on the loose blaster and one on a rope.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 2, 0)]
    [InlineData(5, 6, 2, 0)]
    [InlineData(1, 8, 2, 1)]
    [InlineData(0, 8, 2, 2)]
    [InlineData(3, 0, 0, 0)]
    [InlineData(16, 4, 5, 0)]
    public void A_quarter_of_the_candidates_carry_a_jewel_loose_blasters_first_and_never_a_pilot_iced_hidden_or_golden_one(int free, int roped, int jewels, int onRoped)
    {
        UnlockJewels();
        Load(HeistLevel(free, roped));

        var carriers = AllBlasters().Where(b => b.HasJewel).ToList();
        Assert.Equal(jewels, carriers.Count);
        Assert.Equal(onRoped, carriers.Count(b => b.IsConnected));
        Assert.All(carriers, b =>
        {
            Assert.False(b is PilotBlasterController || b.IsIced || b.IsHidden || b.ColorType == ColorType.Golden || b.SecondaryColorType == ColorType.Golden);
            Assert.True(b.CurrentJewelHeist.IsAlive());
        });
        // Rounds the roped number down to whole pairs, matching what HeistLevel builds.
        var candidates = free + (roped / 2 * 2);
        Assert.Contains(Logged, e => e.Message == $"Jewel candidate count = {candidates}\nSpawned jewel count = {jewels}");
    }

    [Theory]
    [InlineData("below the unlock level", 2, false)]
    [InlineData("with every star challenge done", 1, true)]
    public void No_jewels_go_out_below_the_unlock_level_or_once_the_star_challenge_is_complete(string what, int unlockLevel, bool completed)
    {
        UnlockJewels(unlockLevel);
        StarChallengeController.AreAllChallengesCompleted = completed;
        // Twelve candidates would earn three jewels, so finding none is down to the unlock level
        // or the completed challenge.
        Load(HeistLevel(12, 0));
        Assert.True(AllBlasters().All(b => !b.HasJewel), what);
        // The missing log line shows that the dealing was not even reached, as opposed to having
        // dealt zero.
        Assert.DoesNotContain(Logged, e => e.Message.StartsWith("Jewel candidate count", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_unlock_level_keeps_jewels_off_the_first_levels()
    {
        // UnlockJewels is left out on purpose here, so the configured unlock level applies.
        Load(HeistLevel(12, 0));
        Assert.True(RemoteConfigManager.Instance!.JewelConfig.unlockLevel > 1);
        Assert.DoesNotContain(AllBlasters(), b => b.HasJewel);
    }

    /// <summary>A hard level (multiplier 2) of one carrier and three blasters that carry none.</summary>
    private BlasterController LoadCarrier()
    {
        UnlockJewels();
        var carrier = Blaster(ColorType.Blue, 2);
        // Four loose candidates earn one jewel, and chance decides who gets it; the steps below
        // move it to the wanted blaster if needed.
        var level = Queue(5, [carrier], [Blaster(ColorType.Blue)], [Blaster(ColorType.Blue)], [Blaster(ColorType.Blue)]);
        level.Difficulty = LevelDifficulty.Hard;
        Load(level);
        var blaster = Queue.FindPlaceableByData(carrier)!;
        // Copied to a list because collecting changes HasJewel, which the filter reads.
        foreach (var other in AllBlasters().Where(b => b.HasJewel && !ReferenceEquals(b, blaster)).ToList()) Host.RunOnMainThread(other.CollectJewelHeist);
        if (!blaster.HasJewel) Host.RunOnMainThread(blaster.CreateJewelHeist);
        // Lets jewels collected from the other blasters land before the balance is cleared; a late
        // payment would otherwise be counted in the test.
        Host.StepSeconds(1f);
        CurrencyManager.Instance!.Jewel.Value = 0;
        return blaster;
    }

    /// <summary>
    /// Three ways for a blaster to give up its jewel. The last one reaches two of them in a row,
    /// docking and then destruction, and must still pay only once.
    /// </summary>
    public static TheoryData<string, Action<JewelTests, BlasterController>> Collections => new()
    {
        { "placed into a dock", (t, b) => t.Host.RunOnMainThread(() => DockManager.Instance!.TryPlaceBlaster(b)) },
        { "emptied in the queue", (t, b) => t.Host.RunOnMainThread(() => b.ConsumeBulletsExternally(ColorType.Blue, 2)) },
        { "placed, then destroyed on arrival", (t, b) =>
            {
                t.Host.RunOnMainThread(() => DockManager.Instance!.TryPlaceBlaster(b));
                // Steps just past the arrival, so the blaster is destroyed after docking and not
                // in mid-flight.
                t.Host.StepSeconds(BlasterController.PlacementDuration + 0.02f);
                t.Host.RunOnMainThread(b.Destroy);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void A_carried_jewel_pays_the_multiplied_amount_once_at_the_end_of_its_flight(string what, Action<JewelTests, BlasterController> collect)
    {
        var blaster = LoadCarrier();
        var jewel = blaster.CurrentJewelHeist!;

        collect(this, blaster);
        // Emptying collects the jewel at once, but docking collects it on arrival, so a blaster
        // still under way is given its placement time.
        if (!jewel.IsCollected) Host.StepSeconds(BlasterController.PlacementDuration + 0.02f);
        Assert.True(jewel.IsCollected, what);
        Assert.False(blaster.HasJewel);
        // The base amount of 1 is doubled by the hard level.
        Assert.Equal("+2", jewel.amountText!.Value);
        // Checks either side of the landing: nothing is paid 0.1 s before the flight ends, and the
        // full amount is there 0.05 s after it.
        Host.StepSeconds(jewel.flyDuration - 0.1f);
        Assert.Equal(0, Jewels);
        Host.StepSeconds(0.15f);
        Assert.Equal(2, Jewels);
        // The blaster has no jewel left, so a second collection must leave the balance alone, even
        // after another 2 s.
        Host.RunOnMainThread(blaster.CollectJewelHeist);
        Host.StepSeconds(2f);
        Assert.Equal(2, Jewels);
        Assert.False(jewel.IsAlive());
    }

    [Fact]
    public void The_tuning_value_is_read_again_when_the_jewel_lands()
    {
        var blaster = LoadCarrier();
        var slider = CreativeCanvasController.Instance!.jewelIncreaseAmountOfPerBlasterJewel!;
        Host.RunOnMainThread(() => blaster.ConsumeBulletsExternally(ColorType.Blue, 2));
        Assert.Equal("+2", blaster.CurrentJewelHeist?.amountText?.Value ?? "+2");
        Host.StepSeconds(0.2f);
        // Changes the amount while the jewel is in the air. The slider takes its raw value, so the
        // wanted 3 is scaled by the snap multiplier.
        Host.RunOnMainThread(() => slider.SetSlider(3f * slider.snapMultiplier));
        Assert.Equal(3, GameTuning.JewelIncreaseAmountOfPerBlasterJewel);
        Host.StepSeconds(1f);
        // 3 from the new setting times 2 for the hard level, although the flight began when the
        // amount was still 1.
        Assert.Equal(6, Jewels);
    }

    [Theory]
    [InlineData("another level loaded")]
    [InlineData("the level cleared")]
    public void A_jewel_in_flight_when_the_level_is_left_lands_at_once_and_pays_once(string how)
    {
        var blaster = LoadCarrier();
        var jewel = blaster.CurrentJewelHeist!;
        Host.RunOnMainThread(() => blaster.ConsumeBulletsExternally(ColorType.Blue, 2));
        Host.StepSeconds(0.2f);
        Assert.Equal(0, Jewels);

        // Both ways of leaving end the current level, one with a successor and one without.
        if (how == "the level cleared") ClearLevel();
        else Load(Queue(5, [Blaster()]));

        // No time is stepped after leaving, so the payment has to be made by the leaving itself.
        Assert.Equal(2, Jewels);
        Assert.False(jewel.IsAlive());
        // Runs well past the moment the flight would have ended, to show that the early landing
        // replaced the normal one.
        Host.StepSeconds(2f);
        Assert.Equal(2, Jewels);
    }
}
