using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>Forwards the drags its object receives to whoever listens (turning the board object by hand).</summary>
public sealed class PointerDragEventListener : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? OnBeginDrag;

    public event Action<PointerEventData>? OnDrag;

    public event Action<PointerEventData>? OnEndDrag;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => OnBeginDrag?.Invoke(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag?.Invoke(eventData);

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => OnEndDrag?.Invoke(eventData);
}
