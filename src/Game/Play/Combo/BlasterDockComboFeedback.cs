/*
 * Shows a burning effect for the current combo level, driven by two bus events: a level-up sets
 * the level and a stop time, and the meter starting or stopping lights or puts out the fire. Both
 * lead to TryActivate, which burns only for what is left until the stop time, or to Deactivate,
 * which fades the fire out. One hold tween ends the burn, and one hide tween per root switches
 * that root off after its fade. Awake must have filled the per-level arrays before either path
 * runs.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Combo;

/// <summary>
/// The fire on a blaster dock after a combo level-up: one root of effects per level, burning for the settings'
/// dock-fire time after each level-up. A fire cut short by the meter stopping comes back while its time lasts;
/// a fire that ends fades out, its living particles left to die.
/// </summary>
public sealed class BlasterDockComboFeedback : Behaviour
{
    /// <summary>One root of effects per combo level: index = level − 1.</summary>
    public GameObject[] levelRoots = [];

    private ParticleSystem[][] _levelParticles = [];
    private float[] _levelFadeOutSeconds = [];
    /// <summary>
    /// Pending switch-offs, one slot per root, so that relighting one level cancels only its own.
    /// </summary>
    private Tween?[] _hideTweens = [];
    private int _currentLevel;
    /// <summary>
    /// An absolute time that Deactivate leaves alone, which is what lets an interrupted fire
    /// resume.
    /// </summary>
    private float _stopTime;
    private int _activeIndex = -1;
    private Tween? _holdTween;

    /// <summary>The level root burning now, or −1.</summary>
    public int ActiveIndex => _activeIndex;

    protected override void Awake()
    {
        _levelParticles = new ParticleSystem[levelRoots.Length][];
        _levelFadeOutSeconds = new float[levelRoots.Length];
        _hideTweens = new Tween?[levelRoots.Length];
        for (var i = 0; i < levelRoots.Length; i++)
        {
            var systems = levelRoots[i].GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            _levelParticles[i] = systems;
            var fade = 0f;
            // The longest particle lifetime sets the fade: lifetimes of 0.4 and 1.2 seconds keep
            // the root on for 1.2 after emission stops.
            foreach (var system in systems) fade = MathF.Max(fade, system.Main.StartLifetime.ConstantMax);
            _levelFadeOutSeconds[i] = fade;
        }
    }

    protected override void OnEnable()
    {
        EventManager.OnComboTriggered += OnComboTriggered;
        EventManager.OnComboActiveChanged += OnComboActiveChanged;
    }

    protected override void OnDisable()
    {
        EventManager.OnComboTriggered -= OnComboTriggered;
        EventManager.OnComboActiveChanged -= OnComboActiveChanged;
    }

    private void OnComboTriggered(int level)
    {
        _currentLevel = level;
        _stopTime = Time.TimeSinceStart + ComboConfigSO.Instance.dockFireDuration;
        TryActivate();
    }

    private void OnComboActiveChanged(bool active)
    {
        if (active) TryActivate();
        else Deactivate();
    }

    private void TryActivate()
    {
        // With a 2 second duration, a level-up at 10 and a meter restarting at 11, the fire burns
        // 1 more second.
        var left = _stopTime - Time.TimeSinceStart;
        if (_currentLevel <= 0 || left <= 0f || levelRoots.Length == 0) return;
        // Levels beyond the last root reuse it: level 5 with three roots gives index 2.
        var index = Math.Min(_currentLevel, levelRoots.Length) - 1;
        if (index != _activeIndex)
        {
            if (_activeIndex >= 0) HideAtOnce(_activeIndex);
            _activeIndex = index;
        }

        // A hide tween left from an earlier fade would switch the root off in the middle of the
        // new burn.
        Stop(ref _hideTweens[index]);
        var root = levelRoots[index];
        root.SetActive(true);
        foreach (var system in _levelParticles[index]) system.Play();
        Stop(ref _holdTween);
        _holdTween = LevelAttempt.Track(Tween.Sequence().AppendInterval(left).AppendCallback(this, static feedback => feedback.Deactivate()).SetLink(GameObject));
    }

    private void Deactivate()
    {
        Stop(ref _holdTween);
        if (_activeIndex < 0) return;
        var index = _activeIndex;
        // Cleared before the fade, so a second call returns early instead of restarting the hide
        // delay.
        _activeIndex = -1;
        foreach (var system in _levelParticles[index]) system.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmitting);
        Stop(ref _hideTweens[index]);
        var root = levelRoots[index];
        _hideTweens[index] = LevelAttempt.Track(Tween.Sequence().AppendInterval(_levelFadeOutSeconds[index]).AppendCallback(root, static r => r.SetActive(false)).SetLink(GameObject));
    }

    private void HideAtOnce(int index)
    {
        // The root goes off right here, so its delayed switch-off must not fire later, when the
        // root may be burning again.
        Stop(ref _hideTweens[index]);
        foreach (var system in _levelParticles[index])
        {
            system.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmittingAndClear);
            system.Clear(withChildren: false);
        }

        levelRoots[index].SetActive(false);
    }

    private static void Stop(ref Tween? tween)
    {
        if (tween is { IsActive: true } running) running.Kill();
        tween = null;
    }
}
