namespace VoxelVolley.Engine;

/// <summary>Told when the pointer released after dragging it. Events bubble: the nearest object up the hierarchy with a handler gets it.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
