using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using static VoxelVolley.Game.Play.Blasters.BlasterController;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A docked blaster's shooting: the routine that finds a target, turns, fires and waits, each shot, and what the
/// blaster does when its bullets run out. Part of the <see cref="BlasterController"/>.
/// </summary>
public sealed class BlasterShooting
{
    private readonly BlasterController _blaster;
    private Routine? _shootingCoroutine;

    public BlasterShooting(BlasterController blaster) => _blaster = blaster ?? throw new ArgumentNullException(nameof(blaster));

    /// <summary>The shooting routine runs or is set to run again.</summary>
    public bool HasRoutine => _shootingCoroutine is not null;

    /// <summary>Starts the shooting routine (when shooting is allowed and none runs) or stops it; a destroyed blaster ignores the call.</summary>
    public void SetShootingState(bool startShooting)
    {
        if (_blaster.IsDestroyed) return;
        if (!startShooting || !_blaster.IsShootingAllowed())
        {
            _blaster.IsShooting = false;
            if (_shootingCoroutine is not null)
            {
                _blaster.StopRoutine(_shootingCoroutine);
                _shootingCoroutine = null;
            }

            if (_blaster.CurrentAnimationState is AnimationState.ActiveToDock or AnimationState.DockShooting) _blaster.UpdateAnimationState(AnimationState.DockIdle);
            return;
        }

        if (_shootingCoroutine is { IsRunning: true }) return;
        _shootingCoroutine = _blaster.StartRoutine(ShootingRoutine());
    }

    /// <summary>The wait between two shots outside the win sequence: 0.035 s over the speed-up while some docked blaster shoots, else none.</summary>
    public float GetShootingDelay()
    {
        if (DockManager.Instance is not { ShootingBlasterCount: > 0 }) return 0f;
        return BlasterController.ShootingDelay / SpeedUpManager.CurrentBlasterMultiplier;
    }

    /// <summary>
    /// One shot: a pooled bullet in the normal fire mode; a bullet spent and announced unless the target is a
    /// flying piggy; the logical hit at once; a rainbow blaster's hit on a colour target takes one bullet of that
    /// colour from the blasters that hold it; without bullets the hit shows at once.
    /// </summary>
    public void SpawnBullet(BaseTargetableController target, Vector3 targetPoint)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mode = BlasterController.CurrentFireMode;
        if (mode == FireMode.Normal && _blaster.BulletPool is not null)
        {
            var bullet = _blaster.BulletPool.Get();
            bullet.Transform.Position = _blaster.bulletSpawnPoint?.Position ?? _blaster.Transform.Position;
            bullet.Initialize(target, targetPoint, _blaster.ColorType);
        }

        if (target is not FlyingPiggyController)
        {
            _blaster.CurrentBulletCount = Math.Max(0, _blaster.CurrentBulletCount - 1);
            _blaster.UpdateBulletCount();
            BlasterController.OnBulletsConsumed.Raise(_blaster.ColorType, 1);
            BlasterController.OnBulletFired.Raise();
        }

        target.DecreaseHealthData();
        if (_blaster.ColorType == ColorType.Rainbow && target is VoxelController or LargeVoxelController or ScrewController or ShrinkingCoverController)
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
            if (visible is { Count: > 0 } && _blaster.TryFindTarget(out var target))
            {
                while (_blaster.IsTargetableValid(target))
                {
                    if (!_blaster.IsShootingAllowed())
                    {
                        SetShootingState(false);
                        yield break;
                    }

                    if (_blaster.CurrentBulletCount <= 0)
                    {
                        RunDepletionStep();
                        yield break;
                    }

                    var point = target!.GetShootingPoint();
                    _blaster.Rotate(point);
                    _blaster.IsShooting = true;
                    SpawnBullet(target, point);
                    _blaster.UpdateAnimationState(AnimationState.DockShooting);
                    switch (BlasterController.CurrentFireMode)
                    {
                        case FireMode.Normal:
                            yield return BetterWaitForSeconds.Wait(LevelStateManager.Instance is { IsWinSequenceAnimating: true } ? BlasterController.WinSequenceShootingDelay : GetShootingDelay());
                            break;
                        case FireMode.Fast:
                            yield return null;
                            break;
                    }
                }

                continue;
            }

            yield return null;
            _blaster.IsShooting = false;
            _blaster.UpdateAnimationState(AnimationState.DockIdle);
            if (_blaster.CurrentBulletCount > 0)
            {
                _blaster.ResetRotation();
                yield return BetterWaitForSeconds.Wait(BlasterController.NoTargetRetryDelay);
                SetShootingState(false);
                SetShootingState(true);
                yield break;
            }

            RunDepletionStep();
            yield break;
        }
    }

    /// <summary>Out of bullets: the second colour, a lone death, or for a rope group the whole group's death once its last member is empty.</summary>
    public void RunDepletionStep()
    {
        if (_blaster.SecondaryColorType != ColorType.None)
        {
            _blaster.ShowSecondaryBlaster(false);
            return;
        }

        if (!_blaster.IsConnected)
        {
            _blaster.Destroy();
            return;
        }

        foreach (var member in _blaster.Links.RopeGroupList)
        {
            if (member.CurrentBulletCount > 0 || member.SecondaryColorType != ColorType.None)
            {
                _blaster.IsShooting = false;
                _shootingCoroutine = null;
                _blaster.UpdateAnimationState(AnimationState.DockIdle);
                _blaster.ResetRotation();
                return;
            }
        }

        using var _ = ListPool<BlasterController>.Get(out var group);
        group.AddRange(_blaster.Links.RopeGroupList);
        foreach (var member in group) member.Destroy();
    }
}
