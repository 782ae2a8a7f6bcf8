using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Queue;

/// <summary>
/// The queue's part in the win sequence: traps open for good, chains break, and the queue empties into the docks
/// one blaster at a time. Part of the <see cref="PlaceableManager"/>.
/// </summary>
public sealed class QueueWinSequence
{
    /// <summary>The wait between two placements of the win sequence.</summary>
    public const float WinSequencePlacementInterval = 0.2f;

    private readonly PlaceableManager _queue;

    public QueueWinSequence(PlaceableManager queue) => _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <summary>
    /// The win sequence: closed traps open for good; with the animation switch on, chains break and, once nothing
    /// is chained or trapped any more, the queue is placed one blaster every <see cref="WinSequencePlacementInterval"/>.
    /// The routine belongs to the level in play and ends with it.
    /// </summary>
    public void OnWinSequenceStarted()
    {
        foreach (var placeable in _queue.PlaceablesInQueue)
        {
            if (PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) && !blaster!.IsTrapOpen) blaster.OpenTrapPermanently();
        }

        if (!LevelStateManager.IsWinSequenceAnimationEnabled.Value) return;
        LevelAttempt.StartRoutineInCurrent(OnWinSequenceStartedRoutine());
    }

    private IEnumerator OnWinSequenceStartedRoutine()
    {
        using (ListPool<BlasterController>.Get(out var chained))
        {
            foreach (var placeable in _queue.PlaceablesInQueue)
            {
                if (PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) && blaster!.IsChainConnected) chained.Add(blaster);
            }

            foreach (var blaster in chained) blaster.BreakChains(true);
        }

        while (AnyQueued(static b => b.IsChainConnected)) yield return null;
        while (AnyQueued(static b => !b.IsTrapOpen)) yield return null;
        while (true)
        {
            BlasterController? next = null;
            foreach (var placeable in _queue.PlaceablesInQueue)
            {
                if (!PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster)) continue;
                next = blaster;
                break;
            }

            if (next is null)
            {
                // A generator that has not reached the front yet, or is bringing out its next blaster, offers
                // none for a moment: wait for it rather than leave its blasters in the queue for good.
                if (!HoldsBlastersToPlace()) yield break;
                yield return null;
                continue;
            }

            DockManager.Instance?.TryPlaceBlaster(next);
            yield return BetterWaitForSeconds.Wait(WinSequencePlacementInterval);
        }
    }

    /// <summary>
    /// Whether the queue still holds a blaster to place: one offered now, or one a generator will offer once it
    /// reaches the front or has brought out its next. The win sequence places until this no longer holds.
    /// </summary>
    public bool HoldsBlastersToPlace()
    {
        foreach (var placeable in _queue.PlaceablesInQueue)
        {
            if (PlaceableManager.TryGetBlasterFromPlaceable(placeable, out _)) return true;
            if (placeable is BlasterGeneratorController { RemainingBlasterCount: > 0, IsCollapsing: false }) return true;
        }

        return false;
    }

    private bool AnyQueued(Func<BlasterController, bool> predicate)
    {
        foreach (var placeable in _queue.PlaceablesInQueue)
        {
            if (PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) && predicate(blaster!)) return true;
        }

        return false;
    }
}
