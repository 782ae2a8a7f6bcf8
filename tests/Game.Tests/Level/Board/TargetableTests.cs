/*
 * Drives single voxels of a loaded cube through their destruction and checks state, event order
 * and timing. The constructor loads the board and subscribes to the destruction, particle and coin
 * events, and each test then compares the shared log with the exact sequence it expects. A shot
 * comes in two calls, first the data hit that claims the voxel and then the visual hit that frees
 * its cell and starts the pop. Pops and coin flights advance only as the host is stepped, so a
 * test has to step before it reads their outcome. Other tests cover the vacuum's path, coin
 * bursts, cannon eligibility and the grace period for visibility.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>The voxel's two-step hit, its pop and its end, the golden voxel's coin and the vacuum's path.</summary>
public sealed class TargetableTests : GameFixture
{
    private readonly ObjectManager _board;
    /// <summary>
    /// Events in the order they were raised. Tests compare the whole list, so an extra, missing or
    /// repeated event fails them as well as a wrong order.
    /// </summary>
    private readonly List<string> _order = new();

    public TargetableTests()
    {
        _board = Load(Cube());
        _board.OnLevelLoadedExternally();
        // The text is built while the event is being raised, so it freezes the sound count and
        // active state of that moment. "sounds 1 active True" therefore proves that the sound came
        // before the event and the deactivation after it.
        EventManager.OnVoxelDestroyed += target => _order.Add($"destroyed {((VoxelController)target).Position} sounds {DestructionSounds} active {target.GameObject.ActiveSelf}");
        EventManager.OnVoxelDestructionParticleRequested += (_, color) => _order.Add($"particle {color}");
        EventManager.OnGoldenCoinParticleStartFromWorld += (_, _) => _order.Add("coin");
    }

    /// <summary>
    /// Counts the records of the destruction clip made so far, not just those of one voxel. The
    /// cast requires the runtime to use the silent backend.
    /// </summary>
    private int DestructionSounds => ((SilentAudioBackend)Runtime.GetService<AudioSystem>().Backend).Records.Count(r => r.ClipName == GameSoundBank.ClipName(SoundType.VoxelDestruction));

    /// <summary>
    /// Single throws when no voxel or more than one has this position, so a wrong cell fails here
    /// and not in a later assertion.
    /// </summary>
    private VoxelController Voxel(Vector3Int cell) => _board.Targetables.Cast<VoxelController>().Single(v => v.Position == cell);

    [Fact]
    public void A_committed_shot_makes_the_voxel_untargetable_and_its_arrival_pops_it_then_sound_event_and_end_follow()
    {
        var front = Voxel(new Vector3Int(0, 1, 0));
        var core = Voxel(Vector3Int.Zero);
        Host.Step(5);
        Assert.True(front.IsTargetable, "a shown voxel the camera sees is a shooting candidate");

        front.DecreaseHealthData();

        Assert.True(front.IsDestroyed);
        Assert.False(front.IsTargetable);
        // The data hit only claims the voxel: it still holds its cell, which keeps the core behind
        // it inactive until the bullet arrives.
        Assert.Same(front, GridManager.Instance!.GetGridCellContent<VoxelController>(front.Position));
        Assert.False(core.GameObject.ActiveSelf);

        front.DecreaseHealthVisually();

        // The cell is free and the core behind it revealed at once; the event waits for the pop.
        Assert.Null(GridManager.Instance.GetGridCellContent<VoxelController>(front.Position));
        Assert.True(core.GameObject.ActiveSelf);
        // Stops at 0.16 s, 0.05 s short of the 0.21 s sum. The further 0.1 s below reaches 0.26 s,
        // so the event has to fall between the two.
        Host.StepSeconds(0.06f + 0.15f - 0.05f);
        Assert.Empty(_order);
        Assert.True(front.Transform.LocalScale.X > 0f);
        Host.StepSeconds(0.1f);
        Assert.Equal(["destroyed (0, 1, 0) sounds 1 active True", "particle Blue"], _order);
        Assert.False(front.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pop_swells_to_its_peak_before_it_shrinks_to_nothing()
    {
        var voxel = Voxel(new Vector3Int(1, 1, 1));
        voxel.DecreaseHealthData();
        voxel.DecreaseHealthVisually();
        var peak = 0f;
        // The scale is sampled once per step, so the true top may lie between two samples; hence a
        // range for the peak but an exact zero for the end.
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, voxel.Transform.LocalScale.X);
        }

        Assert.InRange(peak, 1.5f, 1.7f);
        Assert.Equal(0f, voxel.Transform.LocalScale.X);
    }

    [Fact]
    public void A_golden_voxel_wears_gold_keeps_its_mesh_and_pays_one_coin_when_it_goes()
    {
        var voxel = Voxel(new Vector3Int(-1, 1, -1));
        // Taken before the recolouring, so the later check compares against the mesh the voxel had
        // as an ordinary one.
        var mesh = voxel.meshFilter!.SharedMesh;
        voxel.UpdateColor(ColorType.Golden);
        Assert.Same(VoxelColorDataSo.Instance.GoldenVoxelMaterial, voxel.targetableRenderer!.SharedMaterial);
        Assert.Same(mesh, voxel.meshFilter.SharedMesh);

        voxel.DecreaseHealthData();
        voxel.DecreaseHealthVisually();
        Host.StepSeconds(0.5f);

        Assert.Equal(["destroyed (-1, 1, -1) sounds 1 active True", "particle Golden", "coin"], _order);
        Assert.Equal(1, CurrencyManager.Instance!.PendingLevelCoins);
    }

    [Fact]
    public void A_golden_voxel_s_pop_flies_one_coin_to_the_coin_counter_and_pays_it_once()
    {
        var particles = UIParticleAnimController.Instance!;
        var counter = particles.particleTargetPositions[(int)ParticleTargetPos.CoinPos]!;
        var coins = CurrencyManager.Instance!.GetCurrency(CurrencyType.Coin).Value;
        var voxel = Voxel(new Vector3Int(-1, 1, -1));
        voxel.UpdateColor(ColorType.Golden);

        voxel.DecreaseHealthData();
        voxel.DecreaseHealthVisually();
        Assert.True(Host.StepUntil(() => particles.ActiveBurstCount > 0, 60), "the pop started no coin flight");

        // Has to follow the wait, because it reads the latest burst, and come before further
        // steps, because the listener misses earlier arrivals.
        var (_, arrived) = Arrivals(particles);
        var peak = 1f;
        for (var frame = 0; frame < 60; frame++)
        {
            Host.Step();
            peak = MathF.Max(peak, counter.LocalScale.X);
        }

        Assert.Single(arrived);
        Assert.True(peak > 1.1f, $"the coin counter never pulsed (largest scale {peak})");
        // The coin is held as pending for the level, while the currency's own value stays as it
        // was before the pop.
        Assert.Equal(1, CurrencyManager.Instance.PendingLevelCoins);
        Assert.Equal(coins, CurrencyManager.Instance.GetCurrency(CurrencyType.Coin).Value);
    }

    [Fact]
    public void The_flying_piggy_s_pay_out_bursts_its_coins_at_its_place_and_each_pulses_the_coin_counter()
    {
        var particles = UIParticleAnimController.Instance!;
        var counter = particles.particleTargetPositions[(int)ParticleTargetPos.CoinPos]!;
        var coin = VoxelColorDataSo.Instance.GoldenVoxelCoinSprite!;

        // Raised directly, without a piggy on the board. The burst must start within this call,
        // since the next line already reads it.
        EventManager.OnExplosiveMultiImageParticleStartFromWorld.Raise(Vector3.Zero, coin, ParticleTargetPos.CoinPos, 5);
        var (emitter, arrived) = Arrivals(particles);
        var most = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            Host.Step();
            // Keeps the highest count seen, because icons that have arrived may already have left
            // the emitter by the last frame.
            most = Math.Max(most, emitter.ParticleCount);
        }

        Assert.Equal(5, most);
        Assert.Equal(5, arrived.Count);
        // After all five arrivals the counter must be back at its normal scale, so repeated pulses
        // leave no growth behind.
        Assert.Equal(1f, counter.LocalScale.X, 3);
    }

    /// <summary>The burst started last and the arrivals of its icons, counted from now.</summary>
    private static (UIParticleEmitter Emitter, List<int> Arrived) Arrivals(UIParticleAnimController particles)
    {
        var emitter = particles.LatestBurst!;
        var arrived = new List<int>();
        emitter.OnParticleFinished.AddListener(() => arrived.Add(Time.FrameCount));
        return (emitter, arrived);
    }

    [Theory]
    [InlineData(ColorType.Red, true)]
    [InlineData(ColorType.Blue, true)]
    [InlineData(ColorType.Golden, false)]
    [InlineData(ColorType.Rainbow, true)]
    public void The_cannon_shoots_every_voxel_but_the_golden_ones(ColorType color, bool shootable)
    {
        var voxel = Voxel(new Vector3Int(1, -1, 1));
        voxel.UpdateColor(color);
        Assert.Equal(shootable, voxel.IsCannonShootable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_vacuum_takes_a_voxel_at_once_for_every_later_search_and_it_is_destroyed_exactly_once(bool golden)
    {
        var voxel = Voxel(new Vector3Int(1, 0, -1));
        if (golden) voxel.UpdateColor(ColorType.Golden);
        var hose = new GameObject("Hose").Transform;
        hose.Position = new Vector3(0f, -3f, 0f);

        voxel.DestroyViaVacuumBooster(hose);

        Assert.True(voxel.IsDestroyed);
        Assert.Null(voxel.Transform.Parent);
        Assert.Null(GridManager.Instance!.GetGridCellContent<VoxelController>(voxel.Position));
        // No frame has passed since the vacuum call, so both searches must already skip the voxel
        // although its flight has not begun to play.
        Assert.NotSame(voxel, _board.GetClosestVoxel());
        Assert.DoesNotContain(voxel, _board.MarkVoxelsToDestroyByPropeller(_board.GetClosestVoxel(), 100)!);
        // A second request on a voxel already taken. The single "destroyed" entry expected below
        // shows that it adds nothing.
        voxel.DestroyExternally();
        Host.StepSeconds(0.6f);

        // Unlike a shot voxel, one taken by the vacuum logs no particle entry; a golden one still
        // logs its coin.
        var expected = new List<string> { "destroyed (1, 0, -1) sounds 1 active True" };
        if (golden) expected.Add("coin");
        Assert.Equal(expected, _order);
        // The flight ends at a quarter of full size on the hose, where a pop would end at zero.
        Assert.Equal(0.25f, voxel.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(hose.Position, voxel.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Destroying_from_outside_a_voxel_a_bullet_has_already_claimed_does_nothing()
    {
        var voxel = Voxel(new Vector3Int(-1, -1, -1));
        // Only the data half of the shot, as if the bullet were still flying. The voxel must then
        // wait for its arrival, keeping its cell and staying active.
        voxel.DecreaseHealthData();

        voxel.DestroyExternally();
        Host.StepSeconds(0.5f);

        Assert.Empty(_order);
        Assert.True(voxel.GameObject.ActiveSelf);
        Assert.Same(voxel, GridManager.Instance!.GetGridCellContent<VoxelController>(voxel.Position));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_voxel_reported_unseen_stays_on_screen_for_three_frames(int framesUnseen, bool stillOnScreen)
    {
        // The hidden core: the visibility pass never sees it, so only the reports below count.
        var voxel = Voxel(Vector3Int.Zero);
        voxel.SetVisibleOnScreen(true);
        // No report arrives during these steps, so the gap since the last sighting equals
        // framesUnseen. The unseen report that follows keeps the voxel on screen at a gap of 3 and
        // drops it at 4.
        Host.Step(framesUnseen);

        voxel.SetVisibleOnScreen(false);

        Assert.Equal(stillOnScreen, voxel.IsVisibleOnScreen);
    }
}
