using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Queue;

/// <summary>
/// The rainbow blasters the rainbow shooter asks for: each goes into the front row of an eligible column with the
/// fewest rainbow blasters (ties drawn at random), pushing that column back a row, and flies there from the special
/// booster's icon along an arc, drawn above the interface. Requests wait their turn: one flight at a time, and a
/// request that finds no eligible column tries again every 0.25 s. Everything of it belongs to the level attempt:
/// the board's last voxel or the level's end takes the rainbow blasters, the requests and the flight away. Part of
/// the <see cref="PlaceableManager"/>.
/// </summary>
public sealed class QueueRainbowBlasters
{
    /// <summary>The record id of every rainbow blaster.</summary>
    public const string RainbowBlasterId = "rb";

    /// <summary>How long a request without an eligible column waits before it tries again.</summary>
    public const float RetryInterval = 0.25f;

    private readonly PlaceableManager _queue;

    public QueueRainbowBlasters(PlaceableManager queue) => _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <summary>Spawns asked for and not yet made.</summary>
    public int pendingRainbowBlasterCount { get; private set; }

    /// <summary>The running spawn routine; none when idle.</summary>
    public Routine? pendingRainbowBlasterRoutine { get; private set; }

    /// <summary>The running entrance flight, if any.</summary>
    public Tween? rainbowBlasterEntranceSequence { get; private set; }

    /// <summary>The rainbow blasters made in this level.</summary>
    public List<BlasterController> spawnedRainbowBlasters { get; } = new();

    public float rainbowEntranceDuration = 0.85f;

    /// <summary>The flight's arc above the straight line, in queue-root units.</summary>
    public float rainbowEntranceArcHeight = 1.75f;

    public float rainbowEntranceStartScale = 0.4f;

    public Vector3 rainbowEntranceStartEulerAngles = new(25f, 0f, 0f);

    /// <summary>Whole turns about the vertical axis during the flight.</summary>
    public int rainbowEntranceTurnCount = 3;

    /// <summary>The bullets of a rainbow blaster (a developer tuning value).</summary>
    public static int RainbowBlasterBulletCount => GameTuning.RainbowShooterBulletCount;

    /// <summary>
    /// The pose of a flight at progress <paramref name="t"/> (0 to 1): the position along the quadratic Bézier
    /// curve start → arc → target eased in and out; the angles from the initial ones to whole turns about the
    /// vertical axis and the scale from the start scale to 1, both easing out.
    /// </summary>
    public static (Vector3 Position, Vector3 EulerAngles, float Scale) EntrancePose(
        Vector3 start, Vector3 arc, Vector3 target, Vector3 initialEulerAngles, int turns, float startScale, float t)
    {
        var path = EaseFunctions.Evaluate(Ease.InOutSine, Math.Clamp(t, 0f, 1f));
        var turn = EaseFunctions.Evaluate(Ease.OutCubic, Math.Clamp(t, 0f, 1f));
        var position = Vector3.Lerp(Vector3.Lerp(start, arc, path), Vector3.Lerp(arc, target, path), path);
        var angles = Vector3.Lerp(initialEulerAngles, new Vector3(0f, 360f * turns, 0f), turn);
        return (position, angles, startScale + (1f - startScale) * turn);
    }

    /// <summary>The special booster fired: one more rainbow blaster is asked for, unless the developer switch keeps the rainbow shooter off.</summary>
    public void QueueRainbowBlasterSpawn()
    {
        if (!GameTuning.RainbowShooterEnabled) return;
        pendingRainbowBlasterCount++;
        if (pendingRainbowBlasterRoutine is { IsRunning: true }) return;
        pendingRainbowBlasterRoutine = LevelAttempt.StartRoutineInCurrent(SpawnPendingRainbowBlastersRoutine());
        // Outside a level there is no queue to take it.
        if (pendingRainbowBlasterRoutine is null) pendingRainbowBlasterCount = 0;
    }

    /// <summary>A column takes a rainbow blaster when it is empty or its front row holds a blaster (a pilot one too).</summary>
    public bool IsColumnEligibleForRainbowBlaster(int column)
    {
        var any = false;
        foreach (var placeable in _queue.PlaceablesInQueue)
        {
            if (placeable.Column != column) continue;
            any = true;
            if (placeable.Row == 0) return placeable is BlasterController;
        }

        return !any;
    }

    /// <summary>The blasters of the column whose colour is rainbow.</summary>
    public int GetRainbowBlasterCount(int column)
    {
        var count = 0;
        foreach (var placeable in _queue.PlaceablesInQueue)
        {
            if (placeable.Column == column && placeable is BlasterController { ColorType: ColorType.Rainbow }) count++;
        }

        return count;
    }

    /// <summary>The column the next rainbow blaster goes to: among the eligible ones with the fewest rainbow blasters, one drawn at random; none when no column is eligible.</summary>
    public int? ChooseColumn()
    {
        using var _ = ListPool<int>.Get(out var candidates);
        var fewest = int.MaxValue;
        for (var column = 0; column < _queue.queueColumnCount; column++)
        {
            if (!IsColumnEligibleForRainbowBlaster(column)) continue;
            var count = GetRainbowBlasterCount(column);
            if (count > fewest) continue;
            if (count < fewest) candidates.Clear();
            fewest = count;
            candidates.Add(column);
        }

        return candidates.Count == 0 ? null : candidates[GameRandom.Range(0, candidates.Count)];
    }

    /// <summary>
    /// Makes one rainbow blaster now when a column qualifies: the eligible column with the fewest rainbow blasters
    /// (one of the tied ones at random) moves back a row, the blaster is spawned in its front cell and flies in.
    /// </summary>
    public bool TrySpawnRainbowBlasterAtFront()
    {
        if (ChooseColumn() is not { } chosen) return false;
        _queue.CompleteCurrentShiftPlaceablesAnimationImmediately(chosen);
        foreach (var placeable in _queue.PlaceablesInQueue)
        {
            if (placeable.Column != chosen) continue;
            if (placeable.Row == 0 && placeable is BlasterController front)
            {
                front.UpdateAnimationState(BlasterController.AnimationState.QueueIdle);
                if (!front.IsHidden) front.SetSkinnedRendererActive(false);
            }

            placeable.Index = new Vector2Int(chosen, placeable.Row + 1);
            LevelAttempt.Track(placeable.Transform.LocalMoveTo(_queue.GetPlaceableLocalPosition(placeable.Index), PlaceableManager.ShiftDuration).SetEase(Ease.OutCubic).SetLink(placeable.GameObject));
        }

        var cell = new Vector2Int(chosen, 0);
        var target = _queue.GetPlaceableLocalPosition(cell);
        var record = new BlasterData { Type = BlasterType.Normal, color = ColorType.Rainbow, bulletCount = RainbowBlasterBulletCount };
        var blaster = _queue.SpawnBlaster(record, target, cell);
        blaster.Id = RainbowBlasterId;
        spawnedRainbowBlasters.Add(blaster);
        blaster.RefreshAllConnectedBlasters();
        blaster.RefreshAllChainedBlasters();
        AnimateRainbowBlasterEntrance(blaster, target, rainbowEntranceStartEulerAngles);
        EventManager.OnRainbowBlasterSpawned.Raise();
        return true;
    }

    /// <summary>
    /// The flight from the special booster's icon to <paramref name="target"/> (a local point of the queue root),
    /// drawn above the interface; the blaster cannot be placed until it lands. Without the special booster on the
    /// bar the blaster simply stands at its cell.
    /// </summary>
    public void AnimateRainbowBlasterEntrance(BlasterController blaster, Vector3 target, Vector3 initialEulerAngles)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        if (BoosterGenerator.Instance?.SpecialBooster is not { } special || !special.IsAlive() || Camera.Main is not { } camera) return;
        var root = _queue.queueRoot ?? _queue.Transform;
        var targetWorld = root.TransformPoint(target);
        var depth = Vector3.Dot(targetWorld - camera.Transform.Position, camera.Transform.Forward);
        var iconPoint = special.IconScreenPosition;
        var start = root.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(iconPoint.X, iconPoint.Y, depth)));
        var arc = (start + target) * 0.5f + new Vector3(0f, rainbowEntranceArcHeight, 0f);
        var turns = rainbowEntranceTurnCount;
        var startScale = rainbowEntranceStartScale;
        var transform = blaster.Transform;

        transform.LocalPosition = start;
        transform.LocalScale = new Vector3(startScale);
        transform.LocalEulerAngles = initialEulerAngles;
        blaster.IsEnteringQueue = true;
        AboveUiOverlayRenderer.Instance?.Begin(blaster.GameObject);
        rainbowBlasterEntranceSequence = LevelAttempt.Track(Tween.Float(0f, 1f, rainbowEntranceDuration, t =>
        {
            var pose = EntrancePose(start, arc, target, initialEulerAngles, turns, startScale, t);
            transform.LocalPosition = pose.Position;
            transform.LocalEulerAngles = pose.EulerAngles;
            transform.LocalScale = new Vector3(pose.Scale);
        }).OnComplete(() =>
        {
            transform.LocalRotation = Quaternion.Identity;
            blaster.IsEnteringQueue = false;
            if (AboveUiOverlayRenderer.Instance is { } overlay && ReferenceEquals(overlay.Target, blaster.GameObject)) overlay.End();
        }).SetLink(blaster.GameObject));
    }

    /// <summary>The board is cleared: the rainbow blasters go, and so do the requests still waiting and the flight.</summary>
    public void OnLastVoxelDestroyedHandler()
    {
        StopSpawning();
        foreach (var blaster in spawnedRainbowBlasters)
        {
            if (blaster.IsAlive() && !blaster.IsDestroyed) blaster.Destroy();
        }

        spawnedRainbowBlasters.Clear();
    }

    /// <summary>Level teardown: nothing waits, nothing flies, no rainbow blaster is kept.</summary>
    public void Clear()
    {
        StopSpawning();
        spawnedRainbowBlasters.Clear();
    }

    private void StopSpawning()
    {
        pendingRainbowBlasterCount = 0;
        pendingRainbowBlasterRoutine?.Stop();
        pendingRainbowBlasterRoutine = null;
        if (rainbowBlasterEntranceSequence is { IsActive: true } flight) flight.Complete();
        rainbowBlasterEntranceSequence = null;
    }

    private IEnumerator SpawnPendingRainbowBlastersRoutine()
    {
        while (pendingRainbowBlasterCount > 0)
        {
            if (!TrySpawnRainbowBlasterAtFront())
            {
                yield return BetterWaitForSeconds.Wait(RetryInterval);
                continue;
            }

            pendingRainbowBlasterCount--;
            // A flight killed on the way ends the wait as well as one that lands.
            while (rainbowBlasterEntranceSequence is { IsActive: true }) yield return null;
        }

        pendingRainbowBlasterRoutine = null;
    }
}
