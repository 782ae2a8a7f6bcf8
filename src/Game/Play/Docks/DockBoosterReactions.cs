using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// How the dock row makes way while a booster runs, and comes back when it ends: the root of the row and the
/// pilot docks move, and under the bounce the row's blasters pulse. Part of the <see cref="DockManager"/>.
/// </summary>
public sealed class DockBoosterReactions
{
    /// <summary>How far the dock root drops out of view while the vacuum booster runs.</summary>
    public static readonly Vector3 DocksRootVacuumOffset = new(0f, -30f, 0f);

    /// <summary>How long the row takes to make way for a booster, and to come back.</summary>
    public const float BoosterReactionDuration = 0.25f;

    /// <summary>How long the row takes to come back when the bounce booster ends.</summary>
    public const float BounceReturnDuration = 0.15f;

    private readonly DockManager _docks;
    private Vector3[] _pilotDocksDefaultLocalPositions = [];
    private Tween? _docksRootTween;
    private Tween?[] _pilotDockTweens = [];

    public DockBoosterReactions(DockManager docks) => _docks = docks ?? throw new ArgumentNullException(nameof(docks));

    /// <summary>Takes the pilot docks' places as their places at rest.</summary>
    public void RememberRestPlaces() => _pilotDocksDefaultLocalPositions = _docks.PilotBlasterDocks.Select(d => d.Transform.LocalPosition).ToArray();

    public void Subscribe()
    {
        EventManager.OnBoosterStarted += OnBoosterStarted;
        EventManager.OnBoosterUsed += OnBoosterUsed;
        EventManager.OnBoosterCancelled += OnBoosterCancelled;
        EventManager.OnMagnetAnimationStarted += OnMagnetAnimationStarted;
    }

    public void Unsubscribe()
    {
        EventManager.OnBoosterStarted -= OnBoosterStarted;
        EventManager.OnBoosterUsed -= OnBoosterUsed;
        EventManager.OnBoosterCancelled -= OnBoosterCancelled;
        EventManager.OnMagnetAnimationStarted -= OnMagnetAnimationStarted;
    }

    /// <summary>Level teardown: the root and the pilot docks are back at rest, whatever booster was running.</summary>
    public void Reset()
    {
        if (_docksRootTween is { IsActive: true } root) root.Kill();
        _docksRootTween = null;
        if (_docks.docksRoot is not null) _docks.docksRoot.LocalPosition = Vector3.Zero;
        var pilots = _docks.PilotBlasterDocks;
        for (var i = 0; i < pilots.Length; i++)
        {
            if (i < _pilotDockTweens.Length && _pilotDockTweens[i] is { IsActive: true } running) running.Kill();
            pilots[i].Transform.LocalPosition = _pilotDocksDefaultLocalPositions[i];
        }

        Array.Clear(_pilotDockTweens);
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
                MoveDocksRoot(DockManager.DocksRootBoosterOffset, BoosterReactionDuration);
                SinkPilotDocks(DockManager.DocksRootBoosterOffset);
                SetBlasterRowPulse(true);
                break;
        }
    }

    /// <summary>
    /// A booster was used: the row comes back, and the extra slot's use (never the cannon's, which spends the same
    /// stock) adds the extra dock, once a level.
    /// </summary>
    private void OnBoosterUsed(CurrencyType type)
    {
        if (type == CurrencyType.Booster5 && BaseBoosterController.AnnouncedEffect == BoosterEffect.ExtraSlot && !_docks.IsExtraSlotUsed) _docks.AddExtraSlot();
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
        var root = _docks.docksRoot;
        if (root is null) return;
        if (_docksRootTween is { IsActive: true } running) running.Kill();
        _docksRootTween = LevelAttempt.Track(root.LocalMoveTo(localPosition, duration).SetLink(root.GameObject));
    }

    /// <summary>
    /// Sends the pilot docks away along the camera's view, holding them against the root's offset
    /// <paramref name="rootOffset"/>; a pilot dock whose blaster is still on its way in stays to receive it.
    /// </summary>
    private void SinkPilotDocks(Vector3 rootOffset)
    {
        var forward = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        var sink = forward * DockManager.PilotBlasterDocksSinkDistance;
        if (_docks.docksRoot is not null) sink = _docks.docksRoot.InverseTransformDirection(sink);
        var pilots = _docks.PilotBlasterDocks;
        for (var i = 0; i < pilots.Length; i++)
        {
            var arriving = pilots[i].DockedPlaceable is { IsBeingPlacedToDock: true };
            MovePilotDock(i, _pilotDocksDefaultLocalPositions[i] - rootOffset + (arriving ? Vector3.Zero : sink), BoosterReactionDuration);
        }
    }

    private void RestorePilotDocks(Vector3 rootOffset, float duration)
    {
        for (var i = 0; i < _docks.PilotBlasterDocks.Length; i++) MovePilotDock(i, _pilotDocksDefaultLocalPositions[i] - rootOffset, duration);
    }

    private void MovePilotDock(int index, Vector3 localPosition, float duration)
    {
        var pilots = _docks.PilotBlasterDocks;
        if (_pilotDockTweens.Length != pilots.Length) _pilotDockTweens = new Tween?[pilots.Length];
        if (_pilotDockTweens[index] is { IsActive: true } running) running.Kill();
        var dock = pilots[index];
        _pilotDockTweens[index] = LevelAttempt.Track(dock.Transform.LocalMoveTo(localPosition, duration).SetLink(dock.GameObject));
    }

    private void SetBlasterRowPulse(bool enabled)
    {
        foreach (var dock in _docks.BlasterDocks)
        {
            if (dock.DockedPlaceable is { } blaster) blaster.SetEndlessScaleAnimationEnabled(enabled);
        }
    }
}
