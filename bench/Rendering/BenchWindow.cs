using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Bench;

/// <summary>The window the rendering benchmarks draw in: 540 x 960, no sound, a fixed clock, no frame cap.</summary>
public static class BenchWindow
{
    /// <summary>Opens the window with a scene made by <paramref name="build"/> and runs its first three frames.</summary>
    public static DesktopHost Open(Action build) => Open(_ => build());

    /// <summary>Opens the window with a scene made by <paramref name="build"/> (given the scene) and runs its first three frames.</summary>
    public static DesktopHost Open(Action<VoxelVolley.Engine.Scene> build)
    {
        var host = new DesktopHost(new DesktopHostOptions { EnableAudio = false, FixedDeltaTime = 1f / 60f, TargetFrameRate = -1, Resizable = false });
        host.Runtime.Scenes.Register("Bench", build);
        host.Runtime.Scenes.LoadScene("Bench");
        host.Step(3);
        return host;
    }
}
