using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// One playing instance of a clip: a source's main clip or one of its one-shots. Times are on the audio clock
/// (real seconds since start, <see cref="AudioSystem.Now"/>). Backends get it in <see cref="IAudioBackend.Start"/>
/// and may keep it; the engine updates it and tells the backend of every change by the voice's id.
/// </summary>
public sealed class AudioVoice
{
    private double _anchorTime;
    private double _anchorPosition;
    private double _pausedAt;

    internal AudioVoice(long id, AudioClip clip, AudioSource? source, bool isOneShot, double startTime, float offset, bool loop, float volumeScale)
    {
        Id = id;
        Clip = clip;
        Source = source;
        IsOneShot = isOneShot;
        StartTime = startTime;
        Offset = offset;
        Loop = loop;
        VolumeScale = volumeScale;
        _anchorTime = startTime;
        _anchorPosition = offset;
    }

    public long Id { get; }

    public AudioClip Clip { get; }

    /// <summary>The source it plays on; null for a voice not tied to a source.</summary>
    public AudioSource? Source { get; }

    public bool IsOneShot { get; }

    /// <summary>When it starts (or started), audio clock seconds; in the future while a delayed play waits.</summary>
    public double StartTime { get; private set; }

    /// <summary>Seconds into the clip it starts from.</summary>
    public float Offset { get; }

    public bool Loop { get; }

    /// <summary>The one-shot's own volume factor (1 for a main clip).</summary>
    public float VolumeScale { get; }

    public float Pitch { get; private set; } = 1f;

    /// <summary>Final gain: source volume, mute, one-shot scale, listener volume and distance all applied.</summary>
    public float Volume { get; internal set; }

    /// <summary>Stereo position, -1 (left) to 1 (right); 0 for a 2D sound.</summary>
    public float Pan { get; internal set; }

    /// <summary>The source's world position when the voice last moved.</summary>
    public Vector3 Position { get; internal set; }

    public float SpatialBlend { get; internal set; }

    public bool IsPaused { get; private set; }

    /// <summary>Sent to the backend (a delayed play is not until its start time).</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>Stopped by a call or run to its end.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>When it ends on its own: infinity for a loop, a paused voice, or pitch 0.</summary>
    public double EndTime
    {
        get
        {
            if (IsFinished) return FinishedAt;
            if (Loop || IsPaused || Pitch <= 0f) return double.PositiveInfinity;
            return _anchorTime + (Clip.Length - _anchorPosition) / Pitch;
        }
    }

    /// <summary>When it was stopped or ended; meaningful once <see cref="IsFinished"/>.</summary>
    public double FinishedAt { get; private set; }

    /// <summary>Seconds into the clip at audio time <paramref name="time"/> (wrapped for a loop).</summary>
    public float PositionAt(double time)
    {
        var position = _anchorPosition;
        if (!IsPaused && time > _anchorTime) position += (time - _anchorTime) * Pitch;
        var length = Clip.Length;
        if (length <= 0f) return 0f;
        if (Loop) return (float)(position % length);
        return (float)Math.Min(position, length);
    }

    /// <summary>Sounding at <paramref name="time"/>: started, not ended or stopped, not paused.</summary>
    public bool IsPlayingAt(double time) => !IsPaused && time >= StartTime && time < EndTime;

    internal void SetPitch(float pitch, double now)
    {
        if (!IsPaused) Reanchor(now);
        Pitch = pitch;
    }

    internal void Pause(double now)
    {
        if (IsPaused) return;
        Reanchor(now);
        _pausedAt = now;
        IsPaused = true;
    }

    internal void Resume(double now)
    {
        if (!IsPaused) return;
        if (_pausedAt < StartTime)
        {
            // Paused while a delayed play was still waiting: the rest of the wait follows the pause.
            StartTime = now + (StartTime - _pausedAt);
            _anchorTime = StartTime;
        }
        else
        {
            _anchorTime = now;
        }

        IsPaused = false;
    }

    internal void Finish(double time)
    {
        if (IsFinished) return;
        FinishedAt = time;
        IsFinished = true;
    }

    // Moves the reference point to now, so a new pitch or a pause applies from here on.
    private void Reanchor(double now)
    {
        if (now <= _anchorTime) return;
        _anchorPosition += (now - _anchorTime) * Pitch;
        _anchorTime = now;
    }
}
