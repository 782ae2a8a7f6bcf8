using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A chain from the blaster that made it to another blaster: it holds both in the queue until every blaster of
/// their chain group stands in the front row. Of a pair listed on both records only the side made first lays
/// out the links, one every <see cref="chainSpacing"/> of the distance between the two, and they swing in a
/// damped wave when their column moves.
/// </summary>
public sealed class ChainConnectionController : Behaviour
{
    /// <summary>The break: the anchor heats up, then shrinks, and the chain goes a while later.</summary>
    public const float HeatDuration = 0.5f, AnchorShrinkDuration = 0.25f, RemoveDelay = 0.5f;

    /// <summary>One link, made and destroyed as the distance asks.</summary>
    public Prefab? chainPrefab;

    /// <summary>The anchor the chain hangs from.</summary>
    public Renderer? chainBaseRenderer;

    /// <summary>The burst where the chain snaps, at its middle link.</summary>
    public ParticleSystem? breakParticle;

    /// <summary>Aimed at the other blaster; the links are its children.</summary>
    public Transform? connectionTransform;

    /// <summary>Distance between links.</summary>
    public float chainSpacing = 0.1f;

    /// <summary>Offset of the first link along the chain.</summary>
    public float chainZOffset = 0.05f;

    /// <summary>Length of one swing.</summary>
    public float swingDuration = 1f;

    /// <summary>Height of the swing.</summary>
    public float swingAmplitude = 0.1f;

    /// <summary>Waves per swing.</summary>
    public int swingOscillations = 5;

    /// <summary>How much the links tilt with the swing.</summary>
    public float tiltStrength = 1f;

    private readonly List<ChainController> _spawnedChains = new();
    private readonly MaterialPropertyBlock _heatBlock = new();
    private Transform? _lookAt;
    private bool _shouldSpawnChains;
    private bool _isBreaking;
    private bool _isUpdatingChains = true;
    private float _swingStartTime = -1f;
    private Sequence? _breakSequence;

    /// <summary>The blaster at the other end.</summary>
    public BlasterController? ConnectedBlaster { get; private set; }

    /// <summary>This side lays out the links.</summary>
    public bool ShouldSpawnChains => _shouldSpawnChains;

    public bool IsBreaking => _isBreaking;

    /// <summary>The links laid out now, front to back.</summary>
    public IReadOnlyList<ChainController> SpawnedChains => _spawnedChains;

    /// <summary>Ties the chain to <paramref name="connectedBlaster"/>, aimed at its <paramref name="joint"/>; this side draws the links when <paramref name="spawnChains"/>.</summary>
    public void Init(BlasterController connectedBlaster, Transform? joint, bool spawnChains)
    {
        ArgumentNullException.ThrowIfNull(connectedBlaster);
        ConnectedBlaster = connectedBlaster;
        _lookAt = joint;
        _shouldSpawnChains = spawnChains;
        if (chainBaseRenderer is not null) chainBaseRenderer.Enabled = spawnChains;
        LateUpdate();
    }

    /// <summary>After the frame's updates: aims at the other blaster and, on the drawing side, lays the links out.</summary>
    protected override void LateUpdate()
    {
        if (connectionTransform is null || _lookAt is null || !_lookAt.GameObject.IsAlive()) return;
        var aim = _lookAt.Position - connectionTransform.Position;
        if (aim.LengthSquared() > 1e-10f) connectionTransform.Rotation = Quat.LookRotation(Vector3.Normalize(aim));
        if (_shouldSpawnChains && _isUpdatingChains) LayOutLinks(aim.Length());
    }

    /// <summary>As many links as whole spacings fit the distance, each placed on the swing's wave.</summary>
    private void LayOutLinks(float distance)
    {
        if (!_isBreaking)
        {
            var wanted = LinkCountFor(distance, chainSpacing);
            while (_spawnedChains.Count < wanted && chainPrefab is not null) _spawnedChains.Add(chainPrefab.Instantiate<ChainController>(connectionTransform));
            while (_spawnedChains.Count > wanted)
            {
                var last = _spawnedChains[^1];
                _spawnedChains.RemoveAt(_spawnedChains.Count - 1);
                last.Destroy();
            }
        }

        var offset = SwingOffset(Time.TimeSinceStart);
        var count = _spawnedChains.Count;
        if (count == 0) return;
        var span = count == 1 ? 1f : count - 1f;
        var tilt = count == 1 ? 0f : tiltStrength * MathF.PI / span;
        for (var i = 0; i < count; i++)
        {
            var link = _spawnedChains[i];
            if (!link.IsAlive()) continue;
            var phase = i * MathF.PI / span;
            var height = count >= 2 ? offset * MathF.Sin(phase) : 0f;
            link.Transform.LocalPosition = new Vector3(0f, height, (chainSpacing * i) + chainZOffset);
            var rotation = Quat.LookRotation(new Vector3(0f, tilt * offset * MathF.Cos(phase), chainSpacing), Quat.Up);
            if (i % 2 == 1) rotation *= Quat.AngleAxis(90f, Quat.Forward);
            link.Transform.LocalRotation = rotation;
        }
    }

    /// <summary>Links for a distance: the whole number of spacings in it.</summary>
    public static int LinkCountFor(float distance, float spacing) => spacing <= 0f ? 0 : Math.Max(0, (int)MathF.Floor(distance / spacing));

    /// <summary>The height of the swing at game time <paramref name="now"/>: a damped wave over <see cref="swingDuration"/>, none once it has run out.</summary>
    public float SwingOffset(float now)
    {
        if (_swingStartTime < 0f) return 0f;
        var t = now - _swingStartTime;
        if (t >= swingDuration)
        {
            _swingStartTime = -1f;
            return 0f;
        }

        var progress = t / swingDuration;
        return (1f - progress) * swingAmplitude * MathF.Sin(progress * swingOscillations * MathF.Tau);
    }

    /// <summary>The swing starts again from now.</summary>
    public void Swing() => _swingStartTime = Time.TimeSinceStart;

    /// <summary>
    /// The chain breaks, once: every link breaks, the anchor glows and then shrinks, a burst pops at the middle
    /// link half a second in, and the chain goes 1.25 s after the break began. The fail search waits meanwhile.
    /// </summary>
    public void Break(bool playSfx)
    {
        if (_isBreaking) return;
        _isBreaking = true;
        if (_shouldSpawnChains && playSfx) AudioManager.Instance?.PlaySfx(SoundType.ChainedShooterBreak);
        var anchor = chainBaseRenderer;
        var sequence = Tween.Sequence()
            .AppendCallback(this, static chain =>
            {
                foreach (var link in chain._spawnedChains)
                {
                    if (link.IsAlive()) link.Break();
                }
            })
            .Append(Tween.Float(0f, 1f, HeatDuration, heat => ChainController.SetHeat(anchor, _heatBlock, heat)).SetEase(Ease.OutCubic))
            .AppendCallback(this, static chain => chain._isUpdatingChains = false);
        if (anchor is not null) sequence.Append(anchor.Transform.ScaleTo(0f, AnchorShrinkDuration));
        else sequence.AppendInterval(AnchorShrinkDuration);
        sequence.AppendInterval(RemoveDelay).AppendCallback(this, static chain => chain.Destroy());
        if (_spawnedChains.Count > 0 && breakParticle is not null)
        {
            var middle = _spawnedChains[_spawnedChains.Count / 2];
            sequence.InsertCallback(HeatDuration, this, chain =>
            {
                if (chain.breakParticle is not { } burst) return;
                chain.breakParticle = null;
                BlasterEffectArt.Release(burst, chain, middle.IsAlive() ? middle.Transform.Position : chain.Transform.Position);
            });
        }

        _breakSequence = LevelAttempt.Track(sequence.SetLink(GameObject).PreventFailSearchDuringAnimation());
        Swing();
    }

    /// <summary>The chain and its links go at once.</summary>
    public void Destroy()
    {
        if (GameObject.IsAlive()) DestroyImmediate(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_breakSequence is { IsActive: true } running) running.Kill();
    }
}
