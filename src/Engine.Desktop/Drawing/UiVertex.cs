using System.Numerics;
using System.Runtime.InteropServices;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// A 2D-stage vertex as the GPU reads it: window position (pixels, y down), texture coordinate and final colour,
/// 20 bytes, so kept corners go into the vertex buffer by a plain copy.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Raylib_cs.Color Color);
