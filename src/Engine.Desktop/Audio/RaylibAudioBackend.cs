using System.Numerics;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Plays the engine's voices through raylib's audio device. Each clip is uploaded once as a sound; each voice
/// plays on its own alias of it, so one-shots of a clip overlap. A voice that starts part-way into its clip
/// gets a sound of its own cut from that point. Loops restart when their sound runs out.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Raylib_cs.Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Voice> _voices = new();

    public int PlayingCount => _voices.Count;

    public void Update(double realTime)
    {
        // The engine sends Stop when a voice ends by its own clock; only loops need restarting here.
        foreach (var voice in _voices.Values)
        {
            if (voice.Loop && !voice.Paused && !Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound);
        }
    }

    public void Start(AudioVoice voice)
    {
        Stop(voice.Id);
        var frameOffset = (long)Math.Round(voice.Offset * voice.Clip.Frequency);
        Raylib_cs.Sound sound;
        bool owned;
        if (frameOffset > 0)
        {
            if (!TryLoad(voice.Clip, frameOffset, out sound)) return;
            owned = true;
        }
        else
        {
            if (!_clips.TryGetValue(voice.Clip, out var baseSound))
            {
                if (!TryLoad(voice.Clip, 0, out baseSound)) return;
                _clips[voice.Clip] = baseSound;
            }

            sound = Raylib.LoadSoundAlias(baseSound);
            owned = false;
        }

        var entry = new Voice(sound, owned, voice.Loop);
        _voices[voice.Id] = entry;
        Raylib.SetSoundVolume(sound, Math.Clamp(voice.Volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, MathF.Max(voice.Pitch, 0.01f));
        Raylib.SetSoundPan(sound, PanToRaylib(voice.Pan));
        Raylib.PlaySound(sound);
        if (voice.IsPaused)
        {
            Raylib.PauseSound(sound);
            entry.Paused = true;
        }
    }

    public void Stop(long voiceId)
    {
        if (!_voices.Remove(voiceId, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        if (voice.Owned) Raylib.UnloadSound(voice.Sound);
        else Raylib.UnloadSoundAlias(voice.Sound);
    }

    public void Pause(long voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        voice.Paused = true;
        Raylib.PauseSound(voice.Sound);
    }

    public void Resume(long voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var voice)) return;
        voice.Paused = false;
        Raylib.ResumeSound(voice.Sound);
    }

    public void SetVolume(long voiceId, float volume)
    {
        if (_voices.TryGetValue(voiceId, out var voice)) Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(long voiceId, float pitch)
    {
        // Pitch 0 would stall the device's resampler; the engine's clock treats the voice as held instead.
        if (_voices.TryGetValue(voiceId, out var voice)) Raylib.SetSoundPitch(voice.Sound, MathF.Max(pitch, 0.01f));
    }

    public void SetPan(long voiceId, float pan)
    {
        if (_voices.TryGetValue(voiceId, out var voice)) Raylib.SetSoundPan(voice.Sound, PanToRaylib(pan));
    }

    public void SetPosition(long voiceId, Vector3 position)
    {
        // Volume and pan already carry the position; raylib has no 3D placement of its own.
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _clips.Clear();
    }

    // The engine pans -1 (left) to 1 (right); raylib takes 0..1 with 0.5 in the middle.
    private static float PanToRaylib(float pan) => Math.Clamp((pan + 1f) * 0.5f, 0f, 1f);

    private static bool TryLoad(AudioClip clip, long firstFrame, out Raylib_cs.Sound sound)
    {
        sound = default;
        var frames = clip.FrameCount - firstFrame;
        if (frames <= 0 || clip.Channels is < 1 or > 2 || frames * clip.Channels > int.MaxValue / 2)
        {
            Log.Error($"Audio: clip {clip} cannot be played from frame {firstFrame}.");
            return false;
        }

        var samples = new float[frames * clip.Channels];
        var read = clip.ReadFrames(firstFrame, samples);
        var pcm = new short[read * clip.Channels];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)read,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (Raylib.IsSoundValid(sound)) return true;
        Log.Error($"Audio: the device refused clip {clip}.");
        return false;
    }

    private sealed class Voice(Raylib_cs.Sound sound, bool owned, bool loop)
    {
        public Raylib_cs.Sound Sound { get; } = sound;

        public bool Owned { get; } = owned;

        public bool Loop { get; } = loop;

        public bool Paused { get; set; }
    }
}
