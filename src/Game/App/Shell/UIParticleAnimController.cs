using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// Plays the bursts of reward icons that fly across the screen to the counter or button receiving them, pulsing
/// the target as each icon arrives, for the whole UI. Any screen asks for a burst through the bus, and so does the
/// board (a golden voxel's coin, the flying piggy's shower of coins); each burst is a copy of one template emitter
/// carrying the flying-icon component (<see cref="ParticleImageController"/>: the coin sounds of bursts to the coin
/// counter and a haptic per arrival), and removes itself after 3 s. It also flies reward cards: a row that rises and
/// fades, or one card on an arc to its counter.
/// </summary>
public sealed class UIParticleAnimController : SingletonBehaviour<UIParticleAnimController>
{
    /// <summary>Seconds a burst's emitter lives.</summary>
    public const float BurstLifetime = 3f;

    /// <summary>How long the golden coin flies from its voxel to the coin counter.</summary>
    public const float GoldenCoinFlightSeconds = 0.75f;

    /// <summary>How long a single reward card flies, and how long its target grows after.</summary>
    public const float SingleCardFlightSeconds = 0.75f;

    public const float TargetGrowSeconds = 0.35f;

    /// <summary>The start colour of bursts to the star counters.</summary>
    public static readonly Color StarYellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    private readonly HashSet<ParticleTargetPos> _reportedMissingTargets = new();
    private bool _subscribed;

    /// <summary>The target rectangle of each <see cref="ParticleTargetPos"/>, by its value; missing entries have no target on this screen.</summary>
    public RectTransform?[] particleTargetPositions { get; set; } = [];

    /// <summary>Makes <paramref name="rect"/> the place icons fly to for <paramref name="target"/> (a feature's home button).</summary>
    public void SetTarget(ParticleTargetPos target, RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var index = (int)target;
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(target), target, null);
        if (index >= particleTargetPositions.Length)
        {
            var grown = particleTargetPositions;
            Array.Resize(ref grown, index + 1);
            particleTargetPositions = grown;
        }

        particleTargetPositions[index] = rect;
        _reportedMissingTargets.Remove(target);
    }

    /// <summary>Per target, the small effect played as an icon arrives (entries may be empty).</summary>
    public UIParticleEmitter?[] everySingleParticleCompleteParticle { get; set; } = [];

    /// <summary>The emitter every burst copies.</summary>
    public UIParticleEmitter? multiImageParticle { get; set; }

    /// <summary>The reward card (icon and amount) of the mini-reward and single-card animations.</summary>
    public Prefab? rewardInfo { get; set; }

    public Gradient? bouncyCoinColorOverLifetime { get; set; }

    public Gradient? goldenCoinColorOverLifetime { get; set; }

    /// <summary>The scale of a flying reward card over its flight.</summary>
    public AnimationCurve scaleCurve { get; set; } = AnimationCurve.EaseInOut(0f, 1f, 1f, 0.6f);

    /// <summary>The scale of the target while a reward card arrives.</summary>
    public AnimationCurve scaleUpCurve { get; set; } = new(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.25f), new Keyframe(1f, 1f));

    /// <summary>The pull of the golden coin towards the counter over its flight.</summary>
    public AnimationCurve bouncyCoinAttractorLerp { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Bursts playing now.</summary>
    public int ActiveBurstCount => Bursts().Count();

    /// <summary>The emitter of the burst started last; null when none plays.</summary>
    public UIParticleEmitter? LatestBurst => Bursts().LastOrDefault();

    /// <summary>The reward cards flying now.</summary>
    public IReadOnlyList<RectTransform> Cards => Children().Where(child => child.GameObject.GetComponent<RewardInfo>() is not null).ToList();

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
        emitter.OnParticleFinished.AddListener(() => Pulse(target, targetRect));
        Play(emitter, target);
    }

    /// <summary>A burst of <paramref name="sprite"/> from a point of the board to a target's counter.</summary>
    public void PlayBurstFromWorld(Vector3 worldPosition, Sprite sprite, ParticleTargetPos target, int ratePerSecond)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!TryTarget(target, out var targetRect)) return;
        var (clone, emitter) = Clone(target, ScreenPointOf(worldPosition), soundEnabled: target == ParticleTargetPos.CoinPos);
        if (target == ParticleTargetPos.StarControllerPos) clone.LocalScale = new Vector3(0.45f);
        emitter.StartColor = new MinMaxGradient(IsStar(target) ? StarYellow : Color.White);
        emitter.RateOverTime = ratePerSecond;
        emitter.Sprite = sprite;
        emitter.AttractorTarget = targetRect;
        emitter.Loop = false;
        emitter.OnParticleFinished.AddListener(() => Pulse(target, targetRect));
        Play(emitter, target);
    }

    /// <summary>A burst of <paramref name="sprite"/> from one UI rectangle to another, with no pulse on arrival.</summary>
    public void PlayBurstToRect(RectTransform start, Sprite sprite, RectTransform targetRect)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(targetRect);
        if (multiImageParticle is null)
        {
            Log.Warning("There is no burst template; the burst to " + targetRect.Name + " is not shown.", this);
            return;
        }

        var (_, emitter) = Clone(null, start.Position, soundEnabled: false);
        emitter.Sprite = sprite;
        emitter.AttractorTarget = targetRect;
        emitter.Loop = false;
        Play(emitter, null);
    }

    /// <summary>One golden coin from a voxel of the board to the coin counter, with the coin-collect sound.</summary>
    public void PlayGoldenCoin(Vector3 worldPosition, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        const ParticleTargetPos target = ParticleTargetPos.CoinPos;
        if (!TryTarget(target, out var targetRect)) return;
        var (_, emitter) = Clone(target, ScreenPointOf(worldPosition), soundEnabled: false);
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
        emitter.ColorOverLifetime = goldenCoinColorOverLifetime;
        emitter.Vortex = new MinMaxCurve(0f);
        emitter.Gravity = 0f;
        emitter.AttractorTarget = targetRect;
        emitter.AttractorLerp = bouncyCoinAttractorLerp;
        emitter.Loop = false;
        emitter.OnParticleFinished.AddListener(() => Pulse(target, targetRect));
        AudioManager.Instance?.PlaySfx(SoundType.CoinCollect);
        Play(emitter, target);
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
        emitter.StartColor = new MinMaxGradient(IsStar(target) ? StarYellow : Color.White);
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
        emitter.ColorOverLifetime = bouncyCoinColorOverLifetime;
        emitter.AttractorTarget = null;
        emitter.VelocityOverLifetime = new Vector2(0f, -100f);
        emitter.Gravity = 2000f;
        emitter.Vortex = new MinMaxCurve(0f);
        emitter.Loop = false;
        emitter.OnParticleFinished.AddListener(() => Pulse(target, targetRect));
        AudioManager.Instance?.PlaySfx(SoundType.CoinCollect);
        Play(emitter, target);
    }

    /// <summary>A row of reward cards, centred on <paramref name="start"/>, that rise by a twentieth of the screen in a second and fade over its last quarter.</summary>
    public void PlayMiniRewards(RectTransform start, List<RewardBase> rewards)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(rewards);
        if (rewards.Count == 0 || !TryCardTemplate()) return;
        var spacing = 0.05f * ((RectTransform)Transform).Rect.Height;
        var origin = start.Position;
        var cards = new List<(CanvasGroup Group, RectTransform Rect, Vector2 From, Vector2 To)>(rewards.Count);
        for (var i = 0; i < rewards.Count; i++)
        {
            var position = origin + new Vector3(i * spacing - spacing * 0.5f * (rewards.Count - 1), 0f, 0f);
            var card = Card(rewards[i], position);
            card.SizeDelta = new Vector2(100f, 100f);
            var group = card.GameObject.GetComponent<CanvasGroup>() ?? card.GameObject.AddComponent<CanvasGroup>();
            cards.Add((group, card, card.AnchoredPosition, card.AnchoredPosition + new Vector2(0f, spacing)));
        }

        StartRoutine(RiseAndFade(cards));
    }

    /// <summary>One reward card from <paramref name="start"/> to a target's counter along an arc, the target growing as it lands.</summary>
    public void PlaySingleReward(RectTransform start, RewardBase reward, ParticleTargetPos target)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(reward);
        if (!TryTarget(target, out var targetRect) || !TryCardTemplate()) return;
        var card = Card(reward, start.Position);
        StartRoutine(FlyCard(card, start.Position, targetRect));
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnMultiImageParticleStart += PlayBurst;
        EventManager.OnMultiImageParticleStartFromWorld += PlayBurstFromWorld;
        EventManager.OnMultiImageParticleStartWithTarget += PlayBurstToRect;
        EventManager.OnGoldenCoinParticleStartFromWorld += PlayGoldenCoin;
        EventManager.OnExplosiveMultiImageParticleStartFromWorld += PlayCoinShower;
        EventManager.OnMiniRewardAnim += PlayMiniRewards;
        EventManager.OnSingleRewardAnimStart += PlaySingleReward;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMultiImageParticleStart -= PlayBurst;
        EventManager.OnMultiImageParticleStartFromWorld -= PlayBurstFromWorld;
        EventManager.OnMultiImageParticleStartWithTarget -= PlayBurstToRect;
        EventManager.OnGoldenCoinParticleStartFromWorld -= PlayGoldenCoin;
        EventManager.OnExplosiveMultiImageParticleStartFromWorld -= PlayCoinShower;
        EventManager.OnMiniRewardAnim -= PlayMiniRewards;
        EventManager.OnSingleRewardAnimStart -= PlaySingleReward;
    }

    private static bool IsStar(ParticleTargetPos target) => target is ParticleTargetPos.StarTopBarPos or ParticleTargetPos.StarControllerPos;

    private IEnumerable<RectTransform> Children()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is RectTransform child && child.GameObject.IsAlive()) yield return child;
        }
    }

    private IEnumerable<UIParticleEmitter> Bursts() =>
        Children().Where(child => child.GameObject.GetComponent<ParticleImageController>() is not null).Select(child => child.GameObject.GetComponent<UIParticleEmitter>()!);

    private bool TryTarget(ParticleTargetPos target, out RectTransform targetRect)
    {
        var index = (int)target;
        var found = index >= 0 && index < particleTargetPositions.Length ? particleTargetPositions[index] : null;
        if (found is null || !found.GameObject.IsAlive() || multiImageParticle is null)
        {
            if (_reportedMissingTargets.Add(target)) Log.Warning($"No flying-icon target for {target} on this screen; its bursts are not shown.", this);
            targetRect = null!;
            return false;
        }

        targetRect = found;
        return true;
    }

    private bool TryCardTemplate()
    {
        if (rewardInfo is not null) return true;
        Log.Warning("There is no reward card template; reward cards are not flown.", this);
        return false;
    }

    /// <summary>A copy of the template at a world point of the UI, carrying the flying-icon component (its coin sounds on or off).</summary>
    private (RectTransform Clone, UIParticleEmitter Emitter) Clone(ParticleTargetPos? target, Vector3 position, bool soundEnabled)
    {
        using (GameObject.Runtime.Lifecycle.DeferAwake())
        {
            var clone = RectTransform.Create("Burst " + (target?.ToString() ?? "to a rectangle"), Transform);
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

    private RectTransform Card(RewardBase reward, Vector3 position)
    {
        var card = (RectTransform)rewardInfo!.Instantiate(Transform).Transform;
        card.Position = position;
        card.LocalRotation = Quaternion.Identity;
        card.GameObject.SetActive(true);
        card.GameObject.GetComponent<RewardInfo>()?.SetUI(reward.RewardSprite, reward.amount);
        return card;
    }

    /// <summary>Where the main camera shows a point of the board, as a position on the screen-space canvas (pixels, z 0).</summary>
    private static Vector3 ScreenPointOf(Vector3 worldPosition)
    {
        if (Camera.Main is not { } camera) return Vector3.Zero;
        var screen = camera.WorldToScreenPoint(worldPosition);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    // A burst to the top bar's star vanishes the moment its emitter stops, so no icon lands after the counter moved on.
    private static void Play(UIParticleEmitter emitter, ParticleTargetPos? target)
    {
        emitter.Play();
        var burst = emitter.GameObject;
        var sequence = Tween.Sequence();
        if (target == ParticleTargetPos.StarTopBarPos)
        {
            sequence.AppendInterval(emitter.Duration).AppendCallback(() => burst.Transform.LocalScale = Vector3.Zero).AppendInterval(0.02f);
        }
        else
        {
            sequence.AppendInterval(BurstLifetime);
        }

        sequence.AppendCallback(() => Destroy(burst)).SetUpdate(true).SetLink(burst);
    }

    /// <summary>The target grows to 1.2 and back as an icon arrives, with its arrival effect when it has one.</summary>
    private void Pulse(ParticleTargetPos target, RectTransform targetRect)
    {
        if (!targetRect.GameObject.IsAlive()) return;
        var index = (int)target;
        var effect = index < everySingleParticleCompleteParticle.Length ? everySingleParticleCompleteParticle[index] : null;
        Tween.Kill(targetRect);
        targetRect.ScaleTo(1.2f, 0.05f).SetTarget(targetRect).SetUpdate(true).OnComplete(() =>
        {
            if (!targetRect.GameObject.IsAlive()) return;
            if (effect is not null && effect.GameObject.IsAlive()) effect.Play();
            targetRect.ScaleTo(1f, 0.05f).SetTarget(targetRect).SetUpdate(true);
        });
    }

    private static IEnumerator RiseAndFade(List<(CanvasGroup Group, RectTransform Rect, Vector2 From, Vector2 To)> cards)
    {
        var t = 0f;
        var fade = 0f;
        do
        {
            t = MathF.Min(1f, t + Time.DeltaTime);
            foreach (var card in cards)
            {
                if (card.Rect.GameObject.IsAlive()) card.Rect.AnchoredPosition = Vector2.Lerp(card.From, card.To, t);
            }

            if (t >= 0.75f)
            {
                foreach (var card in cards)
                {
                    fade = MathF.Min(1f, fade + 2f * Time.DeltaTime);
                    card.Group.Alpha = 1f - fade;
                }
            }

            yield return null;
        }
        while (t < 1f);

        foreach (var card in cards) Destroy(card.Rect.GameObject);
    }

    private IEnumerator FlyCard(RectTransform card, Vector3 start, RectTransform target)
    {
        var end = target.Position;
        var control = new Vector3((start.X + end.X) / 2f, MathF.Max(start.Y, end.Y) + 2f, 0f);
        var elapsed = 0f;
        var scale = 0f;
        while (elapsed < SingleCardFlightSeconds)
        {
            var u = elapsed / SingleCardFlightSeconds;
            card.Position = (1f - u) * (1f - u) * start + 2f * (1f - u) * u * control + u * u * end;
            scale = MathF.Min(1f, scale + Time.DeltaTime / SingleCardFlightSeconds);
            card.LocalScale = new Vector3(scaleCurve.Evaluate(scale));
            yield return null;
            elapsed += Time.DeltaTime;
        }

        card.Position = end;
        Destroy(card.GameObject);
        var grow = 0f;
        while (grow < 1f && target.GameObject.IsAlive())
        {
            grow = MathF.Min(1f, grow + Time.DeltaTime / TargetGrowSeconds);
            target.LocalScale = new Vector3(scaleUpCurve.Evaluate(grow));
            yield return null;
        }
    }
}
