using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Combo;

/// <summary>
/// The combo meter, a scene manager. Every bullet a docked blaster fires fills it; at the threshold of the
/// current level the level goes up and the meter empties. It drains while nobody shoots (after a short grace),
/// and a level not raised again within the idle time falls back to the starting level. It runs only while the
/// level screen shows, the level has not ended and the settings switch it on; it speaks only through the bus.
/// </summary>
public sealed class ComboController : SingletonBehaviour<ComboController>
{
    private float _lastBulletTime;
    private float _lastLevelChangeTime;
    private bool _isLevelEnded;

    /// <summary>Bullets counted toward the next level.</summary>
    public float Bullets { get; private set; }

    public int Level { get; private set; }

    /// <summary>The meter is running.</summary>
    public bool IsActive { get; private set; }

    private static ComboConfigSO Config => ComboConfigSO.Instance;

    protected override void OnEnable()
    {
        BlasterController.OnBulletFired += OnBulletFired;
        EventManager.OnNextLevel += ResetCombo;
        EventManager.OnWinSequenceStarted += OnLevelEnded;
        EventManager.OnLevelSucceeded += OnLevelEnded;
        EventManager.OnLevelFailed += OnLevelEnded;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
    }

    protected override void OnDisable()
    {
        BlasterController.OnBulletFired -= OnBulletFired;
        EventManager.OnNextLevel -= ResetCombo;
        EventManager.OnWinSequenceStarted -= OnLevelEnded;
        EventManager.OnLevelSucceeded -= OnLevelEnded;
        EventManager.OnLevelFailed -= OnLevelEnded;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
    }

    protected override void Start()
    {
        Bullets = 0f;
        Level = Config.startingLevel;
        _lastLevelChangeTime = Time.TimeSinceStart;
        EventManager.OnComboLevelReset.Raise(Level);
        EventManager.OnComboFillUpdated.Raise(0f, Config.GetRoundedThreshold(Level));
        EventManager.OnComboActiveChanged.Raise(IsActive);
    }

    protected override void Update()
    {
        RefreshActiveState();
        if (!IsActive) return;
        var config = Config;
        var now = Time.TimeSinceStart;
        if (Level > 0 && now - _lastLevelChangeTime > config.idleResetTimeout)
        {
            ResetCombo();
            return;
        }

        if (Bullets <= 0f || now - _lastBulletTime < config.drainGracePeriod) return;
        Bullets = MathF.Max(0f, Bullets - config.GetDrainRate(Level) * Time.DeltaTime);
        RaiseFill();
    }

    /// <summary>The meter runs on the level screen, in a level not yet over, when the settings switch it on.</summary>
    private void RefreshActiveState()
    {
        var running = UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore } && !_isLevelEnded && Config.comboEnabled;
        if (running == IsActive) return;
        IsActive = running;
        EventManager.OnComboActiveChanged.Raise(IsActive);
    }

    private void OnBulletFired()
    {
        if (!IsActive) return;
        var config = Config;
        _lastBulletTime = Time.TimeSinceStart;
        Bullets += 1f;
        while (Level < config.maxLevel && Bullets >= config.GetThreshold(Level))
        {
            Bullets = 0f;
            Level++;
            _lastLevelChangeTime = Time.TimeSinceStart;
            EventManager.OnComboTriggered.Raise(Level);
        }

        if (Level >= config.maxLevel) Bullets = MathF.Min(Bullets, config.GetThreshold(Level));
        RaiseFill();
    }

    /// <summary>Back to the starting level with an empty meter.</summary>
    public void ResetCombo()
    {
        Bullets = 0f;
        Level = Config.startingLevel;
        _lastBulletTime = _lastLevelChangeTime = Time.TimeSinceStart;
        EventManager.OnComboLevelReset.Raise(Level);
        EventManager.OnComboFillUpdated.Raise(0f, Config.GetRoundedThreshold(Level));
    }

    private void RaiseFill() => EventManager.OnComboFillUpdated.Raise(Bullets / Config.GetThreshold(Level), Config.GetRoundedThreshold(Level));

    private void OnLevelEnded()
    {
        _isLevelEnded = true;
        RefreshActiveState();
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool playAnimation)
    {
        _isLevelEnded = false;
        RefreshActiveState();
    }
}
