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
/// The queue's reactions to boosters: the queue root makes way for the magnet, the shuffle and the vacuum, the
/// front blasters show what the magnet or the shuffle may take, and the shuffle itself. Part of the
/// <see cref="PlaceableManager"/>.
/// </summary>
public sealed class QueueBoosterReactions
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

    private readonly PlaceableManager _queue;

    public QueueBoosterReactions(PlaceableManager queue) => _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    public void Subscribe()
    {
        EventManager.OnBoosterStarted += OnBoosterStarted;
        EventManager.OnBoosterUsed += OnBoosterCancelledOrUsed;
        EventManager.OnBoosterCancelled += OnBoosterCancelledOrUsed;
        EventManager.OnShuffleAnimationStarted += OnShuffleAnimationStartedHandler;
    }

    public void Unsubscribe()
    {
        EventManager.OnBoosterStarted -= OnBoosterStarted;
        EventManager.OnBoosterUsed -= OnBoosterCancelledOrUsed;
        EventManager.OnBoosterCancelled -= OnBoosterCancelledOrUsed;
        EventManager.OnShuffleAnimationStarted -= OnShuffleAnimationStartedHandler;
    }

    private Tween? _rootTween;

    private void OnBoosterStarted(CurrencyType booster)
    {
        switch (booster)
        {
            case CurrencyType.Booster1:
            case CurrencyType.Booster2:
                MoveRoot(MagnetOrShuffleRootPosition, RootMoveDuration, pause: false);
                foreach (var placeable in _queue.PlaceablesInQueue)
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
                foreach (var placeable in _queue.PlaceablesInQueue)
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
        if (_queue.queueRoot is not { } root) return;
        if (_rootTween is { IsActive: true } running) running.Kill();
        var tween = root.LocalMoveTo(target, duration).SetLink(_queue.GameObject);
        _rootTween = pause ? tween.PauseGameDuringAnimation() : tween;
    }

    /// <summary>The shuffle animation started: the shuffle follows after <see cref="ShuffleDelay"/>, within the level in play.</summary>
    private void OnShuffleAnimationStartedHandler() =>
        LevelAttempt.Track(Tween.Sequence().AppendInterval(ShuffleDelay).AppendCallback(this, static reactions => reactions.ShufflePlaceables()).SetLink(_queue.GameObject));

    /// <summary>
    /// Rearranges the front blasters that move freely (no ropes, chains or barrel; rows 0 to 4): in a random order
    /// each takes the cell of the next, the last the first's, then all settle.
    /// </summary>
    public void ShufflePlaceables()
    {
        AudioManager.Instance?.PlaySfx(SoundType.Shuffle);
        var candidates = new List<BasePlaceableController>();
        foreach (var placeable in _queue.PlaceablesInQueue)
        {
            if (placeable is BlasterController { Row: <= BoosterRowReach, IsConnected: false, IsChainConnected: false, HasColorBarrel: false }) candidates.Add(placeable);
        }

        if (candidates.Count == 0) return;
        candidates.Shuffle();
        var first = candidates[0].Index;
        for (var i = 0; i < candidates.Count - 1; i++) candidates[i].Index = candidates[i + 1].Index;
        candidates[^1].Index = first;
        var sequence = Tween.Sequence();
        foreach (var candidate in candidates) sequence.Join(candidate.Transform.LocalMoveTo(_queue.GetPlaceableLocalPosition(candidate.Index), ShuffleMoveDuration));
        sequence.AppendCallback(candidates, static moved =>
        {
            foreach (var placeable in moved)
            {
                if (placeable.IsAlive()) placeable.OnShuffleSettled();
            }
        });
        LevelAttempt.Track(sequence.SetLink(_queue.GameObject));
    }
}
