namespace VoxelVolley.Engine;

/// <summary>Clips everything below it (not itself) to its rectangle; scroll views clip their content with it.</summary>
public sealed class RectMask2D : Behaviour
{
}
