/*
 * Checks that the mechanic list, the shipped levels and the explaining clips agree with each
 * other. The unlock test loads the list and the levels, uses the Holds predicates to find the
 * first level showing each mechanic, and compares it with the entry's unlock level. It then goes
 * the other way, from the levels back to the list. The clip test takes its cases from the clip
 * names and looks up four numbers that Measure worked out from painted frames. A new mechanic
 * needs a predicate in Holds under exactly its entry's name, or the unlock test fails.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Tests.App;

[LongRunning]
public sealed class ShippedMechanicsTests
{
    /// <summary>What in a level record shows each shipped mechanic, by the mechanic's name.</summary>
    private static readonly Dictionary<string, Func<SoLevelData, bool>> Holds = new()
    {
        ["Hidden Chest"] = level => level.HiddenChestData.Length > 0,
        ["Walls"] = level => level.LayerData.Any(layer => layer.colorType == ColorType.None && layer.VoxelPositions.Length > 0),
        ["Large Block"] = level => level.LargeVoxelData.Length > 0 || level.DoubleLargeVoxelData.Length > 0,
        ["Bomb"] = level => level.BombData.Length > 0,
        ["Flying Piggy"] = level => level.FlyingPiggyData.Length > 0,
        ["Shrinking Cover"] = level => level.ShrinkingCoverData.Length > 0,
        ["Color Box"] = level => level.ColorBoxData.Length > 0,
        ["Ice"] = level => level.IceWrapperData.Length > 0 || Queue(level).Any(b => b.iceHp > 0),
        ["Gift"] = level => level.GiftWrapperData.Length > 0,
        ["Shield"] = level => level.ShieldData.Length > 0,
        ["Playpen"] = level => level.PlaypenData.Length > 0,
        ["Rope"] = level => Queue(level).Any(b => b.ConnectedBlasters.Count > 0),
        ["Chain"] = level => Queue(level).Any(b => b.ChainedBlasters.Count > 0),
        ["Color Barrel"] = level => Queue(level).Any(b => b.hasColorBarrel),
        ["Trap"] = level => Queue(level).Any(b => b.hasTrap),
        ["Hidden Blaster"] = level => Queue(level).Any(b => b.isHidden),
        ["Generator"] = level => Queue(level).Any(b => b.Type == BlasterType.Generator),
        ["Pilot"] = level => Queue(level).Any(b => b.isPilot),
        ["Hammer"] = level => Queue(level).Any(b => b.Type == BlasterType.Hammer),
        ["Key and Lock"] = level => Queue(level).Any(b => b.Type is BlasterType.Key or BlasterType.Lock),
        ["Stop Sign"] = level => Queue(level).Any(b => b.Type == BlasterType.StopSign),
        ["Scissors"] = level => Queue(level).Any(b => b.Type == BlasterType.Scissors),
        ["Sword"] = level => Queue(level).Any(b => b.Type == BlasterType.Sword),
        ["Propeller"] = level => Queue(level).Any(b => b.Type == BlasterType.Propeller),
        ["Machete"] = level => Queue(level).Any(b => b.Type == BlasterType.Machete),
    };

    /// <summary>Every placeable of the level's queue, generators and the blasters inside them alike.</summary>
    private static IEnumerable<BlasterData> Queue(SoLevelData level) =>
        level.BlasterData!.SelectMany(column => column).SelectMany(b => (b.InnerBlasters ?? []).Append(b));

    [Fact]
    public void Each_mechanic_unlocks_on_the_first_shipped_level_that_holds_it_in_unlock_order()
    {
        // The fixture comes first because the resources, sprites and assets below are loaded
        // through the running host.
        using var game = new HostFixture();
        // Run before the loading, so a broken catalogue fails with its own problems listed instead
        // of as a null further down.
        Assert.Empty(LevelCatalogCheck.FindProblems(out _));
        var mechanics = Engine.Resources.Load<MechanicSo>(nameof(MechanicSo)).mechanicData;
        // The loop looks each icon up in the sprite library, so the icons have to be registered
        // before it.
        MechanicIcons.RegisterIn(SpriteLibrary.Current);
        var list = (SoLevelsData)AssetCatalog.Current.LoadAssetAsync(SoLevelsData.AssetKey).WaitForCompletion()!;
        // The order is kept, because a level's number is its position in this array plus one.
        var levels = list.Levels.Select(reference => reference.LoadAsset()!).ToArray();

        Assert.NotEmpty(mechanics);
        for (var i = 0; i < mechanics.Count; i++)
        {
            var entry = mechanics[i];
            Assert.True(Holds.TryGetValue(entry.name, out var holds), $"\"{entry.name}\" is not a mechanic this test knows how to find in a level.");
            // FindIndex counts from 0 and gives -1 when nothing matches, hence the check for at
            // least 0. A first match at index 11 means the entry must unlock at level 12.
            var first = Array.FindIndex(levels, level => holds!(level));
            Assert.True(first >= 0, $"No shipped level holds \"{entry.name}\".");
            // The name stands on both sides so that a failure shows which mechanic is wrong.
            Assert.Equal((entry.name, first + 1), (entry.name, entry.unlockLevel));
            // An entry's place in the list, its enum value and its stored index must be one
            // number, so moving an entry means changing all three.
            Assert.Equal((MechanicType)i, entry.mechanicType);
            Assert.Equal(i, entry.index);
            Assert.False(string.IsNullOrWhiteSpace(entry.info), $"\"{entry.name}\" has no explanation.");
            Assert.True(SpriteLibrary.Current.Contains(entry.icon), $"\"{entry.name}\" names the missing sprite \"{entry.icon}\".");
            Assert.True(MechanicClipArt.Find(entry.videoClip) is not null, $"\"{entry.name}\" names the missing clip \"{entry.videoClip}\".");
            // Strictly greater, so two mechanics may not unlock on the same level.
            if (i > 0) Assert.True(entry.unlockLevel > mechanics[i - 1].unlockLevel, $"\"{entry.name}\" unlocks out of order.");
        }

        // Every mechanic a shipped level holds has its entry.
        Assert.All(Holds.Where(pair => levels.Any(pair.Value)), pair => Assert.Contains(mechanics, entry => entry.name == pair.Key));
    }

    /// <summary>What each clip's case asserts on, painted on the level workers, every clip at once.</summary>
    private static readonly LevelRuns<string, (float Duration, float Seam, float LargestStep, float Middle)> Clips = new(() => MechanicClipArt.Names, Measure);

    public static TheoryData<string> ClipNames => new(MechanicClipArt.Names);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_mechanic_clip_moves_and_loops_without_a_jump(string clip)
    {
        // The numbers are measured for all clips together, and each case only picks out its own.
        var (duration, seam, largestStep, middle) = Clips.For(clip);
        Assert.InRange(duration, 2.5f, 5f);
        // The seam is held against the clip's own largest sampled step, not a fixed limit, so a
        // lively clip may change more at its loop than a calm one.
        Assert.True(seam <= largestStep, $"{clip} jumps where it loops ({seam:0.0000} against at most {largestStep:0.0000} between its frames).");
        // Needed beside the seam check: a still picture has a seam and steps of 0 and would pass
        // that one. The middle must differ from the start by more than 2 percent on average.
        Assert.True(middle > 0.02f, $"{clip} shows the same picture in its middle as at its start.");
    }

    /// <summary>
    /// Paints only a sample of the clip. With 60 frames the pairs are 0 and 1, 5 and 6, up to 55
    /// and 56, the seam compares frame 59 with frame 0, and the middle is frame 30. A clip needs at
    /// least five frames, since Max throws on an empty array.
    /// </summary>
    private static (float Duration, float Seam, float LargestStep, float Middle) Measure(string name)
    {
        var clip = MechanicClipArt.Find(name)!;
        // Every fifth pair of neighbouring frames, the seam and the middle: enough to see motion and a jump.
        var steps = Enumerable.Range(0, clip.FrameCount / 5).Select(i => Difference(clip.PaintFrame(i * 5), clip.PaintFrame((i * 5) + 1))).ToArray();
        var first = clip.PaintFrame(0);
        var seam = Difference(clip.PaintFrame(clip.FrameCount - 1), first);
        return (clip.Duration, seam, steps.Max(), Difference(clip.PaintFrame(clip.FrameCount / 2), first));
    }

    /// <summary>The mean difference of two frames' bytes, from 0 (the same) to 1.</summary>
    private static float Difference(byte[] a, byte[] b)
    {
        // A long, so the sum over a large frame cannot overflow.
        long total = 0;
        // The bytes are widened to int before subtracting, so a negative difference does not wrap.
        // The length comes from a, so b must be at least as long.
        for (var i = 0; i < a.Length; i++) total += Math.Abs(a[i] - b[i]);
        // Dividing by 255 per byte gives the share of the greatest possible change: four bytes of
        // which one differs by 51 give 51 / 1020 = 0.05.
        return total / (255f * a.Length);
    }
}
