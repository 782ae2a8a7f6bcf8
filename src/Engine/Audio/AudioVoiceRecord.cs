using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// What a <see cref="SilentAudioBackend"/> knows of one voice: what it played, from when, until when, and the
/// values it was last given. <see cref="EndTime"/> is start + (clip length − offset) ÷ pitch for a voice that
/// runs out, the stop time for one that was stopped, and infinity for a loop (or a paused voice) still going.
/// </summary>
public sealed class AudioVoiceRecord
{
    private readonly List<(double From, double To)> _pauses = new();
    private double _anchorTime;
    private double _anchorPosition;
    private double _pausedAt;

    internal AudioVoiceRecord(AudioVoice voice)
    {
        Id = voice.Id;
        Clip = voice.Clip;
        Source = voice.Source;
        IsOneShot = voice.IsOneShot;
        StartTime = voice.StartTime;
        Offset = voice.Offset;
        Loop = voice.Loop;
        Pitch = voice.Pitch;
        Volume = voice.Volume;
        Pan = voice.Pan;
        Position = voice.Position;
        _anchorTime = voice.StartTime;
        _anchorPosition = voice.Offset;
    }

    public long Id { get; }

    public AudioClip Clip { get; }

    public string ClipName => Clip.Name;

    public AudioSource? Source { get; }

    public bool IsOneShot { get; }

    public double StartTime { get; }

    public float Offset { get; }

    public bool Loop { get; }

    public float Pitch { get; private set; }

    public float Volume { get; internal set; }

    public float Pan { get; internal set; }

    public Vector3 Position { get; internal set; }

    public bool IsPaused { get; private set; }

    /// <summary>When <see cref="SilentAudioBackend.Stop"/> was called for it, or null.</summary>
    public double? StoppedAt { get; private set; }

    public double EndTime
    {
        get
        {
            var natural = Loop || IsPaused || Pitch <= 0f
                ? double.PositiveInfinity
                : _anchorTime + (Clip.Length - _anchorPosition) / Pitch;
            return StoppedAt is { } stopped ? Math.Min(stopped, natural) : natural;
        }
    }

    /// <summary>Sounding at <paramref name="time"/>: after its start, before its end, and not in a pause.</summary>
    public bool IsPlayingAt(double time)
    {
        if (time < StartTime || time >= EndTime) return false;
        if (IsPaused && time >= _pausedAt) return false;
        foreach (var (from, to) in _pauses)
            if (time >= from && time < to) return false;
        return true;
    }

    internal void SetPitch(float pitch, double now)
    {
        if (!IsPaused) Reanchor(now);
        Pitch = pitch;
    }

    internal void Pause(double now)
    {
        if (IsPaused || StoppedAt is not null) return;
        Reanchor(now);
        _pausedAt = now;
        IsPaused = true;
    }

    internal void Resume(double now)
    {
        if (!IsPaused) return;
        _pauses.Add((_pausedAt, now));
        _anchorTime = Math.Max(now, _anchorTime);
        IsPaused = false;
    }

    internal void Stop(double now)
    {
        if (StoppedAt is not null) return;
        if (IsPaused) Resume(now);
        StoppedAt = Math.Max(now, StartTime);
    }

    private void Reanchor(double now)
    {
        if (now <= _anchorTime) return;
        _anchorPosition += (now - _anchorTime) * Pitch;
        _anchorTime = now;
    }
}
