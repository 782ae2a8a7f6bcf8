/*
 * Turns engine callbacks into "label.callback" lines so that a test can compare the order of calls
 * as a plain list. Label and Journal are copied from the static NextLabel and Shared when a
 * component is constructed, so both must be set before it is created. The sealed subclasses add no
 * behaviour and differ just in execution order.
 */
namespace VoxelVolley.Engine.Tests.Support;

/// <summary>A component that writes every lifecycle callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>The journal components write to unless given another; tests reset it (tests run one at a time).</summary>
    public static List<string> Shared { get; set; } = new();

    public static string NextLabel { get; set; } = "?";

    /// <summary>
    /// Keeps the list that Shared held at construction; assigning a new Shared later does not
    /// redirect this component.
    /// </summary>
    public List<string> Journal { get; set; } = Shared;

    public string Label { get; set; } = NextLabel;

    public Action<Recorder>? OnAwakeDo { get; set; }

    public Action<Recorder>? OnUpdateDo { get; set; }

    protected internal override void Awake()
    {
        // The line is written before the hook runs, so anything the hook triggers is journalled
        // after it.
        Journal.Add(Label + ".Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start() => Journal.Add(Label + ".Start");

    protected internal override void Update()
    {
        Journal.Add(Label + ".Update");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add(Label + ".Pause(" + paused + ")");

    protected internal override void OnApplicationQuit() => Journal.Add(Label + ".Quit");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder
{
}

[ExecutionOrder(100)]
public sealed class LateRecorder : Recorder
{
}

public sealed class PlainRecorder : Recorder
{
}
