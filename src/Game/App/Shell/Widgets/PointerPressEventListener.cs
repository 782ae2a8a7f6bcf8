using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>Forwards the presses, releases and clicks its object receives to whoever listens (the level's tap input, the home artwork).</summary>
public sealed class PointerPressEventListener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action<PointerEventData>? OnPointerDown;

    public event Action<PointerEventData>? OnPointerUp;

    public event Action<PointerEventData>? OnPointerClick;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPointerDown?.Invoke(eventData);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => OnPointerUp?.Invoke(eventData);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => OnPointerClick?.Invoke(eventData);
}
