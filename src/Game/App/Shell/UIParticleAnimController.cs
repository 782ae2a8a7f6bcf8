using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// Plays the bursts of reward icons that fly across the screen to the counter or button receiving them, pulsing
/// the target as each icon arrives. Any screen asks for a burst through the bus, and so does the board (a golden
/// voxel's coin, the flying piggy's shower of coins); each burst is a copy of one
/// template emitter carrying the flying-icon component (<see cref="ParticleImageController"/>: the coin sounds of
/// bursts to the coin counter and a haptic per arrival), and removes itself after 3 s.
/// </summary>
public sealed class UIParticleAnimController : SingletonBehaviour<UIParticleAnimController>
{
    /// <summary>Seconds a burst's emitter lives.</summary>
    public const float BurstLifetime = 3f;

    /// <summary>How long the golden coin flies from its voxel to the coin counter.</summary>
    public const float GoldenCoinFlightSeconds = 0.75f;

    private readonly HashSet<ParticleTargetPos> reportedMissingTargets = new();
    private bool subscribed;

    /// <summary>The target rectangle of each <see cref="ParticleTargetPos"/>, by its value; missing entries have no target on this screen.</summary>
    public RectTransform?[] particleTargetPositions { get; set; } = [];

    /// <summary>The emitter every burst copies.</summary>
    public UIParticleEmitter? multiImageParticle { get; set; }

    /// <summary>The pull of the golden coin towards the counter over its flight.</summary>
    public AnimationCurve bouncyCoinAttractorLerp { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Bursts playing now.</summary>
    public int ActiveBurstCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                if (Transform.GetChild(i).GameObject.GetComponent<ParticleImageController>() is not null) count++;
            }

            return count;
        }
    }

    /// <summary>The emitter of the burst started last; null when none plays.</summary>
    public UIParticleEmitter? LatestBurst
    {
        get
        {
            for (var i = Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = Transform.GetChild(i).GameObject;
                if (child.GetComponent<ParticleImageController>() is not null) return child.GetComponent<UIParticleEmitter>();
            }

            return null;
        }
    }

    /// <summary>A burst of <paramref name="sprite"/> from a UI rectangle to a target's counter, <paramref name="ratePerSecond"/> icons a second.</summary>
    public void PlayBurst(RectTransform start, Sprite sprite, ParticleTargetPos target, int ratePerSecond, bool reverseVortex)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(sprite);
        if (!TryTarget(target, out var targetRect)) return;
        var (clone, emitter) = Clone(target, start.Position, soundEnabled: target == ParticleTargetPos.CoinPos);
        if (target == ParticleTargetPos.StarControllerPos || start.GameObject.Name == "StarControllerTarget") clone.LocalScale = new Vector3(0.85f);
        emitter.StartColor = new MinMaxGradient(Color.White);
        emitter.RateOverTime = ratePerSecond;
        emitter.Sprite = sprite;
        emitter.AttractorTarget = targetRect;
        emitter.Loop = false;
        if (reverseVortex) emitter.ReverseVortex();
        emitter.OnParticleFinished.AddListener(() => Pulse(targetRect));
        Play(emitter);
    }

    /// <summary>One golden coin from a voxel of the board to the coin counter, with the coin-collect sound.</summary>
    public void PlayGoldenCoin(Vector3 worldPosition, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!TryTarget(ParticleTargetPos.CoinPos, out var targetRect)) return;
        var (_, emitter) = Clone(ParticleTargetPos.CoinPos, ScreenPointOf(worldPosition), soundEnabled: false);
        emitter.StartColor = new MinMaxGradient(Color.White);
        emitter.Duration = 0.1f;
        emitter.StartLifetime = new MinMaxCurve(GoldenCoinFlightSeconds);
        // The coin drops a little out of the voxel before the pull to the counter takes over.
        emitter.StartSpeed = new MinMaxCurve(100f);
        emitter.VelocityOverLifetime = new Vector2(0f, -500f);
        emitter.StartSize = new MinMaxCurve(40f);
        emitter.Shape = UIParticleShape.Point;
        emitter.RandomDirection = true;
        emitter.RateOverTime = 0f;
        emitter.CountOverDuration = 1;
        emitter.Sprite = sprite;
        emitter.Vortex = new MinMaxCurve(0f);
        emitter.Gravity = 0f;
        emitter.AttractorTarget = targetRect;
        emitter.AttractorLerp = bouncyCoinAttractorLerp;
        emitter.Loop = false;
        emitter.OnParticleFinished.AddListener(() => Pulse(targetRect));
        AudioManager.Instance?.PlaySfx(SoundType.CoinCollect);
        Play(emitter);
    }

    /// <summary>
    /// A shower of <paramref name="count"/> coins bursting from a point of the board (the flying piggy's pay-out):
    /// they spring out of a ring, fall and fade where they are, each pulsing the target as it goes.
    /// </summary>
    public void PlayCoinShower(Vector3 worldPosition, Sprite sprite, ParticleTargetPos target, int count)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!TryTarget(target, out var targetRect)) return;
        var (clone, emitter) = Clone(target, ScreenPointOf(worldPosition), soundEnabled: false);
        if (target == ParticleTargetPos.StarControllerPos) clone.LocalScale = new Vector3(0.45f);
        var yellow = target is ParticleTargetPos.StarTopBarPos or ParticleTargetPos.StarControllerPos;
        emitter.StartColor = new MinMaxGradient(yellow ? new Color(1f, 0.92156863f, 0.015686275f, 1f) : Color.White);
        emitter.Duration = 0.1f;
        emitter.StartLifetime = new MinMaxCurve(0.5f, 1f);
        emitter.StartSpeed = new MinMaxCurve(100f, 300f);
        emitter.StartSize = new MinMaxCurve(40f);
        emitter.Shape = UIParticleShape.Circle;
        emitter.Radius = 50f;
        emitter.EmitFromEdge = true;
        emitter.RandomDirection = true;
        emitter.RateOverTime = 0f;
        emitter.CountOverDuration = Math.Max(0, count);
        emitter.Sprite = sprite;
        emitter.AttractorTarget = null;
        emitter.VelocityOverLifetime = new Vector2(0f, -100f);
        emitter.Gravity = 2000f;
        emitter.Vortex = new MinMaxCurve(0f);
        emitter.Loop = false;
        emitter.OnParticleFinished.AddListener(() => Pulse(targetRect));
        AudioManager.Instance?.PlaySfx(SoundType.CoinCollect);
        Play(emitter);
    }

    private bool TryTarget(ParticleTargetPos target, out RectTransform targetRect)
    {
        var index = (int)target;
        var found = index >= 0 && index < particleTargetPositions.Length ? particleTargetPositions[index] : null;
        if (found is null || !found.GameObject.IsAlive() || multiImageParticle is null)
        {
            if (reportedMissingTargets.Add(target)) Log.Warning($"No flying-icon target for {target} on this screen; its bursts are not shown.", this);
            targetRect = null!;
            return false;
        }

        targetRect = found;
        return true;
    }

    /// <summary>A copy of the template at a world point of the UI, carrying the flying-icon component (its coin sounds on or off).</summary>
    private (RectTransform Clone, UIParticleEmitter Emitter) Clone(ParticleTargetPos target, Vector3 position, bool soundEnabled)
    {
        using (GameObject.Runtime.Lifecycle.DeferAwake())
        {
            var clone = RectTransform.Create("Burst " + target, Transform);
            clone.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, 100f), Vector2.Zero);
            clone.Position = position;
            var emitter = clone.GameObject.AddComponent<UIParticleEmitter>();
            emitter.CopySettingsFrom(multiImageParticle!);
            // The one flying-icon component: the coin sounds of bursts to the coin counter and a haptic per arrival.
            var icon = clone.GameObject.AddComponent<ParticleImageController>();
            icon.ParticleImage = emitter;
            icon.SetSoundEnabled(soundEnabled);
            return (clone, emitter);
        }
    }

    /// <summary>Where the main camera shows a point of the board, as a position on the screen-space canvas (pixels, z 0).</summary>
    private static Vector3 ScreenPointOf(Vector3 worldPosition)
    {
        if (Camera.Main is not { } camera) return Vector3.Zero;
        var screen = camera.WorldToScreenPoint(worldPosition);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    private static void Play(UIParticleEmitter emitter)
    {
        emitter.Play();
        var burst = emitter.GameObject;
        Tween.Sequence().AppendInterval(BurstLifetime).AppendCallback(() => Destroy(burst)).SetUpdate(true).SetLink(burst);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        subscribed = true;
        EventManager.OnMultiImageParticleStart += PlayBurst;
        EventManager.OnGoldenCoinParticleStartFromWorld += PlayGoldenCoin;
        EventManager.OnExplosiveMultiImageParticleStartFromWorld += PlayCoinShower;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        EventManager.OnMultiImageParticleStart -= PlayBurst;
        EventManager.OnGoldenCoinParticleStartFromWorld -= PlayGoldenCoin;
        EventManager.OnExplosiveMultiImageParticleStartFromWorld -= PlayCoinShower;
    }

    /// <summary>The target grows to 1.2 and back as an icon arrives (the burst itself gives the haptic).</summary>
    private static void Pulse(RectTransform target)
    {
        if (!target.GameObject.IsAlive()) return;
        Tween.Kill(target);
        target.ScaleTo(1.2f, 0.05f).SetTarget(target).SetUpdate(true).OnComplete(() =>
        {
            if (target.GameObject.IsAlive()) target.ScaleTo(1f, 0.05f).SetTarget(target).SetUpdate(true);
        });
    }
}
