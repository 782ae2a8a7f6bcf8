/*
 * Sends mouse movement and clicks to the shared test window and checks where and how often the
 * engine sees them. The first test sets the position through Raylib; the other two use xdotool, so
 * events pass through the windowing system and can arrive bunched between two frames. Buttons
 * built in code record the clicks that reach them.
 */
using System.Numerics;
using Raylib_cs;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The window's mouse reaches the engine's pointer input in engine screen space.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class InputTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    [Fact]
    public void The_mouse_position_arrives_with_y_counted_up_from_the_bottom()
    {
        window.Load(() => SceneKit.Camera());
        // Raylib counts y down from the top, so 50 here must come out as the window's height less
        // 50.
        Raylib.SetMousePosition(30, 50);
        window.Host.Step();

        var pointer = window.Host.Runtime.GetService<PointerInput>();
        Assert.Equal(new Vector2(30, WindowFixture.Size - 50), pointer.Position);
        Assert.Equal(WindowFixture.Size, Screen.Height);
    }

    [Fact]
    public void A_click_whose_press_and_release_reach_the_window_together_still_clicks()
    {
        var clicks = 0;
        window.Load(() =>
        {
            SceneKit.Camera();
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            var button = RectTransform.Create("Button", canvas);
            // Anchors from zero to one with no size of its own stretch the button over the whole
            // canvas, so only a lost or doubled click can change the count.
            button.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            button.GameObject.AddComponent<VoxelVolley.Engine.Image>();
            button.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        var handle = XdotoolRunner.OwnWindow();

        // xdotool's click sends the press and the release at once, with no hold: both arrive between two frames.
        for (var i = 0; i < 6; i++)
        {
            WindowClicks.Click(window.Host, handle, new Vector2(120, WindowFixture.Size - 120));
            // Extra frames let one click finish before the next is sent, so that neighbouring
            // clicks can't merge.
            window.Host.Step(3);
        }

        Assert.Equal(6, clicks);
    }

    [Fact]
    public void A_click_right_after_the_pointer_moves_lands_where_the_pointer_went()
    {
        var clicks = new List<string>();
        window.Load(() =>
        {
            SceneKit.Camera();
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            // Two buttons split the canvas at the middle, and each adds its own name when clicked.
            foreach (var (name, min, max) in new[] { ("left", Vector2.Zero, new Vector2(0.5f, 1f)), ("right", new Vector2(0.5f, 0f), Vector2.One) })
            {
                var button = RectTransform.Create(name, canvas);
                button.SetLayout(min, max, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                button.GameObject.AddComponent<VoxelVolley.Engine.Image>();
                button.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
            }
        });
        var handle = XdotoolRunner.OwnWindow();

        // Each move and click reach the window together, before it has seen the pointer move.
        foreach (var x in new[] { 40, 200, 40, 200 })
        {
            WindowClicks.Click(window.Host, handle, new Vector2(x, WindowFixture.Size - 120));
            window.Host.Step(3);
        }

        // A click taken at the pointer's old place would record the previous side's name, so the
        // order matters as well as the count.
        Assert.Equal(["left", "right", "left", "right"], clicks);
    }

}
