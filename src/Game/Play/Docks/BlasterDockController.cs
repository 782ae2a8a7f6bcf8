using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// A dock of the blaster row that the player fills. It plays its slot animation (idle, or about to be maxed while
/// the level looks lost) in the style of its kind, switches its animator off once idle, follows the light mode,
/// and can carry an ivy lock that keeps it unusable until a machete cuts it.
/// </summary>
public class BlasterDockController : BaseBlasterDockController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Max = 2,
    }

    /// <summary>Idle and "about to be maxed" animation names, by style (<see cref="LevelDifficulty"/> value).</summary>
    public static readonly string[] idleAnimationsPerDifficulty = ["Slot_Idle", "Slot_Idle_Hard", "Slot_Idle_VeryHard"];

    public static readonly string[] maxAnimationsPerDifficulty = ["Slot_AboutToBeMaxed", "Slot_AboutToBeMaxed_RegularHard", "Slot_AboutToBeMaxed_RegularVeryHard"];

    public Animator? animator;

    public Renderer? slotRenderer;

    public Material? extraSlotMaterial;

    public Material? lightSlotMaterial;

    public AnimatorController? lightAnimatorController;

    public Prefab? ivyLockPrefab;

    /// <summary>The plus sign of the extra-slot placeholder.</summary>
    public GameObject? extraSlotPlus;

    private Routine? _animatorSleepCoroutine;
    private LevelDifficulty _levelDifficulty = LevelDifficulty.Normal;
    private bool _isExtraSlot;
    private Material? _defaultSlotMaterial;
    private AnimatorController? _defaultAnimatorController;
    private IvyLockController? _currentIvyLock;

    public AnimationState State { get; private set; }

    /// <summary>The ivy lock on this dock while its object exists.</summary>
    public IvyLockController? CurrentIvyLock => _currentIvyLock.IsAlive() ? _currentIvyLock : null;

    public bool HasIvyLock => CurrentIvyLock is not null;

    /// <summary>The dock is the extra-slot dock or its placeholder.</summary>
    public bool IsExtraSlot => _isExtraSlot;

    /// <summary>The animation style: <see cref="LevelDifficulty.VeryHard"/> for an extra-slot dock, else normal.</summary>
    public LevelDifficulty Style => _levelDifficulty;

    /// <summary>A dock with an ivy lock is never usable; otherwise it is usable when empty.</summary>
    public override bool IsUsable => !HasIvyLock && base.IsUsable;

    protected override void Awake()
    {
        _defaultSlotMaterial = slotRenderer?.SharedMaterial;
        _defaultAnimatorController = animator?.Controller;
    }

    protected override void OnEnable()
    {
        EventManager.OnFailSearchStateChanged += OnFailSearchStateChanged;
        EventManager.OnLevelFailed += OnLevelFailed;
        EventManager.OnPlayOnRequested += OnPlayOnRequested;
    }

    protected override void OnDisable()
    {
        EventManager.OnFailSearchStateChanged -= OnFailSearchStateChanged;
        EventManager.OnLevelFailed -= OnLevelFailed;
        EventManager.OnPlayOnRequested -= OnPlayOnRequested;
    }

    /// <summary>Sets the dock up for a level: its slot look, an ivy lock when asked, its style, and the idle animation.</summary>
    public void Init(bool isExtraSlot, bool hasIvyLock)
    {
        this._isExtraSlot = isExtraSlot;
        if (isExtraSlot)
        {
            if (slotRenderer is not null && extraSlotMaterial is not null) slotRenderer.SharedMaterial = extraSlotMaterial;
        }
        else
        {
            ApplyLightMode();
        }

        if (hasIvyLock && ivyLockPrefab is not null)
        {
            var lockObject = ivyLockPrefab.Instantiate(Transform);
            lockObject.Transform.Position = Transform.Position;
            lockObject.Transform.Rotation = System.Numerics.Quaternion.Identity;
            _currentIvyLock = lockObject.GetComponent<IvyLockController>();
            _currentIvyLock?.Init();
        }

        _levelDifficulty = isExtraSlot ? LevelDifficulty.VeryHard : LevelDifficulty.Normal;
        UpdateAnimationState(AnimationState.Idle);
    }

    /// <summary>Plays the state's slot animation in the dock's style; idle puts the animator to sleep once its blend ends.</summary>
    public void UpdateAnimationState(AnimationState state)
    {
        if (state == State) return;
        State = state;
        if (_animatorSleepCoroutine is not null)
        {
            StopRoutine(_animatorSleepCoroutine);
            _animatorSleepCoroutine = null;
        }

        if (animator is not null) animator.Enabled = true;
        var style = Math.Clamp((int)_levelDifficulty, 0, idleAnimationsPerDifficulty.Length - 1);
        switch (state)
        {
            case AnimationState.Max:
                if (!HasIvyLock) animator?.Play(maxAnimationsPerDifficulty[style], 0, 0f);
                break;
            case AnimationState.Idle:
                animator?.Play(idleAnimationsPerDifficulty[style], 0, 0f);
                if (IsActiveAndEnabled) _animatorSleepCoroutine = StartRoutine(AnimatorSleep());
                break;
        }
    }

    private IEnumerator AnimatorSleep()
    {
        yield return null;
        yield return null;
        while (animator is not null && animator.IsInTransition(0)) yield return null;
        if (animator is not null) animator.Enabled = false;
        _animatorSleepCoroutine = null;
    }

    /// <summary>The light or the authored slot material and animation set, by the saved light-mode switch.</summary>
    public void ApplyLightMode()
    {
        var light = EnvironmentManager.IsLightModeEnabled.Value;
        if (slotRenderer is not null)
        {
            var material = light ? lightSlotMaterial : _defaultSlotMaterial;
            if (material is not null) slotRenderer.SharedMaterial = material;
        }

        if (animator is not null)
        {
            var controller = light ? lightAnimatorController : _defaultAnimatorController;
            if (controller is not null && !ReferenceEquals(animator.Controller, controller)) animator.Controller = controller;
        }
    }

    /// <summary>Applies the light mode again and replays the current state; an extra-slot dock keeps its own look.</summary>
    public void RefreshLightMode()
    {
        if (_isExtraSlot) return;
        ApplyLightMode();
        var previous = State;
        State = AnimationState.None;
        UpdateAnimationState(previous);
    }

    public void SetExtraSlotPlusVisible(bool visible)
    {
        if (extraSlotPlus is not null) extraSlotPlus.SetActive(visible);
    }

    private void OnFailSearchStateChanged(bool isOn) => UpdateAnimationState(isOn ? AnimationState.Max : AnimationState.Idle);

    private void OnLevelFailed() => UpdateAnimationState(AnimationState.Max);

    private void OnPlayOnRequested(App.Screens.PlayOnOffer offer) => UpdateAnimationState(AnimationState.Idle);
}
