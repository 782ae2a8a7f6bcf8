namespace VoxelVolley.Engine;

/// <summary>Told when the pointer moved past the drag threshold in a gesture that started on it. Events bubble: the nearest object up the hierarchy with a handler gets it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
