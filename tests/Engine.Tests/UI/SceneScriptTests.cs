/*
 * Plays SceneScript step lists against a live UI and checks what their runner reports. Run starts
 * a script and steps the host until it has finished, then the tests read Passed, Failure and the
 * runner's text. The script's conditions watch _clicks, which the listener added in Button raises,
 * so a tap has to travel through pointer and event handling to count.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class SceneScriptTests : UiFixture
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so this starts at zero each time.
    /// </summary>
    private int _clicks;

    private RectTransform Button()
    {
        var canvas = MakeCanvas();
        var rt = Box("Button", canvas.Transform, 200f, 100f, 0f, 300f);
        AddImage<Image>(rt);
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
        return rt;
    }

    /// <summary>
    /// Passed to scripts inside a lambda, so the position is read when a step asks for it and not
    /// when the script is written.
    /// </summary>
    private static Vector2 Centre(RectTransform rect) => RectTransformUtility.ScreenRect(rect, null).Center;

    private SceneScriptRunner Run(SceneScript script)
    {
        var runner = SceneScriptRunner.Start(Runtime, script);
        // The cap of 2000 steps keeps a script that never ends from hanging the test run.
        Host.StepUntil(() => runner.IsFinished, 2000);
        return runner;
    }

    [Fact]
    public void A_script_taps_waits_and_checks_through_the_real_pointer_and_event_system()
    {
        var button = Button();

        var runner = Run(new SceneScript("button")
            .Tap(() => Centre(button))
            .WaitUntil(() => _clicks == 1, "the button was clicked once")
            .Drag(() => Centre(button), () => Centre(button) + new Vector2(0f, 400f), 10, "drag off the button")
            .WaitFrames(2)
            .Check(() => _clicks == 1, "a drag is no click"));

        Assert.True(runner.Passed, runner.ToString());
        // A finished script must hand the pointer back, or real input would stay shut out.
        Assert.False(Pointer.IsScripted);
    }

    [Theory]
    [InlineData("check", "step 2 (check the button was clicked): \"the button was clicked\" does not hold")]
    [InlineData("wait", "step 1 (wait until clicked): \"clicked\" still did not hold after 5 frames")]
    [InlineData("throw", "step 1 (poke) threw InvalidOperationException: broken")]
    public void A_failing_step_ends_the_script_and_names_itself(string kind, string reason)
    {
        // The wait before the check makes the check step 2, showing that steps count from one. No
        // button is made here, so _clicks stays 0.
        var script = kind switch
        {
            "check" => new SceneScript("s").WaitFrames(1).Check(() => _clicks > 0, "the button was clicked").WaitFrames(1),
            "wait" => new SceneScript("s").WaitUntil(() => false, "clicked", maxFrames: 5),
            _ => new SceneScript("s").Do(() => throw new InvalidOperationException("broken"), "poke"),
        };

        var runner = Run(script);

        Assert.True(runner.IsFinished);
        Assert.Equal(reason, runner.Failure);
        Assert.Equal($"Script \"s\" failed: {reason}.", runner.ToString());
    }
}
