using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Tests.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Bullets in flight: homing, arrival, the speed-up, the win sequence's rates, the large-voxel face entry and teardown.</summary>
public sealed class BulletTests : GameFixture
{
    /// <summary>
    /// Looked up in the scene at each use rather than kept, so no test holds on to a pool from an
    /// earlier scene.
    /// </summary>
    private static BulletPool Pool => EngineRuntime.Current.Scenes.FindObjectOfType<BulletPool>()!;

    private TestTargetable Target(Vector3 position)
    {
        var target = new GameObject("target").AddComponent<TestTargetable>();
        target.Transform.Position = position;
        target.UpdateColor(ColorType.Red);
        return target;
    }

    /// <summary>
    /// The start position is set before Initialize, so the flight begins from there. The
    /// main-thread call has finished by the time the bullet is returned, which is why the null
    /// placeholder is never seen.
    /// </summary>
    private BulletController Fire(Vector3 from, TestTargetable target)
    {
        BulletController bullet = null!;
        Host.RunOnMainThread(() =>
        {
            bullet = Pool.Get();
            bullet.Transform.Position = from;
            bullet.Initialize(target, target.Transform.Position, ColorType.Red);
        });
        return bullet;
    }

    /// <summary>Frames until the bullet lands, with the squared distance of the step before landing.</summary>
    private (int Frames, float LastDistanceBefore) FlyToTarget(BulletController bullet)
    {
        var frames = 0;
        var before = float.PositiveInfinity;
        // The cap of 1000 frames ends the loop for a bullet that never lands. A bullet already
        // gone gives 0 frames and an infinite distance.
        while (Pool.AliveBullets.Contains(bullet) && frames < 1000)
        {
            // Read before the step, so after the loop it holds the distance at the start of the
            // landing frame.
            before = bullet.SquaredDistance;
            Host.Step();
            frames++;
        }

        return (frames, before);
    }

    [Fact]
    public void A_bullet_lands_once_within_a_squared_distance_of_a_tenth_and_shows_the_hit()
    {
        ClearLevel();
        var target = Target(new Vector3(0f, 0f, 5f));
        var bullet = Fire(Vector3.Zero, target);
        Assert.Contains(bullet, Pool.AliveBullets);

        var (frames, before) = FlyToTarget(bullet);

        Assert.InRange(frames, 10, 200);
        // Together these two checks pin the landing to the first frame within reach: still outside
        // the limit before the step, inside it after.
        Assert.True(before > bullet.destroyDistance);
        Assert.True(bullet.SquaredDistance <= bullet.destroyDistance);
        Assert.DoesNotContain(bullet, Pool.AliveBullets);
        Assert.False(bullet.GameObject.ActiveSelf);
        // The bullet is switched off on landing, but the target goes only once its hit has had
        // time to play.
        Host.StepSeconds(0.5f);
        Assert.False(target.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_a_speed_up_of_two_a_bullet_closes_in_and_shrinks_twice_as_fast()
    {
        ClearLevel();
        var normal = FlyToTarget(Fire(Vector3.Zero, Target(new Vector3(0f, 0f, 6f)))).Frames;
        RemoteConfigManager.Instance!.SpeedUpConfig.blasterSpeedUpRatio = 2f;
        Host.RunOnMainThread(() => SpeedUpManager.Instance!.ChangeButtonState(SpeedUpButtonState.Pressed, false));
        var fast = FlyToTarget(Fire(Vector3.Zero, Target(new Vector3(0f, 0f, 6f)))).Frames;

        // The division is in whole frames, with two either way for rounding: 61 frames at normal
        // speed allow 28 to 32.
        Assert.InRange(fast, normal / 2 - 2, normal / 2 + 2);
    }

    [Fact]
    public void A_bullet_follows_a_target_that_moves_and_one_whose_target_is_gone_is_taken_back_with_an_error()
    {
        ClearLevel();
        var target = Target(new Vector3(0f, 0f, 5f));
        var bullet = Fire(Vector3.Zero, target);
        Host.Step(5);
        var offset = bullet.Transform.Position - target.Transform.Position;
        target.Transform.Position += new Vector3(2f, 0f, 0f);
        Host.Step();
        // Compares the gap between bullet and target before and after the sideways move; the
        // change in that gap must stay smaller than the gap itself.
        Assert.True(Vector3.Distance(bullet.Transform.Position - target.Transform.Position, offset) < Vector3.Distance(offset, Vector3.Zero));

        var lost = Fire(Vector3.Zero, Target(new Vector3(0f, 0f, 5f)));
        // Destroyed at once rather than at the end of the frame, so the next step already finds
        // the target gone.
        EngineObject.DestroyImmediate(lost.Target!.GameObject);
        Host.Step();

        Assert.DoesNotContain(lost, Pool.AliveBullets);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.StartsWith("Bullet recycled in the middle of the path to", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bullets_in_flight_take_the_win_sequences_rates_only_with_its_animation_switched_on(bool animated)
    {
        ClearLevel();
        LevelStateManager.IsWinSequenceAnimationEnabled.Value = animated;
        // At 30 units the bullet is still in the air when the win sequence starts three frames
        // later.
        var bullet = Fire(Vector3.Zero, Target(new Vector3(0f, 0f, 30f)));
        Host.Step(3);

        Host.RunOnMainThread(() => EventManager.OnWinSequenceStarted.Raise());

        Assert.Equal(animated, bullet.IsWinSequenceActive);
        // The switch is static and outlives this test, so it is put back to true for the tests
        // that follow.
        LevelStateManager.IsWinSequenceAnimationEnabled.Value = true;
    }

    [Fact]
    public void Taking_every_bullet_back_ends_even_when_the_pool_is_full_and_destroys_the_surplus()
    {
        ClearLevel();
        var target = Target(new Vector3(0f, 0f, 30f));
        var bullets = Enumerable.Range(0, 4).Select(_ => Fire(Vector3.Zero, target)).ToList();
        // Set after firing, because taking bullets out changes the idle count. It leaves room for
        // one of the four: one goes back to the pool and three are destroyed.
        Pool.MaxCapacity = Pool.CountIdle + 1;

        Host.RunOnMainThread(Pool.ClearBulletsInScene);

        Assert.Empty(Pool.AliveBullets);
        Assert.Equal(1, bullets.Count(b => b.IsAlive()));
        Assert.Equal(Pool.MaxCapacity, Pool.CountIdle);
    }

    /// <summary>
    /// Start, end, expected entry point and face normal for the unit cell centred on the origin,
    /// whose faces lie at 0.5. In the third row the path passes x = -0.5 halfway but z = -0.5 only
    /// at three quarters. It is inside once both are passed, so the later crossing decides: x =
    /// -0.9 + 0.75 * 0.8 = -0.3, on the -z face.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Faces => new()
    {
        { new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(-0.5f, 0f, 0f), new Vector3(-1f, 0f, 0f) },
        { new Vector3(0f, 1.5f, 0.2f), new Vector3(0f, 0f, 0.2f), new Vector3(0f, 0.5f, 0.2f), new Vector3(0f, 1f, 0f) },
        { new Vector3(-0.9f, 0f, -2f), new Vector3(-0.1f, 0f, 0f), new Vector3(-0.3f, 0f, -0.5f), new Vector3(0f, 0f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_large_voxel_is_marked_where_the_bullet_crossed_into_its_cell(Vector3 from, Vector3 to, Vector3 point, Vector3 normal)
    {
        var (hit, face) = BulletController.FaceEntry(from, to, Vector3Int.Zero);
        Assert.True(Vector3.Distance(point, hit) < 1e-4f, $"{hit}");
        Assert.Equal(normal, face);
    }
}
