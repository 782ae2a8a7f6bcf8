using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>The state of one pointer gesture as handlers see it. Positions are screen pixels from the bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of the gesture.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Always the primary button: the game is played with one finger.</summary>
    public int Button => 0;

    /// <summary>The gesture has moved past the drag threshold.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>A release now would still click (false once a drag has taken the gesture over).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object hit at the press, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes drag events, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object currently under the pointer.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The camera of the canvas (or the world camera) the press hit; null for overlay canvases.</summary>
    public Camera? PressEventCamera { get; internal set; }

    public Camera? EnterEventCamera { get; internal set; }

    /// <summary>The gesture was cancelled: handlers not yet called for the current event are skipped.</summary>
    public bool IsCancelled { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
