namespace VoxelVolley.Engine;

/// <summary>Widgets that hold state during a gesture (a pressed look, a drag in progress) and must drop it when the gesture is cancelled.</summary>
internal interface IGestureCancelHandler
{
    void OnGestureCancelled(PointerEventData eventData);
}
