using System.Runtime.CompilerServices;

namespace VoxelVolley.Engine;

/// <summary>
/// A scene load in progress. Progress climbs to 0.9 over a few frames and stays there while
/// <see cref="AllowSceneActivation"/> is false; once allowed, the scene is built and progress reaches 1.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _completion = new();

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, int loadFrames)
    {
        SceneName = sceneName;
        Mode = mode;
        LoadFrames = Math.Max(1, loadFrames);
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool AllowSceneActivation { get; set; } = true;

    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    public Scene? Scene { get; private set; }

    public Task<Scene> Task => _completion.Task;

    internal int LoadFrames { get; }

    internal int FramesLoaded { get; private set; }

    public event Action<SceneLoadOperation>? Completed;

    public TaskAwaiter<Scene> GetAwaiter() => _completion.Task.GetAwaiter();

    /// <summary>One frame of loading; returns true once the data is in and only activation is left.</summary>
    internal bool AdvanceLoading()
    {
        if (FramesLoaded < LoadFrames) FramesLoaded++;
        Progress = 0.9f * FramesLoaded / LoadFrames;
        return FramesLoaded >= LoadFrames;
    }

    internal void Finish(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        _completion.TrySetResult(scene);
    }

    internal void Fail(Exception e)
    {
        IsDone = true;
        _completion.TrySetException(e);
    }
}
