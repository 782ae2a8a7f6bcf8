using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Game-facing pointer queries over the current runtime's <see cref="PointerInput"/>: mouse button 0 and
/// touch 0 are the same pointer. Positions are screen pixels from the bottom-left.
/// </summary>
public static class Input
{
    public static bool GetMouseButtonDown(int button) => button == 0 && Pointer.Down;

    public static bool GetMouseButtonUp(int button) => button == 0 && Pointer.Up;

    public static bool GetMouseButton(int button) => button == 0 && Pointer.IsPressed;

    /// <summary>The pointer position, z = 0.</summary>
    public static Vector3 MousePosition => new(Pointer.Position, 0f);

    public static Vector2 MouseScrollDelta => Pointer.ScrollDelta;

    /// <summary>1 while a gesture is held and in the frame it ends or is cancelled, else 0.</summary>
    public static int TouchCount
    {
        get
        {
            var p = Pointer;
            return p.IsPressed || p.Up || p.Cancelled ? 1 : 0;
        }
    }

    /// <summary>The pointer as touch 0. Any other index, or no touch, is logged and gives a cancelled touch.</summary>
    public static Touch GetTouch(int index)
    {
        var p = Pointer;
        if (index != 0 || TouchCount == 0)
        {
            Log.Error($"Input.GetTouch({index}): there are {TouchCount} touches.");
            return new Touch(index, p.Position, Vector2.Zero, p.PressPosition, TouchPhase.Canceled);
        }

        TouchPhase phase;
        if (p.Cancelled) phase = TouchPhase.Canceled;
        else if (p.Up) phase = TouchPhase.Ended;
        else if (p.Down) phase = TouchPhase.Began;
        else if (p.Delta != Vector2.Zero) phase = TouchPhase.Moved;
        else phase = TouchPhase.Stationary;
        return new Touch(0, p.Position, p.Delta, p.PressPosition, phase);
    }

    private static PointerInput Pointer => EngineRuntime.Current.GetService<PointerInput>();
}
