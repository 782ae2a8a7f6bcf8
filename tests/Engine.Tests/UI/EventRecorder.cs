/*
 * Test components that turn pointer events into text, so a test can compare a whole event sequence
 * with one expected list. One takes presses, clicks and drags, the other clicks alone, which lets
 * tests tell which object each kind of event reached.
 */
namespace VoxelVolley.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a journal, as "name.Kind".</summary>
public sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that several recorders can share one list, which then keeps the order of events
    /// across objects.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => Journal.Add(Name + ".Down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add(Name + ".Up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add(Name + ".Click");

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add(Name + ".BeginDrag");

    public void OnDrag(PointerEventData eventData) => Journal.Add(Name + ".Drag");

    public void OnEndDrag(PointerEventData eventData) => Journal.Add(Name + ".EndDrag");
}

/// <summary>Only takes clicks, so presses and drags bubble past it.</summary>
public sealed class ClickRecorder : Behaviour, IPointerClickHandler
{
    public List<string> Journal { get; set; } = new();

    public void OnPointerClick(PointerEventData eventData) => Journal.Add(Name + ".Click");
}
