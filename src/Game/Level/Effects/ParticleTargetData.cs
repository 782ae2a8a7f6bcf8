using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>Where the flying icons of one kind go and what they look like.</summary>
public sealed class ParticleTargetData
{
    public ParticleImageType Type;

    /// <summary>The counter or button the icons fly to; none lets them fly free.</summary>
    public Transform? Target;

    public Sprite? Icon;
}
