namespace VoxelVolley.Engine;

/// <summary>Told when the pointer turned the wheel over it. Events bubble: the nearest object up the hierarchy with a handler gets it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
