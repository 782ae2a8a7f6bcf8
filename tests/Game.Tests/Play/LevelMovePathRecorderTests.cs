/*
 * Checks the text record that a level keeps of the moves made in it, by playing short levels and
 * comparing the tokens written. A test builds a level with the imported helpers, loads it on the
 * host's main thread, then taps front blasters or raises game events that the static recorder
 * picks up. The result is read token by token, or as the joined text of its chunks. A win or a
 * failure closes the record, so the tests raise one to see what is written last or no longer
 * written.
 */
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The move path of a level: one token per placement, booster and play-on, the docks when given up, read in chunks.</summary>
public sealed class LevelMovePathRecorderTests : GameFixture
{
    /// <summary>
    /// Looks up the manager at each use. Calls such as Queue(3, ...) below still reach the imported
    /// level builder, because C# skips a property that cannot be invoked when it resolves a call.
    /// </summary>
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private void Load(VoxelVolley.Game.Level.SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));

    private void Tap(int column) => PlayKit.Tap(Host, Queue.GetFrontBlaster(column)!);

    /// <summary>
    /// Joins the chunks back into the whole text; cutting adds and drops no character, so the limit
    /// of 100 does not show here.
    /// </summary>
    private static string Record => string.Concat(LevelMovePathRecorder.GetCompactChunks(100));

    [Fact]
    public void Placements_and_boosters_are_written_one_after_another_and_nothing_after_the_win()
    {
        Load(Queue(5, [Blaster()], [Blaster()], [Blaster(), Blaster()]));
        Tap(2);
        Tap(0);
        Host.RunOnMainThread(() => EventManager.OnBoosterUsed.Raise(CurrencyType.Booster3));
        Host.StepSeconds(0.5f);
        Tap(2);

        Assert.Equal(["2", "0", "B3", "2"], LevelMovePathRecorder.Tokens);
        Assert.Equal(["20B32"], LevelMovePathRecorder.GetCompactChunks(100));

        // After the win the recorder must ignore both a booster and a tap on column 1, whose
        // blaster is still waiting, so the text stays 20B32.
        Host.RunOnMainThread(() => EventManager.OnLevelSucceeded.Raise());
        Host.RunOnMainThread(() => EventManager.OnBoosterUsed.Raise(CurrencyType.Booster1));
        Tap(1);
        Assert.Equal("20B32", Record);
    }

    /// <summary>
    /// The tap writes column 1. The play-on then writes P and its three docks, b1 x x, followed by
    /// ps and po. Failing writes F and four empty docks, three plus the extra slot, and then the
    /// ghost dock's blaster after G.
    /// </summary>
    [Fact]
    public void Giving_up_writes_the_docks_and_a_play_on_its_snapshot_extra_slot_and_completion()
    {
        Load(Queue(3, [Blaster()], [Blaster()]));
        Tap(1);
        var completed = false;
        Host.RunOnMainThread(() => EventManager.OnPlayOnComplete += () => completed = true);
        Host.RunOnMainThread(() => EventManager.OnPlayOnRequested.Raise(new PlayOnOffer(100, 2, true)));
        Host.StepUntil(() => completed, 60 * 3);
        Host.RunOnMainThread(() => EventManager.CustomZelvEvents.OnLevelFailed.Raise(true));

        // The play-on moved the docked blaster into a ghost dock and added the extra slot to the row.
        Assert.Equal(["1", "P", "b1", "x", "x", "ps", "po", "F", "x", "x", "x", "x", "G", "b1"], LevelMovePathRecorder.Tokens);
        // Writing the final docks also closes the record.
        Assert.False(LevelMovePathRecorder.IsRecording);
    }

    [Fact]
    public void Blasters_of_the_ghost_docks_follow_a_G_in_the_snapshot()
    {
        Load(Queue(2, [Blaster()], [Blaster()]));
        var ghost = Queue.GetFrontBlaster(0)!;
        Host.RunOnMainThread(() =>
        {
            // The blaster is put straight into the ghost dock and taken out of the queue by hand,
            // with no tap, so no placement token comes before F.
            ghost.Place(DockManager.Instance!.BlasterGhostDocks[0]);
            Queue.RemovePlaceableFromQueue(ghost);
            EventManager.CustomZelvEvents.OnLevelFailed.Raise(false);
        });

        Assert.Equal(["F", "x", "x", "G", "a1"], LevelMovePathRecorder.Tokens);
    }

    /// <summary>Three docks; given up at once, the record holds one "x" per empty dock (the extra dock's too).</summary>
    [Theory]
    [InlineData(false, false, "F x x x")]
    [InlineData(true, false, "pb1 F x x x")]
    [InlineData(false, true, "pb2 F x x x x")]
    [InlineData(true, true, "pb1 pb2 F x x x x")]
    public void A_level_loaded_with_pre_boosters_on_starts_with_their_tokens(bool meteorShower, bool extraDock, string tokens)
    {
        // The flags have to be set before the level loads, because their tokens open the record:
        // pb1 first, then pb2, both ahead of F.
        Host.RunOnMainThread(() =>
        {
            var preLevel = PreLevelStartController.Instance!;
            preLevel.IsMeteorShowerBoosterActive = meteorShower;
            preLevel.IsExtraDockBoosterActive = extraDock;
        });
        Load(Queue(3, [Blaster()], [Blaster()]));
        Host.RunOnMainThread(() => EventManager.CustomZelvEvents.OnLevelFailed.Raise(false));

        Assert.Equal(tokens.Split(' '), LevelMovePathRecorder.Tokens);
    }

    /// <summary>
    /// A placement in column 0 takes one character and a booster two. With 1 placement and 50
    /// boosters, 49 boosters bring the first chunk to 99; the next would make 101, so it moves
    /// whole into a second chunk of 2. An empty record gives no chunk at all.
    /// </summary>
    [Theory]
    [InlineData(120, 0, new[] { 100, 20 })]
    [InlineData(0, 50, new[] { 100 })]
    [InlineData(0, 51, new[] { 100, 2 })]
    [InlineData(1, 50, new[] { 99, 2 })]
    [InlineData(0, 0, new int[0])]
    public void The_record_is_cut_between_tokens_into_chunks_of_at_most_a_hundred_characters(int placements, int boosters, int[] chunks)
    {
        Load(Queue(3, [Blaster()]));
        Host.RunOnMainThread(() =>
        {
            var blaster = Queue.GetFrontBlaster(0)!;
            for (var i = 0; i < placements; i++) LevelMovePathRecorder.RecordPlacement(blaster);
            for (var i = 0; i < boosters; i++) EventManager.OnBoosterUsed.Raise(CurrencyType.Booster1);
            // A heart is no booster and must add nothing, or the lengths would grow and the 0, 0
            // row would yield a chunk.
            EventManager.OnBoosterUsed.Raise(CurrencyType.Heart);
        });

        Assert.Equal(chunks, LevelMovePathRecorder.GetCompactChunks(100).Select(c => c.Length));
        Assert.Equal(string.Concat(LevelMovePathRecorder.Tokens), Record);
    }

    [Theory]
    [InlineData(CurrencyType.Booster1, "B1")]
    [InlineData(CurrencyType.Booster4, "B4")]
    [InlineData(CurrencyType.Booster5, "B5")]
    [InlineData(CurrencyType.Heart, null)]
    [InlineData(CurrencyType.PreBooster1, null)]
    public void Only_the_five_in_level_boosters_have_tokens(CurrencyType type, string? token) => Assert.Equal(token, LevelMovePathRecorder.ToBoosterToken(type));
}
