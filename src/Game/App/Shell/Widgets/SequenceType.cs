namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>The idle wiggles of <see cref="TweenController"/>.</summary>
public enum SequenceType
{
    Rotating = 0,
    Scaling = 1,
    Bubble = 2,
}
