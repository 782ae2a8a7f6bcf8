using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The blaster's attention effects: the endless pulse and shake the boosters ask for, and the warning shake of a
/// refused tap. Part of the <see cref="BlasterController"/>.
/// </summary>
public sealed class BlasterAttention
{
    private readonly BlasterController _blaster;
    private Tween? _endlessScaleTween;
    private Tween? _shakeTween;

    public BlasterAttention(BlasterController blaster) => _blaster = blaster ?? throw new ArgumentNullException(nameof(blaster));

    /// <summary>The warning shake of a refused tap is playing.</summary>
    public bool IsWarningAnimationPlaying { get; private set; }

    /// <summary>A pulse of the scale between 1 and 1.1, 0.35 s each way, without end; off resets the scale.</summary>
    public void SetEndlessScaleAnimationEnabled(bool enabled)
    {
        Stop(ref _endlessScaleTween);
        var node = _blaster.Transform;
        node.LocalScale = Vector3.One;
        if (!enabled) return;
        _endlessScaleTween = LevelAttempt.Track(node.ScaleTo(1.1f, 0.35f).SetLoops(-1, LoopType.Yoyo).SetLink(_blaster.GameObject));
    }

    /// <summary>A light shake of the rotation without end; off resets the rotation.</summary>
    public void SetEndlessShakeAnimationEnabled(bool enabled)
    {
        Stop(ref _shakeTween);
        IsWarningAnimationPlaying = false;
        var node = _blaster.Transform;
        node.LocalRotation = Quaternion.Identity;
        if (!enabled) return;
        _shakeTween = LevelAttempt.Track(node.ShakeRotation(0.2f, new Vector3(1f), 13, fadeOut: true).SetLoops(-1).SetLink(_blaster.GameObject));
    }

    /// <summary>One strong shake when a tap is refused.</summary>
    public void WarningAnimation()
    {
        Stop(ref _shakeTween);
        IsWarningAnimationPlaying = true;
        var node = _blaster.Transform;
        node.LocalRotation = Quaternion.Identity;
        _shakeTween = LevelAttempt.Track(node.ShakeRotation(0.2f, new Vector3(8f), 27, fadeOut: true)
            .OnComplete(this, static attention => attention.IsWarningAnimationPlaying = false)
            .OnKill(this, static attention => attention.IsWarningAnimationPlaying = false)
            .SetLink(_blaster.GameObject));
    }

    /// <summary>Stops the pulse and the shake (the blaster goes).</summary>
    public void Stop()
    {
        Stop(ref _endlessScaleTween);
        Stop(ref _shakeTween);
    }

    private static void Stop(ref Tween? tween)
    {
        if (tween is { IsActive: true } running) running.Kill();
        tween = null;
    }
}
