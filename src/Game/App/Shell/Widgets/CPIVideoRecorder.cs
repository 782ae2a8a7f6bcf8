using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>A marker on the object that promotional video captures frame.</summary>
public sealed class CPIVideoRecorder : Behaviour
{
}
