/*
 * Drives the star challenge through a running game, and checks its window arithmetic, scroll
 * position and shipped content directly. Tests that need a game build one from a player store,
 * through Game(level) or SeasonPassGames, then change state on the host's main thread and step
 * frames until animations and home screen turns have run. Progress sits in static members of
 * StarChallengePopup and StarChallengeController and in the currency wallet, so a test sets them
 * up first and reads its baseline before the action it measures. Tests about loading write their
 * keys to the store before the game is created. Chain supplies a small coin-only chain where the
 * shipped one would make the sums hard to follow, and Pause stands for the app going to the
 * background and returning.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.StarChallenge;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.LiveOps.SeasonPass;
using VoxelVolley.Game.Tests.Play;
using StarChallengeRow = VoxelVolley.Game.LiveOps.StarChallenge.StarChallenge;

namespace VoxelVolley.Game.Tests.LiveOps.StarChallenge;

/// <summary>
/// The star challenge on the whole game with a stepped clock: stars paid into the chain with their overflow and
/// rewards, the 72-hour window through clock changes, the gates of the remote levels with the grey bar, the jewel
/// heists it switches off, and its popup: rows, focus, the finished chest and the chest preview.
/// </summary>
public sealed class StarChallengeTests
{
    /// <summary>
    /// The content file is read from the test's output directory, so it has to be copied there by
    /// the build for the content test to run.
    /// </summary>
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, StarChallengeContent.FileName + ".json");

    /// <summary>
    /// The coin column shows which challenges were paid, since each pays a different power of ten.
    /// In the fourth row 40 stars start at index 1: 20 complete the second challenge and 8 the
    /// third, paying 10 + 100 = 110 coins, and the last 12 have nowhere to go.
    /// </summary>
    public static TheoryData<string, long, int, int, int, int, long, long> Collections => new()
    {
        // what, stars, collected, index | index, collected, stars left, coins paid (costs 5, 20, 8 paying 1, 10, 100 coins)
        { "10 stars, 3 of 5 paid in: the first completes with 2, the second takes 8", 10, 3, 0, 1, 8, 0, 1 },
        { "exactly the stars needed complete the challenge", 2, 3, 0, 1, 0, 0, 1 },
        { "stars short of the cost are banked in the challenge", 1, 3, 0, 0, 4, 0, 0 },
        { "after the last challenge the leftover stars are dropped", 40, 0, 1, 3, 0, 0, 110 },
        { "with the chain done, stars are dropped at once", 5, 0, 3, 3, 0, 0, 0 },
        { "no stars, nothing happens", 0, 2, 1, 1, 2, 0, 0 },
    };

    /// <summary>
    /// The stored count is first limited to the 72-hour window, then the elapsed seconds come off,
    /// with negative time counted as zero. So 999,999 stored and 60 elapsed leaves the full window
    /// less 60, not 999,939. One second left is still the old window; zero gives null. 80 hours is
    /// 288,000 seconds, more than the 259,200 of a full window.
    /// </summary>
    public static TheoryData<string, int, int, int?> Windows => new()
    {
        // what, seconds since the pair was stored (negative: the clock went back), seconds stored | seconds left (none: a new window)
        { "ten minutes later", 600, StarChallengeController.StarRefillSeconds, StarChallengeController.StarRefillSeconds - 600 },
        { "the clock set back two hours counts as no time", -7200, 100_000, 100_000 },
        { "a stored count above 72 hours is capped", 60, 999_999, StarChallengeController.StarRefillSeconds - 60 },
        { "a negative stored count is a window that has run out", 0, -5, null },
        { "the last second", 99_999, 100_000, 1 },
        { "run out exactly", 100_000, 100_000, null },
        { "80 hours away", 80 * 3600, StarChallengeController.StarRefillSeconds, null },
    };

    /// <summary>
    /// The furthest scroll is content less mask, 2000 − 1200 = 800, which shows the foot of the
    /// list. Indices 0 and 1 stay there; after that each index takes off one row step, so index 3
    /// gives 800 − 2 × 234 = 332. Index 6 would give −370 and stops at 0. Index 7 equals the row
    /// count, the value of a finished chain, and also gives 0. Content shorter than the mask has
    /// nothing to scroll.
    /// </summary>
    public static TheoryData<float, float, float, int, int, float> Focuses => new()
    {
        // content height, mask height, row step, index, rows | content position
        { 2000f, 1200f, 234f, 0, 7, 800f },
        { 2000f, 1200f, 234f, 1, 7, 800f },
        { 2000f, 1200f, 234f, 3, 7, 332f },
        { 2000f, 1200f, 234f, 6, 7, 0f },
        { 2000f, 1200f, 234f, 7, 7, 0f },
        { 1000f, 1200f, 234f, 4, 7, 0f },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void Stars_brought_home_fill_the_chain_in_turn_with_their_overflow_and_rewards(string what, long stars, int collected, int index, int indexAfter, int collectedAfter, long left, long coins)
    {
        // Level 41 is past the unlock at level 40, so the chain is active and can take stars.
        using var game = Game(41);
        var controller = StarChallengeController.Instance!;
        game.Host.RunOnMainThread(() =>
        {
            // The chain, index, banked stars and stars held are all in place before SetTarget
            // runs, and in one main-thread call, so no frame sees half of the setup.
            controller.jewelSoData = [Chain(5, 20, 8)];
            StarChallengePopup.CurrentStarChallengeIndex = index;
            StarChallengeController.CollectedStarAmount = collected;
            CurrencyManager.Instance!.Jewel.Value = stars;
            controller.SetTarget();
        });
        // The wallet is read after the setup and before the collection, so the difference below
        // holds just what the collection paid.
        var wallet = CurrencyManager.Coins.Value;

        game.Host.RunOnMainThread(controller.CollectJewels);
        // Five seconds of frames let the collection play out before its results are read.
        game.Host.StepSeconds(5f);

        // The four results are compared as one tuple, with the row's description as the message,
        // so a failure names its case but does not show which value differed.
        Assert.True((indexAfter, collectedAfter, left, coins) == (StarChallengePopup.CurrentStarChallengeIndex, StarChallengeController.CollectedStarAmount, CurrencyManager.Instance!.Jewel.Value, CurrencyManager.Coins.Value - wallet), what);
        // The stored count must follow the wallet, because a later start of the game takes its
        // stars from it.
        Assert.Equal(left, CurrencyManager.JewelAmountFromPreviousSession.Value);
        Assert.Equal(indexAfter >= 3, StarChallengeController.AreAllChallengesCompleted);
        // With the chain done the index is 3, past the end of the cost array, so this case needs
        // its own branch. The bar then keeps showing the last challenge as full.
        if (indexAfter >= 3) Assert.Equal("8 / 8", controller.sliderProgressTexts[0].Value);
        else Assert.Equal($"{collectedAfter} / {new[] { 5, 20, 8 }[indexAfter]}", controller.sliderProgressTexts[0].Value);
    }

    [Fact]
    public void The_way_home_with_stars_pays_them_in_the_home_screen_s_turn_with_taps_held_and_a_chest_pays_every_reward()
    {
        using var game = Game(41);
        var controller = StarChallengeController.Instance!;
        var chain = controller.JewelSo!;
        // The shipped chain's third challenge (20 stars) is a chest of 150 coins and a shuffle.
        game.Host.RunOnMainThread(() =>
        {
            // 15 of 20 stars are paid in and 9 are held: 5 finish the chest and the other 4 go to
            // the fourth challenge, which gives the (3, 4, 0) checked below.
            StarChallengePopup.CurrentStarChallengeIndex = 2;
            StarChallengeController.CollectedStarAmount = 15;
            CurrencyManager.Instance!.Jewel.Value = 9;
        });
        var (coins, shuffles) = (CurrencyManager.Coins.Value, CurrencyManager.MagicWand.Value);
        var bursts = new List<ParticleTargetPos>();
        // Records the target of each particle burst in the order they start, so the test can check
        // that the stars fly first and the chest's coins and shuffle follow one after the other.
        EventManager.OnMultiImageParticleStart += (_, _, target, _, _) => bursts.Add(target);

        // Returning to the home canvas is what starts the collection here; the test does not call
        // CollectJewels itself.
        game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true));
        game.PassTransition();
        // The start and the end are waited for separately. The checks between them need a frame in
        // which the collection is running, and the frame limits turn a collection that hangs into
        // a failure with its own message.
        Assert.True(game.Host.StepUntil(() => controller.IsCollecting, maxFrames: game.Frames(3f)), "the collection did not start");
        Assert.Equal(MetaScreenType.JewelCollect, HomePageCoordinator.Instance!.Current);
        Assert.True(UIInputBlocker.Instance!.IsInputBlocked);
        Assert.True(game.Host.StepUntil(() => !controller.IsCollecting, maxFrames: game.Frames(10f)), "the collection did not end");

        // Both the input block and the home screen's turn must be given back, or taps would stay
        // dead and later turns would wait behind this one.
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
        Assert.NotEqual(MetaScreenType.JewelCollect, HomePageCoordinator.Instance.Current);
        Assert.Equal((3, 4, 0L), (StarChallengePopup.CurrentStarChallengeIndex, StarChallengeController.CollectedStarAmount, CurrencyManager.Instance!.Jewel.Value));
        Assert.Equal((coins + 150, shuffles + 1), (CurrencyManager.Coins.Value, CurrencyManager.MagicWand.Value));
        Assert.Equal([ParticleTargetPos.StarControllerPos, ParticleTargetPos.CoinPos, ParticleTargetPos.PlayButtonPos], bursts);
        // The bar has moved on to the next challenge, whose single reward shows its info text, a
        // length of time, in place of an amount.
        Assert.Equal(chain.starChallenges[3].rewardSlot.singleReward!.info, controller.targetPrizeAmount[0].Value);
        Assert.Equal("30M", controller.targetPrizeAmount[0].Value);
    }

    [Fact]
    public void Coming_home_with_stars_when_the_chain_is_done_drops_them_without_the_collection()
    {
        using var game = Game(41);
        var length = StarChallengeController.Instance!.JewelSo!.starChallenges.Count;
        game.Host.RunOnMainThread(() =>
        {
            // An index equal to the number of challenges is how a finished chain is stored; valid
            // challenges run from 0 to length − 1.
            StarChallengePopup.CurrentStarChallengeIndex = length;
            CurrencyManager.Instance!.Jewel.Value = 7;
        });
        Assert.True(StarChallengeController.AreAllChallengesCompleted);
        Assert.False(QueueJewelHeists.AreJewelHeistsActive());

        game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true));
        game.PassTransition();
        game.Host.Step(5);
        // The stars are gone within a few frames, with no collection running and no turn left
        // waiting in the coordinator.
        Assert.Equal(0, CurrencyManager.Instance!.Jewel.Value);
        Assert.False(StarChallengeController.Instance.IsCollecting);
        Assert.DoesNotContain(MetaScreenType.JewelCollect, HomePageCoordinator.Instance!.Pending);

        // A new window starts the chain again, and with it the jewel heists.
        game.Host.RunOnMainThread(StarChallengeController.Instance.ResetStarChallenges);
        Assert.False(StarChallengeController.AreAllChallengesCompleted);
        Assert.True(QueueJewelHeists.AreJewelHeistsActive());
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_window_left_counts_real_seconds_between_the_stored_pair_and_now_capped_at_72_hours(string what, int seconds, int stored, int? left)
    {
        // Both times passed to RemainingAfter are UTC, so the difference between them is real
        // elapsed time and no time zone can enter the sum.
        var saved = new DateTime(2026, 3, 28, 23, 30, 0, DateTimeKind.Utc);
        Assert.True(left == StarChallengeController.RemainingAfter(saved, stored, saved.AddSeconds(seconds)), what);
    }

    [Fact]
    public void A_pause_and_resume_across_a_daylight_saving_change_or_a_clock_set_back_keeps_the_window_true()
    {
        // Saved at 00:30 UTC with the zone one hour ahead; the clocks go forward an hour while the app sleeps ten minutes.
        var store = SeasonPassGames.Player(41);
        using var game = SeasonPassGames.Game(store, new DateTime(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc), out var clock);
        // The offset is set before the pause writes the pair, so a date saved in local time would
        // read 1:30 and fail the string check below.
        clock.LocalOffset = TimeSpan.FromHours(1);
        var controller = StarChallengeController.Instance!;
        // The range allows up to five seconds to pass while the game starts.
        Assert.InRange(controller.CachedStarRemainingSecond, StarChallengeController.StarRefillSeconds - 5, StarChallengeController.StarRefillSeconds);

        game.Host.RunOnMainThread(() => Pause(controller, true));
        // The pair is kept in UTC: neither 01:30 nor 02:30 local.
        Assert.Equal("03/29/2026 12:30:00 AM", store.GetString(StarChallengeController.SavedDateKey));
        // The stored count is read back after the pause and used as the baseline, so the seconds
        // spent on starting do not matter.
        var stored = store.GetInt(StarChallengeController.RemainingKey);
        // Local time goes from 1:30 to 2:40, 70 minutes on the wall clock, while 10 minutes really
        // pass. Local arithmetic would take 4,200 seconds off the window; the right answer is 600.
        clock.LocalOffset = TimeSpan.FromHours(2);
        clock.Advance(TimeSpan.FromMinutes(10));
        game.Host.RunOnMainThread(() => Pause(controller, false));
        Assert.Equal(stored - 600, controller.CachedStarRemainingSecond);

        // The clock set back three hours: the window neither grows nor runs out.
        game.Host.RunOnMainThread(() => Pause(controller, true));
        // The second pause writes a new pair, so the baseline must be read again; the earlier one
        // is 600 seconds too high by now.
        stored = store.GetInt(StarChallengeController.RemainingKey);
        clock.Advance(TimeSpan.FromHours(-3));
        game.Host.RunOnMainThread(() => Pause(controller, false));
        Assert.Equal(stored, controller.CachedStarRemainingSecond);
        Assert.Equal(0, StarChallengePopup.CurrentStarChallengeIndex);
    }

    [Fact]
    public void Eighty_hours_away_start_a_new_window_at_the_first_challenge_and_the_stars_held_are_kept()
    {
        var store = SeasonPassGames.Player(41);
        // 80 hours is more than the 200,000 seconds stored below, about 55 and a half hours, so
        // the window has run out by the time the game starts.
        var then = SeasonPassGames.Start.AddHours(-80);
        store.SetInt("CurrentStarChallengeIndex", 4);
        store.SetInt(StarChallengeController.CollectedKey, 11);
        store.SetInt(StarChallengeController.RemainingKey, 200_000);
        store.SetString(StarChallengeController.SavedDateKey, SaveManager.FormatDateTime(then));
        // Stars held but not yet paid in live under a key of their own, so the reset clears the
        // index and the banked 11 but leaves these 6.
        store.SetInt("JewelAmountFromPreviousSession", 6);
        using var game = SeasonPassGames.Game(store);

        Assert.Equal(0, StarChallengePopup.CurrentStarChallengeIndex);
        Assert.Equal(0, StarChallengeController.CollectedStarAmount);
        Assert.InRange(StarChallengeController.Instance!.CachedStarRemainingSecond, StarChallengeController.StarRefillSeconds - 5, StarChallengeController.StarRefillSeconds);
        Assert.Equal(6, CurrencyManager.Instance!.Jewel.Value);
        // A few moments into a 72-hour window less than three full days remain, and the text
        // rounds down to whole hours.
        Assert.Equal("2d 23h", StarChallengeController.Instance.infoTexts[0].Value);
    }

    /// <summary>
    /// The three levels sit around the two thresholds: at 37 the bar is hidden, 38 is the first
    /// level that shows it, still locked, and 40 is the first that unlocks it.
    /// </summary>
    [Theory]
    [InlineData(37, false, false)]
    [InlineData(38, true, false)]
    [InlineData(40, true, true)]
    public void The_remote_levels_show_the_bar_and_unlock_it_and_while_locked_it_is_grey_with_its_level_and_shakes(int level, bool visible, bool active)
    {
        using var game = Game(level);
        var controller = StarChallengeController.Instance!;
        // Visibility is switched on the bar's parent, not on the bar itself, so the check looks at
        // the parent.
        var slot = (RectTransform)controller.starChallengeBar!.Parent!;

        Assert.Equal(visible, controller.IsStarChallengeVisible);
        Assert.Equal(visible, slot.GameObject.ActiveSelf);
        Assert.Equal(active, controller.IsStarChallengeActive);
        Assert.Equal(!active, controller.inactiveFill!.ActiveSelf);
        Assert.Equal(active, controller.target[0].GameObject.ActiveSelf);
        // An active bar has no material of its own on these images, so the shader name is null; a
        // locked one has the greyscale shader on both the plain and the masked images.
        Assert.All(controller.grayscaleMatImages.Concat(controller.grayscaleMaskedMatImages), image => Assert.Equal(active ? null : ShaderNames.Grayscale, image.Material?.ShaderName));
        if (active)
        {
            Assert.Equal("0 / 10", controller.sliderProgressTexts[0].Value);
            return;
        }

        // The unlock level is written even while the bar is hidden, so this holds for 37 as well
        // as 38.
        Assert.Equal("Lv 40", controller.infoTexts[0].Value);
        Assert.Equal(string.Empty, controller.sliderProgressTexts[0].Value);
        Assert.Equal(0f, controller.sliderFills[0].FillAmount);
        // A hidden bar cannot be tapped, so the shake is checked at level 38 alone.
        if (!visible) return;
        game.Host.RunOnMainThread(() => controller.barButton!.Press());
        // The first check falls inside the shake and the second after it: the bar must come back
        // to exactly no rotation, and the press must not open the popup.
        game.Host.StepSeconds(0.2f);
        Assert.NotEqual(Quaternion.Identity, controller.starChallengeBar!.LocalRotation);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(Quaternion.Identity, controller.starChallengeBar.LocalRotation);
        Assert.False(controller.popupController!.IsVisible);
    }

    [Theory]
    [MemberData(nameof(Focuses))]
    public void The_popup_scrolls_to_the_challenge_in_hand_from_the_foot_of_the_list(float content, float mask, float step, int index, int rows, float position)
    {
        Assert.Equal(position, StarChallengePopup.FocusPosition(content, mask, step, index, rows));
    }

    [Fact]
    public void The_popup_lists_the_chain_from_the_foot_ticks_what_is_done_and_a_finished_chest_stays_shut_and_shows_open()
    {
        using var game = Game(41);
        var controller = StarChallengeController.Instance!;
        var popup = controller.popupController!;
        // The index is set before the popup opens, so ticks, glow and scroll position are all
        // expected for the fourth row.
        game.Host.RunOnMainThread(() => StarChallengePopup.CurrentStarChallengeIndex = 3);
        PlayKit.Tap(game.Host, controller.barButton!.RectTransform);
        game.Host.StepSeconds(1.5f);
        Assert.True(popup.IsVisible);

        var rows = popup.createdChallenges;
        Assert.Equal(7, rows.Count);
        // Rows are created in chain order but placed in reverse: the first challenge has the last
        // sibling index, 6, which puts it at the foot of the list.
        Assert.Equal(rows.Select((_, i) => rows.Count - 1 - i), rows.Select(r => r.Transform.GetSiblingIndex()));
        Assert.Equal(["1", "2", "3", "4"], rows.Take(4).Select(r => r.orderText!.Value));
        Assert.Equal([1f, 1f, 1f, 0f], rows.Take(4).Select(r => r.check!.LocalScale.X));
        Assert.True(rows[3].currentStageGlow!.ActiveSelf);
        // The three kinds of row behave differently: a finished chest shows its open picture and
        // takes no press, a chest still ahead can be pressed for its preview, and a single reward
        // has its chest button disabled.
        Assert.False(rows[2].chestButton!.Interactable);
        Assert.Same(SpriteLibrary.Current.Get("winstreak_chest_wood_open"), rows[2].prizeAmountIcon!.Sprite);
        Assert.True(rows[5].chestButton!.Interactable);
        Assert.False(rows[0].chestButton!.Enabled);
        Assert.Equal("100", rows[0].prizeAmountText!.Value);
        Assert.Equal(0f, popup.popup!.AnchoredPosition.Y, 1);
        // One step is a row's height plus the layout's gap, the same distance the focus sum uses
        // to move from one challenge to the next.
        var step = rows[0].Rect.SizeDelta.Y + popup.verticalLayoutGroup!.Spacing;
        Assert.Equal(StarChallengePopup.FocusPosition(popup.DynamicHeight, popup.scrollMask!.Rect.Height, step, 3, 7), popup.contentArea!.AnchoredPosition.Y, 1);

        // The connectors of the two ends reach inwards only, at half their length.
        var middle = rows[3].verticalLine!.SizeDelta.X;
        Assert.Equal(middle / 2f, rows[0].verticalLine!.SizeDelta.X);
        Assert.Equal(middle / 4f, rows[0].verticalLine!.AnchoredPosition.Y);
        Assert.Equal(-middle / 4f, rows[6].verticalLine!.AnchoredPosition.Y);

        // A chain reset clears the ticks; building again makes no second set of rows.
        game.Host.RunOnMainThread(controller.ResetStarChallenges);
        Assert.All(rows, row => Assert.Equal(0f, row.check!.LocalScale.X));
        // Init runs a second time on a popup that already has its rows; without reuse or clearing
        // there would be 14.
        game.Host.RunOnMainThread(() => popup.Init(controller.JewelSo!, null));
        Assert.Equal(7, popup.createdChallenges.Count);
        PlayKit.Tap(game.Host, popup.closeButton!.RectTransform);
        game.Host.StepSeconds(0.8f);
        Assert.False(popup.IsVisible);
    }

    [Fact]
    public void A_chain_of_one_challenge_gives_its_only_row_the_first_row_s_connector()
    {
        using var game = Game(10);
        game.Host.RunOnMainThread(() =>
        {
            // The row is built by hand with a connector alone, so Init has to cope with a view
            // whose other parts are unset.
            var rt = RectTransform.Create("Challenge");
            var line = RectTransform.Create("Connector", rt);
            line.SizeDelta = new Vector2(240f, 22f);
            var view = rt.GameObject.AddComponent<StarChallengeRow>();
            view.verticalLine = line;
            // Index 0 of 1 is both the first row and the last. The first row's rule must win: 240
            // is halved to 120 and moved up by a quarter, 60, where the last row's rule would give
            // −60.
            view.Init(Chain(5).starChallenges[0], 0, null, 1);
            Assert.Equal(new Vector2(120f, 22f), line.SizeDelta);
            Assert.Equal(60f, line.AnchoredPosition.Y);
        });
    }

    [Fact]
    public void The_chest_preview_grows_to_0_8_and_shrinks_from_the_size_it_has_and_a_drag_of_the_list_closes_it()
    {
        using var game = Game(41);
        var controller = StarChallengeController.Instance!;
        var popup = controller.popupController!;
        game.Host.RunOnMainThread(() => popup.Show());
        game.Host.StepSeconds(1f);
        var viewer = popup.GetComponentInChildren<StarChallengeChestViewer>()!;
        var chest = popup.createdChallenges[6];

        game.Host.RunOnMainThread(() => chest.chestButton!.Press());
        game.Host.Step();
        Assert.Equal(4, viewer.spawnedCells.Count);
        // The texts differ by kind of reward: coins show a bare amount, boosters a count with an
        // x, and infinite lives a time.
        Assert.Equal(["400", "x2", "x2", "1H"], viewer.spawnedCells.Select(c => c.rewardAmount!.Value));
        // The panel's scale is sampled after each frame through growth, hold and shrink, since a
        // jump in size lasting a frame or two would be missed by checking the end alone.
        var scales = new List<float>();
        for (var i = 0; i < game.Frames(StarChallengeChestViewer.GrowDuration + viewer.visibleDuration + StarChallengeChestViewer.ShrinkDuration + 0.1f); i++)
        {
            game.Host.Step();
            scales.Add(viewer.panel!.LocalScale.X);
        }

        // This sample lies in the middle of the hold, well away from both animations, so a frame
        // more or less does not change it.
        Assert.Equal(StarChallengeChestViewer.ShownScale, scales[game.Frames(StarChallengeChestViewer.GrowDuration + (viewer.visibleDuration / 2f))], 3);
        // The shrink goes on from 0.8 (with its ease's small wind-up) rather than jumping to full size first.
        var shrink = scales.Skip(game.Frames(StarChallengeChestViewer.GrowDuration + viewer.visibleDuration)).ToList();
        Assert.InRange(shrink[0], StarChallengeChestViewer.ShownScale - 0.05f, StarChallengeChestViewer.ShownScale + 0.05f);
        // A shrink that began from full size would show a scale near 1. The limit of 0.9 leaves
        // room for the ease to rise a little above 0.8 first.
        Assert.All(shrink, scale => Assert.True(scale < 0.9f, $"the preview grew to {scale} as it shrank"));
        Assert.Equal(0f, scales[^1], 3);

        // Open again and drag the list half-way through: it shrinks at once from where it stands.
        game.Host.RunOnMainThread(() => chest.chestButton!.Press());
        game.Host.StepSeconds(0.5f);
        var shown = viewer.panel!.LocalScale.X;
        // The layout is brought up to date before the mask's screen rectangle is read, so the drag
        // starts inside the list.
        game.Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var area = RectTransformUtility.ScreenRect(popup.scrollMask!, null);
        var pointer = game.Host.Runtime.GetService<PointerInput>();
        var from = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        pointer.Feed(from, pressed: true);
        // The finger moves 30 units a frame, with a frame stepped between positions, so the input
        // sees a press followed by a growing drag and not a single jump.
        for (var i = 1; i <= 6; i++)
        {
            game.Host.Step();
            pointer.Feed(from + new Vector2(0f, 30f * i), pressed: true);
        }

        pointer.Feed(from + new Vector2(0f, 200f), pressed: false);
        game.Host.Step();
        // Left alone the preview would still be holding for a second.
        Assert.Equal(StarChallengeChestViewer.ShownScale, shown, 3);
        // The wait covers the shrink and a small margin only, so the panel can have reached zero
        // only if the drag closed it.
        game.Host.StepSeconds(StarChallengeChestViewer.ShrinkDuration + 0.05f);
        Assert.Equal(0f, viewer.panel.LocalScale.X, 3);
    }

    [Fact]
    public void The_first_time_the_chain_is_active_its_popup_opens_by_itself_with_its_help_once()
    {
        var store = SeasonPassGames.Player(40).MarkSeen(SeasonPassGames.Start);
        // Removing this one flag after MarkSeen makes the star challenge's introduction the one
        // still to be shown.
        store.DeleteKey("IsJewelForcedShowed");
        // The first game is disposed at the end of this block, before the second opens the same
        // store, so the two sessions never run together.
        using (var game = SeasonPassGames.Game(store))
        {
            var popup = StarChallengeController.Instance!.popupController!;
            Assert.True(game.Host.StepUntil(() => popup.IsVisible, maxFrames: game.Frames(5f)), "the popup did not open by itself");
            Assert.Equal(MetaScreenType.JewelTutorial, HomePageCoordinator.Instance!.Current);
            Assert.True(popup.infoCanvasGroup!.GameObject.ActiveSelf);
            // The flag is already set while the popup is open, so the introduction counts as shown
            // before the player closes it.
            Assert.True(StarChallengePopup.IsJewelForcedShowed.Value);
            PlayKit.Tap(game.Host, popup.infoCloseButton!.RectTransform);
            game.Host.StepSeconds(0.5f);
            Assert.False(popup.infoCanvasGroup.GameObject.ActiveSelf);
            PlayKit.Tap(game.Host, popup.closeButton!.RectTransform);
            game.Host.StepSeconds(0.8f);
            // The home screen's turn lasts until the popup itself is closed; closing the help
            // alone does not end it.
            Assert.Null(HomePageCoordinator.Instance.Current);
        }

        using var next = SeasonPassGames.Game(store);
        next.Host.StepSeconds(2f);
        Assert.False(StarChallengeController.Instance!.popupController!.IsVisible);
    }

    [Fact]
    public void The_shipped_chains_pay_wallet_currencies_and_name_infinite_lives_in_hours_and_minutes()
    {
        Assert.True(LiveOpsContent.TryParse<StarChallengeContent>(File.ReadAllText(ShippedPath), StarChallengeContent.FileName, out var content, out var problem), problem);
        Assert.True(content!.chains.Count >= 2);
        foreach (var chain in content.chains) chain.FillRewardIcons();
        Assert.Equal("30M", content.chains[0].starChallenges[3].rewardSlot.singleReward!.info);
        // Minutes become hours and minutes with empty parts left out: 60 gives 1H with no minutes,
        // 90 gives 1H 30M, and 45 has no hours.
        Assert.Equal(["45M", "1H", "1H 30M", "2H"], new long[] { 45, 60, 90, 120 }.Select(StarChallengeSO.GetInfiniteHeartText));

        // Two faults are put in different chains of one copy, and both must be named in the single
        // problem text, so checking may not stop at the first.
        var broken = JObject.Parse(File.ReadAllText(ShippedPath));
        broken.SelectToken("chains[0].starChallenges[1].starCost")!.Replace(0);
        broken.SelectToken("chains[1].starChallenges[2].rewardSlot.chestOpenIcon")!.Replace(string.Empty);
        Assert.False(LiveOpsContent.TryParse<StarChallengeContent>(broken.ToString(), StarChallengeContent.FileName, out _, out problem));
        Assert.Contains("chains[0].starChallenges[1].starCost is 0", problem, StringComparison.Ordinal);
        Assert.Contains("chains[1].starChallenges[2].rewardSlot names no chest pictures", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// OnApplicationPause is not public, so it is found by name through reflection on Behaviour. If
    /// it is renamed there, the lookup gives null and the calling test throws. Callers run this on
    /// the main thread.
    /// </summary>
    private static void Pause(StarChallengeController controller, bool paused) =>
        typeof(Behaviour).GetMethod("OnApplicationPause", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(controller, [paused]);

    /// <summary>
    /// The player is marked as having seen the introductions, so that none of them takes the home
    /// screen's turn during a test about something else.
    /// </summary>
    private static LevelFlowGame Game(long level) => SeasonPassGames.Game(SeasonPassGames.Player(level).MarkSeen(SeasonPassGames.Start));

    /// <summary>
    /// Builds a chain with one challenge for each cost, each paying a single coin reward. Challenge
    /// i pays 10 to the power i, so Chain(5, 20, 8) pays 1, 10 and 100, and any total tells which
    /// challenges were paid.
    /// </summary>
    private static StarChallengeSO Chain(params int[] costs)
    {
        var chain = new StarChallengeSO
        {
            rewardTypes = [new StarChallengeSO.RewardTypeData { currencyType = CurrencyType.Coin, icon = "coin" }],
        };
        for (var i = 0; i < costs.Length; i++)
        {
            var coins = (long)Math.Pow(10, i);
            chain.starChallenges.Add(new StarChallengeSO.StarChallenges
            {
                starCost = costs[i],
                rewardSlot = new StarChallengeSO.RewardSlot { singleReward = new StarChallengeSO.SingleReward { currencyType = CurrencyType.Coin, amount = coins } },
            });
        }

        return chain;
    }
}
