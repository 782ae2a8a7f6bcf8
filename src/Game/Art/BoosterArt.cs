using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The level scene's boosters: the targeting overlay (the template's root), the booster tutorial panel, and the
/// booster effects with their models over the board (and the vacuum and the cannon beside and under it), under
/// their own root. Both effects of the fifth booster are there; each level uses the one its settings choose.
/// </summary>
public static class BoosterArt
{
    public const string TemplateName = "Boosters";

    public static GameObject Build()
    {
        var overlay = BoosterOverlayArt.BuildOverlay();
        var tutorial = BoosterOverlayArt.BuildTutorial();
        tutorial.preBoosterGenerator = UIManager.Instance?.LevelStartBoosterPopup?.preBoosterGenerator;
        var effects = new GameObject("Booster Effects");
        effects.AddComponent<MagnetBoosterController>();
        effects.AddComponent<ShuffleBoosterController>();
        effects.AddComponent<BounceBoosterController>();
        effects.AddComponent<ExtraSlotBoosterController>();
        BoosterIconArt.Magnet(effects.Transform);
        BoosterIconArt.MagicWand(effects.Transform);
        BoosterIconArt.Bounce(effects.Transform);
        VacuumArt.Build(effects.Transform);
        CannonArt.Build(effects.Transform);
        return overlay.GameObject;
    }
}
