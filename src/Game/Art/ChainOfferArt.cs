/*
 * Builds the chain offer's interface in code: Build makes the side button and the two popups, then
 * hands them to one ChainOfferManager. Both popups go the same way: PopupRoot makes the hidden
 * frame with its controller, Linked or Sequential lays out three slots, and Steps passes on the
 * data, the slots and the reward pop-up. The offer's steps are not made at that point; the
 * controllers get template delegates that run LinkedStep or StackedStep when called. Those two
 * draw the card and leave the claim button, check, burst and lock to Step.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The chain offer as the player sees it: a chest button in the right column with the week's countdown, and its
/// popup in two looks that take turns by the week: three steps side by side joined by chain links, or three steps
/// stacked on coloured cards. A step shows its rewards and a FREE button or its price; the steps behind the front
/// one wear a padlock.
/// </summary>
public static class ChainOfferArt
{
    /// <summary>
    /// The resource name Build loads the offer's data by, so the stored asset and this constant
    /// have to change together.
    /// </summary>
    public const string ChainOfferSteps = "ChainOfferSo";

    /// <summary>
    /// A linked step is laid out at 440 by 800 and drawn at 0.7, so it takes up 308 by 560 on the
    /// panel. Slots, step roots and card all work from these three constants.
    /// </summary>
    private const float LinkedStepWidth = 440f;
    private const float LinkedStepHeight = 800f;
    private const float LinkedStepScale = 0.7f;

    private static readonly Color StepBack = Color.FromBytes(255, 248, 236);
    /// <summary>
    /// Only about half opaque, so the rewards of a locked step still show through.
    /// </summary>
    private static readonly Color LockShade = new(0.12f, 0.06f, 0.3f, 0.55f);

    /// <summary>
    /// Puts the button under one parent and the popups under the other. The three timer texts come
    /// back through out parameters, because the popups' own are made deep inside PopupRoot.
    /// </summary>
    public static ChainOfferManager Build(RectTransform buttons, RectTransform popups)
    {
        var button = OfferArt.SideButton(buttons, "Chain Offer", OfferIcons.Get(OfferIcons.Chest), "Chain", ShellArt.Green, out var rect);
        var buttonTime = OfferArt.Timer(rect, ShellArt.Purple);
        // Loaded once: both popups get this same object, so a change made to it through one
        // controller is seen by the other.
        var data = Resources.Load<ChainOfferSo>(ChainOfferSteps);
        var linked = Linked(popups, data, out var linkedTime);
        var sequential = Sequential(popups, data, out var sequentialTime);
        // The manager sits on an object of its own beside the popups, so hiding either popup
        // leaves it untouched.
        var holder = RectTransform.Create("Chain Offer", popups);
        var manager = holder.GameObject.AddComponent<ChainOfferManager>();
        // The order gives each look its index: 0 is the linked popup, 1 the stacked one.
        manager.controllers = [linked, sequential];
        manager.showButton = button;
        // One countdown on the button and one in each popup, gathered so that a single pass can
        // write the same time to them.
        manager.timeTexts = [buttonTime, linkedTime, sequentialTime];
        // The button's whole rectangle goes into the column.
        manager.showButtonRect = rect;
        return manager;
    }

    /// <summary>
    /// Three slots 330 apart, at x -330, 0 and 330. With steps 308 wide that leaves gaps of 22, and
    /// the row spans 968 of the panel's 1040.
    /// </summary>
    private static LinkedChainOfferController Linked(RectTransform parent, ChainOfferSo data, out Text time)
    {
        var root = PopupRoot<LinkedChainOfferController>(parent, "Linked Chain Offer", 1040f, 1000f, out var panel, out time);
        var slots = new RectTransform[3];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = ShellArt.Rect("Slot " + (i + 1), panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(LinkedStepWidth * LinkedStepScale, LinkedStepHeight * LinkedStepScale), new Vector2((i - 1) * 330f, -110f));
            // A link sits before each slot but the first, halfway to its neighbour: x is -165 for
            // i = 1 and 165 for i = 2. At 60 wide it reaches 19 under the step on either side of
            // the gap.
            if (i > 0) ShellArt.Image(ShellArt.Rect("Link " + i, panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(60f, 36f), new Vector2((i - 1.5f) * 330f, -110f)), "bar", ShellArt.Yellow, ImageType.Sliced);
        }

        Steps(root, panel, data, slots);
        // Each call of a template builds a new step under the parent it is given; nothing is built
        // while the delegate is being assigned.
        root.freeOfferButtonTemplate = parentRect => LinkedStep(parentRect, paid: false);
        root.paidOfferButtonTemplate = parentRect => LinkedStep(parentRect, paid: true);
        return root;
    }

    /// <summary>
    /// Three slots stacked 370 apart, at y 250, -120 and -490. The cards are 330 high, which leaves
    /// 40 between them, and the lowest ends at -655, inside the panel's bottom edge at -740.
    /// </summary>
    private static SequentialChainOfferController Sequential(RectTransform parent, ChainOfferSo data, out Text time)
    {
        var root = PopupRoot<SequentialChainOfferController>(parent, "Sequential Chain Offer", 960f, 1480f, out var panel, out time);
        var slots = new RectTransform[3];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = ShellArt.Rect("Slot " + (i + 1), panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(860f, 330f), new Vector2(0f, 250f - i * 370f));
        }

        Steps(root, panel, data, slots);
        // The coloured card sprites, in the order of StepBacks. StackedStep leaves its card
        // without a sprite, and this array gives the controller the ones to put there.
        root.offerButtonBackgrounds = OfferIcons.StepBacks.Select(OfferIcons.Get).ToArray();
        root.freeOfferButtonTemplate = parentRect => StackedStep(parentRect, paid: false);
        root.paidOfferButtonTemplate = parentRect => StackedStep(parentRect, paid: true);
        return root;
    }

    /// <summary>
    /// The frame both looks share, with T choosing the controller that goes on it. It returns the
    /// controller with its canvas group and close button set; the data, slots and templates are
    /// still missing until the caller has run Steps and assigned its delegates.
    /// </summary>
    private static T PopupRoot<T>(RectTransform parent, string name, float width, float height, out RectTransform panel, out Text time)
        where T : BaseChainOfferController, new()
    {
        var root = ShellArt.Stretched(name, parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        // The popup starts invisible and lets touches through, so building it does not block the
        // screen beneath. The controller gets this group to change both.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.05f, 0.02f, 0.16f, 0.72f), raycast: true);
        panel = ShellArt.Centered("Panel", root, width, height, 0f, -30f);
        ShellArt.Image(panel, "panel", Color.FromBytes(120, 70, 210), ImageType.Sliced, raycast: true);
        panel.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        ShopArt.Ribbon(panel, "CHAIN OFFER", ShellArt.Green, 660f);
        ShellArt.Label(ShellArt.Rect("Line", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(width - 80f, 70f), new Vector2(0f, -140f)), "Claim each step to open the next!", 42f, Color.White, shadow: true);
        var ends = ShellArt.Rect("Ends", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(440f, 64f), new Vector2(0f, -214f));
        ShellArt.Image(ends, "bar", ShellArt.PillBack, ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Clock", ends, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(40f, 0f)), OfferIcons.Get(OfferIcons.Clock), Color.White);
        time = ShellArt.Label(ShellArt.Rect("Text", ends, Vector2.Zero, Vector2.One, new Vector2(-80f, 0f), new Vector2(30f, 0f)), string.Empty, 38f, Color.White);
        var controller = root.GameObject.AddComponent<T>();
        controller.CanvasGroup = group;
        controller.closeButton = ShellArt.CloseButton(panel);
        return controller;
    }

    /// <summary>
    /// Fills in what both controllers need, whatever the look. It has to run after the slots are
    /// laid out, as it moves them from the panel into the new Steps rectangle. That rectangle fills
    /// the panel, so the slots' anchored positions still mean the same places.
    /// </summary>
    private static void Steps(BaseChainOfferController controller, RectTransform panel, ChainOfferSo data, RectTransform[] slots)
    {
        var steps = ShellArt.Stretched("Steps", panel);
        controller.Data = data;
        controller.offerButtonsParent = steps;
        // The slots are places, not objects: each step is put at its slot's anchored position.
        foreach (var slot in slots) slot.SetParent(steps, worldPositionStays: false);
        controller.offerButtonPositions = slots;
        var particles = ShellArt.Stretched("Reward Particles", panel);
        controller.rewardParticlesParent = particles;
        controller.rewardParticleTemplate = RewardPopUp;
    }

    // Side by side the steps stand at seven tenths of their own size: the step itself keeps scale 1 for its claim
    // and its growing in, its look is drawn smaller inside it.
    private static OfferButton LinkedStep(RectTransform parent, bool paid)
    {
        var root = ShellArt.Centered(paid ? "Paid Step" : "Free Step", parent, LinkedStepWidth * LinkedStepScale, LinkedStepHeight * LinkedStepScale);
        var card = ShellArt.Centered("Body", root, LinkedStepWidth, LinkedStepHeight);
        // The scale is on the card and not on the root, so 440 by 800 shrinks to exactly the
        // root's 308 by 560.
        card.LocalScale = new Vector3(LinkedStepScale, LinkedStepScale, 1f);
        var back = ShellArt.Image(card, "panel", StepBack, ImageType.Sliced, raycast: true);
        card.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        var grid = ShellArt.Rect("Rewards", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(LinkedStepWidth - 20f, 420f), new Vector2(0f, -260f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // One fixed row: extra rewards widen the grid instead of wrapping onto a second line.
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 1;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = new Vector2(14f, 0f);
        // Root and card differ here: the step's components go on the unscaled root, its visible
        // parts on the scaled card.
        var step = Step(root, card, grid, paid, new Vector2(320f, 140f), new Vector2(0f, 110f));
        step.RewardEntriesGridLayout = layout;
        step.Background = back;
        return step;
    }

    /// <summary>
    /// The wide card is drawn at full size, so it serves as both root and card for Step. Rewards
    /// take x 40 to 560 and the button 565 to 815 of its 860, so widening either one makes them
    /// meet.
    /// </summary>
    private static OfferButton StackedStep(RectTransform parent, bool paid)
    {
        var card = ShellArt.Centered(paid ? "Paid Step" : "Free Step", parent, 860f, 330f);
        // The cast makes the null a sprite name and not a sprite, which settles the overload.
        var back = ShellArt.Image(card, (string?)null, Color.White, ImageType.Sliced, raycast: true);
        card.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        var row = ShellArt.Rect("Rewards", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(520f, 180f), new Vector2(300f, 0f));
        ShellArt.Stack<HorizontalLayoutGroup>(row, 16f);
        var step = Step(card, card, row, paid, new Vector2(250f, 120f), new Vector2(-170f, 0f), rightAligned: true);
        step.Background = back;
        return step;
    }

    // What both looks' steps share: the rewards (cells made by the step, or by the paid step's bundle view), the claim
    // button or price, the claimed check, the burst, and the padlock over a locked step.
    private static OfferButton Step(RectTransform root, RectTransform card, RectTransform rewards, bool paid, Vector2 buttonSize, Vector2 buttonPosition, bool rightAligned = false)
    {
        // The claim button, the check and the burst share this anchor and the button's position,
        // so they stay on one spot: the right edge's middle for stacked cards, the bottom's middle
        // for linked ones.
        var anchor = rightAligned ? new Vector2(1f, 0.5f) : new Vector2(0.5f, 0f);
        OfferButton step;
        Button claim;
        if (paid)
        {
            // A paid step leaves its rewards and price to the shop's bundle view. The view and its
            // panel item have to be there first, since PaidOfferButton is given the item.
            var view = root.GameObject.AddComponent<ShopBundleOfferController>();
            view.offersParent = rewards;
            view.offerTemplate = ShopArt.Cell;
            view.PriceButton = ShopArt.PriceButton(card, anchor, buttonSize, buttonPosition);
            claim = view.PriceButton.Button!;
            var item = root.GameObject.AddComponent<ShopPanelBundleItem>();
            item.offerController = view;
            var paidStep = root.GameObject.AddComponent<PaidOfferButton>();
            paidStep.bundleItem = item;
            step = paidStep;
        }
        else
        {
            var rt = ShellArt.Rect("Claim", card, anchor, anchor, buttonSize, buttonPosition);
            // The text scales with the button: 0.46 of its height gives 64.4 for the linked step's
            // 140 and 55.2 for the stacked step's 120.
            claim = ShellArt.Button(rt, ShellArt.Green, "FREE", buttonSize.Y * 0.46f);
            var freeStep = root.GameObject.AddComponent<FreeOfferButton>();
            freeStep.rewardEntriesParent = rewards;
            freeStep.rewardEntryTemplate = ShopArt.Cell;
            step = freeStep;
        }

        // From here on the paid and the free step are treated alike, through the base type they
        // share.
        step.claimButton = claim;
        var check = ShellArt.Image(ShellArt.Rect("Claimed", card, anchor, anchor, new Vector2(130f, 130f), buttonPosition), SpriteLibrary.Current.Get("check"), Color.White);
        // Off until the step is claimed, as it lies right on the claim button.
        check.GameObject.SetActive(false);
        step.claimedIcon = check;
        var burstRt = ShellArt.Rect("Burst", card, anchor, anchor, new Vector2(10f, 10f), buttonPosition);
        var burst = burstRt.GameObject.AddComponent<UIParticleEmitter>();
        burst.Sprite = SpriteLibrary.Current.Get("sparkle");
        burst.Duration = 0.05f;
        // No steady stream: the particles come only from the count of 10 over the short duration.
        burst.RateOverTime = 0f;
        burst.CountOverDuration = 10;
        burst.StartLifetime = new MinMaxCurve(0.3f, 0.5f);
        burst.StartSpeed = new MinMaxCurve(250f, 450f);
        burst.StartSize = new MinMaxCurve(30f, 50f);
        burst.RandomDirection = true;
        burst.RaycastTarget = false;
        step.claimParticle = burst;
        // Made last so that it lies over the whole card, and it takes raycasts, so the claim
        // button below cannot be pressed while it is up. Unlike the check it is left active, so a
        // new step starts out locked.
        var shade = ShellArt.Stretched("Lock", card);
        ShellArt.Image(shade, "panel", LockShade, ImageType.Sliced, raycast: true);
        ShellArt.Image(ShellArt.Centered("Padlock", shade, 150f, 150f), OfferIcons.Get(OfferIcons.Padlock), Color.White);
        step.lockAnimator = shade;
        return step;
    }

    /// <summary>
    /// Makes one reward pop-up, invisible until its canvas group is raised. Icon and text are left
    /// empty for the caller to fill.
    /// </summary>
    private static RewardParticle RewardPopUp(RectTransform parent)
    {
        var root = ShellArt.Stretched("Reward Pop-up", parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var icon = ShellArt.Image(ShellArt.Centered("Icon", root, 110f, 110f), (string?)null, Color.White);
        icon.PreserveAspect = true;
        // A child of the icon, hung at its bottom edge, so the text moves and scales with the
        // icon.
        var info = ShellArt.Label(ShellArt.Rect("Info", icon.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(220f, 50f), new Vector2(0f, -20f)), string.Empty, 30f, Color.White, shadow: true);
        var particle = root.GameObject.AddComponent<RewardParticle>();
        particle.icon = icon;
        particle.info = info;
        particle.canvasGroup = group;
        return particle;
    }
}
