/*
 * Checks the particle bursts that play when voxels and walls are destroyed, and the confetti for
 * the last target. A request raised on EventManager makes a pool take out a controller, which
 * scales its systems from their authored sizes, sets the look and plays. When the burst stops, it
 * goes back to the pool. The pools hold a size multiplier that follows the scale of the loaded
 * board. Some tests build a burst by hand to control its sizes, while the others go through the
 * running game's pools.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Tests.Level.Board;
using VoxelVolley.Game.Tests.Play;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Effects;

/// <summary>The voxel and wall destruction bursts: sizes from their authored ones, their looks, and their pools fed by the bus.</summary>
public sealed class DestructionParticleTests : BoardFixture
{
    /// <summary>
    /// Two curves with different end points, so a mode that mixed up its lower and upper curve
    /// would not compare equal.
    /// </summary>
    private static readonly AnimationCurve Rise = AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
    private static readonly AnimationCurve Fall = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);

    private VoxelDestructionParticlePool VoxelBursts => Single<VoxelDestructionParticlePool>();

    private WallDestructionParticlePool WallBursts => Single<WallDestructionParticlePool>();

    /// <summary>
    /// Each row pairs an authored size with the same size at half scale. For curves only the
    /// multiplier is halved (2 to 1) and the curves stay as they are, while for two constants both
    /// ends are halved.
    /// </summary>
    public static TheoryData<string, MinMaxCurve, MinMaxCurve> SizeModes => new()
    {
        { "constant", new MinMaxCurve(0.3f), new MinMaxCurve(0.15f) },
        { "curve", new MinMaxCurve(2f, Rise), new MinMaxCurve(1f, Rise) },
        { "two curves", new MinMaxCurve(0.8f, Rise, Fall), new MinMaxCurve(0.4f, Rise, Fall) },
        { "two constants", new MinMaxCurve(0.2f, 0.4f), new MinMaxCurve(0.1f, 0.2f) },
    };

    /// <summary>A burst built by hand with the given authored sizes, bound to the game's pool.</summary>
    private VoxelDestructionParticleController HandMadeVoxelBurst(MinMaxCurve voxelSize, MinMaxCurve glowSize, bool trail = false)
    {
        var root = new GameObject("burst");
        var voxel = root.AddComponent<ParticleSystem>();
        // Playback is left to the controller, so a system must not start by itself when it is
        // added.
        voxel.Main.PlayOnAwake = false;
        voxel.Main.StartSize = voxelSize;
        voxel.Trails.Enabled = trail;
        voxel.Trails.WidthOverTrail = new MinMaxCurve(0.6f);
        var voxelRenderer = root.AddComponent<ParticleSystemRenderer>();
        var glowNode = new GameObject("glow");
        glowNode.Transform.SetParent(root.Transform, false);
        var glow = glowNode.AddComponent<ParticleSystem>();
        glow.Main.PlayOnAwake = false;
        glow.Main.StartSize = glowSize;
        var controller = root.AddComponent<VoxelDestructionParticleController>();
        controller.voxelPS = voxel;
        controller.glowPS = glow;
        controller.voxelPSRenderer = voxelRenderer;
        controller.glowPSRenderer = glowNode.AddComponent<ParticleSystemRenderer>();
        // Initialisation comes last, when the systems and their sizes are in place, because the
        // controller's baselines are taken from them.
        controller.Initialize(VoxelBursts);
        return controller;
    }

    [Theory]
    [MemberData(nameof(SizeModes))]
    public void Every_size_mode_scales_from_the_authored_size_and_never_compounds(string mode, MinMaxCurve authored, MinMaxCurve halved)
    {
        var burst = HandMadeVoxelBurst(authored, authored, trail: true);
        burst.Play(Vector3.Zero, ColorType.Red, 1f);
        Assert.Equal(authored, burst.voxelPS!.Main.StartSize);

        burst.Play(Vector3.Zero, ColorType.Red, 0.5f);
        // Played twice at half size on purpose. A constant 0.3 must give 0.15 both times, whereas
        // scaling the current size instead of the baseline would end at 0.075.
        burst.Play(Vector3.Zero, ColorType.Red, 0.5f);
        // Compared with == inside Assert.True so that the failure message can name the size mode.
        Assert.True(halved == burst.voxelPS.Main.StartSize, $"{mode}: {burst.voxelPS.Main.StartSize}");
        Assert.Equal(halved, burst.glowPS!.Main.StartSize);
        // The trail width scales along with the size: the authored 0.6 becomes 0.3.
        Assert.Equal(new MinMaxCurve(0.3f), burst.voxelPS.Trails.WidthOverTrail);
        // The baselines still hold the authored sizes after three plays, and this is what keeps
        // the scaling from adding up.
        Assert.Equal(authored, burst.VoxelStartSizeBaseline);
        Assert.Equal(authored, burst.GlowStartSizeBaseline);
    }

    [Fact]
    public void A_golden_burst_shines_in_gold_and_any_other_colour_takes_the_shared_look_and_its_own_debris_mesh()
    {
        var palette = VoxelColorDataSo.Instance;
        var burst = HandMadeVoxelBurst(new MinMaxCurve(0.1f), new MinMaxCurve(0.4f));
        var glowColors = burst.glowPS!.ColorOverLifetime;

        // Gold is played first on purpose. Bursts are reused, so the colours after it must replace
        // each gold asset and not inherit one.
        burst.Play(new Vector3(1f, 2f, 3f), ColorType.Golden, 1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), burst.Transform.LocalPosition);
        Assert.Same(palette.GetVoxelMesh(ColorType.Golden), burst.voxelPSRenderer!.Mesh);
        Assert.Same(palette.GetData(ColorType.Golden)!.destructionParticleMaterial, burst.voxelPSRenderer.SharedMaterial);
        Assert.Same(palette.GoldenVoxelDestructionParticleTrailMaterial, burst.voxelPSRenderer.TrailMaterial);
        Assert.Same(palette.GoldenVoxelDestructionGlowParticleColorOverLifetime, glowColors.Color.Gradient);
        Assert.Same(palette.GoldenVoxelDestructionGlowParticleMaterial, burst.glowPSRenderer!.SharedMaterial);
        Assert.True(burst.voxelPS!.IsPlaying && burst.glowPS.IsPlaying);

        foreach (var color in new[] { ColorType.Blue, ColorType.Pink })
        {
            burst.Play(Vector3.Zero, color, 1f);
            Assert.Same(palette.GetVoxelMesh(color), burst.voxelPSRenderer.Mesh);
            Assert.Same(palette.BaseVoxelMaterial, burst.voxelPSRenderer.SharedMaterial);
            Assert.Same(palette.BaseVoxelDestructionParticleTrailMaterial, burst.voxelPSRenderer.TrailMaterial);
            Assert.Same(palette.BaseVoxelDestructionGlowParticleColorOverLifetime, glowColors.Color.Gradient);
            Assert.Same(palette.BaseVoxelDestructionGlowParticleMaterial, burst.glowPSRenderer.SharedMaterial);
        }
    }

    [Fact]
    public void A_wall_burst_at_half_size_plays_all_three_systems_at_half_their_authored_size()
    {
        var burst = WallBursts.Get();
        // The authored sizes are noted before Play, which overwrites the systems' start sizes.
        var authored = (burst.VoxelStartSizeBaseline, burst.GlowStartSizeBaseline, burst.ExplosionStartSizeBaseline);
        burst.Play(new Vector3(0f, 1f, 0f), 0.5f);
        Assert.Equal(authored.VoxelStartSizeBaseline.Scaled(0.5f), burst.voxelPS!.Main.StartSize);
        Assert.Equal(authored.GlowStartSizeBaseline.Scaled(0.5f), burst.glowPS!.Main.StartSize);
        Assert.Equal(authored.ExplosionStartSizeBaseline.Scaled(0.5f), burst.explosionPS!.Main.StartSize);
        Assert.True(burst.voxelPS.IsPlaying && burst.glowPS.IsPlaying && burst.explosionPS.IsPlaying);
        // Guards the comparison above: half of zero is zero, so an empty baseline would pass
        // without proving anything.
        Assert.NotEqual(0f, authored.ExplosionStartSizeBaseline.Evaluate(0f));
    }

    [Theory]
    [InlineData(0.1955f, 1f)]
    [InlineData(0.34f, 1f)]
    [InlineData(0.1955f / 2f, 0.5f)]
    [InlineData(0.1955f / 4f, 0.25f)]
    public void Bursts_keep_their_authored_size_on_big_boards_and_shrink_on_small_ones(float boardScale, float expected)
    {
        var level = Cube();
        // The board multiplies this value by the same constant, so dividing first makes it end up
        // at exactly boardScale, as the assertion on ObjectBaseScale confirms.
        level.voxelizedObjectScale = boardScale / Constants.ObjectScaleMultiplier;
        Load(level);
        EventManager.OnLevelLoaded.Raise(level);
        Assert.Equal(boardScale, Board.ObjectBaseScale, 4);
        // In the rows the multiplier equals the board scale divided by 0.1955 and capped at 1. A
        // scale of 0.34 would give about 1.74 but stays at 1, and half of 0.1955 gives 0.5.
        Assert.Equal(expected, VoxelBursts.sizeMultiplier, 4);
        Assert.Equal(expected, WallBursts.sizeMultiplier, 4);

        // Taking a burst and returning it at once gives the test a handle on the one that the next
        // request is expected to use.
        var burst = VoxelBursts.Get();
        VoxelBursts.Recycle(burst);
        EventManager.OnVoxelDestructionParticleRequested.Raise(Vector3.One, ColorType.Green);
        Assert.Equal(burst.VoxelStartSizeBaseline.Scaled(expected), burst.voxelPS!.Main.StartSize);
    }

    [Fact]
    public void A_requested_burst_plays_where_it_was_asked_for_and_hands_itself_back_when_it_stops()
    {
        Host.Step(2);
        // The idle count is noted as a starting point, so the test does not depend on how many
        // bursts the pool prepares.
        var idle = VoxelBursts.CountIdle;
        Assert.Equal(5000, VoxelBursts.MaxCapacity);
        EventManager.OnVoxelDestructionParticleRequested.Raise(new Vector3(0.5f, 1f, -2f), ColorType.Red);
        EventManager.OnWallDestructionParticleRequested.Raise(new Vector3(-1f, 0f, 0f));
        Assert.Equal(idle - 1, VoxelBursts.CountIdle);
        // Single also proves that one request activates just one burst.
        var playing = Runtime.Scenes.FindObjectsOfType<VoxelDestructionParticleController>().Single(b => b.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0.5f, 1f, -2f), playing.Transform.Position);
        Host.Step(2);
        Assert.True(playing.voxelPS!.ParticleCount > 0, "the debris fly");

        // Long enough for the burst to run out. Nothing here returns it by hand, so the idle count
        // recovers only if the burst recycles itself.
        Host.StepSeconds(2f);
        Assert.Equal(idle, VoxelBursts.CountIdle);
        Assert.False(playing.GameObject.ActiveSelf);
        Assert.DoesNotContain(Runtime.Scenes.FindObjectsOfType<WallDestructionParticleController>(), b => b.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_popped_voxel_bursts_through_the_pool()
    {
        var board = Load(Cube());
        board.OnLevelLoadedExternally();
        Host.Step(5);
        // Only a voxel that can currently be targeted is picked.
        var voxel = board.Targetables.OfType<VoxelController>().First(v => v.IsTargetable);
        // The health is lowered in the data first and then on screen, the same two steps the
        // confetti test uses for its pops.
        voxel.DecreaseHealthData();
        voxel.DecreaseHealthVisually();
        // Time enough for the pop to release its burst, yet short enough that the burst is still
        // active when it is looked up.
        Host.StepSeconds(0.3f);
        var burst = Runtime.Scenes.FindObjectsOfType<VoxelDestructionParticleController>().Single(b => b.GameObject.ActiveInHierarchy);
        Assert.Same(VoxelColorDataSo.Instance.GetVoxelMesh(voxel.ColorType), burst.voxelPSRenderer!.Mesh);
        Assert.True(burst.voxelPS!.ParticleCount > 0);
    }

    [Fact]
    public void Only_the_level_s_last_target_goes_in_a_shower_of_gold_and_white_confetti_where_it_stood()
    {
        // The board has two voxels, the smallest number with which one pop is not the last and the
        // next one is.
        PlayKit.LoadExternally(Host, PlayLevels.WithBoard(PlayLevels.Queue(3, [PlayLevels.Blaster()]), (ColorType.Red, 2)));
        Host.Step(30);
        var confetti = LevelStateManager.Instance!.lastVoxelParticle!;
        var voxels = Board.Targetables.OfType<VoxelController>().ToList();
        Assert.Equal(2, voxels.Count);

        void Pop(VoxelController voxel)
        {
            voxel.DecreaseHealthData();
            voxel.DecreaseHealthVisually();
            Host.StepSeconds(0.3f);
        }

        Pop(voxels[0]);
        // One target remains after the first pop, so the confetti must be silent and have no
        // particles left over.
        Assert.False(confetti.IsPlaying);
        Assert.Equal(0, confetti.ParticleCount);

        // The board turns while the pop plays: the confetti start where the target was as it went.
        var lastPlace = Vector3.Zero;
        // The position is recorded inside the event, at the moment the target goes. Subscribing
        // after the first pop means that only the second voxel can set it.
        EventManager.OnVoxelDestroyed += target => lastPlace = target.Transform.Position;
        Pop(voxels[1]);
        Assert.True(confetti.IsPlaying);
        // A lower bound is enough here: it shows that a real shower was emitted without fixing the
        // exact number.
        Assert.True(confetti.ParticleCount > 20, $"{confetti.ParticleCount} confetti");
        Assert.Equal(lastPlace, confetti.Transform.Position);
        Assert.Equal(new MinMaxGradient(PaletteArt.ColorOf(ColorType.Golden), Color.White), confetti.Main.StartColor);
        Assert.Equal(ParticleSystemRenderMode.Mesh, confetti.GetComponent<ParticleSystemRenderer>()!.RenderMode);
        // Its flash and sparkle go with it.
        Assert.All(confetti.GetComponentsInChildren<ParticleSystem>(), system => Assert.True(system.IsPlaying, system.Name));
    }
}
