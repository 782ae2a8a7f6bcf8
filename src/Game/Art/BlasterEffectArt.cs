using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The blasters' bursts: white sparkles when a hidden blaster shows itself, ice chips for a hit and a break of
/// its ice, a colourful pop when a second colour shows, and the death burst: a ring of the blaster's colour
/// with droplets.
/// </summary>
public static class BlasterEffectArt
{
    public const string HiddenRevealName = "Hidden Reveal Burst";
    public const string IceHitName = "Ice Hit Burst";
    public const string IceBreakName = "Ice Break Burst";
    public const string DoubleColorRevealName = "Double Colour Reveal Burst";
    public const string DieName = "Die Burst";

    /// <summary>Makes the templates the manager was not given, under it.</summary>
    public static void FillMissing(BulletParticleManager manager)
    {
        var parent = manager.Transform;
        manager.hiddenRevealParticle ??= Make(HiddenRevealName, parent);
        manager.iceHitParticle ??= Make(IceHitName, parent);
        manager.iceBreakParticle ??= Make(IceBreakName, parent);
        manager.doubleColorRevealParticle ??= Make(DoubleColorRevealName, parent);
        manager.dieParticle ??= Make(DieName, parent);
    }

    /// <summary>Another burst like <paramref name="template"/> beside it, named <paramref name="name"/>.</summary>
    public static ParticleSystem Copy(ParticleSystem template, string name)
    {
        var kind = template.Name;
        var cut = kind.LastIndexOf('_');
        if (cut > 0) kind = kind[..cut];
        var copy = Make(kind, template.Transform.Parent ?? template.Transform);
        copy.GameObject.Name = name;
        return copy;
    }

    /// <summary>
    /// Lets a burst that belongs to a part go free before the part goes: it leaves the part for the part's
    /// placeable's parent (so it stays with the level), stands at <paramref name="worldPosition"/> at full size,
    /// plays with its children and removes itself once it has played out.
    /// </summary>
    public static void Release(ParticleSystem burst, Behaviour part, Vector3 worldPosition)
    {
        ArgumentNullException.ThrowIfNull(burst);
        ArgumentNullException.ThrowIfNull(part);
        var holder = part.GetComponentInParent<Play.Placeables.BasePlaceableController>()?.Transform.Parent ?? part.Transform.Parent;
        burst.Transform.SetParent(holder, worldPositionStays: true);
        burst.Transform.LocalScale = Vector3.One;
        burst.Transform.Position = worldPosition;
        burst.Main.StopAction = ParticleSystemStopAction.Destroy;
        burst.Play(withChildren: true);
    }

    private static ParticleSystem Make(string kind, Transform parent) => kind switch
    {
        HiddenRevealName => BoardEffectArt.Burst(kind, parent, Color.White, new Color(0.8f, 0.85f, 1f), 18, 2.5f, 0.12f),
        IceHitName => BoardEffectArt.Burst(kind, parent, new Color(0.85f, 0.95f, 1f), new Color(0.6f, 0.85f, 1f), 10, 2f, 0.1f),
        IceBreakName => BoardEffectArt.Burst(kind, parent, new Color(0.9f, 0.97f, 1f), new Color(0.55f, 0.8f, 1f), 26, 3.5f, 0.16f),
        DoubleColorRevealName => BoardEffectArt.Burst(kind, parent, Color.White, new Color(1f, 0.9f, 0.5f), 20, 3f, 0.12f),
        DieName => MakeDie(parent),
        _ => BoardEffectArt.Burst(kind, parent, Color.White, Color.White, 12, 2f, 0.1f),
    };

    private static ParticleSystem MakeDie(Transform parent)
    {
        var ring = BoardEffectArt.Burst(DieName, parent, Color.White, Color.White, 24, 3.2f, 0.16f, 0.5f);
        ring.Main.GravityModifier = 0f;
        var droplets = BoardEffectArt.Burst("Droplets", ring.Transform, Color.White, Color.White, 14, 2.2f, 0.09f, 0.6f);
        droplets.Main.GravityModifier = 0.8f;
        return ring;
    }
}
