using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Tools;

namespace VoxelVolley.Game.Play.Queue;

/// <summary>
/// The queue's side of the tools: what each one acts on, using it, and trying the tools that wait in utility docks
/// again. Part of the <see cref="PlaceableManager"/>.
/// </summary>
public sealed class QueueToolUse
{
    /// <summary>The docked scissors, swords and hammers are tried again this often; a used one is followed no sooner than twice this.</summary>
    public const float DockedToolRetryInterval = 0.25f;

    private readonly PlaceableManager _queue;

    public QueueToolUse(PlaceableManager queue) => _queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <summary>
    /// Scissors cut the first gift wrapper of the board with cuts left that shows enough of itself for a cut
    /// point; false, with nothing changed, when none does.
    /// </summary>
    public bool TryUseScissors(ScissorsController scissors)
    {
        ArgumentNullException.ThrowIfNull(scissors);
        if (ObjectManager.Instance is not { } board) return false;
        foreach (var wrapper in board.GiftWrappers)
        {
            if (!wrapper.IsAlive() || wrapper.Hp <= 0 || !wrapper.TryGetScissorsCutPoint(out var cutPoint)) continue;
            scissors.Cut(wrapper, cutPoint!);
            return true;
        }

        return false;
    }

    /// <summary>
    /// A sword strikes the first shield of the board with health left that shows enough of itself for a hit
    /// point, leaving the queue first; false, with nothing changed, when none does.
    /// </summary>
    public bool TryUseSword(SwordController sword)
    {
        ArgumentNullException.ThrowIfNull(sword);
        if (ObjectManager.Instance is not { } board) return false;
        foreach (var shield in board.Shields)
        {
            if (!shield.IsAlive() || shield.Hp <= 0 || !shield.TryGetSwordHitPoint(out var hitPoint)) continue;
            _queue.RemovePlaceableFromQueue(sword);
            sword.Hit(shield, hitPoint!);
            return true;
        }

        return false;
    }

    /// <summary>A hammer strikes the standing wall nearest the camera, leaving the queue first; false, with nothing changed, when the board shows none.</summary>
    public bool TryUseHammer(HammerController hammer)
    {
        ArgumentNullException.ThrowIfNull(hammer);
        if (ObjectManager.Instance?.GetClosestWall() is not { } wall) return false;
        _queue.RemovePlaceableFromQueue(hammer);
        hammer.AnimateHit(wall);
        return true;
    }

    /// <summary>
    /// A propeller flies at the voxel the board picks (the nearest to the camera, kept apart from other propellers'
    /// targets when it can be), leaving the queue first; false, with nothing changed, when no voxel is left.
    /// </summary>
    public bool TryUsePropeller(PropellerController propeller)
    {
        ArgumentNullException.ThrowIfNull(propeller);
        if (ObjectManager.Instance?.GetClosestVoxel() is not { } voxel) return false;
        _queue.RemovePlaceableFromQueue(propeller);
        propeller.AnimateHit(voxel);
        return true;
    }

    /// <summary>A machete is always used: it leaves the queue and cuts.</summary>
    public void UseMachete(MacheteController machete)
    {
        ArgumentNullException.ThrowIfNull(machete);
        _queue.RemovePlaceableFromQueue(machete);
        machete.Hit();
    }

    /// <summary>The three retry routines of the docked tools; they run as long as the queue manager.</summary>
    public void StartRetryRoutines()
    {
        _queue.StartRoutine(TryUseScissorsInDocksContinuouslyRoutine());
        _queue.StartRoutine(TryUseSwordInDocksContinuouslyRoutine());
        _queue.StartRoutine(TryUseHammerInDocksContinuouslyRoutine());
    }

    public IEnumerator TryUseScissorsInDocksContinuouslyRoutine() =>
        TryUseDockedToolsContinuously<ScissorsController>(static s => s.State == ScissorsController.AnimationState.Idle, static (tools, s) => tools.TryUseScissors(s));

    public IEnumerator TryUseSwordInDocksContinuouslyRoutine() =>
        TryUseDockedToolsContinuously<SwordController>(static s => s.State == SwordController.AnimationState.Idle, static (tools, s) => tools.TryUseSword(s));

    public IEnumerator TryUseHammerInDocksContinuouslyRoutine() =>
        TryUseDockedToolsContinuously<HammerController>(static h => h.State == HammerController.AnimationState.Idle, static (tools, h) => tools.TryUseHammer(h));

    /// <summary>
    /// For ever: every <see cref="DockedToolRetryInterval"/> the utility docks are walked in list order and the
    /// first idle docked tool of the kind that can be used is used, which ends the walk and adds one more wait.
    /// </summary>
    private IEnumerator TryUseDockedToolsContinuously<T>(Func<T, bool> isIdle, Func<QueueToolUse, T, bool> tryUse)
        where T : UtilityPlaceableController
    {
        while (true)
        {
            yield return BetterWaitForSeconds.Wait(DockedToolRetryInterval);
            if (DockManager.Instance is not { } docks) continue;
            var used = false;
            foreach (var dock in docks.UtilityDocks)
            {
                if (dock.DockedPlaceable is not T tool || !tool.IsAlive() || !isIdle(tool) || !tryUse(this, tool)) continue;
                used = true;
                break;
            }

            if (used) yield return BetterWaitForSeconds.Wait(DockedToolRetryInterval);
        }
    }
}
