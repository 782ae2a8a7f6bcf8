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

// The queue's reactions to boosters, the shuffle, bullets taken from outside and the win sequence.
public sealed partial class PlaceableManager
{
    /// <summary>Where the queue root goes while the magnet or the shuffle runs, and while the vacuum runs.</summary>
    public static readonly Vector3 MagnetOrShuffleRootPosition = new(0f, 1.15f, 0.11f);

    public static readonly Vector3 VacuumRootPosition = new(0f, -30f, 0f);

    public const float RootMoveDuration = 0.25f, MagnetOrShuffleReturnDuration = 0.15f;

    /// <summary>Rows 0 to this one take part in the magnet's and the shuffle's looks and in the shuffle.</summary>
    public const int BoosterRowReach = 4;

    /// <summary>The wait between the shuffle animation's start and the shuffle.</summary>
    public const float ShuffleDelay = 0.7f;

    public const float ShuffleMoveDuration = 0.5f;

    /// <summary>The wait between two placements of the win sequence.</summary>
    public const float WinSequencePlacementInterval = 0.2f;

    private Tween? _rootTween;

    private void OnBoosterStarted(CurrencyType booster)
    {
        switch (booster)
        {
            case CurrencyType.Booster1:
            case CurrencyType.Booster2:
                MoveRoot(MagnetOrShuffleRootPosition, RootMoveDuration, pause: false);
                foreach (var placeable in _placeablesInQueue)
                {
                    if (placeable is not BlasterController { Row: <= BoosterRowReach } blaster) continue;
                    if (booster == CurrencyType.Booster2)
                    {
                        blaster.UpdateAnimationState(BlasterController.AnimationState.ActiveIdle);
                        blaster.SetEndlessShakeAnimationEnabled(true);
                        if (blaster.Row > 0) blaster.SetSkinnedMeshDetails(false);
                    }
                    else if (!blaster.IsIced && !blaster.IsChainConnected)
                    {
                        blaster.UpdateAnimationState(BlasterController.AnimationState.ActiveIdle);
                        blaster.SetEndlessScaleAnimationEnabled(true);
                        if (blaster.Row > 0) blaster.SetSkinnedMeshDetails(false);
                    }
                    else
                    {
                        blaster.UpdateAnimationState(BlasterController.AnimationState.QueueIdle);
                    }
                }

                break;
            case CurrencyType.Booster4:
                MoveRoot(VacuumRootPosition, RootMoveDuration, pause: false);
                break;
        }
    }

    private void OnBoosterCancelledOrUsed(CurrencyType booster)
    {
        switch (booster)
        {
            case CurrencyType.Booster1:
            case CurrencyType.Booster2:
                MoveRoot(Vector3.Zero, MagnetOrShuffleReturnDuration, pause: true);
                foreach (var placeable in _placeablesInQueue)
                {
                    if (placeable is not BlasterController { Row: <= BoosterRowReach } blaster) continue;
                    blaster.UpdateAnimationState(blaster.Row > 0 ? BlasterController.AnimationState.QueueIdle : BlasterController.AnimationState.ActiveIdle);
                    if (booster == CurrencyType.Booster1) blaster.SetEndlessScaleAnimationEnabled(false);
                    else blaster.SetEndlessShakeAnimationEnabled(false);
                }

                break;
            case CurrencyType.Booster4:
                MoveRoot(Vector3.Zero, RootMoveDuration, pause: true);
                break;
        }
    }

    private void MoveRoot(Vector3 target, float duration, bool pause)
    {
        if (queueRoot is null) return;
        if (_rootTween is { IsActive: true } running) running.Kill();
        var tween = queueRoot.LocalMoveTo(target, duration).SetLink(GameObject);
        _rootTween = pause ? tween.PauseGameDuringAnimation() : tween;
    }

    /// <summary>The shuffle animation started: the shuffle follows after <see cref="ShuffleDelay"/>, within the level in play.</summary>
    private void OnShuffleAnimationStartedHandler() =>
        LevelAttempt.Track(Tween.Sequence().AppendInterval(ShuffleDelay).AppendCallback(this, static queue => queue.ShufflePlaceables()).SetLink(GameObject));

    /// <summary>
    /// Rearranges the front blasters that move freely (no ropes, chains or barrel; rows 0 to 4): in a random order
    /// each takes the cell of the next, the last the first's, then all settle.
    /// </summary>
    public void ShufflePlaceables()
    {
        AudioManager.Instance?.PlaySfx(SoundType.Shuffle);
        var candidates = new List<BasePlaceableController>();
        foreach (var placeable in _placeablesInQueue)
        {
            if (placeable is BlasterController { Row: <= BoosterRowReach, IsConnected: false, IsChainConnected: false, HasColorBarrel: false }) candidates.Add(placeable);
        }

        if (candidates.Count == 0) return;
        candidates.Shuffle();
        var first = candidates[0].Index;
        for (var i = 0; i < candidates.Count - 1; i++) candidates[i].Index = candidates[i + 1].Index;
        candidates[^1].Index = first;
        var sequence = Tween.Sequence();
        foreach (var candidate in candidates) sequence.Join(candidate.Transform.LocalMoveTo(GetPlaceableLocalPosition(candidate.Index), ShuffleMoveDuration));
        sequence.AppendCallback(candidates, static moved =>
        {
            foreach (var placeable in moved)
            {
                if (placeable.IsAlive()) placeable.OnShuffleSettled();
            }
        });
        LevelAttempt.Track(sequence.SetLink(GameObject));
    }

    /// <summary>
    /// Takes <paramref name="bulletCount"/> bullets of a colour from the blasters that hold it (now or as their
    /// coming colour) and still have bullets: the queued ones and the generators' inner ones rear rows first,
    /// then the docked ones in dock order; the whole order is reversed unless <paramref name="startFromRearRows"/>.
    /// Bullets that no blaster holds are reported as a warning.
    /// </summary>
    public void ConsumeBulletsOfQueuedBlastersExternally(ColorType colorType, int bulletCount, bool startFromRearRows)
    {
        using var _ = ListPool<BlasterController>.Get(out var holders);
        CollectHolders(colorType, holders);
        if (!startFromRearRows) holders.Reverse();
        var remaining = bulletCount;
        foreach (var blaster in holders)
        {
            if (remaining <= 0) break;
            if (!blaster.IsAlive()) continue;
            remaining -= blaster.ConsumeBulletsExternally(colorType, remaining);
        }

        if (remaining > 0) Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} couldn't decrement all bullets, {1} {2} remained! ", nameof(ConsumeBulletsOfQueuedBlastersExternally), colorType, remaining), this);
    }

    /// <summary>The blasters that would give up bullets of a colour, in the order taken from the rear rows.</summary>
    public void CollectHolders(ColorType colorType, List<BlasterController> holders)
    {
        ArgumentNullException.ThrowIfNull(holders);
        var start = holders.Count;
        foreach (var placeable in _placeablesInQueue)
        {
            switch (placeable)
            {
                case BlasterController blaster when Holds(blaster, colorType):
                    holders.Add(blaster);
                    break;
                case BlasterGeneratorController generator:
                    for (var i = generator.RemainingBlasters.Count - 1; i >= 0; i--)
                    {
                        if (Holds(generator.RemainingBlasters[i], colorType)) holders.Add(generator.RemainingBlasters[i]);
                    }

                    break;
            }
        }

        // Stable, rear rows first; a generator's inner blasters stand in row 0.
        var queued = holders.GetRange(start, holders.Count - start);
        var ordered = queued.Select((blaster, order) => (blaster, order))
            .OrderByDescending(entry => entry.blaster.Owner is BlasterGeneratorController ? 0 : entry.blaster.Row)
            .ThenBy(entry => entry.order)
            .Select(entry => entry.blaster)
            .ToList();
        holders.RemoveRange(start, holders.Count - start);
        holders.AddRange(ordered);
        if (DockManager.Instance is not { } docks) return;
        foreach (var dock in docks.AllBlasterDocks)
        {
            if (dock.DockedPlaceable is { } blaster && Holds(blaster, colorType)) holders.Add(blaster);
        }
    }

    private static bool Holds(BlasterController blaster, ColorType colorType) =>
        blaster.CurrentBulletCount > 0 && (blaster.ColorType == colorType || blaster.SecondaryColorType == colorType);

    /// <summary>
    /// The win sequence: closed traps open for good; with the animation switch on, chains break and, once nothing
    /// is chained or trapped any more, the queue is placed one blaster every <see cref="WinSequencePlacementInterval"/>.
    /// The routine belongs to the level in play and ends with it.
    /// </summary>
    private void OnWinSequenceStarted()
    {
        foreach (var placeable in _placeablesInQueue)
        {
            if (TryGetBlasterFromPlaceable(placeable, out var blaster) && !blaster!.IsTrapOpen) blaster.OpenTrapPermanently();
        }

        if (!LevelStateManager.IsWinSequenceAnimationEnabled.Value) return;
        LevelAttempt.StartRoutineInCurrent(OnWinSequenceStartedRoutine());
    }

    private IEnumerator OnWinSequenceStartedRoutine()
    {
        using (ListPool<BlasterController>.Get(out var chained))
        {
            foreach (var placeable in _placeablesInQueue)
            {
                if (TryGetBlasterFromPlaceable(placeable, out var blaster) && blaster!.IsChainConnected) chained.Add(blaster);
            }

            foreach (var blaster in chained) blaster.BreakChains(true);
        }

        while (AnyQueued(static b => b.IsChainConnected)) yield return null;
        while (AnyQueued(static b => !b.IsTrapOpen)) yield return null;
        while (true)
        {
            BlasterController? next = null;
            foreach (var placeable in _placeablesInQueue)
            {
                if (!TryGetBlasterFromPlaceable(placeable, out var blaster)) continue;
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
        foreach (var placeable in _placeablesInQueue)
        {
            if (TryGetBlasterFromPlaceable(placeable, out _)) return true;
            if (placeable is BlasterGeneratorController { RemainingBlasterCount: > 0, IsCollapsing: false }) return true;
        }

        return false;
    }

    private bool AnyQueued(Func<BlasterController, bool> predicate)
    {
        foreach (var placeable in _placeablesInQueue)
        {
            if (TryGetBlasterFromPlaceable(placeable, out var blaster) && predicate(blaster!)) return true;
        }

        return false;
    }
}
