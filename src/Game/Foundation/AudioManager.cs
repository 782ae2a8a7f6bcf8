using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The game's one sound service. Effects are asked for by kind and played from their group with a random or
/// climbing pitch: short ones as one-shots on a few shared sources, one per 0.05 pitch step; delayed, offset or
/// looping ones on sources of their own from a pool. The last target of a level gets a delayed final hit with
/// echo and room; the menu music fades in and out with the screen. Two saved switches turn effects and music off.
/// </summary>
[ExecutionOrder(ExecutionOrders.AudioManager)]
public sealed class AudioManager : SingletonBehaviour<AudioManager>
{
    /// <summary>The pitch quantum of the shared one-shot sources.</summary>
    public const float OneShotPitchIncrements = 0.05f;

    /// <summary>The sound-effect switch; read at every play, so playing sounds finish when it goes off.</summary>
    public static readonly SavedBool IsSoundEnabled = new("Sound", true);

    /// <summary>The music switch.</summary>
    public static readonly SavedBool IsMusicEnabled = new("Music", true);

    private static readonly Action<float> NoProgress = static _ => { };
    private static readonly Action<AudioManager, OneShotData> EndOneShot = static (manager, data) => manager.OnOneShotEnded(data);
    private static readonly Action<AudioManager, AudioSource, int> EndDedicated = static (manager, source, lease) => manager.OnDedicatedEnded(source, lease);
    private static readonly Action<AudioManager, VoxelBreakAudioGroup> FinalHitStep = static (manager, group) => manager.PlayFinalHitNow(group);
    private static readonly Action<AudioManager> DisableFinalHitFilters = static manager => manager.SetFinalHitFilters(false);

    /// <summary>Plays the music; made at creation when none is set.</summary>
    public AudioSource? musicAudioSource;

    /// <summary>The sound library; loaded at creation when none is set.</summary>
    public AudioLibrary? audioLibrary;

    /// <summary>Idle sources made at creation.</summary>
    public int initialAudioSourceCount = 8;

    /// <summary>Echo delay of the final hit, in milliseconds.</summary>
    public float finalHitEchoDelay = 180f;

    /// <summary>How much each echo of the final hit keeps of the one before.</summary>
    public float finalHitEchoDecay = 0.15f;

    public float finalHitEchoWetMix = 0.45f;

    private readonly List<OneShotData> _oneShotAudioSources = new(32);
    private readonly Stack<AudioSource> _audioSourcePool = new(32);
    private readonly Dictionary<AudioSource, int> _leases = new(32);
    private readonly List<(double Due, Action Callback)> _timers = new(64);
    private AudioSource? _finalHitAudioSource;
    private AudioEchoFilter? _finalHitEcho;
    private AudioReverbFilter? _finalHitReverb;
    private Tween? _finalHitFilterDisableTween;
    private MainCanvasType? _currentCanvas;
    private Action? _stopMusic;

    /// <summary>The shared one-shot sources, indexed by pitch step; an entry without a source is free.</summary>
    public IReadOnlyList<OneShotData> OneShotSources => _oneShotAudioSources;

    /// <summary>Sources waiting in the pool.</summary>
    public int IdleSourceCount => _audioSourcePool.Count;

    public AudioSource? FinalHitAudioSource => _finalHitAudioSource;

    public AudioEchoFilter? FinalHitEcho => _finalHitEcho;

    public AudioReverbFilter? FinalHitReverb => _finalHitReverb;

    /// <summary>
    /// The main screen showing: the UI manager's current canvas; without a UI manager, the one the last screen
    /// change put in place, and before any change the level screen until the home screen unlocks and the home
    /// screen after.
    /// </summary>
    public MainCanvasType CurrentMainCanvas =>
        UIManager.Instance?.CurrentMainCanvas?.Type
        ?? _currentCanvas ?? (GameManager.IsMainMenuActive ? MainCanvasType.PreGame : MainCanvasType.InGameCore);

    public AudioLibrary Library => audioLibrary ??= Resources.Load<AudioLibrary>(nameof(AudioLibrary));

    /// <summary>Plays a sound effect at full volume.</summary>
    public void PlaySfx(SoundType soundType) => PlaySfx(soundType, 1f);

    /// <summary>
    /// Plays a sound effect: as a shared one-shot when its group has no timing offset, otherwise on a source of
    /// its own whose volume is then scaled.
    /// </summary>
    public void PlaySfx(SoundType soundType, float volumeScale)
    {
        var group = Library.GetSoundByType(soundType);
        if (group.timingOffset == 0f)
        {
            PlayOneShot(group, volumeScale);
            return;
        }

        var source = PlaySfx(soundType, false, null);
        if (source is not null) source.Volume *= volumeScale;
    }

    /// <summary>
    /// Plays a sound effect on a source of its own, placed at <paramref name="position"/> in 3D when one is given.
    /// A looping source stays until <see cref="StopSfx"/>; any other goes back to the pool when it has played.
    /// Null while sound is off.
    /// </summary>
    public AudioSource? PlaySfx(SoundType soundType, bool loop, Vector3? position)
    {
        if (!IsSoundEnabled.Value) return null;
        var group = Library.GetSoundByType(soundType);
        group.GetPlaybackData(out var clip, out var volume, out var pitch);
        var source = TakeSource(position.HasValue);
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Loop = loop;
        var startTime = Math.Min(Math.Max(-group.timingOffset, 0f), clip.Length);
        source.Time = startTime;
        if (group.timingOffset > 0f) source.PlayDelayed(group.timingOffset);
        else source.Play();
        if (position is { } at) source.Transform.Position = at;
        if (!loop)
        {
            var seconds = Math.Max(group.timingOffset, 0f) + (clip.Length - startTime) / Math.Max(pitch, 0.01f);
            After(seconds, PooledClosure.Action(this, source, _leases[source], EndDedicated));
        }

        return source;
    }

    /// <summary>Stops a source from <see cref="PlaySfx(SoundType, bool, Vector3?)"/> and returns it to the pool.</summary>
    public void StopSfx(AudioSource? source)
    {
        if (source is null || !source.IsAlive() || !_leases.ContainsKey(source) || _audioSourcePool.Contains(source)) return;
        ReturnSource(source);
    }

    /// <summary>The delayed final hit of the last target, with echo and room.</summary>
    public void PlaySfxFinalHit(SoundType soundType)
    {
        if (!IsSoundEnabled.Value) return;
        if (Library.GetSoundByType(soundType) is not VoxelBreakAudioGroup group)
        {
            Log.Error($"The sound {soundType} has no final hit.", this);
            return;
        }

        After(group.finalHitDelay, PooledClosure.Action(this, group, FinalHitStep));
    }

    /// <summary>
    /// Stores the music switch and applies it: off stops the music; on fades the menu music in on the home
    /// screen, and fades any music out in a level, where there is none.
    /// </summary>
    public void SetMusic(bool isMusicEnabled)
    {
        IsMusicEnabled.Value = isMusicEnabled;
        var music = MusicSource();
        if (!isMusicEnabled)
        {
            // Stopped means stopped: going on to the home-screen branch would start the music again at once.
            music.StopFade();
            music.Stop();
            return;
        }

        if (CurrentMainCanvas == MainCanvasType.InGameCore)
        {
            music.FadeVolume(0f, 0.5f, onComplete: _stopMusic ??= music.Stop);
            return;
        }

        Library.GetSoundByType(SoundType.PreGameMusic).GetPlaybackData(out var clip, out var volume, out var pitch);
        music.Clip = clip;
        music.Pitch = pitch;
        music.Loop = true;
        music.Volume = 0f;
        music.Play();
        music.FadeVolume(volume, 0.5f);
    }

    public AudioSource MusicSource()
    {
        if (musicAudioSource.IsAlive()) return musicAudioSource!;
        var holder = new GameObject("MusicAudioSource");
        holder.Transform.SetParent(Transform, false);
        musicAudioSource = holder.AddComponent<AudioSource>();
        musicAudioSource.Loop = true;
        _stopMusic = null;
        return musicAudioSource;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;

        var clips = EngineRuntime.Current.GetService<AudioClips>();
        GameSoundBank.RegisterAll(clips);
        Library.AttachSynthesisedClips(finalHitEchoDelay, finalHitEchoDecay, finalHitEchoWetMix);
        if (Library.GetSoundByType(SoundType.VoxelDestruction) is VoxelBreakAudioGroup breakGroup)
            foreach (var finalClip in breakGroup.finalHitClips) clips.Register(finalClip);

        for (var i = 0; i < initialAudioSourceCount; i++) ReturnSource(CreateSource());

        var finalHit = new GameObject("FinalHitAudioSource");
        finalHit.Transform.SetParent(Transform, false);
        _finalHitAudioSource = finalHit.AddComponent<AudioSource>();
        _finalHitEcho = finalHit.AddComponent<AudioEchoFilter>();
        _finalHitReverb = finalHit.AddComponent<AudioReverbFilter>();
        SetFinalHitFilters(false);
        MusicSource();
    }

    protected override void OnEnable()
    {
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnWinSequenceStarted += OnWinSequenceStarted;
        EventManager.OnLevelLoaded += OnLevelLoaded;
    }

    protected override void OnDisable()
    {
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnWinSequenceStarted -= OnWinSequenceStarted;
        EventManager.OnLevelLoaded -= OnLevelLoaded;
    }

    private void PlayOneShot(AudioGroup group, float volumeScale)
    {
        if (!IsSoundEnabled.Value) return;
        group.GetPlaybackData(out var clip, out var volume, out var pitch);
        var step = Math.Max(1, (int)Math.Round(pitch / OneShotPitchIncrements, MidpointRounding.ToEven));
        var steppedPitch = step * OneShotPitchIncrements;
        while (_oneShotAudioSources.Count <= step) _oneShotAudioSources.Add(new OneShotData());
        var data = _oneShotAudioSources[step];
        if (data.Source is null)
        {
            data.Source = TakeSource(spatial: false);
            data.Source.Pitch = steppedPitch;
        }

        data.Source.PlayOneShot(clip, volume * volumeScale);
        data.PlayingAudioCount++;
        After(clip.Length / steppedPitch, PooledClosure.Action(this, data, EndOneShot));
    }

    private void OnOneShotEnded(OneShotData data)
    {
        if (--data.PlayingAudioCount > 0) return;
        data.PlayingAudioCount = 0;
        var source = data.Source;
        data.Source = null;
        if (source is not null && source.IsAlive()) ReturnSource(source);
    }

    private void OnDedicatedEnded(AudioSource source, int lease)
    {
        // A source stopped early and handed out again belongs to its new play; only the same lease may return it.
        if (!source.IsAlive() || !_leases.TryGetValue(source, out var current) || current != lease) return;
        ReturnSource(source);
    }

    private void PlayFinalHitNow(VoxelBreakAudioGroup group)
    {
        var source = _finalHitAudioSource;
        if (!source.IsAlive()) return;
        group.GetFinalHitPlaybackData(out var clip, out var volume, out var pitch);
        _finalHitEcho!.Delay = finalHitEchoDelay;
        _finalHitEcho.DecayRatio = finalHitEchoDecay;
        _finalHitEcho.WetMix = finalHitEchoWetMix;
        _finalHitReverb!.ReverbPreset = group.finalHitReverbPreset;
        _finalHitFilterDisableTween?.Kill();
        SetFinalHitFilters(true);
        source!.Pitch = pitch;
        source.PlayOneShot(clip, volume);
        _finalHitFilterDisableTween = Tween.Float(0f, 1f, clip.Length / Math.Max(pitch, 0.01f) + 4f, NoProgress)
            .SetEase(Ease.Linear)
            .OnComplete(this, DisableFinalHitFilters);
    }

    private void SetFinalHitFilters(bool enabled)
    {
        if (_finalHitEcho.IsAlive()) _finalHitEcho!.Enabled = enabled;
        if (_finalHitReverb.IsAlive()) _finalHitReverb!.Enabled = enabled;
        if (!enabled) _finalHitFilterDisableTween = null;
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType canvas, bool playAnimation)
    {
        _currentCanvas = canvas;
        if (LevelManager.LevelNumber.Value > ZelvConstants.ContentUnfolding.MainMenuLevel) SetMusic(IsMusicEnabled.Value);
    }

    private void OnWinSequenceStarted()
    {
        if (!LevelStateManager.IsWinSequenceAnimationEnabled.Value) return;
        if (Library.GetSoundByType(SoundType.VoxelDestruction) is VoxelBreakAudioGroup group) group.BeginPitchEscalation();
    }

    private void OnLevelLoaded(SoLevelData level)
    {
        if (Library.GetSoundByType(SoundType.VoxelDestruction) is VoxelBreakAudioGroup group) group.ResetPitchEscalation();
    }

    private AudioSource TakeSource(bool spatial)
    {
        var source = _audioSourcePool.Count > 0 ? _audioSourcePool.Pop() : CreateSource();
        source.GameObject.SetActive(true);
        source.SpatialBlend = spatial ? 1f : 0f;
        _leases[source] = _leases.GetValueOrDefault(source) + 1;
        return source;
    }

    private void ReturnSource(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
        source.Volume = 1f;
        source.GameObject.SetActive(false);
        _leases[source] = _leases.GetValueOrDefault(source) + 1;
        _audioSourcePool.Push(source);
    }

    private AudioSource CreateSource()
    {
        var holder = new GameObject("AudioSource");
        holder.Transform.SetParent(Transform, false);
        var source = holder.AddComponent<AudioSource>();
        source.RolloffMode = AudioRolloffMode.Custom;
        _leases[source] = 0;
        return source;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> after <paramref name="seconds"/> of game time, so a paused game holds its
    /// sounds' bookkeeping with it. Kept in a plain list rather than one tween each: a burst of destruction
    /// sounds then costs no allocation per play.
    /// </summary>
    private void After(float seconds, Action callback) => _timers.Add((Time.TimeAsDouble + Math.Max(0f, seconds), callback));

    protected override void Update()
    {
        var now = Time.TimeAsDouble;
        for (var i = 0; i < _timers.Count;)
        {
            var (due, callback) = _timers[i];
            if (due > now)
            {
                i++;
                continue;
            }

            _timers[i] = _timers[^1];
            _timers.RemoveAt(_timers.Count - 1);
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }
}
