using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>A marker a level designer puts on a scene object to leave a note; it does nothing at run time.</summary>
public sealed class CommentComponent : Behaviour
{
}
