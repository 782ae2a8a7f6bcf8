using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The rainbow shooter's meter: every fired shot adds one; after a grace period without shots it drains. It
/// stands still while the level is paused and after the win sequence has started, and empties at the win
/// sequence's start, at the next level and when the rainbow shooter fires.
/// </summary>
public sealed class BulletFlowTracker : SingletonBehaviour<BulletFlowTracker>, IBulletFlowMeter
{
    private bool _isInitialized;
    private float _bulletsAtLastFire;
    private float _lastFireTime;
    private bool _isGamePaused;
    private bool _isWinSequenceStarted;
    private bool _isFrozen;
    private float _freezeStartTime;
    private LevelStateManager? _pauseSource;

    /// <summary>The game clock, held at the moment the meter froze while it is frozen.</summary>
    public float CurrentTime => _isFrozen ? _freezeStartTime : Time.TimeSinceStart;

    public float MaxBulletCount => GameTuning.RainbowShooterRequiredBulletCount;

    public float DrainPerSecond => GameTuning.RainbowShooterDrainPerSecond;

    public float DrainGracePeriod => GameTuning.RainbowShooterDrainGracePeriod;

    /// <summary>The meter's value now, at most <see cref="MaxBulletCount"/>.</summary>
    public float Bullets
    {
        get
        {
            var idle = CurrentTime - _lastFireTime - DrainGracePeriod;
            var value = _bulletsAtLastFire;
            if (idle > 0f) value = Math.Max(0f, value - idle * DrainPerSecond);
            return Math.Min(value, MaxBulletCount);
        }
    }

    public bool IsFrozen => _isFrozen;

    /// <summary>Marks the meter initialised; the argument is not used (the maximum is <see cref="MaxBulletCount"/>).</summary>
    public void Init(float maxBulletCount) => _isInitialized = true;

    /// <summary>Empties the meter.</summary>
    public void ResetState()
    {
        _bulletsAtLastFire = 0f;
        _lastFireTime = CurrentTime;
    }

    protected override void OnEnable()
    {
        BlasterController.OnBulletFired += OnBulletFired;
        EventManager.OnWinSequenceStarted += OnWinSequenceStarted;
        EventManager.OnNextLevel += OnNextLevel;
        _pauseSource = LevelStateManager.Instance;
        if (_pauseSource is not null)
        {
            _pauseSource.OnPauseStateChanged += OnPauseStateChanged;
            _isGamePaused = _pauseSource.IsPaused;
        }

        UpdateFreeze();
    }

    protected override void OnDisable()
    {
        BlasterController.OnBulletFired -= OnBulletFired;
        EventManager.OnWinSequenceStarted -= OnWinSequenceStarted;
        EventManager.OnNextLevel -= OnNextLevel;
        if (_pauseSource is not null) _pauseSource.OnPauseStateChanged -= OnPauseStateChanged;
        _pauseSource = null;
    }

    private void OnBulletFired()
    {
        if (!_isInitialized || _isFrozen) return;
        _bulletsAtLastFire = Bullets + 1f;
        _lastFireTime = CurrentTime;
    }

    private void OnPauseStateChanged(bool paused)
    {
        _isGamePaused = paused;
        UpdateFreeze();
    }

    private void OnWinSequenceStarted()
    {
        _isWinSequenceStarted = true;
        UpdateFreeze();
        ResetState();
    }

    private void OnNextLevel()
    {
        _isWinSequenceStarted = false;
        UpdateFreeze();
        ResetState();
    }

    private void UpdateFreeze()
    {
        var frozen = _isGamePaused || _isWinSequenceStarted;
        if (frozen == _isFrozen) return;
        if (frozen)
        {
            _freezeStartTime = Time.TimeSinceStart;
            _isFrozen = true;
            return;
        }

        _lastFireTime += Time.TimeSinceStart - _freezeStartTime;
        _isFrozen = false;
    }
}
