using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The window of one renderer test class (raylib allows one per process, so these classes are in
/// <see cref="ProcessWindowCollection"/>), on a fixed clock. Each test builds its scene with <see cref="Load"/>,
/// which replaces the scene before, and reads back the pixels it drew.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Size = 240;
    private int _scenes;

    public WindowFixture()
    {
        Host = new DesktopHost(new DesktopHostOptions
        {
            Width = Size,
            Height = Size,
            Resizable = false,
            Title = "VoxelVolley tests",
            EnableAudio = false,
            FixedDeltaTime = 1f / 60f,
            TargetFrameRate = -1,
        });
        // Only this window's game: tests beside it log errors of their own on purpose.
        Host.Runtime.MessageLogged += OnLog;
    }

    public DesktopHost Host { get; }

    public List<string> Errors { get; } = new();

    public SceneRenderer Renderer => Host.Renderer;

    /// <summary>Loads a fresh scene built by <paramref name="build"/> and renders one frame of it.</summary>
    public FrameCapture Load(Action build)
    {
        var name = "Test" + _scenes++;
        // Scene-wide settings live with the runtime, so one test's lighting must not leak into the next.
        Host.Runtime.SetService(new RenderSettings());
        Host.Runtime.Scenes.Register(name, _ => build());
        Host.Runtime.Scenes.LoadScene(name);
        Errors.Clear();
        return Host.StepAndCapture();
    }

    public void Dispose()
    {
        Host.Runtime.MessageLogged -= OnLog;
        Host.Dispose();
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level >= LogLevel.Error) Errors.Add(entry.ToString());
    }
}
