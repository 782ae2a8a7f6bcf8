using System.Collections;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// Plays a level's stored solution as a player would: for each stored column in turn it taps that column's front
/// placeable through the pointer (<see cref="PlaceableTap"/>), goes on to the next as soon as the game accepts a
/// tap, and taps again after <see cref="RetrySeconds"/> when the game refuses it. A column that has emptied
/// meanwhile (a blast took its blasters) is passed over; once the win sequence starts the queue empties itself
/// and nothing is left to tap. A player sees a trap's cage swing: the next tap waits until no trap of the queue is
/// still opening or closing, since a trap takes no flip in the middle of one and the stored order counts every
/// flip.
/// </summary>
public sealed class SolutionReplay : Behaviour, ILevelPlayer
{
    /// <summary>Seconds of game time before a refused tap is tried again.</summary>
    public const float RetrySeconds = 0.1f;

    private int[] _steps = [];
    private int _step;
    private int _refused;

    /// <summary>The stored columns being replayed.</summary>
    public IReadOnlyList<int> Steps => _steps;

    /// <summary>The step (0-based) being tapped; <see cref="Steps"/>' count once all are done.</summary>
    public int StepIndex => _step;

    /// <summary>Taps the game has refused at the current step.</summary>
    public int RefusedTaps => _refused;

    /// <summary>Taps the game accepted.</summary>
    public int Moves { get; private set; }

    /// <summary>Every step has been tapped, or the win sequence made the rest needless.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Starts replaying the solution of <paramref name="level"/> (which should be the level in play) on an object of its own.</summary>
    public static SolutionReplay Start(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var host = new GameObject(nameof(SolutionReplay));
        SceneManager.DontDestroyOnLoad(host);
        var replay = host.AddComponent<SolutionReplay>();
        replay._steps = level.SolutionColumns ?? [];
        replay.StartRoutine(replay.Replay());
        return replay;
    }

    /// <summary>Where the replay is: "tap 3 of 15 (column 2, refused 4 times)", or that it tapped every step.</summary>
    public string Progress => _step >= _steps.Length
        ? string.Format(CultureInfo.InvariantCulture, "after all {0} stored taps", _steps.Length)
        : string.Format(CultureInfo.InvariantCulture, "tap {0} of {1} (column {2}, refused {3} times)", _step + 1, _steps.Length, _steps[_step], _refused);

    public void Stop()
    {
        if (GameObject.IsAlive()) Destroy(GameObject);
    }

    /// <summary>The placeable of the queue in that column with the lowest row, whatever its kind; none when the column is empty.</summary>
    public static BasePlaceableController? FrontOf(int column)
    {
        BasePlaceableController? front = null;
        if (PlaceableManager.Instance is not { } queue) return null;
        foreach (var placeable in queue.PlaceablesInQueue)
        {
            if (placeable.Column != column || !placeable.IsAlive()) continue;
            if (front is null || placeable.Row < front.Row) front = placeable;
        }

        return front;
    }

    /// <summary>Whether a trap of a queued blaster (or a generator's offered one) is opening or closing.</summary>
    private static bool IsAnyTrapSwinging()
    {
        if (PlaceableManager.Instance is not { } queue) return false;
        foreach (var placeable in queue.PlaceablesInQueue)
        {
            if (!PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) || blaster is not { HasTrap: true }) continue;
            if (blaster.trapObject!.State is TrapController.AnimationState.Open or TrapController.AnimationState.Close) return true;
        }

        return false;
    }

    private IEnumerator Replay()
    {
        for (_step = 0; _step < _steps.Length; _step++)
        {
            _refused = 0;
            while (true)
            {
                if (LevelStateManager.Instance is { IsWinSequenceStarted: true })
                {
                    IsFinished = true;
                    yield break;
                }

                if (FrontOf(_steps[_step]) is not { } front) break;
                if (IsAnyTrapSwinging())
                {
                    yield return null;
                    continue;
                }

                var tap = PlaceableTap.Press(front);
                yield return null;
                tap?.Release();
                if (tap is { IsAccepted: true })
                {
                    Moves++;
                    yield return null;
                    break;
                }

                _refused++;
                yield return BetterWaitForSeconds.Wait(RetrySeconds);
            }
        }

        IsFinished = true;
    }
}
