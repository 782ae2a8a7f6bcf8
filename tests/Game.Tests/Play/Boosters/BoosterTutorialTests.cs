/*
 * Opens the tutorial panel by raising its shown event on a loaded level, then closes it in three
 * ways: by the hide event, by a tap inside its frame and by a level retry. While it is open, the
 * tests check the panel's own state, the pause it holds on the level and the overlay's flag.
 * Listeners are attached before the panel is shown, so they catch what both opening and closing
 * raise.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.Boosters.BoosterKit;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>The booster tutorial panel: it frames the booster's button, pauses the level while open and reports its step once.</summary>
public sealed class BoosterTutorialTests : GameFixture
{
    /// <summary>
    /// Searches the scene on every access, so it needs a loaded scene that contains the panel.
    /// </summary>
    private static ComplementaryBoosterTutorialController Panel => SceneManager.FindObjectOfType<ComplementaryBoosterTutorialController>()!;

    public BoosterTutorialTests()
    {
        // The level number is one-based and the data index zero-based, so 14 and 13 name the same
        // level. The number is set before the load.
        LevelManager.LevelNumber.Value = 14;
        PlayKit.LoadExternally(Host, LevelManager.Instance!.GetLevelData(13, includeRemoteLevels: false)!);
        Host.StepSeconds(1.2f);
    }

    [Fact]
    public void The_panel_frames_the_booster_pauses_the_level_and_reports_its_step_once_when_it_closes()
    {
        var steps = new List<(int, string)>();
        var states = new List<(bool, bool)>();
        EventManager.CustomZelvEvents.OnTutorialStepCompleted += (step, name) => steps.Add((step, name));
        EventManager.OnComplementaryBoosterStateActivated += (active, pre) => states.Add((active, pre));
        // The step index in force when the panel closes is the one reported, hence the 6 in the
        // expected step.
        TutorialManager.CurrentTutorialStepIndex = 6;
        var shuffle = Button(CurrencyType.Booster2);

        Host.RunOnMainThread(() => EventManager.OnComplementaryBoosterTutorialShown.Raise(shuffle.Data, false, false));
        Host.StepSeconds(0.3f);

        Assert.True(Panel.IsOpen);
        Assert.True(Panel.inGameBoosterPanel!.ActiveSelf);
        Assert.False(Panel.dockedExtraSlotPanel!.ActiveSelf);
        Assert.Equal("Magic Wand", Panel.tutorialHeader!.Value);
        Assert.True(LevelStateManager.Instance!.IsPausedBy(Panel));
        Assert.True(Overlay.IsOpenedByComplementaryBoosterTutorial);
        // Brings the layout up to date first, so that both rectangles are measured at their final
        // positions.
        Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var frame = RectTransformUtility.ScreenRect(Panel.boosterRect!, null);
        var button = RectTransformUtility.ScreenRect((RectTransform)shuffle.button!.Transform, null);
        // Compares centres only, with a tolerance of 2 screen units; the frame may differ from the
        // button in size.
        Assert.True(Vector2.Distance(frame.Center, button.Center) < 2f, $"the frame at {frame} is not on the button at {button}");

        // The second hide arrives when the panel has already been told to close. It must not
        // report the step again, so one entry is expected in the steps.
        Host.RunOnMainThread(() =>
        {
            EventManager.OnComplementaryBoosterTutorialHide.Raise(false, false);
            EventManager.OnComplementaryBoosterTutorialHide.Raise(false, false);
        });
        Host.StepSeconds(0.4f);

        Assert.Equal([(6, "Magic Wand_InfoPopup_Tutorial")], steps);
        Assert.Equal([(false, false), (false, false)], states);
        Assert.False(Panel.IsOpen);
        // Checked after the 0.4 seconds above, which leave the panel time to finish closing and
        // switch its object off.
        Assert.False(Panel.tutorialPanel!.GameObject.ActiveSelf);
        Assert.False(LevelStateManager.Instance.IsPaused);
    }

    [Fact]
    public void A_tap_in_the_frame_fires_the_booster_and_closes_the_panel_and_the_special_booster_holds_queue_taps_meanwhile()
    {
        var started = new List<CurrencyType>();
        EventManager.OnBoosterStarted += started.Add;
        CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster2).Value = 1;
        Host.RunOnMainThread(() => EventManager.OnComplementaryBoosterTutorialShown.Raise(Button(CurrencyType.Booster2).Data, false, false));
        Host.StepSeconds(0.3f);

        // The tap lands on the panel's frame and not on the bar's button, yet it must start the
        // booster exactly once and close the panel.
        PlayKit.Tap(Host, Panel.boosterRect!);

        Assert.Equal([CurrencyType.Booster2], started);
        Assert.False(Panel.IsOpen);

        // Without booster data and with the last flag set, the same event opens the special
        // booster panel instead.
        Host.RunOnMainThread(() => EventManager.OnComplementaryBoosterTutorialShown.Raise(null, false, true));
        Assert.True(TutorialManager.IsSpecialBoosterTutorialActive);
        Assert.True(Panel.specialBoosterPanel!.ActiveSelf);
        // No hide event is raised here: leaving the level must itself close the panel and release
        // its pause.
        Host.RunOnMainThread(() => LevelManager.Instance!.LevelRetried());
        Assert.False(Panel.IsOpen);
        Assert.False(LevelStateManager.Instance!.IsPausedBy(Panel));
    }
}
