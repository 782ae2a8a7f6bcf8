using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The transform of a UI object: a rectangle placed against its parent's rectangle through anchors (fractions of
/// the parent rectangle), a pivot (the fraction of its own rectangle that sits at its position), an anchored
/// position (pivot offset from the anchor reference point) and a size delta (size beyond the anchors' span).
/// <para>
/// The local position stays the single source of truth, so tweens and world-space moves of a UI object work as
/// on any transform; the anchored position is read back from it against the parent rectangle it was placed in.
/// When a parent rectangle changes, children keep their anchored positions and stretched children resize.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Transform? _placedParent;
    private Rect _placedParentRect;
    private bool _placed;

    public RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }

    /// <summary>
    /// Makes a UI object: a game object whose transform is a rect transform, optionally under a parent, where it
    /// starts at anchored position zero (its pivot on its anchors, whatever the parent's pivot).
    /// </summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, static g => new RectTransform(g));
        var rt = (RectTransform)go.Transform;
        if (parent is null) return rt;
        rt.SetParent(parent, false);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Raised after this rectangle's size or placement changed through its own properties or its parent's.</summary>
    public event Action<RectTransform>? RectChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeShape(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeShape(_anchorMin, value, _pivot, _sizeDelta);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeShape(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeShape(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's local units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsurePlaced();
            var local = LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference(_placedParentRect, _anchorMin, _anchorMax, _pivot);
        }
        set
        {
            var parentRect = ParentRect;
            Place(parentRect, value);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            var p = AnchoredPosition;
            return new Vector3(p.X, p.Y, LocalPosition.Z);
        }
        set
        {
            var local = LocalPosition;
            LocalPosition = new Vector3(local.X, local.Y, value.Z);
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            var anchored = value + size * _pivot;
            SetShapeAndPosition(_anchorMin, _anchorMax, _pivot, size, anchored);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            var anchored = offsetMin + size * _pivot;
            SetShapeAndPosition(_anchorMin, _anchorMax, _pivot, size, anchored);
        }
    }

    /// <summary>This rectangle in its own local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentRect.Size);
            return RectMath.FromPositionSize(-_pivot * size, size);
        }
    }

    /// <summary>The parent's local rectangle, or an empty one at the origin for a root (a canvas drives its own size).</summary>
    internal Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default(Rect);

    /// <summary>Stretches this rectangle over its whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        SetShapeAndPosition(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Sets anchors, pivot, size delta and anchored position in one step.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition) =>
        SetShapeAndPosition(anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition);

    /// <summary>Makes the size along one axis (0 horizontal, 1 vertical) exactly <paramref name="size"/> with the present anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Local corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>World corners in the same order as <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The world position of a normalised point of this rectangle ((0.5, 0.5) is its centre).</summary>
    public Vector3 WorldPointAt(Vector2 normalized)
    {
        var p = Rect.PointAt(normalized);
        return TransformPoint(new Vector3(p.X, p.Y, 0f));
    }

    internal static Vector2 AnchorReference(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot) =>
        parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    private Vector2 ComputeSize(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    private void EnsurePlaced()
    {
        if (_placed && ReferenceEquals(_placedParent, Parent)) return;
        // First read, or the object moved to another parent (whose code already set the local position for it).
        _placed = true;
        _placedParent = Parent;
        _placedParentRect = ParentRect;
    }

    private void Place(Rect parentRect, Vector2 anchored)
    {
        _placed = true;
        _placedParent = Parent;
        _placedParentRect = parentRect;
        var reference = AnchorReference(parentRect, _anchorMin, _anchorMax, _pivot);
        var local = LocalPosition;
        var target = new Vector3(reference.X + anchored.X, reference.Y + anchored.Y, local.Z);
        if (target != local) LocalPosition = target;
    }

    private void ChangeShape(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta) =>
        SetShapeAndPosition(anchorMin, anchorMax, pivot, sizeDelta, AnchoredPosition);

    private void SetShapeAndPosition(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored)
    {
        var oldSize = Rect.Size;
        var oldPivot = _pivot;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        Place(ParentRect, anchored);
        if (Rect.Size != oldSize || oldPivot != pivot) PropagateToChildren();
        else RectChanged?.Invoke(this);
    }

    /// <summary>Re-places every rect-transform child against this rectangle after it changed.</summary>
    private void PropagateToChildren()
    {
        RectChanged?.Invoke(this);
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child) child.OnParentRectChanged();
        }
    }

    private void OnParentRectChanged()
    {
        EnsurePlaced();
        var local = LocalPosition;
        var anchored = new Vector2(local.X, local.Y) - AnchorReference(_placedParentRect, _anchorMin, _anchorMax, _pivot);
        var oldParentSize = _placedParentRect.Size;
        var newParentRect = ParentRect;
        Place(newParentRect, anchored);
        var spansParent = _anchorMin != _anchorMax;
        if (spansParent && newParentRect.Size != oldParentSize) PropagateToChildren();
        else RectChanged?.Invoke(this);
    }
}
