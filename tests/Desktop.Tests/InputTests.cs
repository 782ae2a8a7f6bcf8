using System.Numerics;
using Raylib_cs;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The window's mouse reaches the engine's pointer input in engine screen space.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputTests(WindowFixture window)
{
    [Fact]
    public void The_mouse_position_arrives_with_y_counted_up_from_the_bottom()
    {
        window.Load(() => SceneKit.Camera());
        Raylib.SetMousePosition(30, 50);
        window.Host.Step();

        var pointer = window.Host.Runtime.GetService<PointerInput>();
        Assert.Equal(new Vector2(30, WindowFixture.Size - 50), pointer.Position);
        Assert.Equal(WindowFixture.Size, Screen.Height);
    }
}
