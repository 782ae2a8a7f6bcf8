using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>A point a trail has left behind: where (world space) and when (scaled game time, seconds).</summary>
public readonly record struct TrailPoint(Vector3 Position, float BirthTime);
