using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>Sits on a blaster's animated model and turns the death clip's event into the blaster's death burst.</summary>
public sealed class BlasterAnimEventBridge : Behaviour
{
    public BlasterController? blasterController;

    protected override void Awake() => blasterController ??= GetComponentInParent<BlasterController>();

    /// <summary>Called by the death clip when its burst is to appear; only an active, enabled bridge makes one.</summary>
    public void OnDieParticleAnimEvent()
    {
        if (!IsActiveAndEnabled || blasterController is not { } blaster || !blaster.IsAlive()) return;
        BulletParticleManager.Instance?.EmitDie(Transform.Position, Transform.Rotation, blaster.ColorType);
    }
}
