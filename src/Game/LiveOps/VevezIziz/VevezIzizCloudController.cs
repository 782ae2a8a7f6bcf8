using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>
/// One cloud of the race screen, one per number of levels won: where the avatars stand on it and where they fall
/// towards, and its way of rising into place or sinking off the bottom of the screen.
/// </summary>
public sealed class VevezIzizCloudController : Behaviour
{
    private RectTransform? _rectTransform;
    private RectTransform? _parentRectTransform;
    private float _visibleAnchoredPositionY;
    private Tween? _visibilityTween;

    /// <summary>Where the avatars stand, in the avatars' parent: the player's spot first.</summary>
    public List<Vector2> playerAvatarPositions { get; set; } = new();

    /// <summary>Where falling avatars head for, in the avatars' parent.</summary>
    public List<Vector2> dropPositions { get; set; } = new();

    public float visibilityDuration { get; set; } = 0.4f;

    /// <summary>Rises into place (out-back) or sinks below the screen (in-back); returns how long that takes.</summary>
    public float SetVisibility(bool isVisible, bool isInstant)
    {
        _visibilityTween?.Kill();
        _visibilityTween = null;
        var rt = Rect;
        var target = isVisible ? _visibleAnchoredPositionY : GetOffScreenAnchoredY();
        if (isInstant)
        {
            rt.SetAnchoredPosY(target);
            return 0f;
        }

        _visibilityTween = Tween.To(() => rt.AnchoredPosition.Y, rt.SetAnchoredPosY, target, visibilityDuration)
            .SetEase(isVisible ? Ease.OutBack : Ease.InBack)
            .SetLink(GameObject);
        return visibilityDuration;
    }

    /// <summary>The anchored Y at which the cloud's top edge sits on the bottom of the screen.</summary>
    public float GetOffScreenAnchoredY()
    {
        var rt = Rect;
        var y0 = 0f;
        // The screen's bottom edge: the root canvas's, looked up at each use as the screen moves to the popup layer when shown.
        if (GetComponentInParent<Canvas>()?.RootCanvas.Transform is RectTransform root && _parentRectTransform is { } parent)
        {
            var bottom = root.TransformPoint(new Vector3(0f, root.Rect.YMin, 0f));
            y0 = parent.InverseTransformPoint(bottom).Y;
        }

        var rect = rt.Rect;
        return y0 - (rect.Height + rect.YMin) * rt.LocalScale.Y - (rt.LocalPosition.Y - rt.AnchoredPosition.Y);
    }

    public Vector2 GetPlayerAvatarPosition(int index) => At(playerAvatarPositions, index, "Index {0} is out of bounds for player avatar positions.");

    /// <summary>The spots counted from the last one backwards: where the extra fallers stand behind the crowd.</summary>
    public Vector2 GetReversedPlayerAvatarPosition(int index) =>
        At(playerAvatarPositions, playerAvatarPositions.Count - 1 - index, "Index {0} is out of bounds for player avatar positions.", index);

    public Vector2 GetDropPosition(int index) => At(dropPositions, index, "Index {0} is out of bounds for drop positions.");

    protected override void Awake()
    {
        _rectTransform = (RectTransform)Transform;
        _parentRectTransform = _rectTransform.Parent as RectTransform;
        _visibleAnchoredPositionY = _rectTransform.AnchoredPosition.Y;
    }

    private RectTransform Rect => _rectTransform ??= (RectTransform)Transform;

    private static Vector2 At(List<Vector2> list, int index, string warning, int? shownIndex = null)
    {
        if (index >= 0 && index < list.Count) return list[index];
        Log.Warning(string.Format(CultureInfo.InvariantCulture, warning, shownIndex ?? index));
        return Vector2.Zero;
    }
}
