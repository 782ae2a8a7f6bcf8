namespace VoxelVolley.Engine;

/// <summary>
/// Plays a <see cref="SceneScript"/> on a runtime, one step at a time in frame step 2, before the UI hears the
/// pointer. While it runs it holds the pointer (<see cref="PointerInput.IsScripted"/>), so a window's real mouse
/// does not interfere. A step that throws or fails ends the script with the reason.
/// </summary>
public sealed class SceneScriptRunner
{
    private readonly SceneScript _script;
    private readonly PointerInput _pointer;
    private int _index;
    private int _frame;

    private SceneScriptRunner(SceneScript script, PointerInput pointer)
    {
        _script = script;
        _pointer = pointer;
    }

    /// <summary>True once every step has run, or one has failed.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Why the script stopped early; null while it runs and when it passed.</summary>
    public string? Failure { get; private set; }

    public bool Passed => IsFinished && Failure is null;

    /// <summary>Raised once, when the script ends.</summary>
    public event Action<SceneScriptRunner>? Finished;

    /// <summary>Starts the script on the runtime; its first step runs in the next frame.</summary>
    public static SceneScriptRunner Start(EngineRuntime runtime, SceneScript script)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(script);
        var pointer = runtime.GetService<PointerInput>();
        var runner = new SceneScriptRunner(script, pointer);
        pointer.IsScripted = true;
        runtime.AddInputStep(runner.Step, first: true);
        return runner;
    }

    /// <summary>The result in one line: the script's name and "passed" or where and why it failed.</summary>
    public override string ToString() => !IsFinished
        ? $"Script \"{_script.Name}\" is at step {_index + 1} of {_script.Steps.Count}."
        : Failure is null
            ? $"Script \"{_script.Name}\" passed ({_script.Steps.Count} steps)."
            : $"Script \"{_script.Name}\" failed: {Failure}.";

    private void Step()
    {
        if (IsFinished) return;
        if (_index >= _script.Steps.Count)
        {
            Finish(null);
            return;
        }

        var step = _script.Steps[_index];
        bool done;
        string? failure;
        try
        {
            done = step.Tick(_pointer, _frame, out failure);
        }
        catch (Exception e)
        {
            Finish($"step {_index + 1} ({step.Description}) threw {e.GetType().Name}: {e.Message}");
            return;
        }

        if (failure is not null)
        {
            Finish($"step {_index + 1} ({step.Description}): {failure}");
            return;
        }

        _frame++;
        if (!done) return;
        _index++;
        _frame = 0;
        if (_index >= _script.Steps.Count) Finish(null);
    }

    private void Finish(string? failure)
    {
        IsFinished = true;
        Failure = failure;
        _pointer.IsScripted = false;
        Finished?.Invoke(this);
    }
}
