using System.Diagnostics;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// The --startup-times option: how long after the process started the first frame was shown (the loading screen)
/// and the first frame in which the level takes a tap (the game scene handed over, the opening transition over,
/// input not blocked and a front blaster that a dock can take). Marked at the end of each frame. The start of the
/// level (its start events, a moment after it loads) and the first frame that takes a tap are also printed as they
/// happen, for whoever watches the run to act on.
/// </summary>
public sealed class StartupTimes
{
    private readonly EngineRuntime _runtime;
    private readonly DateTime _processStart;

    public StartupTimes(EngineRuntime runtime)
    {
        _runtime = runtime;
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
        runtime.MakeCurrent();
        EventManager.CustomZelvEvents.OnLevelStarted += MarkLevelStart;
    }

    /// <summary>From the process start to the end of the first frame; null until it has run.</summary>
    public TimeSpan? FirstFrame { get; private set; }

    /// <summary>From the process start to the end of the first frame that takes a tap on the level; null until then.</summary>
    public TimeSpan? Interactive { get; private set; }

    public int InteractiveFrame { get; private set; }

    private int _frames;
    private bool _levelStarted;

    public void Mark()
    {
        _frames++;
        if (FirstFrame is null) FirstFrame = DateTime.UtcNow - _processStart;
        if (Interactive is null && LevelTakesTaps(_runtime))
        {
            Interactive = DateTime.UtcNow - _processStart;
            InteractiveFrame = _frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The level takes taps from frame {InteractiveFrame}, {Milliseconds(Interactive)} after the process start."));
        }
    }

    /// <summary>The level's start events: the first is printed at once.</summary>
    private void MarkLevelStart()
    {
        if (_levelStarted) return;
        _levelStarted = true;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The level started in frame {_frames + 1}, {Milliseconds(DateTime.UtcNow - _processStart)} after the process start."));
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture, $"Start-up from the process start: first frame (the loading screen) at {Milliseconds(FirstFrame)}; the level takes taps from frame {(Interactive is null ? "-" : InteractiveFrame.ToString(CultureInfo.InvariantCulture))} at {Milliseconds(Interactive)}.");

    private static string Milliseconds(TimeSpan? span) =>
        span is { } s ? string.Create(CultureInfo.InvariantCulture, $"{s.TotalMilliseconds:0} ms") : "never (the run ended first)";

    /// <summary>Whether a tap now would place a front blaster: the game scene handed over, no transition or input block, a dock free for one.</summary>
    public static bool LevelTakesTaps(EngineRuntime runtime)
    {
        if (!LoaderSceneManager.IsHandedOver(runtime)) return false;
        if (UITransitionController.Instance is { IsPlaying: true }) return false;
        if (UIInputBlocker.Instance is { IsInputBlocked: true }) return false;
        if (PlaceableManager.Instance is not { } queue || DockManager.Instance is not { } docks) return false;
        for (var column = 0; column < queue.queueColumnCount; column++)
        {
            if (queue.GetFrontBlaster(column) is { } front && docks.CanPlaceBlaster(front)) return true;
        }

        return false;
    }
}
