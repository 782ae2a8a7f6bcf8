/*
 * Tests bursts of icons that fly to a target, at two levels. The shape tests build a lone
 * controller and emitter with Burst and check how a sprite's visible area sets the particle sizes.
 * The others go through ParticleImageManager.Play, which finds the entry for a kind, places a
 * pooled burst on the canvas and starts it. Stepping time then lets the icons land, and the
 * recorded audio clips, haptics and log entries tell what happened.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Haptics;

namespace VoxelVolley.Game.Tests.Level.Effects;

/// <summary>Bursts of flying icons in the booted game: their icon's shape, where and how big they start, and what is heard and felt as they land.</summary>
public sealed class FlyingIconTests : GameFixture
{
    private static ParticleImageManager Icons => ParticleImageManager.Instance!;

    /// <summary>
    /// Counts all playbacks of the clip recorded so far, not those since a given moment.
    /// </summary>
    private int Played(SoundType type) =>
        ((SilentAudioBackend)Runtime.GetService<AudioSystem>().Backend).Records.Count(r => r.ClipName == GameSoundBank.ClipName(type));

    private static RecordingHapticsService Haptics => (RecordingHapticsService)VibrationManager.Service;

    /// <summary>
    /// Made apart from the manager's pool, so the shape tests involve no target and no canvas
    /// placement.
    /// </summary>
    private static ParticleImageController Burst()
    {
        var burst = new GameObject("Burst");
        var emitter = burst.AddComponent<UIParticleEmitter>();
        FlyingIconArt.Configure(emitter);
        var controller = burst.AddComponent<ParticleImageController>();
        controller.ParticleImage = emitter;
        return controller;
    }

    /// <summary>Sprite size, padding (left, bottom, right, top), expected per-axis flag and the x and y sizes as shares of the base size.</summary>
    public static TheoryData<string, Vector2, Vector4, bool, float, float> Shapes => new()
    {
        { "square", new Vector2(64f, 64f), Vector4.Zero, false, 1f, 1f },
        { "twice as wide as high", new Vector2(128f, 64f), Vector4.Zero, true, 1f, 0.5f },
        { "four times as high as wide", new Vector2(32f, 128f), Vector4.Zero, true, 0.25f, 1f },
        { "square once its padding is off", new Vector2(100f, 60f), new Vector4(30f, 0f, 10f, 0f), false, 1f, 1f },
        { "wide only by its padding's lack", new Vector2(80f, 80f), new Vector4(0f, 20f, 0f, 20f), true, 1f, 0.5f },
    };

    /// <summary>
    /// The visible area is the sprite less its padding, and its longer side gets the base size. A
    /// 100 x 60 sprite with 30 and 10 off the sides is 60 x 60, hence square; an 80 x 80 one with
    /// 20 off top and bottom is 80 x 40, hence 1 and 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_icon_keeps_its_shape_the_longer_side_at_the_authored_size(string shape, Vector2 size, Vector4 padding, bool perAxis, float x, float y)
    {
        var burst = Burst();
        var emitter = burst.ParticleImage!;
        // Read before any sprite is set, since setting one rewrites the start size.
        var baseSize = emitter.StartSize.Constant;

        // A burst shown with another picture first: the sizes still come from the authored one.
        burst.SetSpriteAndPreserveAspect(new Sprite("tall", new Texture2D(10, 40)));
        // Sizes that built on the previous picture would come out wrong here, as the 10 x 40 one
        // had already cut the width to a quarter.
        var sprite = new Sprite(shape, new Texture2D((int)size.X, (int)size.Y), padding: padding);
        burst.SetSpriteAndPreserveAspect(sprite);

        Assert.Same(sprite, emitter.Sprite);
        Assert.Equal(perAxis, emitter.StartSize3D);
        Assert.Equal(baseSize * x, emitter.StartSize.Constant, 3);
        Assert.Equal(baseSize * y, emitter.StartSizeY.Constant, 3);

        emitter.Play();
        emitter.Simulate(0.3f);
        var particle = emitter.Particles[0];
        Assert.Equal(baseSize * x, particle.Size, 3);
        // A particle carries its width and a ratio: the 32 x 128 icon is 0.25 wide and 1 high,
        // which gives 4.
        Assert.Equal(y / x, particle.HeightOverWidth, 3);
    }

    [Fact]
    public void A_picture_without_a_visible_area_is_reported_and_shown_square()
    {
        var burst = Burst();
        var baseSize = burst.ParticleImage!.StartSize.Constant;

        // Padding of 10 on the left and right uses up the whole width of 20, so there is no ratio
        // to compute and both sizes fall back to the base.
        burst.SetSpriteAndPreserveAspect(new Sprite("empty", new Texture2D(20, 20), padding: new Vector4(10f, 0f, 10f, 0f)));

        Assert.False(burst.ParticleImage.StartSize3D);
        Assert.Equal((baseSize, baseSize), (burst.ParticleImage.StartSize.Constant, burst.ParticleImage.StartSizeY.Constant));
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("no visible area"));
    }

    /// <summary>Kind, sound on, CoinFlow plays, CoinArrive per icon.</summary>
    public static TheoryData<ParticleImageType, bool, int, bool> Sounds => new()
    {
        { ParticleImageType.Coin, true, 1, true },
        { ParticleImageType.Coin, false, 0, false },
        { ParticleImageType.Booster1, true, 0, false },
        { ParticleImageType.Booster5, true, 0, false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Coins_sound_as_they_start_and_as_each_lands_and_every_landing_icon_gives_a_light_haptic(ParticleImageType type, bool sound, int flows, bool arrivalSounds)
    {
        var target = RectTransform.Create("Booster Button", Icons.Canvas!.Transform);
        // The coin kind has a target already; boosters are given one here, before the burst
        // starts.
        if (type != ParticleImageType.Coin) Icons.SetTargetForParticleTargetData(type, target);
        // Earlier haptics are subtracted later, so only those of this burst are counted.
        var selections = Haptics.Count(HapticPreset.Selection);
        var pool = Icons.pool!;
        // Set on the idle controllers before Play, because the start sound comes with Play itself
        // and the burst is one of these.
        foreach (var idle in Runtime.Scenes.FindObjectsOfType<ParticleImageController>(includeInactive: true)) idle.SetSoundEnabled(sound);

        var burst = Icons.Play(type, Vector3.Zero)!;
        Assert.Equal(type, burst.Type);
        Assert.True(burst.GameObject.ActiveInHierarchy);
        Assert.Equal(flows, Played(SoundType.CoinFlow));
        var emitter = burst.ParticleImage!;
        Assert.NotNull(emitter.AttractorTarget);
        Assert.Same(Icons.particleTargetData.First(e => e.Type == type).Icon, emitter.Sprite);

        Host.StepSeconds(0.4f);
        var count = emitter.ParticleCount;
        // By 0.4 seconds the whole burst is out and no icon has landed, so count is the full
        // number to expect for haptics and arrival sounds.
        Assert.Equal(emitter.CountOverDuration, count);
        Host.StepSeconds(2f);

        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(count, Haptics.Count(HapticPreset.Selection) - selections);
        Assert.Equal(flows, Played(SoundType.CoinFlow));
        Assert.Equal(arrivalSounds ? count : 0, Played(SoundType.CoinArrive));
        // Its last landing hands it back, stopped and empty.
        Assert.False(burst.GameObject.ActiveSelf);
        Assert.False(emitter.IsPlaying);
        // Inactive objects are included since the returned burst is switched off.
        Assert.Contains(burst, pool.GetComponentsInChildren<ParticleImageController>(includeInactive: true));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_burst_starts_where_its_point_shows_on_screen_at_one_size_whatever_the_canvas_scale(float canvasScale)
    {
        var canvas = Icons.Canvas!;
        canvas.Transform.LocalScale = new Vector3(canvasScale);
        var point = new Vector3(0.3f, -0.2f, 0.1f);

        var burst = Icons.Play(ParticleImageType.Coin, point)!;

        var screen = Camera.Main!.WorldToScreenPoint(point);
        // The point is projected to screen pixels and its depth dropped, so the burst lies flat on
        // the canvas.
        Assert.Equal(new Vector3(screen.X, screen.Y, 0f), burst.Transform.Position);
        // The local scale cancels the canvas scale: 0.5 under a scale of 2, and 2 under a scale of
        // 0.5, both giving a final size of 1.
        Assert.Equal(new Vector3(1f / canvasScale), burst.Transform.LocalScale);
    }

    [Fact]
    public void A_kind_without_an_entry_is_reported_and_plays_nothing()
    {
        // Removes just the one entry, so that both playing and retargeting this kind fail on the
        // lookup.
        Icons.particleTargetData = Icons.particleTargetData.Where(e => e.Type != ParticleImageType.Booster2).ToArray();

        Assert.Null(Icons.Play(ParticleImageType.Booster2, Vector3.Zero));
        Icons.SetTargetForParticleTargetData(ParticleImageType.Booster2, null);

        // One error from each of the two calls.
        Assert.Equal(2, Logged.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Booster2")));
        Assert.Equal(0, Played(SoundType.CoinFlow));
    }
}
