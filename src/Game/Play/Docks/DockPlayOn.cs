using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// The play-on bought on the fail screen: the docked blasters with the fewest bullets move into the ghost docks,
/// and the offer may add the extra slot. Part of the <see cref="DockManager"/>.
/// </summary>
public sealed class DockPlayOn
{
    private readonly DockManager _docks;

    public DockPlayOn(DockManager docks) => _docks = docks ?? throw new ArgumentNullException(nameof(docks));

    public void Subscribe() => EventManager.OnPlayOnRequested += OnPlayOnRequested;

    public void Unsubscribe() => EventManager.OnPlayOnRequested -= OnPlayOnRequested;

    /// <summary>A play-on was bought: it runs within the level in play.</summary>
    public void OnPlayOnRequested(PlayOnOffer offer)
    {
        if (LevelAttempt.StartRoutineInCurrent(PlayOnCoroutine(offer)) is null)
        {
            Log.Error("A play-on was requested with no level in play; nothing moves.", _docks);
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
        foreach (var dock in _docks.BlasterDocks)
        {
            if (dock.DockedPlaceable is { } blaster) blasters.Add(blaster);
        }

        SortByBulletsLeft(blasters);
        var count = _docks.GetPlayOnBlasterCount(offer.BlasterCount);
        if (blasters.Count > count) blasters.RemoveRange(count, blasters.Count - count);
        yield return _docks.MoveBlastersToGhostDocksCoroutine(blasters);
        if (offer.GrantsExtraSlot) _docks.AddExtraSlot();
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
}
