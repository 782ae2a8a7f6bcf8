/*
 * Counts how often the base controller calls its activation, deactivation and use hooks, each
 * override running the base step before it counts.
 */
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>A booster effect that only records what the framework does with it: its activations, cancels and uses.</summary>
public sealed class ProbeBooster : BaseBoosterController
{
    /// <summary>
    /// Type and Kind can be set, and the overrides below read them at each call, so one probe can
    /// pose as different boosters.
    /// </summary>
    public CurrencyType Type { get; set; } = CurrencyType.Booster1;

    public BoosterEffect Kind { get; set; } = BoosterEffect.Magnet;

    public override CurrencyType BoosterType => Type;

    public override BoosterEffect Effect => Kind;

    public int Activated { get; private set; }

    public int Deactivated { get; private set; }

    public int Used { get; private set; }

    protected override void OnActivated()
    {
        base.OnActivated();
        Activated++;
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        Deactivated++;
    }

    protected override void OnUsed()
    {
        base.OnUsed();
        Used++;
    }
}
