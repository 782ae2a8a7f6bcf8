using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.StarChallenge;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Queue;

/// <summary>The jewel heist: which blasters of a freshly built queue carry a jewel. Part of the <see cref="PlaceableManager"/>.</summary>
public sealed class QueueJewelHeists
{
    private readonly PlaceableManager _queue;

    public QueueJewelHeists(PlaceableManager queue) => _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <summary>Jewel heists run from the remote unlock level on, while the star challenge still has a challenge to fill.</summary>
    public static bool AreJewelHeistsActive()
    {
        var unlockLevel = RemoteConfigManager.Instance?.JewelConfig.unlockLevel ?? int.MaxValue;
        return LevelManager.LevelNumber.Value >= unlockLevel && !StarChallengeController.AreAllChallengesCompleted;
    }

    /// <summary>
    /// Puts a jewel on a quarter (rounded down) of the blasters that may carry one: every queued blaster and every
    /// blaster still inside a generator, but no pilot, iced, hidden or golden one. Blasters free of ropes and
    /// chains come first, each group in a random order.
    /// </summary>
    public void DistributeJewelHeists()
    {
        using var _ = ListPool<BlasterController>.Get(out var free);
        using var __ = ListPool<BlasterController>.Get(out var linked);
        foreach (var placeable in _queue.PlaceablesInQueue)
        {
            switch (placeable)
            {
                case BlasterController blaster:
                    SortJewelCandidate(blaster, free, linked);
                    break;
                case BlasterGeneratorController generator:
                    foreach (var inner in generator.RemainingBlasters) SortJewelCandidate(inner, free, linked);
                    break;
            }
        }

        free.Shuffle();
        linked.Shuffle();
        free.AddRange(linked);
        var count = free.Count / 4;
        for (var i = 0; i < count; i++) free[i].CreateJewelHeist();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Jewel candidate count = {0}\nSpawned jewel count = {1}", free.Count, count), _queue);
    }

    private static void SortJewelCandidate(BlasterController blaster, List<BlasterController> free, List<BlasterController> linked)
    {
        if (blaster is PilotBlasterController || blaster.IsIced || blaster.IsHidden) return;
        if (blaster.ColorType == ColorType.Golden || blaster.SecondaryColorType == ColorType.Golden) return;
        (blaster.IsConnected || blaster.IsChainConnected ? linked : free).Add(blaster);
    }
}
