using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Blasters;

// Shooting, running out of bullets, bullets taken from outside, and the blaster's death.
public partial class BlasterController
{
    /// <summary>Placed in its dock, the level not paused, no booster active and the board not turned by hand.</summary>
    public virtual bool IsShootingAllowed()
    {
        if (!IsPlacedToDock) return false;
        if (LevelStateManager.Instance is { IsPaused: true }) return false;
        if (BaseBoosterController.IsAnyBoosterActive()) return false;
        return CameraManager.Instance is not { IsRotatingCameraManually: true };
    }

    /// <summary>Starts the shooting routine (when shooting is allowed and none runs) or stops it; a destroyed blaster ignores the call.</summary>
    public void SetShootingState(bool startShooting)
    {
        if (IsDestroyed) return;
        if (!startShooting || !IsShootingAllowed())
        {
            IsShooting = false;
            if (_shootingCoroutine is not null)
            {
                StopRoutine(_shootingCoroutine);
                _shootingCoroutine = null;
            }

            if (_currentState is AnimationState.ActiveToDock or AnimationState.DockShooting) UpdateAnimationState(AnimationState.DockIdle);
            return;
        }

        if (_shootingCoroutine is { IsRunning: true }) return;
        _shootingCoroutine = StartRoutine(ShootingRoutine());
    }

    /// <summary>The wait between two shots outside the win sequence: 0.035 s over the speed-up while some docked blaster shoots, else none.</summary>
    public float GetShootingDelay()
    {
        if (DockManager.Instance is not { ShootingBlasterCount: > 0 }) return 0f;
        return ShootingDelay / SpeedUpManager.CurrentBlasterMultiplier;
    }

    /// <summary>
    /// One shot: a pooled bullet in the normal fire mode; a bullet spent and announced unless the target is a
    /// flying piggy; the logical hit at once; a rainbow blaster's hit on a colour target takes one bullet of that
    /// colour from the blasters that hold it; without bullets the hit shows at once.
    /// </summary>
    public void SpawnBullet(BaseTargetableController target, Vector3 targetPoint)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mode = CurrentFireMode;
        if (mode == FireMode.Normal && _bulletPool is not null)
        {
            var bullet = _bulletPool.Get();
            bullet.Transform.Position = bulletSpawnPoint?.Position ?? Transform.Position;
            bullet.Initialize(target, targetPoint, ColorType);
        }

        if (target is not FlyingPiggyController)
        {
            CurrentBulletCount = Math.Max(0, CurrentBulletCount - 1);
            UpdateBulletCount();
            OnBulletsConsumed.Raise(ColorType, 1);
            OnBulletFired.Raise();
        }

        target.DecreaseHealthData();
        if (ColorType == ColorType.Rainbow && target is VoxelController or LargeVoxelController or ScrewController or ShrinkingCoverController)
        {
            PlaceableManager.Instance?.ConsumeBulletsOfQueuedBlastersExternally(target.ColorType, 1, false);
        }

        if (mode != FireMode.Normal) target.DecreaseHealthVisually();
    }

    private IEnumerator ShootingRoutine()
    {
        while (true)
        {
            var visible = GridManager.Instance?.VisibleTargetables;
            if (visible is { Count: > 0 } && TryFindTarget(out var target))
            {
                while (IsTargetableValid(target))
                {
                    if (!IsShootingAllowed())
                    {
                        SetShootingState(false);
                        yield break;
                    }

                    if (CurrentBulletCount <= 0)
                    {
                        RunDepletionStep();
                        yield break;
                    }

                    var point = target!.GetShootingPoint();
                    Rotate(point);
                    IsShooting = true;
                    SpawnBullet(target, point);
                    UpdateAnimationState(AnimationState.DockShooting);
                    switch (CurrentFireMode)
                    {
                        case FireMode.Normal:
                            yield return BetterWaitForSeconds.Wait(LevelStateManager.Instance is { IsWinSequenceAnimating: true } ? WinSequenceShootingDelay : GetShootingDelay());
                            break;
                        case FireMode.Fast:
                            yield return null;
                            break;
                    }
                }

                continue;
            }

            yield return null;
            IsShooting = false;
            UpdateAnimationState(AnimationState.DockIdle);
            if (CurrentBulletCount > 0)
            {
                ResetRotation();
                yield return BetterWaitForSeconds.Wait(NoTargetRetryDelay);
                SetShootingState(false);
                SetShootingState(true);
                yield break;
            }

            RunDepletionStep();
            yield break;
        }
    }

    /// <summary>Out of bullets: the second colour, a lone death, or for a rope group the whole group's death once its last member is empty.</summary>
    internal void RunDepletionStep()
    {
        if (SecondaryColorType != ColorType.None)
        {
            ShowSecondaryBlaster(false);
            return;
        }

        if (!IsConnected)
        {
            Destroy();
            return;
        }

        foreach (var member in _links.RopeGroupList)
        {
            if (member.CurrentBulletCount > 0 || member.SecondaryColorType != ColorType.None)
            {
                IsShooting = false;
                if (_shootingCoroutine is not null) _shootingCoroutine = null;
                UpdateAnimationState(AnimationState.DockIdle);
                ResetRotation();
                return;
            }
        }

        using var _ = ListPool<BlasterController>.Get(out var group);
        group.AddRange(_links.RopeGroupList);
        foreach (var member in group) member.Destroy();
    }

    /// <summary>
    /// Switches to the second colour: shooting stops, the colour and count change, and after a short pause the
    /// model swells and settles in the new colour and shooting starts again. With <paramref name="immediately"/>
    /// all of that happens before the call returns.
    /// </summary>
    public void ShowSecondaryBlaster(bool immediately)
    {
        SetShootingState(false);
        ColorType = SecondaryColorType;
        SecondaryColorType = ColorType.None;
        CurrentBulletCount = _secondaryBulletCount;
        _secondaryBulletCount = 0;
        ResetRotation();
        var size = UsesGhostDockScale ? DockManager.Instance?.GhostBlasterScale ?? 1f : 1f;
        if (_secondaryRevealSequence is { IsActive: true } running) running.Kill();
        var visual = blasterVisual ?? Transform;
        // Inside a closed cage the model stays as small as the cage keeps it; only the colour changes.
        var caged = IsCaged;
        var sequence = Tween.Sequence().AppendInterval(timeBetweenShoots);
        if (caged) sequence.AppendInterval(0.08f);
        else sequence.Append(visual.ScaleTo(size * SecondaryRevealScaleMultiplier, 0.08f));
        sequence.AppendCallback(this, static blaster => blaster.OnSecondaryColorShown());
        if (caged) sequence.AppendInterval(0.12f);
        else sequence.Append(visual.ScaleTo(size, 0.12f));
        sequence
            .AppendCallback(this, static blaster =>
            {
                if (blaster.UsesGhostDockScale) blaster.RefreshGhostDockScale();
                blaster.SetShootingState(true);
            })
            .SetLink(GameObject);
        _secondaryRevealSequence = LevelAttempt.Track(sequence);
        if (immediately) sequence.Complete();
    }

    private void OnSecondaryColorShown()
    {
        BulletParticleManager.Instance?.EmitDoubleColorReveal((blasterVisual ?? Transform).Position);
        UpdateBulletCount();
        RefreshMaterials();
        _links.RecolorConnections();
    }

    /// <summary>
    /// Takes up to <paramref name="totalBulletsToConsume"/> bullets of one of its colours away from outside and
    /// returns how many it took. Emptied in its current colour, it shows its second colour or dies; bullets of the
    /// coming colour are taken quietly. Any other colour is an error and takes nothing.
    /// </summary>
    public virtual int ConsumeBulletsExternally(ColorType colorType, int totalBulletsToConsume)
    {
        if (colorType == ColorType)
        {
            var taken = Math.Min(Math.Max(0, totalBulletsToConsume), CurrentBulletCount);
            if (taken <= 0) return 0;
            CurrentBulletCount -= taken;
            UpdateBulletCount();
            OnBulletsConsumed.Raise(colorType, taken);
            if (CurrentBulletCount > 0) return taken;
            if (SecondaryColorType != ColorType.None)
            {
                ShowSecondaryBlaster(true);
                return taken;
            }

            if (Owner is BlasterGeneratorController generator) generator.OnInnerBlasterRemovedExternally(this);
            BreakAllConnections();
            BreakChains(false);
            Destroy();
            return taken;
        }

        if (colorType == SecondaryColorType && colorType != ColorType.None)
        {
            var before = _secondaryBulletCount;
            var taken = Math.Min(Math.Max(0, totalBulletsToConsume), before);
            if (taken <= 0) return 0;
            _secondaryBulletCount -= taken;
            if (totalBulletsToConsume >= before)
            {
                SecondaryColorType = ColorType.None;
                RefreshMaterials();
            }

            return taken;
        }

        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} is called with different color ({1}). Expected {2} or {3}.", nameof(ConsumeBulletsExternally), colorType, ColorType, SecondaryColorType), this);
        return 0;
    }

    /// <summary>
    /// The blaster's death, once: the death clip (whose event makes the burst), its ropes shrink away, and
    /// <see cref="DestructionDuration"/> later it frees its dock, leaves the queue if it still stands there and goes.
    /// </summary>
    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        CollectJewelHeist();
        UpdateAnimationState(AnimationState.Destruction);
        IsShooting = false;
        foreach (var connection in _links.RopeList) connection.Shrink(DestructionDuration);
        // The number goes with the body the death clip shrinks away.
        Stop(ref _countPunchTween);
        if (bulletCountText is not null) LevelAttempt.Track(bulletCountText.Transform.ScaleTo(0f, DestructionDuration * 0.5f).SetEase(Ease.InBack).SetLink(bulletCountText.GameObject));
        _destructionTween = LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(DestructionDuration)
            .AppendCallback(this, static blaster => blaster.FinishDestruction())
            .SetLink(GameObject));
    }

    private void FinishDestruction()
    {
        CurrentDock?.Empty(this);
        PlaceableManager.Instance?.RemovePlaceableFromQueue(this);
        if (GameObject.IsAlive()) DestroyImmediate(GameObject);
    }

    private void OnPauseStateChanged(bool paused) => SetShootingState(!paused);

    private void OnManualRotationToggled(bool isOn) => SetShootingState(!isOn);

    private void OnFailSearchStateChanged(bool isOn)
    {
        if (isOn)
        {
            if (_currentState == AnimationState.DockIdle && AllowFailSearchAnimation) UpdateAnimationState(AnimationState.FailSearch);
        }
        else if (_currentState == AnimationState.FailSearch)
        {
            UpdateAnimationState(AnimationState.DockIdle);
        }
    }

    private void OnLevelFailed()
    {
        if (_currentState == AnimationState.FailSearch) UpdateAnimationState(AnimationState.FailOut);
    }
}
