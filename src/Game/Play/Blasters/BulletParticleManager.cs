/*
 * Awake builds one array of particle systems per burst kind, and later calls only reposition and
 * replay systems from those arrays. Each request goes through Next, which picks a system and
 * advances that kind's own index, and then Place, which applies the kind's offset and plays it.
 * EmitDie recolours the picked system between those two steps, because the same system serves
 * blasters of different colours. A kind whose pool is null, for want of a template or because
 * Awake has not run, ignores its requests.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The pooled one-shot bursts of the blasters (hidden reveal, ice hit, ice break, two-colour reveal, death): a
/// fixed pool per kind whose elements are handed out in turn, whether or not the last use is still playing.
/// </summary>
public sealed class BulletParticleManager : SingletonBehaviour<BulletParticleManager>
{
    public ParticleSystem? hiddenRevealParticle;
    /// <summary>
    /// Read once, in Awake, so a later change does nothing. It also limits overlap: with 5, the
    /// sixth burst takes the first system again.
    /// </summary>
    public int hiddenRevealPoolSize = 5;
    public ParticleSystem? iceBreakParticle;
    public int iceBreakPoolSize = 5;
    public ParticleSystem? iceHitParticle;
    public int iceHitPoolSize = 5;
    public ParticleSystem? doubleColorRevealParticle;
    public int doubleColorRevealPoolSize = 5;
    public ParticleSystem? dieParticle;
    public int diePoolSize = 5;
    public BlasterParticleOffsets? offsets;

    private ParticleSystem[]? _hiddenRevealPool;
    /// <summary>
    /// The next element to hand out. Next receives it by reference and keeps it within the pool's
    /// length, so each kind rotates independently.
    /// </summary>
    private int _hiddenRevealIdx;
    private ParticleSystem[]? _iceBreakPool;
    private int _iceBreakIdx;
    private ParticleSystem[]? _iceHitPool;
    private int _iceHitIdx;
    private ParticleSystem[]? _doubleColorRevealPool;
    private int _doubleColorRevealIdx;
    private ParticleSystem[]? _diePool;
    private int _dieIdx;

    /// <summary>The death pool, for tests of the round-robin hand-out.</summary>
    public IReadOnlyList<ParticleSystem> DiePool => _diePool ?? Array.Empty<ParticleSystem>();

    protected override void Awake()
    {
        base.Awake();
        // Templates have to be in their fields before the BuildPool calls below, which read each
        // one once; a template set afterwards would get no pool.
        Art.BlasterEffectArt.FillMissing(this);
        offsets ??= GetComponent<BlasterParticleOffsets>();
        _hiddenRevealPool = BuildPool(hiddenRevealParticle, hiddenRevealPoolSize);
        _iceBreakPool = BuildPool(iceBreakParticle, iceBreakPoolSize);
        _iceHitPool = BuildPool(iceHitParticle, iceHitPoolSize);
        _doubleColorRevealPool = BuildPool(doubleColorRevealParticle, doubleColorRevealPoolSize);
        _diePool = BuildPool(dieParticle, diePoolSize);
    }

    /// <summary>
    /// The identity rotation leaves the offset along the world axes; only the death burst turns its
    /// offset with the blaster.
    /// </summary>
    public void EmitHiddenReveal(Vector3 worldPosition) => Emit(_hiddenRevealPool, ref _hiddenRevealIdx, offsets?.hiddenReveal, worldPosition, Quaternion.Identity);

    public void EmitIceHit(Vector3 position) => Emit(_iceHitPool, ref _iceHitIdx, offsets?.iceHit, position, Quaternion.Identity);

    public void EmitIceBreak(Vector3 position) => Emit(_iceBreakPool, ref _iceBreakIdx, offsets?.iceBreak, position, Quaternion.Identity);

    public void EmitDoubleColorReveal(Vector3 position) => Emit(_doubleColorRevealPool, ref _doubleColorRevealIdx, offsets?.doubleColorReveal, position, Quaternion.Identity);

    /// <summary>The death burst, coloured for the blaster: golden, rainbow or the colour's own ring and droplets.</summary>
    public void EmitDie(Vector3 worldPosition, Quaternion rotation, ColorType colorType)
    {
        var system = Next(_diePool, ref _dieIdx);
        if (system is null) return;
        // Without a palette the burst still plays, in whatever materials and colours the system
        // already has.
        if (BlasterColorDataSo.Instance is { } palette)
        {
            var ring = colorType switch
            {
                ColorType.Golden => palette.GoldenBlasterDieRingParticleMaterial,
                ColorType.Rainbow => palette.RainbowBlasterDieRingParticleMaterial,
                _ => palette.BaseBlasterDieRingParticleMaterial,
            };
            var droplets = colorType switch
            {
                ColorType.Golden => palette.GoldenBlasterDieDropletsParticleMaterial,
                ColorType.Rainbow => palette.RainbowBlasterDieDropletsParticleMaterial,
                _ => palette.BaseBlasterDieDropletsParticleMaterial,
            };
            if (system.GetComponent<ParticleSystemRenderer>() is { } ringRenderer && ring is not null) ringRenderer.SharedMaterial = ring;
            system.ColorOverLifetime.Enabled = true;
            system.ColorOverLifetime.Color = palette.GetDieRingParticleColorByType(colorType);
            var child = FirstChildSystem(system);
            if (child is not null)
            {
                if (child.GetComponent<ParticleSystemRenderer>() is { } dropletRenderer && droplets is not null) dropletRenderer.SharedMaterial = droplets;
                // The material's float works as a switch at 0.5: a value of 1 gives start colours
                // ranging from black to white, while 0, a missing property or no material gives
                // plain white.
                var random = droplets is not null && droplets.HasProperty(Constants.ShaderRandomPerParticleProp) && droplets.GetFloat(Constants.ShaderRandomPerParticleProp) >= 0.5f;
                child.Main.StartColor = random ? new MinMaxGradient(Color.Black, Color.White) : Color.White;
                child.ColorOverLifetime.Enabled = true;
                child.ColorOverLifetime.Color = palette.GetDieDropletParticleColorByType(colorType);
            }
        }

        Place(system, offsets?.die, worldPosition, rotation);
    }

    private void Emit(ParticleSystem[]? pool, ref int index, BlasterParticleOffsets.Offset? offset, Vector3 position, Quaternion rotation)
    {
        var system = Next(pool, ref index);
        if (system is not null) Place(system, offset, position, rotation);
    }

    private static ParticleSystem? Next(ParticleSystem[]? pool, ref int index)
    {
        if (pool is null || pool.Length == 0) return null;
        var system = pool[index % pool.Length];
        // Advances before the alive check, so a destroyed element costs one burst and the next
        // call moves past it. With 5 elements, index 4 wraps to 0.
        index = (index + 1) % pool.Length;
        return system.IsAlive() ? system : null;
    }

    private static void Place(ParticleSystem system, BlasterParticleOffsets.Offset? offset, Vector3 position, Quaternion rotation)
    {
        var shift = offset?.position ?? Vector3.Zero;
        var turn = offset is null ? Quaternion.Identity : Quat.Euler(offset.eulerRotation);
        // The shift is turned by the emitter first: with a 90 degree turn about Y, a shift of (0,
        // 0, 1) lands at (1, 0, 0) from the position.
        system.Transform.Position = position + Vector3.Transform(shift, rotation);
        // The order matters: the offset's own turn applies first, then the emitter's rotation.
        system.Transform.Rotation = rotation * turn;
        system.Play();
    }

    private static ParticleSystem? FirstChildSystem(ParticleSystem system)
    {
        // Looks at direct children only and takes the first that carries a particle system.
        foreach (var child in system.Transform.Children)
        {
            if (child.GameObject.GetComponent<ParticleSystem>() is { } childSystem) return childSystem;
        }

        return null;
    }

    /// <summary>
    /// A pool from a template: none without a template; a size below 2 gives one element, the template itself;
    /// copies sit beside the template, named after it with "_" and their number; everything is one-shot.
    /// </summary>
    private static ParticleSystem[]? BuildPool(ParticleSystem? template, int size)
    {
        if (template is null) return null;
        var count = Math.Max(1, size);
        var pool = new ParticleSystem[count];
        // The template is itself handed out, so it gets moved and recoloured like the copies; a
        // size of 5 makes four copies, "_1" to "_4".
        pool[0] = template;
        MakeOneShot(template);
        for (var i = 1; i < count; i++)
        {
            var copy = Art.BlasterEffectArt.Copy(template, template.Name + "_" + i);
            MakeOneShot(copy);
            pool[i] = copy;
        }

        return pool;
    }

    private static void MakeOneShot(ParticleSystem system)
    {
        // Covers nested systems too, such as the droplets under the death ring. A looping one
        // would keep playing, since nothing here stops it, and a stop action that destroys or
        // disables would take the element out of use after one burst.
        foreach (var each in system.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            each.Main.Loop = false;
            each.Main.PlayOnAwake = false;
            each.Main.StopAction = ParticleSystemStopAction.None;
        }
    }
}
