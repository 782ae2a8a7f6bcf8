using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>Sits on the cannon's animated model and hands the shoot clip's event to the rig above it.</summary>
public sealed class CannonShootEventRelay : Behaviour
{
    /// <summary>The name of the shoot clip's event.</summary>
    public const string ShootEvent = nameof(OnShootAnimEvent);

    public CannonRig? cannonRig;

    protected override void Awake() => cannonRig ??= GetComponentInParent<CannonRig>();

    /// <summary>The shoot clip has reached its shoot frame.</summary>
    public void OnShootAnimEvent() => cannonRig?.OnShootFrame();
}
