using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Play.Objective;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The level screen's header, a slim strip right under the level label (clear of the board below it): the
/// objective's gem beside a rounded bar that fills from the left, the amount across the bar and a check mark at
/// its end; up in the top row, between the settings gear and the coins, a row of five level icons, the current
/// level's in the middle, larger and named on a ribbon. The gem breathes gently while the level plays.
/// </summary>
public static class ObjectiveArt
{
    public const int IconSlots = 5;

    /// <summary>The header's strip in the HUD column, from its top edge.</summary>
    public static readonly Vector2 PanelSize = new(760f, 64f), PanelPosition = new(0f, -318f);

    /// <summary>How far down from the HUD's top edge the header reaches, the strip included: the board stays below it.</summary>
    public static float HeaderDepth => -PanelPosition.Y + PanelSize.Y * 0.5f;

    public static readonly Vector2 BarSize = new(400f, 42f);

    private const float IconSize = 64f;

    /// <summary>The icon row's centre from the strip's: in the top row, midway between the gear and the coins.</summary>
    private static readonly Vector2 RowPosition = new(-157f, -110f - PanelPosition.Y);

    private static readonly Color FillColor = Color.FromBytes(120, 220, 90);

    /// <summary>The header in <paramref name="panel"/>; <paramref name="levelLabel"/> is the HUD's level label, which the header names the level on.</summary>
    public static ObjectiveUIManager Build(RectTransform panel, Text levelLabel)
    {
        var bar = ShellArt.Rect("Bar", panel, new Vector2(0.5f), new Vector2(0.5f), BarSize, new Vector2(40f, 0f));
        ShellArt.Image(bar, "bar", ShellArt.PillBack, ImageType.Sliced);
        var inner = ShellArt.Rect("Inner", bar, Vector2.Zero, Vector2.One, new Vector2(-12f, -12f), Vector2.Zero);
        inner.GameObject.AddComponent<RectMask2D>();
        var fill = ShellArt.Image(ShellArt.Stretched("Fill", inner), "bar", FillColor, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        var amount = ShellArt.Label(ShellArt.Stretched("Amount", bar), ObjectiveUIManager.ObjectiveAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), 32f, Color.White, shadow: true);

        // The gem's left edge rests at its place left of the bar; its round back is centred on it.
        var iconBack = ShellArt.Rect("Icon Back", bar, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(IconSize + 16f, IconSize + 16f), ObjectiveUIManager.IconRestPosition - new Vector2(8f, 0f), new Vector2(0f, 0.5f));
        ShellArt.Image(iconBack, "knob", ShellArt.Purple);
        var iconRt = ShellArt.Rect("Icon", bar, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(IconSize, IconSize), ObjectiveUIManager.IconRestPosition, new Vector2(0f, 0.5f));
        var gem = SpriteLibrary.Current.Get("gem");
        var icon = ShellArt.Image(iconRt, gem, Color.White);

        var check = ShellArt.Rect("Check", bar, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(58f, 58f), new Vector2(-4f, 0f));
        ShellArt.Image(check, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Mark", check, 38f, 38f), SpriteLibrary.Current.Get("check"), Color.White);
        check.LocalScale = Vector3.Zero;

        var row = ShellArt.Rect("Level Icons", panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(420f, 90f), RowPosition);
        var setters = new FavIconSetter[IconSlots];
        Text? caption = null;
        for (var i = 0; i < IconSlots; i++)
        {
            var middle = i == IconSlots / 2;
            var size = middle ? 74f : 56f;
            var slot = ShellArt.Centered("Level Icon " + (i + 1), row, size, size, (i - IconSlots / 2) * 82f);
            ShellArt.Image(slot, "knob", middle ? ShellArt.Yellow : new Color(1f, 1f, 1f, 0.75f));
            var picture = ShellArt.Stretched("Picture", slot);
            picture.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-size * 0.3f, -size * 0.3f), Vector2.Zero);
            var raw = picture.GameObject.AddComponent<RawImage>();
            raw.RaycastTarget = false;
            var setter = slot.GameObject.AddComponent<FavIconSetter>();
            setter.FavIcon = raw;
            slot.GameObject.SetActive(false);
            setters[i] = setter;
            if (!middle) continue;
            var ribbon = ShellArt.Rect("Ribbon", slot, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(112f, 26f), new Vector2(0f, -4f));
            ShellArt.Image(ribbon, "bar", ShellArt.Purple, ImageType.Sliced);
            caption = ShellArt.Label(ShellArt.Stretched("Caption", ribbon), string.Empty, 19f, Color.White);
        }

        var animator = panel.GameObject.AddComponent<Animator>();
        animator.Controller = IdleController(iconRt);

        var header = panel.GameObject.AddComponent<ObjectiveUIManager>();
        header.animator = animator;
        header.objectiveText = amount;
        header.levelText = levelLabel;
        header.levelText2 = caption;
        header.fill = fill;
        header.objectiveIcon = icon;
        header.objectiveSprite = gem;
        header.objectiveCheck = check;
        header.favIconSetters = setters;
        return header;
    }

    /// <summary>"Idle": the gem swells and settles once every two seconds.</summary>
    private static AnimatorController IdleController(RectTransform icon)
    {
        var controller = new AnimatorController("Objective");
        controller.AddState(ObjectiveUIManager.IdleStateName, 2f, loop: true).Pose = (_, t, weight) =>
        {
            var swell = 0.06f * weight * MathF.Max(0f, MathF.Sin(t * MathF.PI * 2f));
            icon.LocalScale = new Vector3(1f + swell);
        };
        return controller;
    }
}
