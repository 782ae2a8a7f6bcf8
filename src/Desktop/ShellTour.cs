using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the app shell on frame numbers (at a fixed 60 frames per second): the game starts through its
/// loading screen, at frame 200 the screen changes to the home canvas behind the transition (closing about frame
/// 236, covered at 260, opening about 296), at frame 330 a popup opens, and at frame 360 a dialog comes up over it.
/// Take screenshots of those frames with --frames N --screenshot.
/// </summary>
public static class ShellTour
{
    public const string Name = "shell-tour";

    public const int ChangeFrame = 200;
    public const int PopupFrame = 330;
    public const int DialogFrame = 360;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Shell Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        private PopupController? _popup;

        protected override void Start() => TourStart.LoadGamePastTutorials();

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case ChangeFrame:
                    UIManager.Instance?.SetMainCanvas(MainCanvasType.PreGame, true);
                    break;
                case PopupFrame:
                    _popup = BuildPopup();
                    _popup.Show();
                    break;
                case DialogFrame:
                    _ = HiroController.Instance?.ShowInternetConnectionDialogAsync();
                    break;
            }
        }

        private static PopupController BuildPopup()
        {
            var root = RectTransform.Create("Daily Bonus", PopupManager.Instance!.Transform);
            root.Stretch();
            root.GameObject.AddComponent<CanvasGroup>();
            ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.04f, 0.02f, 0.12f, 0.5f), raycast: true);
            var panel = ShellArt.Centered("Panel", root, 860f, 900f, 0f, 60f);
            ShellArt.Panel(panel);
            var ribbon = ShellArt.Rect("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(620f, 120f), Vector2.Zero);
            ShellArt.Image(ribbon, "button", ShellArt.Orange, ImageType.Sliced);
            ShellArt.Label(ShellArt.Rect("Title", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), "DAILY BONUS", 58f, Color.White, shadow: true);
            ShellArt.Image(ShellArt.Centered("Coins", panel, 300f, 300f, 0f, 90f), SpriteLibrary.Current.Get("coin"), Color.White);
            ShellArt.Label(ShellArt.Centered("Amount", panel, 600f, 100f, 0f, -120f), "+250", 84f, ShellArt.Ink);
            ShellArt.Button(ShellArt.Centered("Claim", panel, 460f, 140f, 0f, -320f), ShellArt.Green, "CLAIM", 56f);
            return root.GameObject.AddComponent<PopupController>();
        }
    }
}
