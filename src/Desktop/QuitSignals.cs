using System.Runtime.InteropServices;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>
/// SIGTERM (a logout, a system shutdown, kill) and SIGINT (Ctrl+C) end the game as closing its window does: the
/// request reaches the main loop, which quits the way it always quits (OnApplicationQuit everywhere, the save and
/// the preferences written), and the process exits with its usual code. Ending at once instead would lose what the
/// session had not written yet, such as the life the level in play took.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    private QuitSignals(PosixSignalRegistration[] registrations)
    {
        _registrations = registrations;
    }

    public static QuitSignals Install(EngineRuntime runtime)
    {
        void Quit(PosixSignalContext context)
        {
            context.Cancel = true;
            // The signal arrives on a thread of its own; the quit runs on the main loop, in its next frame.
            runtime.MainThread.Post(static state => ((EngineRuntime)state!).App.RequestQuit(), runtime);
        }

        return new QuitSignals([PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit), PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit)]);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
