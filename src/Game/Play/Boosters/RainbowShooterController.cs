using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The rainbow shooter's progress: one step per won level up to <see cref="MaxProgression"/>, where the shooter is
/// active, and back to 0 when a level is lost at the top. Progress counts only once the feature has unlocked in
/// this run.
/// </summary>
public sealed class RainbowShooterController : SingletonBehaviour<RainbowShooterController>
{
    public const int MaxProgression = 10;

    private static readonly SavedInt s_progress = new("RainbowShooterCurrentProgress", 0);

    private bool _isRainbowShooterOfferAvailable;
    private bool _subscribed;

    /// <summary>Steps made, 0 to 10; values above 10 are ignored, and so is every change before the feature unlocks.</summary>
    public int RainbowShooterCurrentProgress
    {
        get => s_progress.Value;
        set
        {
            if (value > MaxProgression || !_isRainbowShooterOfferAvailable) return;
            s_progress.Value = value;
        }
    }

    public bool IsRainbowShooterActive => RainbowShooterCurrentProgress == MaxProgression;

    /// <summary>Unlocks the feature for the run once the level number is past its unlock level.</summary>
    public void CheckAvailable()
    {
        if (_isRainbowShooterOfferAvailable) return;
        _isRainbowShooterOfferAvailable = LevelManager.LevelNumber.Value > ZelvConstants.ContentUnfolding.FirstRainbowShooterLevel;
    }

    /// <summary>A loss at the top sends the progress back to 0 and tells the booster bar.</summary>
    public void ResetProgress()
    {
        if (RainbowShooterCurrentProgress != MaxProgression) return;
        s_progress.Value = 0;
        EventManager.OnRainbowShooterReset.Raise();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnLevelFailed += ResetProgress;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        CheckAvailable();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelFailed -= ResetProgress;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool playAnimation) => CheckAvailable();
}
