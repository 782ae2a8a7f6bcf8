using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App;

namespace VoxelVolley.Desktop.Tests;

using Platform = VoxelVolley.Game.App.Platform;

/// <summary>The game in its own portrait window on a fixed clock, started from its loader scene on a data folder.</summary>
internal static class GameWindow
{
    /// <summary>
    /// Opens the window, starts the game (or another of its scenes, such as a tour's) and steps until
    /// <paramref name="ready"/> holds (failing the test after 1,200 frames).
    /// </summary>
    public static DesktopHost Start(string dataFolder, Func<DesktopHost, bool> ready, string what, int width = 540, int height = 960, string scene = Scenes.Boot)
    {
        var host = new DesktopHost(new DesktopHostOptions { Width = width, Height = height, EnableAudio = false, UserDataPath = dataFolder, FixedDeltaTime = 1f / 60f, TargetFrameRate = -1, Resizable = false });
        Scenes.RegisterAll(host.Runtime, new GameBootOptions { Platform = Platform.Window(host.Audio.System.Backend) });
        host.Runtime.Scenes.LoadScene(scene);
        // These windows test other things than the tutorials, which wait for a person: the game starts past them.
        host.Runtime.MakeCurrent();
        TutorialManager.SuppressTutorials();
        for (var i = 0; i < 1200 && !ready(host); i++) host.Step();
        if (!ready(host))
        {
            host.Dispose();
            Assert.Fail(what + " was not reached");
        }

        return host;
    }
}
