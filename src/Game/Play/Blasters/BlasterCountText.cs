using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>The number on a blaster: written and punched, shown or hidden, and highlighted for a caller. Part of the <see cref="BlasterController"/>.</summary>
public sealed class BlasterCountText
{
    private readonly BlasterController _blaster;
    private Color? _defaultColor;
    private object? _highlightOwner;
    private TweenHandle _punchTween;

    public BlasterCountText(BlasterController blaster) => _blaster = blaster ?? throw new ArgumentNullException(nameof(blaster));

    /// <summary>Writes the bullet count and punches the text.</summary>
    public void UpdateBulletCount()
    {
        if (_blaster.bulletCountText is not { } text) return;
        text.Value = _blaster.CurrentBulletCount.ToString(CultureInfo.InvariantCulture);
        StopPunch();
        var node = text.Transform;
        node.LocalScale = Vector3.One;
        _punchTween = LevelAttempt.Track(node.ScaleTo(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetLink(text.GameObject).SetRecyclable()).Handle;
    }

    /// <summary>Stops a punch under way (the number goes with the body, or the blaster goes).</summary>
    public void StopPunch()
    {
        _punchTween.Kill();
        _punchTween = default;
    }

    public void SetBulletCountTextVisibility(bool isVisible)
    {
        if (_blaster.bulletCountText is { } text) text.GameObject.SetActive(isVisible);
    }

    /// <summary>
    /// Highlights the count for a caller, or clears the highlight when that caller holds it; the text keeps its
    /// current opacity either way.
    /// </summary>
    public void SetBulletCountHighlighted(bool isHighlighted, Color highlightColor, object caller)
    {
        if (_blaster.bulletCountText is not { } text) return;
        if (!isHighlighted && !ReferenceEquals(caller, _highlightOwner)) return;
        _defaultColor ??= text.Color;
        var opacity = text.Color.A;
        if (isHighlighted)
        {
            _highlightOwner = caller;
            text.Color = highlightColor.WithOpacity(opacity);
        }
        else
        {
            _highlightOwner = null;
            text.Color = _defaultColor.Value.WithOpacity(opacity);
        }
    }
}
