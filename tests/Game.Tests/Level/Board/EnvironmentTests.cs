/*
 * Checks the scenery around the board as levels, themes, window sizes and movement change it. Some
 * parts are driven by direct calls, such as Initialize and RefreshLightMode on the environment
 * manager, and the shadow by the level events. The overlay camera and the trail are components
 * that update themselves, so their tests must step frames before looking. The last test covers the
 * dock and queue managers when no level is built.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>The level's surroundings: difficulty looks, themes, the shadow, the overlay camera and movement-driven trails.</summary>
public sealed class EnvironmentTests : GameFixture
{
    private static EnvironmentManager Environment => EnvironmentManager.Instance!;

    [Fact]
    public void Without_a_saved_choice_the_dark_theme_shows_and_the_saved_switch_brings_the_light_one()
    {
        var themes = EnvironmentThemeObjects.Instance!;
        // Assert.All passes on an empty list, so both lists are first shown to hold something.
        Assert.NotEmpty(themes.darkModeObjects);
        Assert.NotEmpty(themes.lightModeObjects);
        Assert.All(themes.darkModeObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(themes.lightModeObjects, o => Assert.False(o.ActiveSelf));

        EnvironmentManager.IsLightModeEnabled.Value = true;
        // The saved value is set first, and the refresh then applies it to the theme objects.
        Environment.RefreshLightMode();

        Assert.All(themes.darkModeObjects, o => Assert.False(o.ActiveSelf));
        Assert.All(themes.lightModeObjects, o => Assert.True(o.ActiveSelf));
        // The choice is stored as an integer, 1 for light, under this preference key.
        Assert.Equal(1, Runtime.Preferences.GetInt("IsLightModeEnabled", 0));
    }

    [Theory]
    [InlineData(LevelDifficulty.Normal)]
    [InlineData(LevelDifficulty.Hard)]
    [InlineData(LevelDifficulty.VeryHard)]
    public void A_level_takes_on_its_difficultys_look(LevelDifficulty difficulty)
    {
        // Cube returns a new record on each call, so changing its difficulty affects no other
        // test.
        var level = Cube();
        level.Difficulty = difficulty;

        Environment.Initialize(level);

        var look = Environment.CurrentEnvironmentData(difficulty)!;
        Assert.Equal(look.environmentColors.overlayColor, Environment.boostersBackground!.Color);
        Assert.Same(look.environmentSprites.settings, Environment.settingsButton!.Sprite);
        Assert.NotNull(look.environmentSprites.settings);
        var others = Enum.GetValues<LevelDifficulty>().Where(d => d != difficulty).Select(d => Environment.CurrentEnvironmentData(d)!.environmentColors.overlayColor);
        // If two difficulties shared an overlay colour, the check above could pass with the wrong
        // look applied, so the colour must differ from those of the others.
        Assert.DoesNotContain(Environment.boostersBackground.Color, others);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1920, 600)]
    public void A_window_of_any_shape_shows_one_gear_and_the_backdrop_fills_its_width(int width, int height)
    {
        // The new size needs a few frames to reach the layout, and the canvases are then rebuilt
        // on the main thread so that the rectangles read below are current.
        Runtime.GetService<ScreenState>().SetSize(width, height);
        Host.Step(3);
        Host.RunOnMainThread(Canvas.ForceUpdateCanvases);

        // The difficulty's look of the gear stands under the gear that takes the taps, wherever the HUD puts it.
        var gear = SceneManager.FindObjectsOfType<VoxelVolley.Game.App.Screens.SettingPanelController>(includeInactive: true).Single().settingsButton!;
        var working = RectTransformUtility.ScreenRect((RectTransform)gear.Transform, null);
        var look = RectTransformUtility.ScreenRect((RectTransform)Environment.settingsButton!.Transform, null);
        var offset = Vector2.Distance(working.Center, look.Center);
        // Both rectangles are in screen pixels. The centres may differ by less than a tenth of the
        // working gear's width, so the tolerance scales with the window.
        Assert.True(offset < working.Width * 0.1f, $"the gear's look stands {offset:0} pixels from the gear ({look} against {working})");

        var camera = Camera.Main!;
        // The backdrop of the theme in force; the other one fits itself when it shows.
        foreach (var backdrop in EnvironmentThemeObjects.Instance!.darkModeObjects.Where(o => o.ActiveInHierarchy))
        {
            // The required width grows with the aspect ratio, which runs from 540 / 960 = 0.5625
            // to 1920 / 600 = 3.2 over the cases, so a fixed scale that suits the tall window may
            // fall short in the wide one.
            Assert.True(backdrop.Transform.LocalScale.X >= camera.OrthographicSize * camera.Aspect, $"the backdrop is {backdrop.Transform.LocalScale.X:0.0} wide for a view {camera.OrthographicSize * camera.Aspect:0.0} wide");
        }
    }

    [Fact]
    public void A_difficulty_the_settings_have_no_look_for_is_logged_and_leaves_the_look_as_it_was()
    {
        // A known look is applied first, so that there is something to compare with after the
        // failed lookup.
        Environment.Initialize(Cube());
        var before = Environment.boostersBackground!.Color;

        // An unknown difficulty gives null and a logged error instead of an exception.
        Assert.Null(Environment.CurrentEnvironmentData(9));
        Assert.Contains(Logged, e => e.Level >= LogLevel.Error && e.Message.Contains("difficulty 9", StringComparison.Ordinal));
        Assert.Equal(before, Environment.boostersBackground.Color);
    }

    [Fact]
    public void The_shadow_takes_its_place_and_size_with_each_level_and_shrinks_away_on_a_win()
    {
        var shadow = Runtime.Scenes.FindObjectOfType<ObjectShadowController>()!;
        var level = Cube();

        // The shadow places itself in answer to this event, so the environment manager is not
        // called.
        EventManager.OnLevelLoaded.Raise(level);
        Assert.Equal(level.voxelizedObjectShadowPosition, shadow.Transform.LocalPosition);
        Assert.Equal(new Vector3(ObjectShadowController.LevelScale), shadow.Transform.LocalScale);

        EventManager.OnLevelSucceeded.Raise();
        // The shrink is animated, so the scale is read just after its full duration.
        Host.StepSeconds(ObjectShadowController.SuccessShrinkDuration + 0.05f);
        Assert.Equal(Vector3.Zero, shadow.Transform.LocalScale);
    }

    [Fact]
    public void The_overlay_camera_runs_only_while_one_of_its_targets_shows()
    {
        var overlay = OverlayCamera.Instance!;
        var tool = new GameObject("Tool");
        // The child shows that adding a target also takes in the objects below it.
        new GameObject("Blade").Transform.SetParent(tool.Transform);
        Host.Step();
        Assert.False(overlay.overlayCamera!.Enabled);

        overlay.AddTarget(tool);
        Host.Step();
        Assert.True(overlay.overlayCamera.Enabled);
        Assert.Equal(overlay.layer, tool.Transform.GetChild(0).GameObject.Layer);
        // The tool and its blade count as two targets, though AddTarget was called once.
        Assert.Equal(2, overlay.TargetCount);

        tool.SetActive(false);
        Host.Step();
        // Hiding the parent is enough to stop the camera, because the blade goes out of view with
        // it.
        Assert.False(overlay.overlayCamera.Enabled);
        EngineObject.DestroyImmediate(tool);
        Host.Step();
        // Destroyed objects are dropped by the camera's own update, so a frame has to pass before
        // the count is zero.
        Assert.Equal(0, overlay.TargetCount);
    }

    [Fact]
    public void A_trail_emits_while_its_object_moves_and_for_its_stop_delay_after()
    {
        var node = new GameObject("Comet");
        var system = node.AddComponent<ParticleSystem>();
        // With play on awake off, any playing seen later was started by the trail.
        system.Main.PlayOnAwake = false;
        var trail = node.AddComponent<MovementActivatedParticleTrail>();
        trail.stopDelay = 0.2f;
        // Adding the trail component switches the system to world space, so particles already
        // emitted stay behind when the object moves on.
        Assert.Equal(ParticleSystemSimulationSpace.World, system.Main.SimulationSpace);
        // Being switched on counts as a move: a still object stops emitting once the delay has passed.
        Host.StepSeconds(0.3f);
        Assert.False(trail.IsEmitting);

        for (var i = 0; i < 5; i++)
        {
            // The object is moved before each frame, so every one of the five steps sees a new
            // position.
            node.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Host.Step();
        }

        Assert.True(trail.IsEmitting);
        Assert.True(system.IsPlaying);
        Host.StepSeconds(0.1f);
        Assert.True(trail.IsEmitting, "still within the stop delay");
        // Together with the 0.1 seconds above, the object has now been still for 0.3 seconds, past
        // the delay of 0.2.
        Host.StepSeconds(0.2f);
        Assert.False(trail.IsEmitting);
        Assert.False(system.Emission.Enabled);
    }

    [Fact]
    public void With_no_docks_built_nothing_shoots_and_bullets_no_blaster_holds_are_reported()
    {
        // The managers outlive the level, so they must answer with zero and false when nothing is
        // built.
        ClearLevel();
        Assert.Equal(0, DockManager.Instance!.ShootingBlasterCount);
        Assert.False(DockManager.Instance.AnyBlasterHasShootableTarget);

        // No blaster is queued, so none of the 3 bullets can be taken and the whole amount comes
        // back as the remainder.
        PlaceableManager.Instance!.ConsumeBulletsOfQueuedBlastersExternally(ColorType.Red, 3, startFromRearRows: true);

        // The message is compared in full, including the space at its end.
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message == "ConsumeBulletsOfQueuedBlastersExternally couldn't decrement all bullets, Red 3 remained! ");
    }
}
