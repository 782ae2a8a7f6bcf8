using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// The dock row outside a plain tap: the play-on that moves the docked blasters with the fewest bullets into the
/// ghost docks and may add the extra slot, the extra slot itself, and how the row makes way while a booster runs.
/// </summary>
public sealed partial class DockManager
{
    /// <summary>How far the dock root drops out of view while the vacuum booster runs.</summary>
    public static readonly Vector3 DocksRootVacuumOffset = new(0f, -30f, 0f);

    /// <summary>How long the row takes to make way for a booster, and to come back.</summary>
    public const float BoosterReactionDuration = 0.25f;

    /// <summary>How long the row takes to come back when the bounce booster ends.</summary>
    public const float BounceReturnDuration = 0.15f;

    /// <summary>When the extra slot's arrival starts, and how far apart the docks start sliding.</summary>
    public const float ExtraSlotSlideStart = 0.5f, ExtraSlotSlideStagger = 0.1f;

    /// <summary>How long a dock of the row slides half a spacing to make room for the extra slot.</summary>
    public const float ExtraSlotRowSlideDuration = 0.25f;

    /// <summary>How far along x the new extra-slot dock starts, how long it slides in and how far its ease swings past its place.</summary>
    public const float ExtraSlotEntryDistance = 3f, ExtraSlotEntryDuration = 0.625f, ExtraSlotEntryOvershoot = 0.2f;

    /// <summary>How many swings a second the placeholder's punch makes when it becomes the extra slot.</summary>
    public const int ExtraSlotActivationPunchVibrato = 10;

    private Tween? _docksRootTween;
    private Tween?[] _pilotDockTweens = [];

    private void SubscribePlayOn()
    {
        EventManager.OnPlayOnRequested += OnPlayOnRequestedHandler;
        EventManager.OnBoosterStarted += OnBoosterStarted;
        EventManager.OnBoosterUsed += OnBoosterUsed;
        EventManager.OnBoosterCancelled += OnBoosterCancelled;
        EventManager.OnMagnetAnimationStarted += OnMagnetAnimationStarted;
    }

    private void UnsubscribePlayOn()
    {
        EventManager.OnPlayOnRequested -= OnPlayOnRequestedHandler;
        EventManager.OnBoosterStarted -= OnBoosterStarted;
        EventManager.OnBoosterUsed -= OnBoosterUsed;
        EventManager.OnBoosterCancelled -= OnBoosterCancelled;
        EventManager.OnMagnetAnimationStarted -= OnMagnetAnimationStarted;
    }

    /// <summary>A play-on was bought: it runs within the level in play.</summary>
    public void OnPlayOnRequestedHandler(PlayOnOffer offer)
    {
        if (LevelAttempt.StartRoutineInCurrent(PlayOnCoroutine(offer)) is null)
        {
            Log.Error("A play-on was requested with no level in play; nothing moves.", this);
        }
    }

    /// <summary>
    /// The play-on, with the level paused throughout: the blasters of the blaster row, fewest bullets first (dock
    /// order among equals), as many as the offer, the occupied docks and the free ghost docks allow, go to the
    /// ghost docks; then the extra slot when the offer grants it; then the play-on is announced as done.
    /// </summary>
    public IEnumerator PlayOnCoroutine(PlayOnOffer offer)
    {
        using var pause = LevelStateManager.Instance?.PauseGameWithinScope();
        using var pooled = ListPool<BlasterController>.Get(out var blasters);
        foreach (var dock in BlasterDocks)
        {
            if (dock.DockedPlaceable is { } blaster) blasters.Add(blaster);
        }

        SortByBulletsLeft(blasters);
        var count = GetPlayOnBlasterCount(offer.BlasterCount);
        if (blasters.Count > count) blasters.RemoveRange(count, blasters.Count - count);
        yield return MoveBlastersToGhostDocksCoroutine(blasters);
        if (offer.GrantsExtraSlot) AddExtraSlot();
        EventManager.OnPlayOnComplete.Raise();
    }

    /// <summary>A stable sort by bullets left, fewest first.</summary>
    private static void SortByBulletsLeft(List<BlasterController> blasters)
    {
        for (var i = 1; i < blasters.Count; i++)
        {
            var blaster = blasters[i];
            var j = i - 1;
            while (j >= 0 && blasters[j].CurrentBulletCount > blaster.CurrentBulletCount)
            {
                blasters[j + 1] = blasters[j];
                j--;
            }

            blasters[j + 1] = blaster;
        }
    }

    /// <summary>
    /// One more blaster dock at the end of the row for the rest of the level. The placeholder, when the row has one,
    /// becomes it where it stands and punches; otherwise a new dock slides in from the right while the row moves
    /// half a spacing left to stay centred. Callers check <see cref="IsExtraSlotUsed"/> first.
    /// </summary>
    public void AddExtraSlot()
    {
        IsExtraSlotUsed = true;
        var docks = new BlasterDockController[BlasterDocks.Length + 1];
        Array.Copy(BlasterDocks, docks, BlasterDocks.Length);
        var last = docks.Length - 1;
        if (ExtraSlotPlaceholderDock is { } placeholder && placeholder.IsAlive())
        {
            ExtraSlotPlaceholderDock = null;
            placeholder.SetExtraSlotPlusVisible(false);
            docks[last] = placeholder;
            BlasterDocks = docks;
            _allBlasterDocks.Add(placeholder);
            LevelAttempt.Track(placeholder.Transform.PunchScale(ExtraSlotActivationPunch, ExtraSlotActivationPunchDuration, ExtraSlotActivationPunchVibrato)
                .SetLink(placeholder.GameObject));
            return;
        }

        var extra = MakeBlasterDock(last, docks.Length);
        extra.Init(true, false);
        docks[last] = extra;
        BlasterDocks = docks;
        _allBlasterDocks.Add(extra);

        var sequence = Tween.Sequence();
        var halfSpacing = new Vector3(blasterDocksSpacing * 0.5f, 0f, 0f);
        for (var i = 0; i < docks.Length; i++)
        {
            var dock = docks[i];
            var place = GetBlasterDockLocalPosition(i, docks.Length);
            if (i < last)
            {
                dock.Transform.LocalPosition = place + halfSpacing;
                sequence.Insert(ExtraSlotSlideStart + ExtraSlotSlideStagger * i, dock.Transform.LocalMoveTo(place, ExtraSlotRowSlideDuration));
                continue;
            }

            dock.Transform.LocalPosition = place + new Vector3(ExtraSlotEntryDistance, 0f, 0f);
            var entry = dock.Transform.LocalMoveTo(place, ExtraSlotEntryDuration).SetEase(Ease.OutBack, ExtraSlotEntryOvershoot);
            sequence.Insert(ExtraSlotSlideStart + ExtraSlotSlideStagger * Math.Max(0, i - 1), entry);
        }

        LevelAttempt.Track(sequence.SetLink(docksRoot?.GameObject ?? GameObject));
    }

    private void OnBoosterStarted(CurrencyType type)
    {
        switch (type)
        {
            case CurrencyType.Booster1:
            case CurrencyType.Booster2:
                SinkPilotDocks(Vector3.Zero);
                break;
            case CurrencyType.Booster4:
                MoveDocksRoot(DocksRootVacuumOffset, BoosterReactionDuration);
                break;
            case CurrencyType.Booster3:
                MoveDocksRoot(DocksRootBoosterOffset, BoosterReactionDuration);
                SinkPilotDocks(DocksRootBoosterOffset);
                SetBlasterRowPulse(true);
                break;
        }
    }

    private void OnBoosterUsed(CurrencyType type)
    {
        if (type == CurrencyType.Booster5) AddExtraSlot();
        OnBoosterEnded(type);
    }

    private void OnBoosterCancelled(CurrencyType type) => OnBoosterEnded(type);

    /// <summary>The row comes back from where a booster sent it.</summary>
    private void OnBoosterEnded(CurrencyType type)
    {
        switch (type)
        {
            case CurrencyType.Booster1:
                MoveDocksRoot(Vector3.Zero, BoosterReactionDuration);
                RestorePilotDocks(Vector3.Zero, BoosterReactionDuration);
                break;
            case CurrencyType.Booster2:
                RestorePilotDocks(Vector3.Zero, BoosterReactionDuration);
                break;
            case CurrencyType.Booster4:
                MoveDocksRoot(Vector3.Zero, BoosterReactionDuration);
                break;
            case CurrencyType.Booster3:
                MoveDocksRoot(Vector3.Zero, BounceReturnDuration);
                RestorePilotDocks(Vector3.Zero, BounceReturnDuration);
                SetBlasterRowPulse(false);
                break;
        }
    }

    /// <summary>The magnet pulls a pilot blaster: its docks come back to take it.</summary>
    private void OnMagnetAnimationStarted(BlasterController pulled)
    {
        if (pulled is PilotBlasterController) RestorePilotDocks(Vector3.Zero, BoosterReactionDuration);
    }

    private void MoveDocksRoot(Vector3 localPosition, float duration)
    {
        if (docksRoot is null) return;
        if (_docksRootTween is { IsActive: true } running) running.Kill();
        _docksRootTween = LevelAttempt.Track(docksRoot.LocalMoveTo(localPosition, duration).SetLink(docksRoot.GameObject));
    }

    /// <summary>
    /// Sends the pilot docks away along the camera's view, holding them against the root's offset
    /// <paramref name="rootOffset"/>; a pilot dock whose blaster is still on its way in stays to receive it.
    /// </summary>
    private void SinkPilotDocks(Vector3 rootOffset)
    {
        var forward = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        var sink = forward * PilotBlasterDocksSinkDistance;
        if (docksRoot is not null) sink = docksRoot.InverseTransformDirection(sink);
        for (var i = 0; i < PilotBlasterDocks.Length; i++)
        {
            var arriving = PilotBlasterDocks[i].DockedPlaceable is { IsBeingPlacedToDock: true };
            MovePilotDock(i, _pilotBlasterDocksDefaultLocalPositions[i] - rootOffset + (arriving ? Vector3.Zero : sink), BoosterReactionDuration);
        }
    }

    private void RestorePilotDocks(Vector3 rootOffset, float duration)
    {
        for (var i = 0; i < PilotBlasterDocks.Length; i++) MovePilotDock(i, _pilotBlasterDocksDefaultLocalPositions[i] - rootOffset, duration);
    }

    private void MovePilotDock(int index, Vector3 localPosition, float duration)
    {
        if (_pilotDockTweens.Length != PilotBlasterDocks.Length) _pilotDockTweens = new Tween?[PilotBlasterDocks.Length];
        if (_pilotDockTweens[index] is { IsActive: true } running) running.Kill();
        var dock = PilotBlasterDocks[index];
        _pilotDockTweens[index] = LevelAttempt.Track(dock.Transform.LocalMoveTo(localPosition, duration).SetLink(dock.GameObject));
    }

    private void SetBlasterRowPulse(bool enabled)
    {
        foreach (var dock in BlasterDocks)
        {
            if (dock.DockedPlaceable is { } blaster) blaster.SetEndlessScaleAnimationEnabled(enabled);
        }
    }

    /// <summary>Level teardown: the root and the pilot docks are back at rest, whatever booster was running.</summary>
    private void ResetBoosterReactions()
    {
        if (_docksRootTween is { IsActive: true } root) root.Kill();
        _docksRootTween = null;
        if (docksRoot is not null) docksRoot.LocalPosition = Vector3.Zero;
        for (var i = 0; i < PilotBlasterDocks.Length; i++)
        {
            if (i < _pilotDockTweens.Length && _pilotDockTweens[i] is { IsActive: true } running) running.Kill();
            PilotBlasterDocks[i].Transform.LocalPosition = _pilotBlasterDocksDefaultLocalPositions[i];
        }

        Array.Clear(_pilotDockTweens);
    }
}
