namespace VoxelVolley.Engine;

/// <summary>Told when the pointer released after a press that went to it. Events bubble: the nearest object up the hierarchy with a handler gets it.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
