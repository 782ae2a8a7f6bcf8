/*
 * Assembles the modal dialog's object tree in code and hands its parts to a GenericDialog
 * component. Build goes from the outside in: canvas and dimmer, then the panel, then the ribbon,
 * icon, message and button row inside it. The component comes last because its fields point at the
 * finished parts. Each call makes a new tree with empty texts and a hidden icon.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The modal dialog's look: the screen dimmed, a white rounded panel with a purple title ribbon, the message, an
/// optional icon, and a green OK button beside a red "Cancel" one.
/// </summary>
public static class DialogArt
{
    public const string TemplateName = "GenericDialog";

    public const string CancelLabel = "Cancel";

    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        ShellArt.RootCanvas(root.GameObject, ShellArt.DialogOrder);
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.04f, 0.02f, 0.12f, 0.6f), raycast: true);

        var panel = ShellArt.Centered("Panel", root, 900f, 760f, 0f, 40f);
        ShellArt.Panel(panel);
        var ribbon = ShellArt.Rect("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(680f, 120f), new Vector2(0f, 0f));
        ShellArt.Image(ribbon, "button", ShellArt.Purple, ImageType.Sliced);
        var title = ShellArt.Label(ShellArt.Rect("Title", ribbon, Vector2.Zero, Vector2.One, new Vector2(-40f, 0f), new Vector2(0f, 6f)), string.Empty, 56f, Color.White, shadow: true);
        // Long titles shrink from 56 down to 30 to fit the 640 units the label has (680 - 40).
        title.ResizeTextForBestFit = true;
        title.ResizeTextMinSize = 30f;
        title.ResizeTextMaxSize = 56f;
        title.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var icon = ShellArt.Rect("Icon", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(170f, 170f), new Vector2(0f, -180f));
        var iconImage = ShellArt.Image(icon, (string?)null, Color.White);
        iconImage.PreserveAspect = true;
        icon.GameObject.SetActive(false);

        // The anchors stretch over the panel, so the negative size is a margin: 900 - 120 by 760 -
        // 360 leaves 780 by 400.
        var message = ShellArt.Label(ShellArt.Rect("Message", panel, Vector2.Zero, Vector2.One, new Vector2(-120f, -360f), new Vector2(0f, 40f)), string.Empty, 46f, ShellArt.Ink);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        message.LineSpacing = 1.1f;

        var buttons = ShellArt.Rect("Buttons", panel, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-80f, 150f), new Vector2(0f, 120f));
        var layout = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30f;
        layout.ChildForceExpandWidth = true;
        // The row lays its children out in the order they are made, so Cancel stands left of OK.
        var cancel = ShellArt.Button(RectTransform.Create("Cancel", buttons), ShellArt.Red, CancelLabel, 50f);
        var ok = ShellArt.Button(RectTransform.Create("OK", buttons), ShellArt.Green, "OK", 50f);
        // Found by child name: if ShellArt.Button named its label otherwise, this line would
        // throw.
        var okText = ok.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;

        var dialog = root.GameObject.AddComponent<GenericDialog>();
        dialog.titleText = title;
        dialog.messageText = message;
        dialog.buttonText = okText;
        dialog.okButton = ok;
        dialog.cancelButton = cancel;
        dialog.dialogIcon = iconImage;
        return root.GameObject;
    }
}
