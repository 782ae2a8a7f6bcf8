/*
 * Tests the shared offer button and side column behaviour on a bare host, with small object trees
 * built by hand instead of the whole game. TestOffer and Columns build the objects under one
 * canvas, and the tests then raise global events or call popup methods and step the host so that
 * updates and slides can run. StubIapOffer replaces the discount and visibility answers, which
 * leaves the base class logic as the thing under test.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Offers;

/// <summary>The offer button family on its own: the discount badge, the side columns' order and slides, the popup's turns.</summary>
public sealed class OfferButtonTests : IDisposable
{
    private readonly HostFixture _host = new();
    /// <summary>
    /// Parent of the rects the tests build. The host fixture is a field initialiser, so it already
    /// exists when the constructor creates this canvas.
    /// </summary>
    private readonly RectTransform _canvas;

    public OfferButtonTests()
    {
        _canvas = RectTransform.Create("Canvas");
        _canvas.GameObject.AddComponent<Canvas>();
    }

    [Theory]
    [InlineData(0, false, "untouched")]
    [InlineData(30, true, "30%\nOFF")]
    [InlineData(25, true, "25%\nOFF")]
    public void The_discount_badge_shows_only_with_a_discount_and_reads_the_percentage_over_off(int discount, bool shown, string label)
    {
        var offer = TestOffer(discount);
        // TestOffer fills in the fields after adding the component, so the badge is read only once
        // the host has stepped.
        _host.Host.Step(2);

        Assert.Equal(shown, offer.discountBadges[0].ActiveSelf);
        // With a discount of 0 the label keeps its "untouched" marker, which shows that the text
        // was never written and not merely hidden with the badge.
        Assert.Equal(label, offer.discountAmountTexts[0].Value);
        Assert.Equal(shown, offer.IsDiscountAvailable);
    }

    [Fact]
    public void An_offer_that_is_not_visible_hides_its_home_button()
    {
        var offer = TestOffer(30);
        offer.Visible = false;
        _host.Host.Step(2);

        Assert.False(offer.offerButtonRect!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_button_placed_on_the_right_with_place_5_before_one_with_place_2_still_ends_below_it()
    {
        var parent = Columns();
        var five = RectTransform.Create("Five", _canvas);
        var two = RectTransform.Create("Two", _canvas);
        var left = RectTransform.Create("Left Zero", _canvas);

        // The higher place is raised first on purpose: appending in order of arrival would give
        // five, two, while sorting by place gives two, five.
        EventManager.OnMenuItemNeedToPositioning.Raise(five, MenuItemEdge.Right, 5);
        EventManager.OnMenuItemNeedToPositioning.Raise(two, MenuItemEdge.Right, 2);
        EventManager.OnMenuItemNeedToPositioning.Raise(left, MenuItemEdge.Left, 0);

        Assert.Equal([two, five], Enumerable.Range(0, parent.rightGrid!.ChildCount).Select(parent.rightGrid.GetChild));
        Assert.Same(parent.leftGrid, left.Parent);
    }

    [Fact]
    public void The_columns_slide_out_when_asked_and_during_a_level_and_come_back_only_on_the_home_screen()
    {
        var parent = Columns();

        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
        // The extra 0.05 seconds carries the step past the end of the slide, so the exact end
        // positions can be compared.
        _host.Host.StepSeconds(BaseOfferButtonsParent.SlideDuration + 0.05f);
        // The columns leave in opposite directions, the left one towards negative X and the right
        // one towards positive X, and 0 is their resting place.
        Assert.Equal((-450f, 450f), (parent.leftGrid!.AnchoredPosition.X, parent.rightGrid!.AnchoredPosition.X));

        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        _host.Host.StepSeconds(BaseOfferButtonsParent.SlideDuration + 0.05f);
        Assert.Equal((0f, 0f), (parent.leftGrid.AnchoredPosition.X, parent.rightGrid.AnchoredPosition.X));

        // A level: out at the change's halfway; a request to show them is ignored until the change home has ended.
        EventManager.OnMainCanvasChangeHalfway.Raise(MainCanvasType.InGameCore, true);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        _host.Host.StepSeconds(BaseOfferButtonsParent.SlideDuration + 0.05f);
        Assert.Equal(450f, parent.rightGrid.AnchoredPosition.X);
        EventManager.OnMainCanvasChangeEnded.Raise(MainCanvasType.PreGame, false);
        _host.Host.StepSeconds(BaseOfferButtonsParent.SlideDuration + 0.05f);
        Assert.Equal(0f, parent.rightGrid.AnchoredPosition.X);
    }

    [Fact]
    public void A_tap_while_another_offer_popup_shows_opens_nothing_unless_forced_and_a_triggered_close_calls_back_once()
    {
        var first = TestOffer(0);
        var second = TestOffer(0);
        _host.Host.Step(2);

        // The first popup takes the turn, so the plain open of the second is refused until
        // forceToOpen overrides the check.
        first.OpenPopup();
        second.OpenPopup();
        Assert.True(first.IsVisible);
        Assert.False(second.IsVisible);
        second.OpenPopup(forceToOpen: true);
        Assert.True(second.IsVisible);

        var closes = new List<bool>();
        // This close happens before a trigger callback is registered, so it must add nothing to
        // the list.
        first.ClosePopup();
        first.ShowForTrigger(OfferTrigger.ShopExit, closes.Add);
        first.ClosePopup();
        // The callback is used up by the close before this one. Neither closing again nor a plain
        // show and close may repeat it, so the list ends with a single false.
        first.ClosePopup();
        first.ShowPopup();
        first.ClosePopup();
        Assert.Equal([false], closes);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the column holder with its grids assigned, then steps once before returning, so that
    /// the component has run a frame before a test raises events at it.
    /// </summary>
    private BaseOfferButtonsParent Columns()
    {
        var holder = RectTransform.Create("Side Buttons", _canvas);
        var parent = holder.GameObject.AddComponent<BaseOfferButtonsParent>();
        parent.leftGrid = RectTransform.Create("Left", holder);
        parent.rightGrid = RectTransform.Create("Right", holder);
        parent.topOnePiece = RectTransform.Create("Top", holder);
        _host.Host.Step();
        return parent;
    }

    /// <summary>
    /// Builds a minimal offer: the badge and its label sit under the home button, while the popup
    /// is a separate child of the root, so hiding the button does not hide the popup. The discount
    /// is set here before the first step, and a test that changes Visible should do so before
    /// stepping too.
    /// </summary>
    private StubIapOffer TestOffer(int discount)
    {
        var root = RectTransform.Create("Offer", _canvas);
        var button = RectTransform.Create("Button", root);
        var badge = RectTransform.Create("Badge", button);
        var label = RectTransform.Create("Label", badge).GameObject.AddComponent<Text>();
        label.Value = "untouched";
        var popup = RectTransform.Create("Popup", root).GameObject.AddComponent<CanvasGroup>();
        var offer = root.GameObject.AddComponent<StubIapOffer>();
        offer.Discount = discount;
        offer.offerButtonRect = button;
        offer.canvasGroup = popup;
        offer.discountBadges = [badge.GameObject];
        offer.discountAmountTexts = [label];
        return offer;
    }

    /// <summary>
    /// Both overrides read settable properties on each call, so a test can change the answers after
    /// the offer is built.
    /// </summary>
    private sealed class StubIapOffer : IapOfferButton
    {
        public int Discount { get; set; }

        public bool Visible { get; set; } = true;

        public override int DiscountAmount => Discount;

        public override bool IsOfferVisible => Visible;
    }
}
