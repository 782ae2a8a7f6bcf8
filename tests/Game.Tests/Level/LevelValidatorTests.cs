/*
 * Checks that LevelValidator accepts a sound level and names the first problem of a broken one.
 * Sound builds a fresh valid level for each test case, so a case can change its copy freely. The
 * fault theory first proves that copy clean, then applies one mutation from Faults and reads the
 * text of the exception thrown by Validate. The other tests call FindFirstProblem directly, which
 * returns the message, or null when there is nothing to report. A new validator rule that rejects
 * the level from Sound would fail every fault case at its first assertion.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// HostFixture, which Dispose then releases.
    /// </summary>
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Four red voxels, one of them blue-linked: two red blasters of 2 bullets each.</summary>
    private static SoLevelData Sound()
    {
        // The bullets match the targets exactly: 2 + 2 red bullets for four red voxels. With no
        // spare, taking a single bullet away is enough to make the level fail.
        var a = new BlasterData { id = 1, color = ColorType.Red, bulletCount = 2 };
        var b = new BlasterData { id = 2, color = ColorType.Red, bulletCount = 2 };
        // Links must be entered on both sides. One of the faults clears only the second blaster's
        // list and expects "does not link back".
        a.ConnectedBlasters.Add(b);
        b.ConnectedBlasters.Add(a);
        return new SoLevelData
        {
            name = "sound",
            dockCount = 5,
            LayerData = new[] { new LayerData { colorType = ColorType.Red, VoxelPositions = new[] { new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0), new Vector3Int(2, 0, 0), new Vector3Int(3, 0, 0) } } },
            BlasterData = new[] { new[] { a }, new[] { b } },
        };
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with the mutation that causes it. Only the
    /// first problem is reported, so a mutation must not trigger another one that is found earlier.
    /// The limits are probed just past their edge: cell 65 against ±64, 13 columns against 12, and
    /// solution column 2 where the columns are 0 and 1.
    /// </summary>
    public static TheoryData<string, Action<SoLevelData>> Faults() => new()
    {
        { "dock count 0", l => l.dockCount = 0 },
        { "unknown colour 99", l => l.LayerData[0].colorType = (ColorType)99 },
        { "cell (0, 65, 0) is outside ±64", l => l.LayerData[0].VoxelPositions[1] = new Vector3Int(0, 65, 0) },
        { "shield 0: cell (0, 0, 70) is outside ±64", l => l.ShieldData = new[] { new ShieldData { hp = 1, InnerVoxelPositions = new[] { new Vector3Int(0, 0, 0), new Vector3Int(0, 0, 70) } } } },
        { "cell (0, 0, 0) is used twice", l => l.LayerData[0].VoxelPositions[1] = new Vector3Int(0, 0, 0) },
        { "Red has 4 hits of targets but only 3 Red bullets", l => l.BlasterData![0][0].bulletCount = 1 },
        {
            "Red has 4 hits of targets but only 3 Red bullets", l =>
            {
                // The two rainbow bullets are all needed for the rainbow target; none is left over for red.
                l.BlasterData![0][0].bulletCount = 1;
                // Red bullets are now 1 + 2 = 3 against four red voxels. The rainbow target set up
                // next takes 2 hits and uses up both rainbow bullets, so the message must still
                // say 3.
                l.BlasterData = l.BlasterData.Append(new[] { new BlasterData { id = 8, color = ColorType.Rainbow, bulletCount = 2 } }).ToArray();
                l.LargeVoxelData = new[] { new LargeVoxelData { colorType = ColorType.Rainbow, hp = 2 } };
            }
        },
        { "Blue has 2 hits of targets but only 0 Blue bullets", l => l.LargeVoxelData = new[] { new LargeVoxelData { colorType = ColorType.Blue, hp = 2 } } },
        { "is linked to a placeable that is not in the level", l => l.BlasterData![0][0].ConnectedBlasters.Add(new BlasterData { id = 9 }) },
        { "does not link back", l => l.BlasterData![1][0].ConnectedBlasters.Clear() },
        { "the id 1 is used twice", l => l.BlasterData![1][0].id = 1 },
        { "unknown kind 42", l => l.BlasterData![0][0].Type = (BlasterType)42 },
        { "has an unknown colour", l => l.BlasterData![0][0].secondaryColor = (ColorType)40 },
        { "13 columns; at most 12 fit", l => l.BlasterData = Enumerable.Range(0, 13).Select(i => new[] { new BlasterData { id = 10 + i, color = ColorType.Red, bulletCount = 1 } }).ToArray() },
        { "the queue has no columns", l => l.BlasterData = null },
        { "solution step 0 targets column 2", l => l.SolutionColumns = new[] { 2 } },
        { "attempt count 1: Must be greater than 1.", l => l.DifficultyAdjustments = new[] { new SoLevelData.DifficultyAdjustment(1, new SoLevelData { BaseLevel = l }) } },
        { "difficulty adjustment 0 (easier): dock count 0", l => l.DifficultyAdjustments = new[] { new SoLevelData.DifficultyAdjustment(2, new SoLevelData { name = "easier", BaseLevel = l }) } },
        { "shield 0: hit label 1 is missing or not a finite number", l => l.ShieldData = new[] { new ShieldData { hp = 1, hpTexts = new[] { new HpTextData { up = Vector3.UnitY }, new HpTextData { direction = new Vector3(float.NaN, 0, 0) } } } } },
        { "shrinking cover 0 has a position that is not a finite number", l => l.ShrinkingCoverData = new[] { new ShrinkingCoverData { hp = 1, colorType = ColorType.Red, position = new Vector3(0, float.PositiveInfinity, 0) } } },
        { "hidden chest 0 has 0 hit points", l => l.HiddenChestData = new[] { new HiddenChestData { colorType = ColorType.Red } } },
        { "column 0 row 1 is a stop sign with no health", l => l.BlasterData![0] = [l.BlasterData[0][0], new BlasterData { id = 7, Type = BlasterType.StopSign }] },
        { "column 1 row 0 is a hammer that breaks no walls", l => l.BlasterData![1] = [new BlasterData { id = 7, Type = BlasterType.Hammer }, l.BlasterData[1][0]] },
        {
            "the queue has 2 locks but keys for only 1", l => l.BlasterData = l.BlasterData!
                .Append([new BlasterData { id = 7, Type = BlasterType.Lock }, new BlasterData { id = 8, Type = BlasterType.Key }])
                .Append([new BlasterData { id = 9, Type = BlasterType.Lock }]).ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_record_is_reported_with_its_name_and_first_problem(string problem, Action<SoLevelData> fault)
    {
        var level = Sound();
        // Without this check, a defect in the starting level could be mistaken for the effect of
        // the mutation.
        Assert.Null(LevelValidator.FindFirstProblem(level));
        fault(level);

        var error = Assert.Throws<LevelValidationException>(() => LevelValidator.Validate(level));

        // A fragment is compared, not the whole message, so rows need not repeat the parts that
        // say which blaster or record is at fault.
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // The prefix carries the outer level's name even when the problem sits in a difficulty
        // adjustment. The record named "easier" appears only later in the text.
        Assert.StartsWith("Level sound is not playable: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The width is rounded before it is compared with 5, 6, 8 and 10. So 10.6 becomes 11 and is
    /// refused, while 9.5 becomes 10 and is accepted. Rounding halves away from zero would turn 4.5
    /// into 5 and wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, true)]
    [InlineData(8f, true)]
    [InlineData(10f, true)]
    [InlineData(7f, false)]
    [InlineData(4f, false)]
    [InlineData(10.6f, false)]
    [InlineData(9.5f, true)] // the width rounds half to even: 10
    [InlineData(4.5f, false)] // 4
    public void A_hidden_chest_is_refused_on_one_line_unless_it_is_as_wide_as_one_of_the_chest_models(float width, bool accepted)
    {
        var level = Sound();
        // One hit point is set because a chest with 0 is reported as a problem of its own. Only
        // the x size varies; the other two stay at 3.
        level.HiddenChestData = new[] { new HiddenChestData { colorType = ColorType.Red, hp = 1, Bounds = new Bounds(Vector3.Zero, new Vector3(width, 3f, 3f)) } };

        var problem = LevelValidator.FindFirstProblem(level);

        // Only the width message counts as a refusal here. Null, or a problem of another kind,
        // reads as accepted.
        var refused = problem is not null && problem.Contains("cells wide; chests come 5, 6, 8 or 10 cells wide.", StringComparison.Ordinal);
        Assert.Equal(!accepted, refused);
        if (refused) Assert.DoesNotContain('\n', problem!);
    }

    [Fact]
    public void Double_colours_generator_blasters_and_rainbow_bullets_count_towards_their_colours()
    {
        var level = Sound();
        // Blue needs 3 hits and no blaster is plain blue. The two-tone blaster gives 2 through its
        // secondary colour and the single rainbow bullet gives the third, so dropping either
        // source would leave blue short.
        level.LargeVoxelData = new[] { new LargeVoxelData { colorType = ColorType.Blue, hp = 3 } };
        level.PlaypenData = new[] { new PlaypenData { hp = 2, screwColors = new[] { ColorType.Green } } };
        // The generator's inner blaster holds the level's only green bullets, two of them, to
        // match the playpen of 2 hit points with a green screw.
        var generator = new BlasterData { id = 5, Type = BlasterType.Generator, InnerBlasters = new List<BlasterData> { new() { id = 6, color = ColorType.Green, bulletCount = 2 } } };
        var twoTone = new BlasterData { id = 7, color = ColorType.Red, secondaryColor = ColorType.Blue, bulletCount = 2 };
        var rainbow = new BlasterData { id = 8, color = ColorType.Rainbow, bulletCount = 1 };
        // The three blasters form one new column behind none of the old ones, and their ids 5 to 8
        // stay clear of 1 and 2 because ids must be unique.
        level.BlasterData = level.BlasterData!.Append(new[] { generator, twoTone, rainbow }).ToArray();

        Assert.Null(LevelValidator.FindFirstProblem(level));
    }
}
