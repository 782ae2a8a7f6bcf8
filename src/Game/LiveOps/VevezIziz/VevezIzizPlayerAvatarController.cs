using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>
/// One avatar of the race: the player's own picture, or an opponent's drawn from the profile's pictures, on a
/// round background. On the race screen it jumps from cloud to cloud (squashing and tilting as it goes) or falls
/// off the screen; in the registration popup it pops in.
/// </summary>
public sealed class VevezIzizPlayerAvatarController : Behaviour
{
    public const float OpponentScale = 0.55f;

    private bool _isLocalPlayer;
    private bool _subscribed;
    private float _initialRootPositionY;
    private bool _isWaitingInRegistration;

    /// <summary>What moves, turns and scales: the avatar as a whole.</summary>
    public RectTransform? root { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public Image? backgroundImage { get; set; }

    public Image? avatarImage { get; set; }

    /// <summary>The easing of the registration's settle.</summary>
    public AnimationCurve? moveCurve { get; set; }

    public float jumpHeight { get; set; } = 120f;

    public float jumpDuration { get; set; } = 1f;

    public float jumpSquash { get; set; } = 0.15f;

    public Vector2 jumpBackTiltAngleRange { get; set; } = new(10f, 20f);

    public Vector2 jumpForwardTiltAngleRange { get; set; } = new(5f, 12f);

    public List<Sprite> backgroundSprites { get; set; } = new();

    /// <summary>Picks the picture of an avatar: the player's (true) or an opponent's (false).</summary>
    public Func<bool, Sprite?>? avatarSource { get; set; }

    public bool IsLocalPlayer => _isLocalPlayer;

    /// <summary>The avatar's size: the player's full, an opponent's smaller.</summary>
    public float BaseScale => _isLocalPlayer ? 1f : OpponentScale;

    public float JumpDuration => jumpDuration;

    private RectTransform Root => root ?? (RectTransform)Transform;

    public void Init(bool isLocalPlayer)
    {
        _isLocalPlayer = isLocalPlayer;
        if (backgroundImage is not null && backgroundSprites.Count > 0) backgroundImage.Sprite = backgroundSprites[EffectsRandom.Source.Range(0, backgroundSprites.Count)];
        Root.LocalScale = new Vector3(BaseScale);
        UpdateAvatar();
    }

    /// <summary>The player's own picture, or a picture drawn from the profile's for an opponent.</summary>
    public void UpdateAvatar()
    {
        if (avatarImage is null || avatarSource?.Invoke(_isLocalPlayer) is not { } sprite) return;
        avatarImage.Sprite = sprite;
    }

    /// <summary>
    /// Jumps to <paramref name="position"/>: across in one go, up over the higher of the two spots and down, a
    /// stretch on take-off and a squash on landing, a tilt back in the air and forward on landing. Returns the
    /// jump's length in seconds.
    /// </summary>
    public float MoveInProgression(Vector2 position)
    {
        var rt = Root;
        var d = jumpDuration;
        var h = d / 2f;
        var a0 = SignedAngle(rt.LocalEulerAngles.Z);
        var angle = new[] { a0 };
        var back = EffectsRandom.Range(jumpBackTiltAngleRange.X, jumpBackTiltAngleRange.Y);
        var forward = EffectsRandom.Range(jumpForwardTiltAngleRange.X, jumpForwardTiltAngleRange.Y);
        var g = position.X >= rt.AnchoredPosition.X ? 1f : -1f;
        var jump = TakeOff(rt, position, out var scale, out _)
            .Insert(h, AnchoredY(rt, position.Y, h).SetEase(Ease.InQuad))
            .Insert(d, rt.ScaleTo(Squashed(scale, jumpSquash), 0.1f).SetEase(Ease.OutQuad))
            .Insert(d + 0.1f, rt.ScaleTo(scale, 0.15f).SetEase(Ease.OutBack))
            .Insert(h, Tilt(rt, angle, a0 + g * back, 0.6f * h).SetEase(Ease.OutQuad))
            .Insert(d, Tilt(rt, angle, a0 - g * forward, 0.1f).SetEase(Ease.OutQuad))
            .Insert(d + 0.1f, Tilt(rt, angle, a0, 0.1f).SetEase(Ease.OutBack));
        return jump.Duration();
    }

    /// <summary>
    /// Falls towards <paramref name="position"/> and on below the screen at the same pace: up first, as a jump
    /// would, then down past the spot until wholly out of sight, tilting away. Returns the fall's length.
    /// </summary>
    public float DropInProgression(Vector2 position)
    {
        var rt = Root;
        var h = jumpDuration / 2f;
        var rotation = rt.LocalEulerAngles;
        var a0 = SignedAngle(rotation.Z);
        var angle = new[] { a0 };
        var back = EffectsRandom.Range(jumpBackTiltAngleRange.X, jumpBackTiltAngleRange.Y);
        var g = position.X >= rt.AnchoredPosition.X ? 1f : -1f;
        var offScreen = GetOffScreenAnchoredY();
        var drop = TakeOff(rt, position, out _, out var peak);
        // Past the spot the fall keeps the pace it had, so it takes longer the further the screen's edge lies below.
        var fall = peak - position.Y > 0f && peak > offScreen ? h * MathF.Sqrt((peak - offScreen) / (peak - position.Y)) : h;
        drop.Insert(h, AnchoredY(rt, offScreen, fall).SetEase(Ease.InQuad))
            .Insert(h, Tilt(rt, angle, g > 0f ? a0 + back : a0 - back, 0.6f * h).SetEase(Ease.OutQuad))
            .OnComplete(() => rt.LocalEulerAngles = rotation);
        return drop.Duration();
    }

    /// <summary>Stands at <paramref name="position"/>, upright at its own size, and fades in.</summary>
    public void ShowInProgression(Vector2 position)
    {
        var rt = Root;
        Tween.Kill(rt);
        rt.AnchoredPosition = position;
        rt.LocalEulerAngles = Vector3.Zero;
        rt.LocalScale = new Vector3(BaseScale);
        if (canvasGroup is null) return;
        Tween.Kill(canvasGroup);
        canvasGroup.SetVisibility(true).SetTarget(canvasGroup);
    }

    public void HideInProgression()
    {
        Tween.Kill(Root);
        if (canvasGroup is null) return;
        Tween.Kill(canvasGroup);
        canvasGroup.Alpha = 0f;
    }

    /// <summary>Waits above its place, shrunk to nothing, for <see cref="ShowInRegistration"/>.</summary>
    public void HideInRegistration()
    {
        var rt = Root;
        Tween.Kill(rt);
        // Hidden twice before it showed, it still knows its place.
        if (!_isWaitingInRegistration) _initialRootPositionY = rt.AnchoredPosition.Y;
        _isWaitingInRegistration = true;
        rt.SetAnchoredPosY(_initialRootPositionY + 30f);
        rt.LocalScale = Vector3.Zero;
    }

    /// <summary>Pops up to its size, then settles down onto its place.</summary>
    public void ShowInRegistration()
    {
        var rt = Root;
        Tween.Kill(rt);
        _isWaitingInRegistration = false;
        var settle = AnchoredY(rt, _initialRootPositionY, 0.2f);
        if (moveCurve is not null) settle.SetEase(moveCurve);
        Tween.Sequence()
            .Append(rt.ScaleTo(new Vector3(BaseScale), 0.2f).SetEase(Ease.InQuart))
            .Append(settle)
            .SetTarget(rt).SetLink(GameObject);
    }

    /// <summary>The anchored Y at which the avatar, turned any way, lies wholly below its parent.</summary>
    public float GetOffScreenAnchoredY()
    {
        var rt = Root;
        var parentBottom = rt.Parent is RectTransform parent ? parent.Rect.YMin : 0f;
        var size = rt.Rect;
        var scale = rt.LocalScale;
        var radius = 0.5f * MathF.Sqrt(MathF.Pow(size.Width * scale.X, 2) + MathF.Pow(size.Height * scale.Y, 2));
        return parentBottom - radius - (rt.LocalPosition.Y - rt.AnchoredPosition.Y);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnProfileChanged += UpdateAvatar;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnProfileChanged -= UpdateAvatar;
    }

    // What a jump and a fall share: across to the spot in one go, up over the higher of the two spots, a stretch on take-off.
    private Sequence TakeOff(RectTransform rt, Vector2 position, out Vector3 scale, out float peak)
    {
        Tween.Kill(rt);
        var h = jumpDuration / 2f;
        scale = rt.LocalScale;
        peak = MathF.Max(rt.AnchoredPosition.Y, position.Y) + jumpHeight;
        return Tween.Sequence()
            .Insert(0f, AnchoredX(rt, position.X, jumpDuration))
            .Insert(0f, AnchoredY(rt, peak, h).SetEase(Ease.OutQuad))
            .Insert(0f, rt.ScaleTo(Squashed(scale, -jumpSquash), 0.3f * h).SetEase(Ease.OutQuad))
            .Insert(0.3f * h, rt.ScaleTo(scale, 0.7f * h).SetEase(Ease.OutQuad))
            .SetTarget(rt).SetLink(GameObject);
    }

    /// <summary>Wider and flatter by <paramref name="amount"/> (narrower and taller when negative).</summary>
    private static Vector3 Squashed(Vector3 scale, float amount) => new(scale.X * (1f + amount), scale.Y * (1f - amount), scale.Z);

    private static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static Tweener<float> AnchoredX(RectTransform rt, float x, float duration) =>
        Tween.To(() => rt.AnchoredPosition.X, rt.SetAnchoredPosX, x, duration);

    private static Tweener<float> AnchoredY(RectTransform rt, float y, float duration) =>
        Tween.To(() => rt.AnchoredPosition.Y, rt.SetAnchoredPosY, y, duration);

    // The angle is kept as tweened, not read back from the rotation, which would give -10 degrees as 350 and spin the long way.
    private static Tweener<float> Tilt(RectTransform rt, float[] angle, float degrees, float duration) =>
        Tween.To(() => angle[0], z =>
        {
            angle[0] = z;
            rt.LocalEulerAngles = new Vector3(0f, 0f, z);
        }, degrees, duration);
}
