/*
 * Registers a builder under a fixed name for each of the shell's screens, popups and helper
 * objects. Most entries pair an art class's TemplateName with its Build method, three art classes
 * add their own sets, and the popup layer and input blocker are built here. Register only passes
 * delegates on and builds no object itself.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;

namespace VoxelVolley.Game.Art;

/// <summary>The shell's templates, registered with a runtime's resources so its services and managers can be made from them.</summary>
public static class ShellTemplates
{
    /// <summary>
    /// Serves as both the registry key and the name of the built object.
    /// </summary>
    public const string PopupLayer = "PopupManager";
    public const string InputBlocker = "UIInputBlocker";

    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterPrefab(TransitionArt.TemplateName, TransitionArt.Build);
        assets.RegisterPrefab(MainCanvasArt.TemplateName, MainCanvasArt.Build);
        assets.RegisterPrefab(DialogArt.TemplateName, DialogArt.Build);
        assets.RegisterPrefab(ShopArt.TemplateName, ShopArt.Build);
        assets.RegisterPrefab(WinStreakArt.TemplateName, WinStreakArt.Build);
        assets.RegisterPrefab(SeasonPassArt.TemplateName, SeasonPassArt.Build);
        assets.RegisterPrefab(StarChallengeArt.TemplateName, StarChallengeArt.Build);
        assets.RegisterPrefab(JourneyArt.TemplateName, JourneyArt.Build);
        assets.RegisterPrefab(BoosterArt.TemplateName, BoosterArt.Build);
        assets.RegisterPrefab(VevezIzizArt.TemplateName, VevezIzizArt.Build);
        assets.RegisterPrefab(TutorialArt.TemplateName, TutorialArt.Build);
        assets.RegisterPrefab(DailyDeliveryArt.TemplateName, DailyDeliveryArt.Build);
        assets.RegisterPrefab(CrazyCoinsArt.TemplateName, CrazyCoinsArt.Build);
        assets.RegisterPrefab(DailyQuestArt.TemplateName, DailyQuestArt.Build);
        // These three receive the whole registry because they choose their template names
        // themselves.
        RewardPopupArt.RegisterTemplates(assets);
        MailboxArt.RegisterTemplates(assets);
        LeaderboardArt.RegisterTemplates(assets);
        assets.RegisterPrefab(PopupLayer, BuildPopupLayer);
        assets.RegisterPrefab(InputBlocker, static () =>
        {
            var root = new GameObject(InputBlocker);
            root.AddComponent<UIInputBlocker>();
            return root;
        });
    }

    // Visible popups are moved under this full-screen layer, which draws above both main canvases.
    private static GameObject BuildPopupLayer()
    {
        // The root must be made as a RectTransform, since RootCanvas throws ArgumentException for
        // a plain object.
        var root = RectTransform.Create(PopupLayer);
        // Order 10 lies above the main canvases at 0 and below toasts at 20, transitions at 30 and
        // dialogs at 40.
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder);
        root.GameObject.AddComponent<PopupManager>();
        return root.GameObject;
    }
}
