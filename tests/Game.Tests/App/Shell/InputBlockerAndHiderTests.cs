/*
 * Checks two parts of the shared UI: the blocker that stops input while somebody asks for it, and
 * the hiders that slide HUD and home pieces in and out. Most tests are driven by short scripts: a
 * string is split at its spaces, each word becomes a call or a raised event, and only the state
 * after the last word is compared. Hider looks a piece up among the registered instances, so the
 * canvas and level have to be set up before the script runs.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shell;

[LongRunning]
[CasesApart]
public class InputBlockerAndHiderTests : GameFixture
{
    private static UIInputBlocker Blocker => UIInputBlocker.Instance;

    /// <summary>
    /// Requests are held per requester and not counted: "+a +a -a" ends unblocked after a single
    /// release. A release from someone who holds no request changes nothing, so "+a -b" stays
    /// blocked.
    /// </summary>
    [Theory]
    [InlineData("+a", true)]
    [InlineData("+a +b -a", true)]
    [InlineData("+a +b -a -b", false)]
    [InlineData("+a +a -a", false)]
    [InlineData("-a", false)]
    [InlineData("+a -b", true)]
    public void Input_stays_blocked_while_any_requester_remains(string script, bool blocked)
    {
        // One object per name, reused for the whole script, because the blocker tells requesters
        // apart by the object passed in.
        var owners = new Dictionary<string, object> { ["a"] = new(), ["b"] = new() };
        // The sign gives the argument: "+" passes false, input not allowed, and "-" passes true.
        // The rest of the word names the owner.
        foreach (var step in script.Split(' ')) Blocker.TrySetInputAllowed(step[0] == '-', owners[step[1..]]);
        Assert.Equal(blocked, Blocker.IsInputBlocked);
    }

    [Fact]
    public void The_blocker_is_a_full_screen_hit_target_above_all_ui()
    {
        // The block lasts as long as the braces; leaving them disposes the scope, which the last
        // assertion relies on.
        using (Blocker.BlockInputWithinScope())
        {
            // Brings the canvases up to date before the raycast, since no frame has run since the
            // blocker appeared.
            Canvas.ForceUpdateCanvases();
            var hits = new List<RaycastResult>();
            // A point near a corner, to show that the blocker covers more than the middle. The
            // first hit is the topmost one.
            EventSystem.Current.RaycastAll(new Vector2(10f, 10f), hits);
            Assert.Equal("InputBlocker", hits[0].GameObject!.Name);
        }

        Assert.False(Blocker.IsInputBlocked);
    }

    /// <summary>
    /// First throws when no registered hider has this type, and a deactivated hider is no longer
    /// registered.
    /// </summary>
    private static UiElementHider Hider(UIType type) => UiElementHider.Instances.First(hider => hider.UiType == type);

    /// <summary>
    /// After the script come the expected states of the settings gear and the booster bar. An
    /// ending event need not restore both: "tutorial-on tutorial-off" brings back only the gear.
    /// Nor does any event undo any other: after "banner-off" a used booster leaves the bar hidden,
    /// and only "banner-on" returns it. Starting Booster5 hides neither piece.
    /// </summary>
    public static TheoryData<string, bool, bool> Reactions => new()
    {
        { "booster-started", false, false },
        { "booster5-started", true, true },
        { "booster-started booster-used", true, true },
        { "booster-started booster-cancelled", true, true },
        { "tutorial-on", false, false },
        { "tutorial-on tutorial-off", true, false },
        { "banner-off", true, false },
        { "banner-off booster-used", true, false },
        { "banner-off banner-on", true, true },
        { "delivery-on", false, false },
        { "delivery-on delivery-off", true, true },
        { "helper-on", false, true },
        { "helper-on helper-off", true, true },
        { "helper-on objective", false, true },
        { "settings-opened", true, true },
    };

    // What the settings gear and the booster bar of the level canvas do, event by event.
    [Theory]
    [MemberData(nameof(Reactions))]
    public void Hud_pieces_react_to_the_game(string script, bool settingsShown, bool boostersShown)
    {
        // On a level past the first booster's unlock, whose bar shows once the objective's intro is over.
        LevelManager.LevelNumber.Value = 5;
        EventManager.OnObjectiveAnimationFinished.Raise();
        foreach (var step in script.Split(' '))
        {
            // A word without a case does nothing, so a new word in the table needs its case here.
            switch (step)
            {
                case "booster-started": EventManager.OnBoosterStarted.Raise(CurrencyType.Booster1); break;
                case "booster5-started": EventManager.OnBoosterStarted.Raise(CurrencyType.Booster5); break;
                case "booster-used": EventManager.OnBoosterUsed.Raise(CurrencyType.Booster1); break;
                case "booster-cancelled": EventManager.OnBoosterCancelled.Raise(CurrencyType.Booster1); break;
                case "tutorial-on": EventManager.OnLevel1TutorialActivated.Raise(true); break;
                case "tutorial-off": EventManager.OnLevel1TutorialActivated.Raise(false); break;
                case "banner-off": EventManager.OnBoosterBannerVisibilityActivated.Raise(false); break;
                case "banner-on": EventManager.OnBoosterBannerVisibilityActivated.Raise(true); break;
                case "delivery-on": EventManager.OnDailyDeliveryActivated.Raise(true); break;
                case "delivery-off": EventManager.OnDailyDeliveryActivated.Raise(false); break;
                case "helper-on": EventManager.OnComplementaryBoosterStateActivated.Raise(true, false); break;
                case "helper-off": EventManager.OnComplementaryBoosterStateActivated.Raise(false, false); break;
                case "objective": EventManager.OnObjectiveAnimationFinished.Raise(); break;
                case "settings-opened": EventManager.OnSettingsPopupOpened.Raise(); break;
            }
        }

        Assert.Equal(settingsShown, Hider(UIType.Settings).IsShown);
        Assert.Equal(boostersShown, Hider(UIType.Booster).IsShown);
    }

    /// <summary>
    /// Once the pre-level popup has been shown, neither the offer event nor opening the home page
    /// brings the two pieces back, even when the shop was open before.
    /// </summary>
    public static TheoryData<string, bool, bool> HomeReactions => new()
    {
        // On the home canvas: the coin pill and the bottom bar, step by step.
        { "offers-off", false, false },
        { "offers-off offers-on", true, true },
        { "prelevel offers-on", false, false },
        { "prelevel home", false, false },
        { "shop", true, true },
        { "shop home", true, true },
        { "shop prelevel home", false, false },
    };

    [Theory]
    [MemberData(nameof(HomeReactions))]
    public void Home_pieces_follow_the_pages_the_offer_buttons_and_the_pre_level_popup(string script, bool coinShown, bool barShown)
    {
        // The pieces have to be on the home canvas before the script runs, because the pages and
        // the popup belong to it.
        UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, false);
        // Sets the shop's unlock to level 1, so that the script can open that page without any
        // progress in the game.
        UIManager.Instance.PageButtons.Single(b => b.PageButtonType == PageButtonType.Shop).UnlockedLevel = 1;
        var preLevel = UIManager.Instance.LevelStartBoosterPopup!;
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "offers-off": EventManager.OnBaseOfferButtonsActivationRequested.Raise(false); break;
                case "offers-on": EventManager.OnBaseOfferButtonsActivationRequested.Raise(true); break;
                case "prelevel": preLevel.ShowPreLevelMenuPopup(); break;
                case "shop": UIManager.Instance.OpenPage(PageButtonType.Shop); break;
                case "home": UIManager.Instance.OpenPage(PageButtonType.Home); break;
            }
        }

        Assert.Equal(coinShown, Hider(UIType.Coin).IsShown);
        Assert.Equal(barShown, Hider(UIType.BottomMenuBar).IsShown);
    }

    [Fact]
    public void A_slide_takes_half_a_second_to_the_hidden_place_of_the_current_canvas()
    {
        var settings = Hider(UIType.Settings);
        var target = (RectTransform)settings.Transform;
        // Shown and hidden places are stored per canvas, so the entry has to be the one of the
        // canvas in use.
        var entry = settings.UiObjectAnchorDatas.Single(e => e.uiStates == MainCanvasType.InGameCore);
        // Lets an opening slide finish, so that the measured one starts from the shown place.
        Host.Step(40);
        Assert.Equal(entry.shownPosition, target.AnchoredPosition);
        settings.Hide();
        Host.Step(15);
        Assert.NotEqual(entry.hiddenPosition, target.AnchoredPosition);
        // With the 15 steps before, this makes 31, which at 60 steps a second is one more than
        // half a second. The check after 15 shows that the piece did not simply jump.
        Host.Step(16);
        Assert.Equal(entry.hiddenPosition, target.AnchoredPosition);
    }

    [Fact]
    public void Every_enabled_hider_is_registered_and_set_all_reaches_them()
    {
        // Also proves that the list is not empty, since Assert.All would pass on an empty one.
        Assert.Contains(UiElementHider.Instances, hider => hider.UiType == UIType.Coin);
        UiElementHider.SetAllVisibility(false);
        Assert.All(UiElementHider.Instances, hider => Assert.False(hider.IsShown));
        // Fetched before it is switched off, because the lookup goes through the same list that it
        // then leaves.
        var coin = Hider(UIType.Coin);
        coin.GameObject.SetActive(false);
        Assert.DoesNotContain(coin, UiElementHider.Instances);
    }
}
