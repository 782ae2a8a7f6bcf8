namespace VoxelVolley.Engine;

/// <summary>Told when the pointer pressed and released on it without dragging. Events bubble: the nearest object up the hierarchy with a handler gets it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
