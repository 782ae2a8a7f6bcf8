using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The bounce booster: while it waits for its choice, a tap on a blaster in a blaster dock sends that blaster to
/// a ghost dock (the dock row moves it); the booster is used when the move completes.
/// </summary>
public sealed class BounceBoosterController : BaseBoosterController
{
    private static readonly RuntimeValue<bool> s_isBounceInUsage = new(false);

    public override CurrencyType BoosterType => CurrencyType.Booster3;

    public override BoosterEffect Effect => BoosterEffect.Bounce;

    /// <summary>A bounce is in the list of active boosters.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster3);

    /// <summary>True from the bounce animation's start to its end.</summary>
    public static bool IsBounceInUsage
    {
        get => s_isBounceInUsage.Value;
        set => s_isBounceInUsage.Value = value;
    }

    /// <summary>No move to a ghost dock is in use any more.</summary>
    public static void ResetStaticState() => IsBounceInUsage = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.OnBounceAnimationStarted += OnBounceAnimationStarted;
        EventManager.OnBounceAnimationCompleted += OnBounceAnimationCompleted;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.OnBounceAnimationStarted -= OnBounceAnimationStarted;
        EventManager.OnBounceAnimationCompleted -= OnBounceAnimationCompleted;
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        IsBounceInUsage = false;
    }

    private void OnBounceAnimationStarted()
    {
        if (IsActivatedHere) IsBounceInUsage = true;
    }

    private void OnBounceAnimationCompleted()
    {
        if (!IsActivatedHere) return;
        Use();
        IsBounceInUsage = false;
    }
}
