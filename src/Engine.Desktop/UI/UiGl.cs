using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VoxelVolley.Engine.Desktop;

/// <summary>The stencil calls rlgl does not wrap, for masks shaped like their sprite (a round avatar, a circular reveal).</summary>
internal static partial class UiGl
{
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x0400;
    public const uint Equal = 0x0202;
    public const uint Keep = 0x1E00;
    public const uint Incr = 0x1E02;
    public const uint Decr = 0x1E03;

    // The library name is resolved for this assembly by the desktop layer's GL bindings; make sure they are set up.
    static UiGl() => RuntimeHelpers.RunClassConstructor(typeof(Gl).TypeHandle);

    [LibraryImport("opengl", EntryPoint = "glEnable")]
    public static partial void Enable(uint cap);

    [LibraryImport("opengl", EntryPoint = "glDisable")]
    public static partial void Disable(uint cap);

    [LibraryImport("opengl", EntryPoint = "glStencilFunc")]
    public static partial void StencilFunc(uint func, int reference, uint mask);

    [LibraryImport("opengl", EntryPoint = "glStencilOp")]
    public static partial void StencilOp(uint fail, uint depthFail, uint pass);

    [LibraryImport("opengl", EntryPoint = "glStencilMask")]
    public static partial void StencilMask(uint mask);

    [LibraryImport("opengl", EntryPoint = "glClearStencil")]
    public static partial void ClearStencil(int value);

    [LibraryImport("opengl", EntryPoint = "glColorMask")]
    public static partial void ColorMask(byte r, byte g, byte b, byte a);

    public static void Clear(uint mask) => Gl.Clear(mask);
}
