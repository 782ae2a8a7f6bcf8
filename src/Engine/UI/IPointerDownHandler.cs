namespace VoxelVolley.Engine;

/// <summary>Told when the pointer pressed on it (or on a child that does not handle it). Events bubble: the nearest object up the hierarchy with a handler gets it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
