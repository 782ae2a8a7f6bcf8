using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// A button a player could tap now, at <see cref="Point"/> (pixels from the bottom-left): the screen it belongs
/// to (the type of the component that holds it, else the name of its top object), its name (the member that
/// holds it, else its object's), its caption and what it does.
/// </summary>
public sealed record ScreenButton(Button Button, Vector2 Point, string Screen, string Name, string Caption, TapRole Role)
{
    /// <summary>"Screen.Name", the way the report names a tap.</summary>
    public string Label => Screen + "." + Name;
}
