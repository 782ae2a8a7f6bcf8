using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The colour barrel round a queued blaster: a barrel in one colour with a count on it. Every blaster of that
/// colour (now or to come) that leaves the queue takes a point off; at the last point the barrel bursts open,
/// and 0.8 s after that last hit the blaster inside stands free.
/// </summary>
public sealed class ColorBarrelController : Behaviour
{
    public enum AnimationState
    {
        None = 0,
        Move = 1,
        Hit = 2,
        Open = 3,
    }

    public const string MoveClip = "Anim_Move_ColorBarrel";
    public const string HitClip = "Anim_Hit_ColorBarrel";
    public const string ExplosionClip = "Anim_Explosion_ColorBarrel";

    /// <summary>After the last hit: the burst and the blaster's growth wait this long, the growth lasts, and the barrel goes a little after.</summary>
    public const float OpenBurstDelay = 0.7f, BlasterGrowDuration = 0.2f, OpenSettleDelay = 0.1f;

    public Renderer? barrelRenderer;

    public Animator? animator;

    public Text? hpText;

    /// <summary>The burst the barrel goes with.</summary>
    public ParticleSystem? openParticle;

    /// <summary>The bursts tinted with the barrel's colour.</summary>
    public List<ParticleSystem> openParticlesToUpdateColor = new();

    private int _currentHp;
    private BlasterController? _blaster;
    private Sequence? _delaySequence;
    private bool _queueJumpBaselineInitialized;
    private float _queueJumpBaselineY;
    private Tween? _queueJumpTween;

    /// <summary>True once the barrel has let its blaster go.</summary>
    public bool IsOpen { get; private set; }

    public ColorType ColorType { get; private set; }

    public AnimationState State { get; private set; }

    /// <summary>Points left.</summary>
    public int Hp => _currentHp;

    /// <summary>Shuts <paramref name="blaster"/> in with <paramref name="hp"/> points of <paramref name="color"/>: its count goes and its model is shrunk away at once.</summary>
    public void Init(int hp, ColorType color, BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        StopSequence();
        _blaster = blaster;
        _currentHp = hp;
        ColorType = color;
        IsOpen = false;
        State = AnimationState.None;
        UpdateHpText();
        UpdateColor();
        blaster.SetBulletCountTextVisibility(false);
        blaster.ScaleBlasterVisual(0f, 0f);
        if (hp > 0) return;
        // A barrel that nothing can wear down would shut its blaster in for ever.
        Log.Error(string.Format(CultureInfo.InvariantCulture, "The colour barrel of {0} has {1} points; it opens at once.", blaster.Id, hp), this);
        IsOpen = true;
        blaster.ScaleBlasterVisual(1f, 0f);
        if (!blaster.IsHidden && !blaster.IsIced) blaster.SetBulletCountTextVisibility(true);
        Hide();
    }

    /// <summary>One point off: a hit while points remain, the burst open at the last; nothing once spent.</summary>
    public void DecreaseHp()
    {
        if (_currentHp <= 0) return;
        _currentHp--;
        UpdateHpText();
        if (_currentHp > 0)
        {
            UpdateAnimationState(AnimationState.Hit);
            return;
        }

        if (hpText is not null) hpText.GameObject.SetActive(false);
        UpdateAnimationState(AnimationState.Open);
    }

    /// <summary>Plays a state's clip; once open nothing more is played.</summary>
    public void UpdateAnimationState(AnimationState state)
    {
        if (State == AnimationState.Open) return;
        State = state;
        switch (state)
        {
            case AnimationState.Move:
                Play(MoveClip);
                break;
            case AnimationState.Hit:
                Play(HitClip);
                break;
            case AnimationState.Open:
                Play(ExplosionClip);
                StopSequence();
                _delaySequence = LevelAttempt.Track(Tween.Sequence()
                    .AppendInterval(OpenBurstDelay)
                    .AppendCallback(this, static barrel => barrel.BurstOpen())
                    .AppendInterval(OpenSettleDelay)
                    .AppendCallback(this, static barrel =>
                    {
                        barrel.IsOpen = true;
                        barrel.Hide();
                    })
                    .SetLink(GameObject));
                break;
        }
    }

    private void BurstOpen()
    {
        if (openParticle is { } burst)
        {
            openParticle = null;
            BlasterEffectArt.Release(burst, this, burst.Transform.Position);
        }

        if (_blaster is not { } blaster) return;
        blaster.ScaleBlasterVisual(1f, BlasterGrowDuration);
        if (!blaster.IsHidden && !blaster.IsIced) blaster.SetBulletCountTextVisibility(true);
    }

    /// <summary>The barrel's hop when its blaster moves one row forward: up by 0.75 into the front row (0.5 otherwise) and down, 0.125 s each way.</summary>
    public void PlayQueueJump(bool isMovingToActive)
    {
        var node = Transform;
        if (!_queueJumpBaselineInitialized)
        {
            _queueJumpBaselineY = node.LocalPosition.Y;
            _queueJumpBaselineInitialized = true;
        }

        if (_queueJumpTween is { IsActive: true } running) running.Kill();
        var baseline = _queueJumpBaselineY;
        node.LocalPosition = node.LocalPosition with { Y = baseline };
        var height = baseline + (isMovingToActive ? Placeables.BasePlaceableController.QueueToActiveJumpHeight : Placeables.BasePlaceableController.QueueToQueueJumpHeight);
        _queueJumpTween = LevelAttempt.Track(Tween.Float(baseline, height, Placeables.BasePlaceableController.QueueJumpHalfDuration, y => node.LocalPosition = node.LocalPosition with { Y = y })
            .SetEase(Ease.OutCubic)
            .SetLoops(2, LoopType.Yoyo)
            .SetLink(GameObject));
    }

    /// <summary>The barrel's step along the queue: its hop and its move clip.</summary>
    public void PlayColorBarrelQueueMove(bool isMovingToActive)
    {
        PlayQueueJump(isMovingToActive);
        UpdateAnimationState(AnimationState.Move);
    }

    public void UpdateHpText()
    {
        if (hpText is not null) hpText.Value = _currentHp.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The barrel's body and lid in its colour, and its bursts tinted to match.</summary>
    public void UpdateColor()
    {
        if (BlasterColorDataSo.Instance is not { } palette) return;
        if (barrelRenderer is not null)
        {
            var materials = barrelRenderer.SharedMaterials;
            if (materials.Length > 0) materials[0] = palette.GetColorBarrelBaseMaterialByType(ColorType);
            if (materials.Length > 2) materials[2] = palette.GetColorBarrelTopMaterialByType(ColorType);
            barrelRenderer.SharedMaterials = materials;
        }

        var color = palette.GetColorByType(ColorType);
        foreach (var system in openParticlesToUpdateColor)
        {
            if (system is null) continue;
            system.Main.StartColor = new MinMaxGradient(Color.Lerp(color, Color.White, 0.3f), color);
            if (system.GetComponent<ParticleSystemRenderer>() is { } renderer) renderer.SharedMaterial = palette.GetColorBarrelExplosionParticleMaterialByType(ColorType);
        }
    }

    /// <summary>Goes straight to the burst open.</summary>
    public void Open() => UpdateAnimationState(AnimationState.Open);

    /// <summary>The barrel object goes off.</summary>
    public void Hide() => GameObject.SetActive(false);

    private void Play(string clip)
    {
        if (animator is null) return;
        animator.Enabled = true;
        animator.Play(clip, 0, 0f);
    }

    private void StopSequence()
    {
        if (_delaySequence is { IsActive: true } running) running.Kill();
        _delaySequence = null;
    }

    protected override void OnDestroy()
    {
        StopSequence();
        if (_queueJumpTween is { IsActive: true } jump) jump.Kill();
    }
}
