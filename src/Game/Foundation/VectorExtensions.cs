/*
 * Builds new vectors and leaves the argument unchanged, since the structs arrive by value, so
 * callers such as SetLocalScaleX must assign the result back.
 */
using System.Numerics;

namespace VoxelVolley.Game.Foundation;

/// <summary>Vectors: one component replaced, component-wise products and quotients, and deconstruction.</summary>
public static class VectorExtensions
{
    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);

    /// <summary>
    /// Widens to three components; the Vector3 overload replaces an existing Z instead.
    /// </summary>
    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    public static void Deconstruct(this Vector2 v, out float x, out float y)
    {
        x = v.X;
        y = v.Y;
    }

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 Multiply(this Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>
    /// A zero in b gives infinity or NaN, not an exception; (2, 3, 4) by (2, 1, 4) gives (1, 3, 1).
    /// </summary>
    public static Vector3 Divide(this Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    /// <summary>
    /// Drops Z; the number of variables at the call selects this or the three-part overload.
    /// </summary>
    public static void Deconstruct(this Vector3 v, out float x, out float y)
    {
        x = v.X;
        y = v.Y;
    }

    public static void Deconstruct(this Vector3 v, out float x, out float y, out float z)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }
}
