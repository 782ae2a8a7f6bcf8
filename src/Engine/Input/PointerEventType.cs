namespace VoxelVolley.Engine;

public enum PointerEventType
{
    /// <summary>The pointer was pressed.</summary>
    Down,

    /// <summary>The pointer was released (after <see cref="EndDrag"/> when the gesture was a drag).</summary>
    Up,

    /// <summary>Released without ever having moved past the drag threshold; follows <see cref="Up"/>.</summary>
    Click,

    /// <summary>First moved past the drag threshold while held; a <see cref="Drag"/> follows in the same frame.</summary>
    BeginDrag,

    /// <summary>Moved while dragging.</summary>
    Drag,

    /// <summary>Released after a drag; <see cref="Up"/> follows.</summary>
    EndDrag,

    /// <summary>The gesture was cancelled: no click, end-drag or up follows for it.</summary>
    Cancel,
}
