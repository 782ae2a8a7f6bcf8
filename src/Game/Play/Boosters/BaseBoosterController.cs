using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The base of every in-level booster's effect component, and the one shared list of the boosters active right
/// now (in activation order, each type at most once), which the board, the blasters and the level checks read.
/// The bar's start event activates the matching component, which pauses the level with itself as the owner; a
/// cancel deactivates it; <see cref="Use"/> ends it as used and announces the use, on which the bar takes a unit.
/// </summary>
/// <remarks>
/// The list and the activations belong to the level attempt: when the level is torn down, or a component is
/// disabled, whatever it still runs is cancelled, so the next level never starts with a booster holding the
/// blasters, the level checks or the extra slot still. Of two components of one type, the one that took the
/// activation is the one a cancel ends.
/// </remarks>
public abstract class BaseBoosterController : Behaviour
{
    private static readonly RuntimeLocal<List<CurrencyType>> s_activeBoosters = new(static () => new List<CurrencyType>(4));
    private static readonly RuntimeValue<BoosterEffect?> s_announcedEffect = new(null);

    // Subscribed once per game, before any component: at a teardown the list and the in-use flags start over,
    // and each component then cancels what it ran by its own record of it.
    private static readonly RuntimeLocal<Action> s_teardown = new(static () =>
    {
        Action reset = ResetSharedState;
        EventManager.OnLevelClearing += reset;
        return reset;
    });

    private bool _isActivatedHere;

    /// <summary>The booster this component handles.</summary>
    public abstract CurrencyType BoosterType { get; }

    /// <summary>What this component does with its booster.</summary>
    public abstract BoosterEffect Effect { get; }

    /// <summary>The boosters active now, in activation order.</summary>
    public static IReadOnlyList<CurrencyType> ActiveBoosters => s_activeBoosters.Value;

    /// <summary>
    /// The effect whose use <see cref="EventManager.OnBoosterUsed"/> is announcing right now; null outside such an
    /// announcement (a use raised by anything but a booster component).
    /// </summary>
    public static BoosterEffect? AnnouncedEffect => s_announcedEffect.Value;

    /// <summary>A booster of that type is active.</summary>
    public static bool IsBoosterActive(CurrencyType type) => s_activeBoosters.Value.Contains(type);

    /// <summary>Any booster is active.</summary>
    public static bool IsAnyBoosterActive() => s_activeBoosters.Value.Count > 0;

    /// <summary>Whether this component answers its type's start on the level in play (of the fifth booster's two, only the chosen effect's).</summary>
    protected virtual bool IsServing => true;

    /// <summary>This component took the activation of its type and has not ended it.</summary>
    public bool IsActivatedHere => _isActivatedHere;

    /// <summary>The record of the bar button of this booster; none when the bar has no button of it.</summary>
    public BoosterBaseData? Data => BoosterGenerator.Instance?.GetBooster(BoosterType)?.Data;

    protected override void OnEnable()
    {
        _ = s_teardown.Value;
        EventManager.OnBoosterStarted += OnBoosterStarted;
        EventManager.OnBoosterCancelled += OnBoosterCancelled;
        EventManager.OnLevelClearing += OnLevelClearing;
    }

    protected override void OnDisable()
    {
        // A component switched off while its booster runs ends it, so the level is not left paused by nobody.
        EndForLevelTeardown();
        EventManager.OnBoosterStarted -= OnBoosterStarted;
        EventManager.OnBoosterCancelled -= OnBoosterCancelled;
        EventManager.OnLevelClearing -= OnLevelClearing;
    }

    /// <summary>The booster became active: the level pauses with this component as the owner.</summary>
    protected virtual void OnActivated() => LevelStateManager.Instance?.TrySetGamePaused(true, this);

    /// <summary>The booster was cancelled: this component's pause ends.</summary>
    protected virtual void OnDeactivated() => LevelStateManager.Instance?.TrySetGamePaused(false, this);

    /// <summary>The booster's effect finished: this component's pause ends.</summary>
    protected virtual void OnUsed() => LevelStateManager.Instance?.TrySetGamePaused(false, this);

    /// <summary>
    /// Ends the booster as used: off the list, this component's pause released, then the use announced. Listeners of
    /// the announcement find the booster inactive and the pause gone.
    /// </summary>
    public void Use()
    {
        RemoveFromActiveBoosters();
        _isActivatedHere = false;
        OnUsed();
        AnnounceUse();
    }

    /// <summary>Raises <see cref="EventManager.OnBoosterUsed"/> for this booster, marked with this component's effect.</summary>
    protected void AnnounceUse()
    {
        var outer = s_announcedEffect.Value;
        s_announcedEffect.Value = Effect;
        try
        {
            EventManager.OnBoosterUsed.Raise(BoosterType);
        }
        finally
        {
            s_announcedEffect.Value = outer;
        }
    }

    /// <summary>Takes this booster off the active list, if it is there.</summary>
    public void RemoveFromActiveBoosters() => s_activeBoosters.Value.Remove(BoosterType);

    /// <summary>Adds this booster to the active list (once); true when it was not there yet.</summary>
    protected bool AddToActiveBoosters()
    {
        var active = s_activeBoosters.Value;
        if (active.Contains(BoosterType)) return false;
        active.Add(BoosterType);
        return true;
    }

    private void OnBoosterStarted(CurrencyType type)
    {
        if (type != BoosterType || !IsServing || !AddToActiveBoosters()) return;
        _isActivatedHere = true;
        OnActivated();
    }

    private void OnBoosterCancelled(CurrencyType type)
    {
        if (type != BoosterType || !_isActivatedHere) return;
        _isActivatedHere = false;
        RemoveFromActiveBoosters();
        OnDeactivated();
    }

    private void OnLevelClearing() => EndForLevelTeardown();

    private static void ResetSharedState()
    {
        s_activeBoosters.Value.Clear();
        MagnetBoosterController.ResetStaticState();
        BounceBoosterController.ResetStaticState();
    }

    /// <summary>
    /// The level is going, or this component: a booster it still runs is cancelled through the bus, so every
    /// listener restores its booster-time state and no stock is taken. Subclasses with work that outlives the
    /// active list (the magnet's pull) end that too, base first.
    /// </summary>
    protected virtual void EndForLevelTeardown()
    {
        if (_isActivatedHere) EventManager.OnBoosterCancelled.Raise(BoosterType);
    }
}
