using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Takes a life when a level loads and gives it back when the level is won, so only a failed or abandoned level
/// costs one. Before the home screen unlocks, levels are free.
/// </summary>
public sealed class HeartManager : SingletonBehaviour<HeartManager>
{
    private bool _isLifeTaken;
    private bool _subscribed;

    /// <summary>The save's lives counter.</summary>
    public static ObservableEnergy Hearts => CloudSaveData.Instance.Lives;

    /// <summary>The coin price of a full refill in the lives popup.</summary>
    public int HeartCost { get; set; } = 900;

    /// <summary>A life was taken for the level in play and has not been given back.</summary>
    public bool IsLifeTakenForLevel => _isLifeTaken;

    /// <summary>
    /// Called at every level load: takes one life unless there are none, infinite lives run, or the home screen
    /// is not unlocked yet. Announces the last life going.
    /// </summary>
    public void DecreaseHeart()
    {
        _isLifeTaken = false;
        if (!ZelvConstants.ContentUnfolding.IsMainMenuUnlockedAt(CloudSaveData.Instance.LevelNumber.Value)) return;
        _isLifeTaken = TakeLife();
    }

    /// <summary>
    /// Takes one life, as losing one does (the refill schedule follows); true when one was taken. Nothing is taken
    /// with no lives left or while infinite lives run. Announces the last life going.
    /// </summary>
    public static bool TakeLife()
    {
        var hearts = Hearts;
        if (hearts.Value <= 0 || hearts.IsInfinite) return false;
        hearts.Value -= 1;
        if (hearts.Value == 0) EventManager.CustomZelvEvents.OnLivesDeplete.Raise();
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this) || _subscribed) return;
        _subscribed = true;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
    }

    /// <summary>The manager lives for the whole run; this only lets go of the bus when the run itself ends.</summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
    }

    private void OnLevelSucceeded()
    {
        if (!_isLifeTaken) return;
        _isLifeTaken = false;
        Hearts.Value += 1;
    }
}
