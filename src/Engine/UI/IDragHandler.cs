namespace VoxelVolley.Engine;

/// <summary>Told when the pointer moved while dragging it. Events bubble: the nearest object up the hierarchy with a handler gets it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
