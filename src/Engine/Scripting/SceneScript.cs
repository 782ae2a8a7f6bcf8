using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A scripted walk through a scene, in the style of step-and-assert test scenes: tap at a point, drag, wait some
/// frames or until something holds, check something. The same script checks a flow in a headless test and plays it
/// in the window for a person to watch (<see cref="SceneScriptRunner"/> runs it either way). Points are screen
/// pixels from the bottom-left, given as functions so a step can aim at where an object is when the step begins.
/// </summary>
public sealed class SceneScript
{
    private readonly List<SceneScriptStep> _steps = new();

    public SceneScript(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    internal IReadOnlyList<SceneScriptStep> Steps => _steps;

    /// <summary>A press and a release at the point, one frame apart.</summary>
    public SceneScript Tap(Func<Vector2> point, string? description = null) =>
        Add(new SceneScriptStep.Press(point, point, 1, description ?? "tap"));

    public SceneScript Tap(Vector2 point, string? description = null) => Tap(() => point, description);

    /// <summary>A press at <paramref name="from"/>, a straight move to <paramref name="to"/> over the frames, and a release there.</summary>
    public SceneScript Drag(Func<Vector2> from, Func<Vector2> to, int frames = 20, string? description = null) =>
        Add(new SceneScriptStep.Press(from, to, Math.Max(2, frames), description ?? "drag"));

    public SceneScript Drag(Vector2 from, Vector2 to, int frames = 20, string? description = null) => Drag(() => from, () => to, frames, description);

    public SceneScript WaitFrames(int frames) => Add(new SceneScriptStep.Wait(Math.Max(0, frames)));

    /// <summary>Waits until the condition holds; fails the script when it still does not after <paramref name="maxFrames"/>.</summary>
    public SceneScript WaitUntil(Func<bool> condition, string description, int maxFrames = 600) =>
        Add(new SceneScriptStep.Until(condition, description, maxFrames));

    /// <summary>Fails the script (and stops it) when the condition does not hold now.</summary>
    public SceneScript Check(Func<bool> condition, string description) => Add(new SceneScriptStep.Assertion(condition, description));

    /// <summary>Runs game code as one step.</summary>
    public SceneScript Do(Action action, string description) => Add(new SceneScriptStep.Call(action, description));

    private SceneScript Add(SceneScriptStep step)
    {
        _steps.Add(step);
        return this;
    }
}
