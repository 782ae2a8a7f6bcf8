using EngineTime = VoxelVolley.Engine.Time;

namespace VoxelVolley.Engine;

/// <summary>
/// Plays sounds from its object: one main clip (<see cref="Play"/>, <see cref="PlayDelayed"/>) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>) that leave the main clip alone. Volume, pitch, mute and
/// the spatial settings apply to all of them as they play. Disabling or destroying the component stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _oneShots = new();
    private AudioVoice? _main;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private bool _mute;
    private float _startOffset;
    private bool _paused;
    private VolumeFade? _fade;

    /// <summary>The main clip, played by <see cref="Play"/>; changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_main is not null) StopMain();
            _clip = value;
            _startOffset = 0f;
        }
    }

    private AudioClip? _clip;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
            if (v == _volume) return;
            _volume = v;
            Remix();
        }
    }

    /// <summary>Playback rate, 0..3: 2 plays twice as fast (and higher), so a clip ends in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            var p = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            if (p == _pitch) return;
            _pitch = p;
            var system = AudioSystemOrNull();
            if (system is null) return;
            if (_main is not null) system.SetPitch(_main, p);
            foreach (var shot in _oneShots) system.SetPitch(shot, p);
        }
    }

    /// <summary>Whether the main clip repeats; read when it starts.</summary>
    public bool Loop { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (value == _mute) return;
            _mute = value;
            Remix();
        }
    }

    /// <summary>0 = flat (same everywhere), 1 = fully placed at the object's position relative to the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set
        {
            var b = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
            if (b == _spatialBlend) return;
            _spatialBlend = b;
            Remix();
        }
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    /// <summary>Volume over distance ÷ <see cref="MaxDistance"/> for <see cref="AudioRolloffMode.Custom"/>.</summary>
    public AnimationCurve? CustomRolloffCurve { get; set; }

    /// <summary>
    /// Seconds into the main clip: where it is while it plays, where the next <see cref="Play"/> starts otherwise.
    /// Setting it while the clip plays restarts the clip there. Back to 0 after a stop or the clip's end.
    /// </summary>
    public float Time
    {
        get
        {
            var system = AudioSystemOrNull();
            return _main is not null && system is not null ? _main.PositionAt(system.Now) : _startOffset;
        }
        set
        {
            var length = _clip?.Length ?? 0f;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            _startOffset = t;
            if (_main is { IsFinished: false } main && main.StartTime <= Audio.Now)
            {
                var wasPaused = main.IsPaused;
                StopMain();
                StartMain(Audio.Now);
                if (wasPaused && _main is not null) Audio.PauseVoice(_main);
            }
        }
    }

    /// <summary>The main clip plays or waits for its delayed start, and is not paused. One-shots do not count.</summary>
    public bool IsPlaying => _main is { IsFinished: false, IsPaused: false };

    public bool IsPaused => _paused;

    /// <summary>The voices of this source: the main clip (if any) first, then the one-shots.</summary>
    public IEnumerable<AudioVoice> Voices
    {
        get
        {
            if (_main is not null) yield return _main;
            foreach (var shot in _oneShots) yield return shot;
        }
    }

    /// <summary>Playing one-shots.</summary>
    public int OneShotCount => _oneShots.Count;

    public bool IsFading => _fade is not null;

    /// <summary>Starts the main clip now from <see cref="Time"/> (restarting it if it was playing).</summary>
    public void Play() => PlayAt(0.0);

    /// <summary>Starts the main clip after <paramref name="seconds"/> of real time; <see cref="IsPlaying"/> holds meanwhile.</summary>
    public void PlayDelayed(float seconds) => PlayAt(float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot without a clip is ignored.", this);
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}': cannot play '{clip.Name}' while the source is disabled.", this);
            return;
        }

        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        var voice = Audio.CreateVoice(this, clip, oneShot: true, scale, Audio.Now, 0f, loop: false);
        _oneShots.Add(voice);
        if (_paused) Audio.PauseVoice(voice);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var system = AudioSystemOrNull();
        if (system is null) return;
        if (_main is not null) StopMain();
        for (var i = _oneShots.Count - 1; i >= 0; i--) system.StopVoice(_oneShots[i]);
        _oneShots.Clear();
        _startOffset = 0f;
        _paused = false;
    }

    /// <summary>Holds everything this source plays where it is, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        var system = AudioSystemOrNull();
        if (system is null) return;
        _paused = true;
        if (_main is not null) system.PauseVoice(_main);
        foreach (var shot in _oneShots) system.PauseVoice(shot);
    }

    public void UnPause()
    {
        var system = AudioSystemOrNull();
        if (system is null || !_paused) return;
        _paused = false;
        if (_main is not null) system.ResumeVoice(_main);
        foreach (var shot in _oneShots) system.ResumeVoice(shot);
    }

    /// <summary>
    /// Moves <see cref="Volume"/> to <paramref name="target"/> over <paramref name="seconds"/> (scaled game time,
    /// or unscaled), easing out, then calls <paramref name="onComplete"/>. A new fade replaces a running one,
    /// whose callback is then dropped.
    /// </summary>
    public void FadeVolume(float target, float seconds, bool unscaled = false, Action? onComplete = null)
    {
        var to = float.IsFinite(target) ? Mathf.Clamp01(target) : Volume;
        _fade = null;
        if (!(seconds > 0f))
        {
            Volume = to;
            Complete(onComplete);
            return;
        }

        _fade = new VolumeFade(Volume, to, seconds, unscaled, onComplete);
    }

    /// <summary>Stops a running fade where it is, without its callback.</summary>
    public void StopFade() => _fade = null;

    protected internal override void Update()
    {
        if (_fade is not { } fade) return;
        fade.Elapsed += fade.Unscaled ? EngineTime.UnscaledDeltaTime : EngineTime.DeltaTime;
        var t = Mathf.Clamp01(fade.Elapsed / fade.Duration);
        Volume = fade.From + (fade.To - fade.From) * EaseFunctions.Evaluate(Ease.OutQuad, t);
        if (t < 1f) return;
        _fade = null;
        Complete(fade.OnComplete);
    }

    protected internal override void OnDisable()
    {
        Stop();
        _fade = null;
    }

    protected internal override void OnDestroy() => Stop();

    /// <summary>The distance factor (0..1) for a listener <paramref name="distance"/> away.</summary>
    internal float Attenuation(float distance)
    {
        var min = MathF.Max(1e-3f, MinDistance);
        var max = MathF.Max(min, MaxDistance);
        switch (RolloffMode)
        {
            case AudioRolloffMode.Linear:
                return max <= min ? (distance <= min ? 1f : 0f) : 1f - Mathf.Clamp01((distance - min) / (max - min));
            case AudioRolloffMode.Custom:
                return CustomRolloffCurve is null ? 1f : Mathf.Clamp01(CustomRolloffCurve.Evaluate(distance / max));
            default:
                return min / Math.Clamp(distance, min, max);
        }
    }

    internal void OnVoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(voice, _main))
        {
            _main = null;
            _startOffset = 0f;
        }
        else
        {
            _oneShots.Remove(voice);
        }
    }

    private AudioSystem Audio => EngineRuntime.Current.GetService<AudioSystem>();

    private static AudioSystem? AudioSystemOrNull() =>
        EngineRuntime.HasCurrent ? EngineRuntime.Current.TryGetService<AudioSystem>() : null;

    private void PlayAt(double delay)
    {
        if (_clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': Play without a clip is ignored.", this);
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}': cannot play '{_clip.Name}' while the source is disabled.", this);
            return;
        }

        if (_main is not null) StopMain();
        if (_paused)
        {
            _paused = false;
            foreach (var shot in _oneShots) Audio.ResumeVoice(shot);
        }

        StartMain(Audio.Now + delay);
    }

    private void StartMain(double startTime)
    {
        var clip = _clip!;
        var offset = Math.Clamp(_startOffset, 0f, clip.Length);
        _main = Audio.CreateVoice(this, clip, oneShot: false, 1f, startTime, offset, Loop);
    }

    /// <summary>Ends the main clip's voice; where the next play starts is left to the caller.</summary>
    private void StopMain()
    {
        var main = _main!;
        _main = null;
        AudioSystemOrNull()?.StopVoice(main);
    }

    private void Remix() => AudioSystemOrNull()?.Remix(this);

    private void Complete(Action? onComplete)
    {
        if (onComplete is null) return;
        try
        {
            onComplete();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private sealed class VolumeFade(float from, float to, float duration, bool unscaled, Action? onComplete)
    {
        public float From { get; } = from;

        public float To { get; } = to;

        public float Duration { get; } = duration;

        public bool Unscaled { get; } = unscaled;

        public Action? OnComplete { get; } = onComplete;

        public float Elapsed { get; set; }
    }
}
