using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>Forwards the drags that start on its object (begin, each move, end) to whoever listens, with the pointer's data.</summary>
public sealed class PointerDragEventListener : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? OnBeginDrag;

    public event Action<PointerEventData>? OnDrag;

    public event Action<PointerEventData>? OnEndDrag;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => OnBeginDrag?.Invoke(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag?.Invoke(eventData);

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => OnEndDrag?.Invoke(eventData);
}
