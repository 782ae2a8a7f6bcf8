using System.Diagnostics;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Runs the game in a window on the real clock: each frame feeds input, runs the engine's frame (steps 1 to 9)
/// and renders (step 10). Minimising pauses the game and losing focus unfocuses it; closing the window quits,
/// which saves the preferences. raylib has one window per process, so there is one host at a time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static DesktopHost? _open;
    private readonly IDisposable? _buttonEvents;
    private readonly Stopwatch _clock = new();
    private readonly float? _fixedDelta;
    private readonly int? _frameRateOverride;
    private int _appliedFrameRate = int.MinValue;
    private double _lastFrameTime;
    private bool _everFocused;
    private bool _disposed;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        options ??= new DesktopHostOptions();
        if (_open is not null) throw new InvalidOperationException("A desktop window is already open; dispose its host first.");
        _fixedDelta = options.FixedDeltaTime is > 0f ? options.FixedDeltaTime : null;
        _frameRateOverride = options.TargetFrameRate;

        const string NoWindow = "Could not open a window (is there a display? Try --headless, or run under xvfb-run).";
        if (!DisplayProbe.CanOpenWindow(out var probe)) throw new InvalidOperationException(NoWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        using (probe) Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException(NoWindow);
        _open = this;
        // Escape belongs to the game (back), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        Runtime = new EngineRuntime(new RuntimeOptions
        {
            UserDataPath = options.UserDataPath,
            ContentRoot = options.ContentRoot,
            WallClock = options.WallClock,
            IsHeadless = false,
        });
        Screen = Runtime.GetService<ScreenState>();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Fonts = new FontLibrary();
        Renderer = new SceneRenderer(Fonts);
        _buttonEvents = MousePointerFeed.Install(Runtime);
        Runtime.SetService<IClipboard>(new RaylibClipboard());
        Runtime.SetService(new GraphicsDeviceInfo(GraphicsDeviceType.OpenGLCore, Gl.Renderer()));
        Ui = UiRenderer.Install(this);
        Audio = new DesktopAudio(Runtime, options.EnableAudio);
        _clock.Start();
    }

    public EngineRuntime Runtime { get; }

    public SceneRenderer Renderer { get; }

    public FontLibrary Fonts { get; }

    /// <summary>Draws the UI canvases after the 3D passes.</summary>
    public UiRenderer Ui { get; }

    public DesktopAudio Audio { get; }

    public ScreenState Screen { get; }

    public int FramesRun { get; private set; }

    /// <summary>The stages of the last frame run, with what it drew.</summary>
    public FrameStages LastFrame { get; private set; }

    /// <summary>Raised on the main thread after every frame has been drawn and presented.</summary>
    public event Action? FrameCompleted;

    /// <summary>True once the window was asked to close or the game asked to quit.</summary>
    public bool ShouldStop => Runtime.QuitRequested || Runtime.App.IsQuitting;

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="frames"/> have run.</summary>
    /// <param name="screenshotPath">When set, the last frame is written there as a PNG.</param>
    /// <returns>False when a screenshot was asked for and could not be written.</returns>
    public bool Run(int? frames = null, string? screenshotPath = null)
    {
        bool? written = null;
        while (!ShouldStop && (frames is null || FramesRun < frames))
        {
            var last = frames is not null && FramesRun == frames - 1;
            var capture = Frame(last && screenshotPath is not null);
            if (capture is not null) written = capture.SavePng(screenshotPath!);
        }

        var ok = screenshotPath is null || written == true;
        if (screenshotPath is not null && written is null)
            Log.Error($"Screenshot: the run ended after {FramesRun} of {frames} frames, before the one to capture; nothing written.");

        Quit();
        return ok;
    }

    /// <summary>Runs <paramref name="frames"/> frames (fewer if the game quits).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !ShouldStop; i++) Frame(false);
    }

    /// <summary>Runs one frame and returns its pixels as drawn.</summary>
    public FrameCapture StepAndCapture() => Frame(true)!;

    /// <summary>
    /// Draws the state the last frame left again, without running a frame, and returns its pixels: the same scene
    /// drawn under other renderer settings (batching off) compares pixel for pixel.
    /// </summary>
    public FrameCapture RedrawAndCapture()
    {
        Raylib.BeginDrawing();
        Draw();
        var capture = FrameCapture.FromScreen();
        Raylib.EndDrawing();
        return capture;
    }

    /// <summary>Quits the game: OnApplicationQuit everywhere, and the preferences are saved.</summary>
    public void Quit() => Runtime.Quit();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Quit();
        _buttonEvents?.Dispose();
        Audio.Dispose();
        Runtime.Dispose();
        Ui.Dispose();
        Renderer.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
        if (_open == this) _open = null;
    }

    private FrameCapture? Frame(bool capture)
    {
        ApplyFrameRate();
        if (Raylib.WindowShouldClose())
        {
            Runtime.App.RequestQuit();
            return null;
        }

        Runtime.SetPaused(Raylib.IsWindowMinimized());
        // A display without a window manager (a CI display server) never hands the window focus; only a window
        // that has had focus can lose it, so the game is not told it is in the background when it is not.
        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        if (_everFocused) Runtime.SetFocused(focused);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var now = _clock.Elapsed.TotalSeconds;
        var delta = _fixedDelta ?? (FramesRun == 0 ? 1.0 / Math.Max(1, _appliedFrameRate > 0 ? _appliedFrameRate : 60) : now - _lastFrameTime);
        _lastFrameTime = now;
        var started = Stopwatch.GetTimestamp();
        Runtime.RunFrame(delta);
        var updated = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        Draw();
        var drawn = Stopwatch.GetTimestamp();
        var result = capture ? FrameCapture.FromScreen() : null;
        var ending = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var ended = Stopwatch.GetTimestamp();
        var stats = Renderer.Stats;
        var overlay = Math.Clamp(stats.OverlayStarted, updated, drawn);
        // The UI's layout runs before the cameras (it says whether they are hidden) and counts as the UI's time.
        var prepare = Math.Clamp(stats.OverlayPrepareTicks, 0, overlay - updated);
        LastFrame = new FrameStages(
            Milliseconds(started, updated), Milliseconds(updated + prepare, overlay), Milliseconds(overlay - prepare, drawn), Milliseconds(ending, ended),
            stats.DrawCalls, stats.UiDrawCalls, stats.Triangles, stats.Glyphs);
        FramesRun++;
        FrameCompleted?.Invoke();
        return result;
    }

    private void Draw()
    {
        Renderer.Render(Runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private void ApplyFrameRate()
    {
        var wanted = _frameRateOverride ?? Runtime.Clock.TargetFrameRate;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted > 0 ? wanted : 0);
    }
}
