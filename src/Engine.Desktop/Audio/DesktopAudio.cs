using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Opens the sound device for a desktop host. When one opens, the runtime's audio plays through
/// <see cref="RaylibAudioBackend"/>; when none does (a CI machine, a display server with no sound card) the
/// engine's silent backend stays, so everything that asks what is playing still gets true answers.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    private readonly RaylibAudioBackend? _backend;
    private bool _disposed;

    internal DesktopAudio(EngineRuntime runtime, bool enable)
    {
        System = runtime.GetService<AudioSystem>();
        if (!enable) return;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device opened; sound is kept silent.");
            return;
        }

        _backend = new RaylibAudioBackend();
        System.Backend = _backend;
    }

    public AudioSystem System { get; }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsDeviceOpen => _backend is not null;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_backend is null) return;
        System.Backend = new SilentAudioBackend();
        _backend.Dispose();
        Raylib.CloseAudioDevice();
    }
}
