using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// A tool (or lock or stop sign) set into a generated queue: the column, the row it is inserted at (the blasters
/// from there back move one row further), its kind and its count (a hammer's walls, a stop sign's health).
/// </summary>
internal sealed record ToolPlacement(int Column, int Row, BlasterType Type, int Count = 0);
