/*
 * Drives the booster buttons on a headless game and checks their layout, tap rules, stock display,
 * locks and unlock animation. Each test loads a level through Play, which also sets the level
 * number that decides whether a button is locked. It then changes state by setting stocks, raising
 * events or feeding taps, and steps the host so that animations and timers run before the asserts.
 * The bar, its buttons, the overlay and the stock counts come from the static BoosterKit helpers,
 * the docks from their manager's singleton.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;
using static VoxelVolley.Game.Tests.Play.Boosters.BoosterKit;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>The booster bar's buttons on the headless game with the shipped booster list (unlocks at 5, 7, 9, 11, 13).</summary>
[CasesApart]
public sealed class BoosterBarTests : GameFixture
{
    /// <summary>
    /// Looked up on each use, so it follows whichever manager instance is current.
    /// </summary>
    private static DockManager Docks => DockManager.Instance!;

    private static PlaceableManager Queue => PlaceableManager.Instance!;

    /// <summary>A level of three docks over a board of red voxels, its queue of red blasters, at level <paramref name="number"/>.</summary>
    private void Play(int number, int columns = 3)
    {
        // Set before the load, so the number is already in place when the buttons react to the new
        // level.
        LevelManager.LevelNumber.Value = number;
        // Queue(...) with arguments is a method here, not the property above: a property of this
        // type cannot be invoked. Each column gets four red blasters.
        var level = WithBoard(Queue(3, Enumerable.Range(0, columns).Select(_ => new[] { Blaster(), Blaster(), Blaster(), Blaster() }).ToArray()), (ColorType.Red, 40));
        PlayKit.LoadExternally(Host, level);
        // Lets the level's start finish. The won-level test relies on this, as it expects a usable
        // magnet directly after Play.
        Host.StepSeconds(1.2f);
    }

    /// <summary>
    /// Docks the front blaster of columns 0, 1, 2 and round again, so the level needs three
    /// columns. A refused placement fails the test here rather than at a later, less clear assert.
    /// </summary>
    private void DockFront(int count)
    {
        for (var i = 0; i < count; i++) Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(PlayKit.FrontOf(i % 3)!)));
        Host.StepSeconds(0.6f);
    }

    [Fact]
    public void The_bar_has_a_button_per_record_in_order_spaced_by_the_count_table()
    {
        // Comparing the sequences checks count and order together: a missing, extra or swapped
        // button fails. The five shipped records give a spacing of 0; two buttons would give -710.
        var records = SoHolder.Instance!.BoosterSo!.boosterData;
        Assert.Equal(records.Select(r => r.boosterType), Bar.generatedBoosters.Select(b => b.Data!.boosterType));
        Assert.Equal(BoosterGenerator.SpacingFor(records.Count), Bar.horizontalLayoutGroup!.Spacing);
        Assert.Equal([0f, -710f, -350f, -230f, 0f, 0f], new[] { 1, 2, 3, 4, 5, 6 }.Select(BoosterGenerator.SpacingFor));
        // Rects are only right once the layout has been rebuilt, so this must come before they are
        // read.
        Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var centres = Bar.generatedBoosters.Select(b => RectTransformUtility.ScreenRect((RectTransform)b.button!.Transform, null)).ToList();
        // Compares each left edge with the right edge of the button before it; buttons that just
        // touch pass.
        for (var i = 1; i < centres.Count; i++) Assert.True(centres[i].X >= centres[i - 1].X + centres[i - 1].Width, $"button {i} overlaps the one before it");
    }

    /// <summary>
    /// Levels are offsets from the unlock level, so the rows still hold if the shipped numbers
    /// move: Booster3 unlocks at 9, so offset 0 plays level 9. The dock state is a list of words
    /// applied in turn: "one ghosts-full" docks one blaster, then fills the ghost docks, which
    /// leaves the bounce nowhere to lift it.
    /// </summary>
    public static TheoryData<CurrencyType, int, string, bool> Interactability => new()
    {
        // booster, level minus its unlock level, dock row state → can be tapped
        { CurrencyType.Booster1, 0, "empty", true },
        { CurrencyType.Booster1, -1, "empty", false },
        { CurrencyType.Booster1, 0, "full", false },
        { CurrencyType.Booster2, 0, "full", true },
        { CurrencyType.Booster2, -1, "full", false },
        { CurrencyType.Booster3, 0, "empty", false },
        { CurrencyType.Booster3, 0, "one", true },
        { CurrencyType.Booster3, 0, "one ghosts-full", false },
        { CurrencyType.Booster4, 0, "full", true },
        { CurrencyType.Booster5, 0, "empty", true },
        { CurrencyType.Booster5, 0, "extra-used", false },
        { CurrencyType.Booster5, 4, "one", true },
    };

    /// <summary>
    /// Separates two things the button shows: whether it can be tapped, which depends on level and
    /// docks, and which contents it displays, which depends on level and stock. Booster1 at its
    /// unlock level with a full row is grey, yet still shows its payment contents.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interactability))]
    public void A_button_can_be_tapped_by_its_kinds_rule_from_its_unlock_level_on(CurrencyType type, int levelOffset, string docks, bool interactable)
    {
        var unlock = SoHolder.Instance!.BoosterSo!.boosterData.Single(r => r.boosterType == type).unlockLevel;
        // With no stock, every unlocked row must show the payment contents asserted below.
        CurrencyManager.Instance!.GetCurrency(type).Value = 0;
        Play(unlock + levelOffset);
        // "empty" has no case and leaves the row as the level loaded it.
        foreach (var state in docks.Split(' '))
        {
            switch (state)
            {
                case "full": DockFront(3); break;
                case "one": DockFront(1); break;
                case "ghosts-full":
                    Host.RunOnMainThread(() =>
                    {
                        // Bare controllers are enough to occupy the ghost docks; no blaster has to
                        // be moved there.
                        foreach (var ghost in Docks.ghostDocks) ghost.Fill(new GameObject("ghost").AddComponent<BlasterController>());
                    });
                    break;
                case "extra-used": Host.RunOnMainThread(Docks.AddExtraSlot); break;
            }
        }

        // Refreshed by hand, so the result rests on the dock state and not on which event would
        // have triggered a refresh.
        Host.RunOnMainThread(() => Button(type).RefreshButtonInteractibility());

        var button = Button(type);
        Assert.Equal(interactable, button.IsInteractable);
        // A null material means the image is drawn in colour, so a grey button must have a
        // material on each listed image.
        Assert.All(button.grayscaleMatImages, image => Assert.Equal(interactable, image.Material is null));
        Assert.Equal(levelOffset < 0, button.contentsWhenLocked!.ActiveSelf);
        Assert.Equal(levelOffset >= 0, button.contentsWhenPaymentNeeded!.ActiveSelf);
        Assert.Equal(levelOffset < 0 ? Booster.LockedIconScale : 1f, button.icon!.Transform.LocalScale.X);
    }

    /// <summary>
    /// Follows one booster through purchase request, start, cancel and real use. The stock stays at
    /// 2 through start and cancel and drops to 1 only once the shuffle has run its full length.
    /// </summary>
    [Fact]
    public void Without_stock_a_tap_asks_for_the_purchase_and_with_stock_it_starts_the_booster_whose_use_alone_takes_the_unit()
    {
        // Level 14 is past the last unlock at 13, so no button is locked.
        Play(14);
        var requested = new List<CurrencyType>();
        var started = new List<CurrencyType>();
        EventManager.OnBoosterPurchaseRequested += data => requested.Add(data.boosterType);
        EventManager.OnBoosterStarted += started.Add;
        CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster2).Value = 0;
        Host.StepSeconds(0.5f);
        TapButton(Host, CurrencyType.Booster2);

        Assert.Equal([CurrencyType.Booster2], requested);
        Assert.Empty(started);
        Assert.Equal("0", Button(CurrencyType.Booster2).remainingUsagesText!.Value);

        // The purchase popup opened by the first tap has to be closed before the bar is tapped
        // again.
        Host.RunOnMainThread(() => UiHide());
        Host.StepSeconds(0.5f);
        CurrencyManager.Instance.GetCurrency(CurrencyType.Booster2).Value = 2;
        Assert.Equal("2", Button(CurrencyType.Booster2).remainingUsagesText!.Value);
        Assert.True(Button(CurrencyType.Booster2).contentsWhenPaymentNotNeeded!.ActiveSelf);
        TapButton(Host, CurrencyType.Booster2);
        Assert.Equal([CurrencyType.Booster2], started);
        Assert.Equal(2, Stock(CurrencyType.Booster2));
        PlayKit.Tap(Host, (RectTransform)Overlay.cancelButton!.Transform);
        Assert.Equal(2, Stock(CurrencyType.Booster2));
        Assert.False(ShuffleBoosterController.IsActive);

        TapButton(Host, CurrencyType.Booster2);
        PlayKit.Tap(Host, (RectTransform)Overlay.shuffleButton!.Transform);
        Host.StepSeconds(MagicWand3DController.ShuffleLength + 0.1f);
        Assert.Equal(1, Stock(CurrencyType.Booster2));
    }

    /// <summary>
    /// Guards against the release of the starting click being taken as a tap on the fresh overlay,
    /// which would cancel the booster at once.
    /// </summary>
    [Fact]
    public void A_click_whose_press_and_release_come_in_one_frame_starts_the_magnet_and_its_overlay_stays_up()
    {
        Play(14);
        Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var rect = RectTransformUtility.ScreenRect((RectTransform)Button(CurrencyType.Booster1).button!.Transform, null);
        var pointer = Host.Runtime.GetService<PointerInput>();
        var point = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);

        // Both states are fed with no step between them, so one frame sees the press and the
        // release.
        pointer.Feed(point, pressed: true);
        pointer.Feed(point, pressed: false);
        Host.Step(3);

        Assert.True(MagnetBoosterController.IsActive);
        Assert.True(Overlay.IsShown);
    }

    private static void UiHide() => VoxelVolley.Game.App.Shell.UIManager.Instance!.BoosterPurchasePopup!.Hide();

    /// <summary>
    /// Checks the win lock 0.1 s before and 0.1 s after its end, so a changed duration constant is
    /// followed without editing the test.
    /// </summary>
    [Fact]
    public void A_won_level_locks_the_buttons_for_two_seconds_and_a_new_level_until_its_start_spin_ends()
    {
        Play(14);
        var magnet = Button(CurrencyType.Booster1);
        Assert.True(magnet.IsInteractable);

        Host.RunOnMainThread(() => EventManager.OnLevelSucceeded.Raise());
        Assert.False(magnet.IsInteractable);
        Host.StepSeconds(Booster.LockAfterWinDuration - 0.1f);
        Assert.False(magnet.IsInteractable);
        Host.StepSeconds(0.2f);
        Assert.True(magnet.IsInteractable);

        Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(LevelManager.Instance.CurrentLevel));
        Assert.False(magnet.IsInteractable);
        // The host is not stepped between the lock and this call, so the call ends the lock, not a
        // timer.
        Host.RunOnMainThread(() => ObjectManager.Instance!.OnLevelLoadedExternally());
        Assert.True(magnet.IsInteractable);
    }

    [Fact]
    public void Refreshing_the_bar_twice_follows_each_stock_once_and_the_fifth_button_leaves_the_bar_while_the_placeholder_stands()
    {
        Play(14);
        Host.RunOnMainThread(() =>
        {
            Bar.RefreshAllBoosters();
            Bar.RefreshAllBoosters();
        });
        var button = Button(CurrencyType.Booster2);
        var stock = CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster2);
        // A field-like event keeps its handlers in a private field of the same name; reflection
        // reads it to count subscriptions.
        var handlers = (Delegate?)typeof(ObservableValue<long>).GetField(nameof(ObservableValue<long>.OnValueChanged), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(stock);
        // Counts only handlers whose target is this button, as others may follow the same stock. A
        // handler written as a lambda that captures locals would have another target and not be
        // found.
        Assert.Single(handlers!.GetInvocationList(), d => ReferenceEquals(d.Target, button));
        stock.Value = 7;
        Assert.Equal("7", button.remainingUsagesText!.Value);

        Assert.True(Button(CurrencyType.Booster5).IsShownInBar);
        Host.RunOnMainThread(() => Button(CurrencyType.Booster5).SetShownInBar(false));
        var fifth = Button(CurrencyType.Booster5);
        // Hidden means three things here: not drawn, not tappable and taking no space in the
        // layout.
        Assert.Equal(0f, fifth.canvasGroup!.Alpha);
        Assert.False(fifth.canvasGroup.BlocksRaycasts);
        Assert.True(fifth.layoutElement!.IgnoreLayout);

        // The fifth button has just left the layout, so the others may have moved; rebuild before
        // comparing positions.
        Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var rect = RectTransformUtility.ScreenRect(button.icon!.RectTransform, null);
        Assert.True(rect.Contains(button.IconScreenPosition), $"{button.IconScreenPosition} is not on the icon at {rect}");
    }

    [Fact]
    public void On_its_unlock_level_a_button_opens_its_lock_with_the_game_paused_and_input_blocked()
    {
        // Level 7 is exactly Booster2's unlock level, while Booster1 unlocked at 5 and must not
        // animate.
        Play(7);
        var wand = Button(CurrencyType.Booster2);
        Host.RunOnMainThread(() => EventManager.OnBoosterUnlockAnimationRequested.Raise());

        Assert.True(LevelStateManager.Instance!.IsPaused);
        Assert.True(VoxelVolley.Game.App.Shell.UIInputBlocker.Instance.IsInputBlocked);
        // The lock is shown again for the animation, although a button at its unlock level
        // normally shows its unlocked contents.
        Assert.True(wand.contentsWhenLocked!.ActiveSelf);
        Assert.False(Button(CurrencyType.Booster1).IsUnlockAnimating);
        // The steps add up: 0.1 s into the opening, then 0.1 s past its end, then 0.2 s past the
        // end of the icon's scaling. Changing one margin shifts the later checks too.
        Host.StepSeconds(Booster.UnlockStartDelay + 0.1f);
        Assert.True(wand.unlockAnimator!.GetCurrentAnimatorStateInfo(0).IsName(Booster.UnlockState));
        Host.StepSeconds(Booster.UnlockOpenDuration);
        Assert.False(wand.contentsWhenLocked.ActiveSelf);
        Host.StepSeconds(Booster.IconUnlockScaleDuration + 0.1f);
        Assert.Equal(1f, wand.icon!.Transform.LocalScale.X, 3);
        Assert.False(wand.IsUnlockAnimating);
        Assert.False(LevelStateManager.Instance.IsPaused);
        Assert.False(VoxelVolley.Game.App.Shell.UIInputBlocker.Instance.IsInputBlocked);
    }
}
