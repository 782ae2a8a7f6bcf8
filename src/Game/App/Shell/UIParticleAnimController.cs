using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// Plays the bursts of reward icons that fly across the screen to the counter or button receiving them, pulsing
/// the target as each icon arrives. Any screen asks for a burst through the bus; each burst is a copy of one
/// template emitter carrying the flying-icon component (<see cref="ParticleImageController"/>: the coin sounds of
/// bursts to the coin counter and a haptic per arrival), and removes itself after 3 s.
/// </summary>
public sealed class UIParticleAnimController : SingletonBehaviour<UIParticleAnimController>
{
    /// <summary>Seconds a burst's emitter lives.</summary>
    public const float BurstLifetime = 3f;

    private readonly HashSet<ParticleTargetPos> reportedMissingTargets = new();
    private bool subscribed;

    /// <summary>The target rectangle of each <see cref="ParticleTargetPos"/>, by its value; missing entries have no target on this screen.</summary>
    public RectTransform?[] particleTargetPositions { get; set; } = [];

    /// <summary>The emitter every burst copies.</summary>
    public UIParticleEmitter? multiImageParticle { get; set; }

    /// <summary>Bursts playing now.</summary>
    public int ActiveBurstCount => Transform.ChildCount - (multiImageParticle is not null && ReferenceEquals(multiImageParticle.Transform.Parent, Transform) ? 1 : 0);

    /// <summary>A burst of <paramref name="sprite"/> from a UI rectangle to a target's counter, <paramref name="ratePerSecond"/> icons a second.</summary>
    public void PlayBurst(RectTransform start, Sprite sprite, ParticleTargetPos target, int ratePerSecond, bool reverseVortex)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(sprite);
        var index = (int)target;
        var targetRect = index >= 0 && index < particleTargetPositions.Length ? particleTargetPositions[index] : null;
        if (targetRect is null || !targetRect.GameObject.IsAlive() || multiImageParticle is null)
        {
            if (reportedMissingTargets.Add(target)) Log.Warning($"No flying-icon target for {target} on this screen; its bursts are not shown.", this);
            return;
        }

        UIParticleEmitter emitter;
        RectTransform clone;
        using (GameObject.Runtime.Lifecycle.DeferAwake())
        {
            clone = RectTransform.Create("Burst " + target, Transform);
            clone.SetLayout(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(100f, 100f), System.Numerics.Vector2.Zero);
            clone.Position = start.Position;
            emitter = clone.GameObject.AddComponent<UIParticleEmitter>();
            emitter.CopySettingsFrom(multiImageParticle);
            // The one flying-icon component: the coin sounds of bursts to the coin counter and a haptic per arrival.
            var icon = clone.GameObject.AddComponent<ParticleImageController>();
            icon.ParticleImage = emitter;
            icon.SetSoundEnabled(target == ParticleTargetPos.CoinPos);
        }

        if (target == ParticleTargetPos.StarControllerPos || start.GameObject.Name == "StarControllerTarget") clone.LocalScale = new System.Numerics.Vector3(0.85f);
        emitter.StartColor = new MinMaxGradient(Color.White);
        emitter.RateOverTime = ratePerSecond;
        emitter.Sprite = sprite;
        emitter.AttractorTarget = targetRect;
        emitter.Loop = false;
        if (reverseVortex) emitter.ReverseVortex();
        emitter.OnParticleFinished.AddListener(() => Pulse(targetRect));
        emitter.Play();
        var burst = clone.GameObject;
        Tween.Sequence().AppendInterval(BurstLifetime).AppendCallback(() => Destroy(burst)).SetUpdate(true).SetLink(burst);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        subscribed = true;
        EventManager.OnMultiImageParticleStart += PlayBurst;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        EventManager.OnMultiImageParticleStart -= PlayBurst;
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
