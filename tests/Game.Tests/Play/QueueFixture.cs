using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The headless game with a level record loaded as a retry or a level start would, and departures from the queue scripted column by column.</summary>
public abstract class QueueFixture : GameFixture
{
    protected static PlaceableManager Queue => PlaceableManager.Instance!;

    protected void Load(SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));

    protected static BlasterController Of(BlasterData record) => Queue.FindPlaceableByData(record)!;

    /// <summary>The front placeable of a column leaves the queue, as a tap would take it.</summary>
    protected void LeaveColumn(int column) =>
        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(Queue.PlaceablesInQueue.Where(p => p.Column == column).OrderBy(p => p.Row).First()));
}
