using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Transforms and rectangle transforms: one component of a placement set, the lossy scale, layers down the tree.</summary>
public static class TransformExtensions
{
    /// <summary>The object's rectangle transform, or none when its transform is a plain one.</summary>
    public static RectTransform? RectTransform(this GameObject gameObject) => gameObject.Transform as RectTransform;

    /// <summary>Sets the layer of the object and of every object below it, children taken from the last to the first.</summary>
    public static void SetLayerRecursively(this GameObject gameObject, int layer) => gameObject.Transform.SetLayerRecursively(layer);

    public static RectTransform? RectTransform(this Behaviour component) => component.Transform as RectTransform;

    public static RectTransform? RectTransform(this Transform transform) => transform as RectTransform;

    public static void SetLocalScaleX(this Transform transform, float x) => transform.LocalScale = transform.LocalScale.WithX(x);

    public static void SetLocalScaleY(this Transform transform, float y) => transform.LocalScale = transform.LocalScale.WithY(y);

    public static void SetLocalScaleZ(this Transform transform, float z) => transform.LocalScale = transform.LocalScale.WithZ(z);

    /// <summary>Sets the local scale so the object shows <paramref name="value"/> against its parent's local scale.</summary>
    public static void SetLossyScale(this Transform transform, Vector3 value) =>
        transform.LocalScale = transform.Parent is null ? value : value.Divide(transform.Parent.LocalScale);

    public static void SetLayerRecursively(this Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        for (var i = transform.ChildCount - 1; i >= 0; i--) transform.GetChild(i).SetLayerRecursively(layer);
    }

    public static void SetAnchoredPosX(this RectTransform rect, float x) => rect.AnchoredPosition = rect.AnchoredPosition.WithX(x);

    public static void SetAnchoredPosY(this RectTransform rect, float y) => rect.AnchoredPosition = rect.AnchoredPosition.WithY(y);

    public static void SetSizeDeltaX(this RectTransform rect, float x) => rect.SizeDelta = rect.SizeDelta.WithX(x);

    public static void SetSizeDeltaY(this RectTransform rect, float y) => rect.SizeDelta = rect.SizeDelta.WithY(y);

    public static void SetAnchorMinX(this RectTransform rect, float x) => rect.AnchorMin = rect.AnchorMin.WithX(x);

    public static void SetAnchorMinY(this RectTransform rect, float y) => rect.AnchorMin = rect.AnchorMin.WithY(y);

    public static void SetAnchorMaxX(this RectTransform rect, float x) => rect.AnchorMax = rect.AnchorMax.WithX(x);

    public static void SetAnchorMaxY(this RectTransform rect, float y) => rect.AnchorMax = rect.AnchorMax.WithY(y);

    public static void SetPivotX(this RectTransform rect, float x) => rect.Pivot = rect.Pivot.WithX(x);

    public static void SetPivotY(this RectTransform rect, float y) => rect.Pivot = rect.Pivot.WithY(y);

    public static void SetOffsetMinX(this RectTransform rect, float x) => rect.OffsetMin = rect.OffsetMin.WithX(x);

    public static void SetOffsetMinY(this RectTransform rect, float y) => rect.OffsetMin = rect.OffsetMin.WithY(y);

    public static void SetOffsetMaxX(this RectTransform rect, float x) => rect.OffsetMax = rect.OffsetMax.WithX(x);

    public static void SetOffsetMaxY(this RectTransform rect, float y) => rect.OffsetMax = rect.OffsetMax.WithY(y);
}
