using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// One burst of flying icons: a UI particle emitter whose icons fly to a target. A coin burst sounds as it starts
/// and as each coin lands (unless its sound is off); every icon that lands gives a light haptic. A pooled burst
/// goes back to its pool when its last icon lands. The icon keeps its picture's shape: the longer side takes the
/// burst's authored size and the shorter one shrinks in proportion.
/// </summary>
public sealed class ParticleImageController : Behaviour
{
    /// <summary>The burst itself.</summary>
    public UIParticleEmitter? ParticleImage;

    private ParticleImagePool? _pool;
    private ParticleImageType _type = ParticleImageType.Coin;
    private bool _soundEnabled = true;
    private float _baseStartSize = float.NaN;
    private bool _subscribed;

    /// <summary>The kind being played.</summary>
    public ParticleImageType Type => _type;

    /// <summary>Whether coin bursts make their sounds.</summary>
    public bool SoundEnabled => _soundEnabled;

    public void SetPool(ParticleImagePool owner) => _pool = owner;

    public void Initialize(ParticleImageType imageType) => _type = imageType;

    public void SetSoundEnabled(bool enabled) => _soundEnabled = enabled;

    /// <summary>Shows <paramref name="sprite"/>, sized from the authored start size by the picture's visible width and height.</summary>
    public void SetSpriteAndPreserveAspect(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (ParticleImage is not { } emitter) return;
        emitter.Sprite = sprite;
        // The authored size, read once: a burst reused for pictures of other shapes never shrinks twice.
        if (float.IsNaN(_baseStartSize)) _baseStartSize = emitter.StartSize.Constant;
        var padding = sprite.Padding;
        var w = sprite.Width - (padding.X + padding.Z);
        var h = sprite.Height - (padding.Y + padding.W);
        if (w <= 0f || h <= 0f)
        {
            Log.Error($"{Name}: the picture {sprite.Name} has no visible area ({w} x {h}); it is shown square.", this);
            w = h = 1f;
        }

        emitter.StartSize3D = w != h;
        emitter.StartSize = new MinMaxCurve(_baseStartSize * MathF.Min(1f, w / h));
        emitter.StartSizeY = new MinMaxCurve(_baseStartSize * MathF.Min(1f, h / w));
    }

    protected override void Awake()
    {
        if (ParticleImage is not { } emitter) return;
        _subscribed = true;
        emitter.OnStarted.AddListener(OnStarted);
        emitter.OnParticleFinished.AddListener(OnParticleArrived);
        emitter.OnLastParticleFinished.AddListener(OnLastParticleArrived);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || ParticleImage is not { } emitter) return;
        _subscribed = false;
        emitter.OnStarted.RemoveListener(OnStarted);
        emitter.OnParticleFinished.RemoveListener(OnParticleArrived);
        emitter.OnLastParticleFinished.RemoveListener(OnLastParticleArrived);
    }

    private bool PlaysCoinSounds => _soundEnabled && _type == ParticleImageType.Coin;

    private void OnStarted()
    {
        if (PlaysCoinSounds) AudioManager.Instance?.PlaySfx(SoundType.CoinFlow);
    }

    private void OnParticleArrived()
    {
        VibrationManager.VibrateSelection();
        if (PlaysCoinSounds) AudioManager.Instance?.PlaySfx(SoundType.CoinArrive);
    }

    private void OnLastParticleArrived()
    {
        if (_pool.IsAlive()) _pool!.Recycle(this);
    }
}
