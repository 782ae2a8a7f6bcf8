/*
 * The combo meter is fed by raising the shot event directly, or by a real docked blaster, and the
 * events it sends back are recorded and compared with its state. Running switches the meter on,
 * steps a frame so it takes notice, and only then starts listening, so the recorded lists hold
 * nothing from the start-up. Time matters throughout: shots fired in one frame leave no time to
 * drain, while stepped seconds bring in the grace, the drain and the limit on a level's life. The
 * other tests follow the meter's effects on the bar, the dock fire and the tuning label, and load
 * settings from a file.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Combo;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The combo meter: its thresholds, drain, fall-back and running rule, the bar on the level screen and the fire on the docks.</summary>
public sealed class ComboTests : GameFixture
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// What the meter announced since Listen was called. The test framework makes a new instance
    /// for each case, so the lists start empty.
    /// </summary>
    private readonly List<int> _triggered = new();
    private readonly List<int> _resets = new();
    private readonly List<(float Fill, int Threshold)> _fills = new();

    private static ComboController Combo => ComboController.Instance!;

    /// <summary>
    /// Inactive objects are searched too, so the bar is found while it is not showing. Single fails
    /// if there is none or more than one.
    /// </summary>
    private static ComboBarUI Bar => SceneManager.FindObjectsOfType<ComboBarUI>(includeInactive: true).Single();

    private static float BarAlpha => Bar.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// Changes only the setting; the meter picks it up on a later frame, so step the host before
    /// relying on IsActive.
    /// </summary>
    private void SwitchOn() => Host.RunOnMainThread(() => ComboConfigSO.Instance.comboEnabled = true);

    private void Listen() => Host.RunOnMainThread(() =>
    {
        EventManager.OnComboTriggered += _triggered.Add;
        EventManager.OnComboLevelReset += _resets.Add;
        EventManager.OnComboFillUpdated += (fill, threshold) => _fills.Add((fill, threshold));
    });

    /// <summary>Bullets fired by the docked blasters, as the shooting raises them, in one frame.</summary>
    private void Fire(int bullets) => Host.RunOnMainThread(() =>
    {
        for (var i = 0; i < bullets; i++) BlasterController.OnBulletFired.Raise();
    });

    /// <summary>
    /// The order matters: switch on, let one frame pass, check that the meter runs, then listen.
    /// Indexes into the recorded fills count from here.
    /// </summary>
    private void Running()
    {
        SwitchOn();
        Host.Step();
        Assert.True(Combo.IsActive);
        Listen();
    }

    [Fact]
    public void Each_level_needs_342_times_one_more_than_the_level_and_the_top_level_stays_full()
    {
        Running();
        var fired = 0;
        var triggeredAt = new List<int>();
        // Notes how many shots had been fired at each level-up. The count goes up before the shot
        // is raised, so the shot that tips the level is included.
        Host.RunOnMainThread(() => EventManager.OnComboTriggered += _ => triggeredAt.Add(fired));
        Host.RunOnMainThread(() =>
        {
            // Enough for the three level-ups, 2052 shots in all, and then 2000 more against a top
            // threshold of 1368, so the meter must be held at full.
            while (fired < 342 + 684 + 1026 + 2000)
            {
                fired++;
                BlasterController.OnBulletFired.Raise();
            }
        });

        Assert.Equal([1, 2, 3], _triggered);
        Assert.Equal([342, 342 + 684, 342 + 684 + 1026], triggeredAt);
        Assert.Equal(3, Combo.Level);
        Assert.Equal(1368f, Combo.Bullets);
        Assert.Equal((1f, 1368), _fills[^1]);
        Assert.Equal((1f / 342f, 342), _fills[0]);
        // Shot 343, the first after the level-up: the meter has started again from zero and now
        // counts against 684.
        Assert.Equal((1f / 684f, 684), _fills[342]);
        Assert.Equal([342, 684, 1026, 1368], Enumerable.Range(0, 4).Select(ComboConfigSO.Instance.GetRoundedThreshold));
    }

    public static TheoryData<int> Levels => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void After_a_grace_of_0_2_s_the_meter_drains_at_50_times_1_1_to_the_level_and_never_below_empty(int level)
    {
        Running();
        // Fires exactly what the levels below need: 0 for level 0, 342 for level 1, 1026 for level
        // 2 and 2052 for level 3, leaving the meter empty at the level under test.
        Fire(Enumerable.Range(0, level).Sum(l => 342 * (l + 1)));
        Assert.Equal(level, Combo.Level);
        // The top level is filled to its threshold of 1368; the others get 60, too few to raise
        // the level.
        Fire(level == 3 ? 1368 : 60);
        var full = Combo.Bullets;

        // Two frames short of the grace, so nothing may have drained yet. The next step makes up
        // those frames and adds half a second of draining.
        Host.StepSeconds(0.2f - 2 * Frame);
        Assert.Equal(full, Combo.Bullets);
        Host.StepSeconds(0.5f + 2 * Frame);

        var rate = 50f * MathF.Pow(1.1f, level);
        var drained = full - Combo.Bullets;
        // Allows a frame less or two more of draining, since the grace ends somewhere within a
        // frame. At level 0 that is about 25 bullets, at level 3, at 66.55 a second, about 33.
        Assert.InRange(drained, rate * (0.5f - Frame), rate * (0.5f + 2 * Frame));
        Assert.Equal(Combo.Bullets / ComboConfigSO.Instance.GetThreshold(level), _fills[^1].Fill, 4);
        if (level > 0) return;
        // At level 0 this makes 2 s of draining, enough for 100 bullets where only 60 were fired,
        // so the meter must stop at zero.
        Host.StepSeconds(1.5f);
        Assert.Equal(0f, Combo.Bullets);
        Assert.Equal((0f, 342), _fills[^1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_level_not_raised_within_3_s_falls_back_to_the_start(int level)
    {
        Running();
        // The extra 5 show that the fall-back clears a part-filled meter as well as the level.
        Fire(Enumerable.Range(0, level).Sum(l => 342 * (l + 1)) + 5);
        Assert.Equal(level, Combo.Level);

        // Shooting on keeps the meter up, yet the level's time runs from its level-up.
        for (var i = 0; i < 19; i++)
        {
            // Shorter than the 0.2 s grace, so the meter never drains between shots. Nineteen
            // rounds take 2.85 s, just under the level's 3 s, and add 57 shots, too few for
            // another level-up.
            Host.StepSeconds(0.15f);
            Fire(3);
        }

        Assert.Equal(level, Combo.Level);
        Assert.Empty(_resets);
        // Brings the time since the level-up to 3.05 s, past the limit.
        Host.StepSeconds(0.2f);

        Assert.Equal([0], _resets);
        Assert.Equal(0, Combo.Level);
        Assert.Equal(0f, Combo.Bullets);
        Assert.Equal((0f, 342), _fills[^1]);
        Assert.Equal("x0", Bar.comboText!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Real_shots_fill_the_meter_only_when_the_settings_switch_it_on(bool enabled)
    {
        // The blaster has 6 shots for 8 red, so it empties itself with red left on the board, and
        // the blue blaster stays in the queue.
        Load(WithBoard(Queue(4, [Blaster(ColorType.Red, 6)], [Blaster(ColorType.Blue)]), (ColorType.Red, 8)));
        if (enabled) SwitchOn();
        Listen();
        var shots = 0;
        Host.RunOnMainThread(() => BlasterController.OnBulletFired += () => shots++);
        Host.Step(6);
        PlayKit.Tap(Host, PlaceableManager.Instance!.GetFrontBlaster(0)!);
        // Stops on the very frame of the sixth shot, or after 5 s at the latest, so the meter is
        // read before its grace runs out.
        Host.StepUntil(() => shots == 6, 60 * 5);

        Assert.Equal(6, shots);
        Assert.Equal(enabled, Combo.IsActive);
        Assert.Equal(enabled ? 6f : 0f, Combo.Bullets);
        Assert.Equal(enabled ? 1f : 0f, BarAlpha);
        Assert.Equal(enabled ? "6/342" : "0/342", Bar.progressText!.Value);
        Assert.Equal(enabled ? 6f / 342f : 0f, Bar.fillImage!.FillAmount, 5);
        // While switched off the meter does not even announce an unchanged fill.
        if (!enabled) Assert.Empty(_fills);
    }

    [Fact]
    public void The_bar_pops_its_level_and_the_docks_burn_for_2_s_then_fade_out()
    {
        Running();
        var fire = DockManager.Instance!.BlasterDocks[0].GetComponent<BlasterDockComboFeedback>()!;
        Assert.Equal(ComboConfigSO.Instance.maxLevel, fire.levelRoots.Length);
        Assert.All(fire.levelRoots, root => Assert.False(root.ActiveSelf));

        Fire(342);
        Host.StepSeconds(0.15f);

        Assert.Equal("x1", Bar.comboText!.Value);
        // The level text is caught in the middle of its pop; by 0.35 s after the level-up it is
        // back to its normal size.
        Assert.True(Bar.comboTextRect!.LocalScale.X > 1.1f, $"the level text stands at {Bar.comboTextRect.LocalScale.X}");
        // The fire's index is one below the combo level, and -1 stands for no fire.
        Assert.Equal(0, fire.ActiveIndex);
        Assert.True(fire.levelRoots[0].ActiveSelf);
        Assert.True(fire.levelRoots[0].GetComponentInChildren<ParticleSystem>()!.IsEmitting);
        Host.StepSeconds(0.2f);
        Assert.Equal(1f, Bar.comboTextRect.LocalScale.X, 4);

        Fire(684);
        Host.Step();
        // The next level's fire takes over at once instead of burning beside the first.
        Assert.Equal(1, fire.ActiveIndex);
        Assert.False(fire.levelRoots[0].ActiveSelf);
        Assert.True(fire.levelRoots[1].ActiveSelf);

        Host.StepSeconds(2f);
        Assert.Equal(-1, fire.ActiveIndex);
        // The root stays on although the fire is over: emission has stopped, but particles already
        // in the air need time to die out. Switching it off now would cut them short.
        Assert.True(fire.levelRoots[1].ActiveSelf);
        Assert.All(fire.levelRoots[1].GetComponentsInChildren<ParticleSystem>(), p => Assert.False(p.IsEmitting));
        Host.StepSeconds(1f);
        Assert.False(fire.levelRoots[1].ActiveSelf);
    }

    [Fact]
    public void A_failed_level_stops_the_meter_and_the_fire_the_next_screen_runs_it_again_and_the_next_level_resets_it()
    {
        Running();
        var fire = DockManager.Instance!.BlasterDocks[0].GetComponent<BlasterDockComboFeedback>()!;
        // 342 shots reach level 1 and 10 stay in the meter, a remainder that shows whether the
        // later steps keep or clear it.
        Fire(342 + 10);
        Host.Step();
        var changes = new List<bool>();
        Host.RunOnMainThread(() => EventManager.OnComboActiveChanged += changes.Add);

        Host.RunOnMainThread(() => EventManager.OnLevelFailed.Raise());
        Fire(50);
        Host.Step();

        Assert.Equal([false], changes);
        Assert.False(Combo.IsActive);
        Assert.Equal(0f, BarAlpha);
        // The 50 shots fired after the failure are not counted, and the meter is paused rather
        // than cleared.
        Assert.Equal(10f, Combo.Bullets);
        Assert.Equal(-1, fire.ActiveIndex);

        Host.RunOnMainThread(() => EventManager.OnMainCanvasChangeHalfway.Raise(MainCanvasType.InGameCore, false));
        Host.Step();
        Assert.Equal([false, true], changes);
        // Level 1 was kept through the pause, so its fire comes back without a new level-up.
        Assert.Equal(0, fire.ActiveIndex);
        Assert.Equal(1f, BarAlpha);

        Host.RunOnMainThread(() => EventManager.OnNextLevel.Raise());
        Assert.Equal([0], _resets);
        Assert.Equal(0, Combo.Level);
        Assert.Equal(0f, Combo.Bullets);
    }

    [Fact]
    public void The_tuning_label_spells_out_the_thresholds()
    {
        var text = "";
        Host.RunOnMainThread(() =>
        {
            var preview = new GameObject("Preview").AddComponent<ComboThresholdPreview>();
            preview.label = preview.GameObject.AddComponent<Text>();
            // With the window at 2 s the base is 4 * 28.5 * 2 = 228, and the following levels take
            // two, three and four times that.
            ComboConfigSO.Instance.referenceWindowSeconds = 2f;
        });
        // The label writes its text during a frame, so it can be read only after this step.
        Host.Step();
        Host.RunOnMainThread(() => text = SceneManager.FindObjectsOfType<ComboThresholdPreview>().Single().label!.Value);

        Assert.Equal("<pos=0>Blasters<pos=240>Firerate<pos=490>Window<pos=700>= Base\n<pos=0>4<pos=240>28.5<pos=490>2<pos=700>= 228\nx1: 228   x2: 456   x3: 684   x4: 912", text);
    }

    /// <summary>
    /// Bad values go back by group. A negative drain resets the drain but keeps the file's top
    /// level of 1, while levels out of order bring the top level back to 3. The default threshold
    /// of 342 is 4 * 28.5 * 3, and the first row's 2 s window makes it 228. A value of the wrong
    /// type leaves the defaults in place throughout.
    /// </summary>
    public static TheoryData<string, string?, int, int, float> SettingsFiles => new()
    {
        // the settings file → the error it logs (none), then the settings in use: threshold at level 0, top level, drain at level 0
        { """{"comboEnabled": true, "maxLevel": 2, "referenceWindowSeconds": 2}""", null, 228, 2, 50f },
        { """{"referenceBlasterCount": 0}""", "ComboConfigSO: the threshold factors must be positive; the defaults are used.", 342, 3, 50f },
        { """{"startingLevel": 4, "maxLevel": 2}""", "ComboConfigSO: levels 4 to 2 are out of order; the defaults are used.", 342, 3, 50f },
        { """{"drainPerSecond": -5, "maxLevel": 1}""", "ComboConfigSO: drains and times must not be negative; the defaults are used.", 342, 1, 50f },
        { """{"drainPerSecond": "fast"}""", "could not be read, the defaults stay", 342, 3, 50f },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void A_settings_file_tunes_the_meter_and_values_that_would_break_it_go_back_to_their_defaults_with_an_error(string json, string? error, int threshold, int maxLevel, float drain)
    {
        // A fresh name for each case, so runs side by side do not read each other's settings.
        var folder = Path.Combine(Path.GetTempPath(), "vv-combo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "settings"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "settings", "ComboConfigSO.json"), json);
            // A second game, started with the folder as its content root. The file must be written
            // before this line. The game is disposed at the end of the try block, before the
            // folder is deleted.
            using var game = new GameFixture(new GameBootOptions { ContentRoot = folder });
            var config = ComboConfigSO.Instance;
            game.Host.Step();

            Assert.Equal(threshold, config.GetRoundedThreshold(0));
            Assert.Equal(maxLevel, config.maxLevel);
            Assert.Equal(drain, config.GetDrainRate(0));
            Assert.Equal(0, ComboController.Instance!.Level);
            // Only errors that mention the combo count, so others logged at start-up do not upset
            // the row that expects none.
            var errors = game.AllLogged.Where(e => e.Level == LogLevel.Error && e.Message.Contains("Combo", StringComparison.Ordinal)).ToList();
            if (error is null) Assert.Empty(errors);
            else Assert.Contains(errors, e => e.Message.Contains(error, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private void Load(SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));
}
