/*
 * Tests the shooter's meter and the die bursts on the running game that GameFixture provides.
 * Shots are simulated by raising OnBulletFired on the main thread, and the tests let time pass by
 * stepping the host. Each meter test calls Init(0f) first, so it counts from an empty meter.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The rainbow shooter's bullet meter and the blasters' pooled bursts.</summary>
public sealed class BlasterEffectsTests : GameFixture
{
    private static BulletFlowTracker Meter => BulletFlowTracker.Instance!;

    private void Fire(int shots) => Host.RunOnMainThread(() =>
    {
        for (var i = 0; i < shots; i++) BlasterController.OnBulletFired.Raise();
    });

    [Fact]
    public void The_meter_counts_shots_holds_through_its_grace_period_and_then_drains()
    {
        Meter.Init(0f);
        Fire(5);
        Assert.Equal(5f, Meter.Bullets, 3);

        Host.StepSeconds(Meter.DrainGracePeriod - 0.1f);
        Assert.Equal(5f, Meter.Bullets, 3);
        // The first step ended 0.1 s short of the grace period, so these 1.1 s hold one second of
        // draining.
        Host.StepSeconds(1.1f);
        Assert.Equal(5f - Meter.DrainPerSecond, Meter.Bullets, 1);
        Host.StepSeconds(5f);
        Assert.Equal(0f, Meter.Bullets);

        Fire(1);
        Assert.Equal(1f, Meter.Bullets, 3);
        Meter.ResetState();
        Assert.Equal(0f, Meter.Bullets);
    }

    [Fact]
    public void The_meter_stands_still_while_the_level_is_paused_and_empties_for_good_at_the_win_sequence()
    {
        Meter.Init(0f);
        Fire(4);
        // The pause belongs to this object, and the same one is passed to lift it.
        var holder = new object();
        LevelStateManager.Instance!.TrySetGamePaused(true, holder);
        Host.StepSeconds(Meter.DrainGracePeriod + 2f);
        Assert.True(Meter.IsFrozen);
        Assert.Equal(4f, Meter.Bullets, 3);
        LevelStateManager.Instance.TrySetGamePaused(false, holder);
        Host.Step(2);
        Assert.False(Meter.IsFrozen);
        Assert.Equal(4f, Meter.Bullets, 1);

        Host.RunOnMainThread(() => EventManager.OnWinSequenceStarted.Raise());
        // Shots fired after the win sequence has begun are not counted; OnNextLevel opens the
        // meter again.
        Fire(3);
        Assert.Equal(0f, Meter.Bullets);
        Host.RunOnMainThread(() => EventManager.OnNextLevel.Raise());
        Fire(2);
        Assert.Equal(2f, Meter.Bullets, 3);
    }

    [Fact]
    public void Bursts_are_handed_out_in_turn_from_one_shot_pools_made_from_their_templates()
    {
        var particles = BulletParticleManager.Instance!;
        var pool = particles.DiePool;
        Assert.Equal(particles.diePoolSize, pool.Count);
        Assert.Equal(pool[0].Name + "_1", pool[1].Name);

        var used = new List<ParticleSystem>();
        // One burst more than the pool holds, so the last must come round to pool[0]. Each goes to
        // its own x, starting at 1, which lets Single tell which burst was used.
        for (var i = 0; i <= pool.Count; i++)
        {
            particles.EmitDie(new Vector3(i + 1, 0f, 0f), Quaternion.Identity, ColorType.Golden);
            used.Add(pool.Single(p => p.Transform.Position == new Vector3(i + 1, 0f, 0f)));
        }

        Assert.Equal(pool, used.Take(pool.Count));
        Assert.Same(pool[0], used[^1]);
        Assert.True(pool[0].IsPlaying);
        Assert.All(pool, p => Assert.False(p.Main.Loop || p.Main.PlayOnAwake));
    }
}
