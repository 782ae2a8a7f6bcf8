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

    private ParticleSystem[][] levelParticles = [];
    private float[] levelFadeOutSeconds = [];
    private Tween?[] hideTweens = [];
    private int currentLevel;
    private float stopTime;
    private int activeIndex = -1;
    private Tween? holdTween;

    /// <summary>The level root burning now, or −1.</summary>
    public int ActiveIndex => activeIndex;

    protected override void Awake()
    {
        levelParticles = new ParticleSystem[levelRoots.Length][];
        levelFadeOutSeconds = new float[levelRoots.Length];
        hideTweens = new Tween?[levelRoots.Length];
        for (var i = 0; i < levelRoots.Length; i++)
        {
            var systems = levelRoots[i].GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            levelParticles[i] = systems;
            var fade = 0f;
            foreach (var system in systems) fade = MathF.Max(fade, system.Main.StartLifetime.ConstantMax);
            levelFadeOutSeconds[i] = fade;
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
        currentLevel = level;
        stopTime = Time.TimeSinceStart + ComboConfigSO.Instance.dockFireDuration;
        TryActivate();
    }

    private void OnComboActiveChanged(bool active)
    {
        if (active) TryActivate();
        else Deactivate();
    }

    private void TryActivate()
    {
        var left = stopTime - Time.TimeSinceStart;
        if (currentLevel <= 0 || left <= 0f || levelRoots.Length == 0) return;
        var index = Math.Min(currentLevel, levelRoots.Length) - 1;
        if (index != activeIndex)
        {
            if (activeIndex >= 0) HideAtOnce(activeIndex);
            activeIndex = index;
        }

        Stop(ref hideTweens[index]);
        var root = levelRoots[index];
        root.SetActive(true);
        foreach (var system in levelParticles[index]) system.Play();
        Stop(ref holdTween);
        holdTween = LevelAttempt.Track(Tween.Sequence().AppendInterval(left).AppendCallback(this, static feedback => feedback.Deactivate()).SetLink(GameObject));
    }

    private void Deactivate()
    {
        Stop(ref holdTween);
        if (activeIndex < 0) return;
        var index = activeIndex;
        activeIndex = -1;
        foreach (var system in levelParticles[index]) system.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmitting);
        Stop(ref hideTweens[index]);
        var root = levelRoots[index];
        hideTweens[index] = LevelAttempt.Track(Tween.Sequence().AppendInterval(levelFadeOutSeconds[index]).AppendCallback(root, static r => r.SetActive(false)).SetLink(GameObject));
    }

    private void HideAtOnce(int index)
    {
        Stop(ref hideTweens[index]);
        foreach (var system in levelParticles[index])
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
