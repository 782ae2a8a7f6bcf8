namespace VoxelVolley.Game.Backend;

/// <summary>The request of a server function that takes no arguments; written as {}.</summary>
public sealed class EmptyRequest
{
}
