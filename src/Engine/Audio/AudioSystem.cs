using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The runtime's audio (<c>EngineRuntime.Current.GetService&lt;AudioSystem&gt;()</c>): keeps every voice's timing
/// and mix, starts delayed voices when due, ends voices that ran out, follows moving sources and the listener,
/// and tells the <see cref="Backend"/> (silent unless a host installs another) of every change. It does its
/// per-frame work at the start of each frame, on the audio clock: real seconds since start.
/// </summary>
public sealed class AudioSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private long _nextVoiceId = 1;
    private bool _warnedNoListener;

    public AudioSystem()
    {
        _runtime = EngineRuntime.Current;
        _runtime.AddInputStep(Step);
        _backend.Update(Now);
    }

    /// <summary>
    /// Where sound goes. Install it before sounds play; a backend installed later takes over the voices that
    /// are playing (the old one stops them, the new one starts them afresh from their start offsets).
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            var old = _backend;
            foreach (var voice in _voices)
                if (voice.IsStarted) Guard(() => old.Stop(voice.Id));
            _backend = value;
            Guard(() => value.Update(Now));
            foreach (var voice in _voices)
            {
                if (!voice.IsStarted) continue;
                Guard(() => value.Start(voice));
                if (voice.IsPaused) Guard(() => value.Pause(voice.Id));
            }
        }
    }

    /// <summary>The audio clock: real seconds since the runtime started.</summary>
    public double Now => _runtime.Clock.RealtimeSinceStartup;

    /// <summary>The voices started or waiting to start, in the order they were made.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The listener spatial sounds are heard from: the most recently enabled one; null when none is.</summary>
    public AudioListener? Listener => _listeners.Count == 0 ? null : _listeners[^1];

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal AudioVoice CreateVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startTime, float offset, bool loop)
    {
        var voice = new AudioVoice(_nextVoiceId++, clip, source, oneShot, startTime, offset, loop, volumeScale);
        voice.SetPitch(source.Pitch, Now);
        Mix(voice, source);
        _voices.Add(voice);
        if (startTime <= Now) Begin(voice);
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (voice.IsFinished) return;
        voice.Finish(Now);
        _voices.Remove(voice);
        if (voice.IsStarted) Guard(_backend, voice, static (backend, v) => backend.Stop(v.Id));
    }

    internal void PauseVoice(AudioVoice voice)
    {
        if (voice.IsFinished || voice.IsPaused) return;
        voice.Pause(Now);
        if (voice.IsStarted) Guard(_backend, voice, static (backend, v) => backend.Pause(v.Id));
    }

    internal void ResumeVoice(AudioVoice voice)
    {
        if (voice.IsFinished || !voice.IsPaused) return;
        voice.Resume(Now);
        if (voice.IsStarted) Guard(_backend, voice, static (backend, v) => backend.Resume(v.Id));
    }

    internal void SetPitch(AudioVoice voice, float pitch)
    {
        if (voice.IsFinished || voice.Pitch == pitch) return;
        voice.SetPitch(pitch, Now);
        if (voice.IsStarted) Guard(_backend, voice, static (backend, v) => backend.SetPitch(v.Id, v.Pitch));
    }

    /// <summary>Recomputes a source's voices' gain and pan at once (volume, mute or blend changed).</summary>
    internal void Remix(AudioSource source)
    {
        foreach (var voice in _voices)
            if (voice.Source == source) ApplyMix(voice, source);
    }

    private void Step()
    {
        var now = Now;
        try
        {
            _backend.Update(now);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (!voice.IsStarted && !voice.IsPaused && voice.StartTime <= now) Begin(voice);
        }

        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var voice = _voices[i];
            if (voice.IsStarted && voice.EndTime <= now)
            {
                voice.Finish(voice.EndTime);
                _voices.RemoveAt(i);
                Guard(_backend, voice, static (backend, v) => backend.Stop(v.Id));
                voice.Source?.OnVoiceEnded(voice);
            }
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Source is { } source && source.IsAlive()) ApplyMix(voice, source);
        }
    }

    private void Begin(AudioVoice voice)
    {
        voice.IsStarted = true;
        Guard(_backend, voice, static (backend, v) => backend.Start(v));
    }

    private void ApplyMix(AudioVoice voice, AudioSource source)
    {
        var volume = voice.Volume;
        var pan = voice.Pan;
        var position = voice.Position;
        Mix(voice, source);
        if (!voice.IsStarted) return;
        if (voice.Volume != volume) Guard(_backend, voice, static (backend, v) => backend.SetVolume(v.Id, v.Volume));
        if (voice.Pan != pan) Guard(_backend, voice, static (backend, v) => backend.SetPan(v.Id, v.Pan));
        if (voice.Position != position) Guard(_backend, voice, static (backend, v) => backend.SetPosition(v.Id, v.Position));
    }

    // Gain and pan of a voice from its source and the listener.
    private void Mix(AudioVoice voice, AudioSource source)
    {
        var listener = Listener;
        var blend = Mathf.Clamp01(source.SpatialBlend);
        var position = source.IsAlive() ? source.Transform.Position : voice.Position;
        var gain = source.Mute ? 0f : source.Volume * voice.VolumeScale;
        if (listener is not null) gain *= listener.Volume;

        var pan = 0f;
        if (blend > 0f)
        {
            if (listener is null)
            {
                if (!_warnedNoListener)
                {
                    _warnedNoListener = true;
                    Log.Warning("A spatial sound plays but no audio listener is enabled; it is heard as a flat sound.");
                }
            }
            else
            {
                var offset = position - listener.Transform.Position;
                var distance = offset.Length();
                var attenuation = source.Attenuation(distance);
                gain *= 1f - blend + blend * attenuation;
                if (distance > 1e-4f) pan = blend * Math.Clamp(Vector3.Dot(offset / distance, listener.Transform.Right), -1f, 1f);
            }
        }

        voice.Volume = Mathf.Clamp01(gain);
        voice.Pan = pan;
        voice.SpatialBlend = blend;
        voice.Position = position;
    }

    // The backend and the voice go in as arguments: a lambda capturing the voice would be allocated on every
    // frame for every voice, called or not, since the compiler makes the closure where the voice comes into scope.
    private static void Guard(IAudioBackend backend, AudioVoice voice, Action<IAudioBackend, AudioVoice> call)
    {
        try
        {
            call(backend, voice);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
