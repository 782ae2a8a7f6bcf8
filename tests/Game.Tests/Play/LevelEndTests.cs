using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Level.Board;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The end of a level once nothing is left to place: the win when the docked blasters take every target, the fail panel when they cannot.</summary>
public sealed class LevelEndTests : GameFixture
{
    private readonly List<string> _events = new();

    public LevelEndTests()
    {
        EventManager.OnFailSearchStateChanged += on => _events.Add(on ? "search on" : "search off");
        EventManager.OnWinSequenceStarted += () => _events.Add("win sequence");
        EventManager.OnLevelFailed += () => _events.Add("failed");
        EventManager.OnLevelSucceeded += () => _events.Add("succeeded");
    }

    public static TheoryData<int, int, string[]> Ends => new()
    {
        // Level 2 has no win sequence: the one blaster is tapped and the queue is empty.
        { 2, 0, ["succeeded"] },
        { 2, 1, ["search on", "failed"] },
        // From level 4 on the win sequence places the blaster by itself.
        { 5, 0, ["win sequence", "succeeded"] },
        { 5, 1, ["win sequence", "search on", "failed"] },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void With_nothing_left_to_place_a_level_is_won_by_its_docked_blasters_or_fails_once_none_can_shoot_what_is_left(int levelNumber, int blueVoxels, string[] expected)
    {
        LevelManager.LevelNumber.Value = levelNumber;
        // Two red voxels for the red blaster's two bullets, and the blue ones no blaster can take.
        (ColorType, int)[] board = blueVoxels > 0 ? [(ColorType.Red, 2), (ColorType.Blue, blueVoxels)] : [(ColorType.Red, 2)];
        PlayKit.LoadExternally(Host, WithBoard(Queue(3, [Blaster(ColorType.Red, 2)]), board));
        Host.StepSeconds(1.2f);
        if (PlayKit.FrontOf(0) is { } front) PlayKit.Tap(Host, front);

        Host.StepSeconds(LevelStateManager.StuckGraceTime + RemoteConfigManager.Instance!.FailCountdown.Value + 5f);

        Assert.Empty(PlaceableManager.Instance!.PlaceablesInQueue);
        Assert.Equal(expected, _events);
        Assert.Equal(blueVoxels, LevelStateManager.Instance!.RemainingTargetables);
    }

    [Fact]
    public void A_hidden_chest_still_buried_when_the_win_sequence_starts_is_shot_open_and_the_level_won()
    {
        // Both blasters fit the docks, so the win sequence starts at once, while the red wall still hides the lock.
        LevelManager.LevelNumber.Value = 5;
        var level = BoardLevels.Record(BoardLevels.Layer(0, ColorType.Red, BoardLevels.Box(new Vector3Int(-2, -1, -1), new Vector3Int(2, 1, -1))));
        level.HiddenChestData = [SpecialRecords.Chest(ColorType.Pink, 2, new Vector3Int(-2, -1, 0), new Vector3Int(2, 1, 2))];
        level.dockCount = 3;
        level.BlasterData = [[Blaster(ColorType.Red, 15)], [Blaster(ColorType.Pink, 2)]];
        PlayKit.LoadExternally(Host, level);
        var chest = ObjectManager.Instance!.Targetables.OfType<HiddenChestController>().Single();
        Assert.True(Host.StepUntil(() => LevelStateManager.Instance!.IsWinSequenceStarted, 60));
        Assert.All(chest.hiddenChestLock!.GridPositions, cell => Assert.False(GridManager.Instance!.GetGridCell(cell).IsVisible));

        Host.StepSeconds(LevelStateManager.StuckGraceTime + RemoteConfigManager.Instance!.FailCountdown.Value + 5f);

        Assert.Equal(["win sequence", "succeeded"], _events);
        Assert.Equal(0, chest.CurrentHealth);
    }
}
