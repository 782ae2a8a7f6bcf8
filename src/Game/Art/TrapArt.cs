using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The cage of a trapped blaster (steel bars round it on a round base, rising when it closes and sinking into
/// the base when it opens) and the colour barrel round a barrelled blaster.
/// </summary>
public static class TrapArt
{
    private const int BarCount = 8;
    private const float CageRadius = 0.3f, CageHeight = 0.7f;

    private static readonly RuntimeLocal<Mesh> s_bars = new(BuildBars);
    private static readonly RuntimeLocal<Mesh> s_base = new(static () => new ToyMeshBuilder(1).Tube(0, 0, Vector3.Zero, new Vector3(0f, 0.06f, 0f), CageRadius + 0.04f, CageRadius + 0.02f, 24).Build("Trap Base"));
    private static readonly RuntimeLocal<Mesh> s_barrel = new(static () => new ToyMeshBuilder(1).Tube(0, 0, Vector3.Zero, new Vector3(0f, 0.62f, 0f), 0.31f, 0.3f, 24).Build("Colour Barrel"));
    private static readonly RuntimeLocal<Material> s_steel = new(static () => PaletteArt.Body("Trap Steel", new Color(0.62f, 0.66f, 0.74f), new Color(0.34f, 0.37f, 0.46f), new Color(0.95f, 0.97f, 1f)));
    private static readonly RuntimeLocal<Material> s_wood = new(static () => PaletteArt.Body("Colour Barrel Wood", new Color(0.66f, 0.45f, 0.26f), new Color(0.42f, 0.26f, 0.14f), new Color(0.9f, 0.75f, 0.55f)));
    private static readonly RuntimeLocal<AnimatorController> s_controller = new(BuildController);

    /// <summary>The trap on a blaster's root, with its animator and its bars on a rig.</summary>
    public static TrapController Build(Transform parent)
    {
        var node = ArtNodes.Node("Trap", parent);
        ArtNodes.Model("Base", node.Transform, s_base.Value, s_steel.Value);
        var bars = ArtNodes.Model("Bars", node.Transform, s_bars.Value, s_steel.Value);
        var trap = node.AddComponent<TrapController>();
        var animator = node.AddComponent<Animator>();
        animator.Controller = s_controller.Value;
        var rig = node.AddComponent<ModelRig>();
        rig.target = bars.Transform;
        trap.animator = animator;
        return trap;
    }

    /// <summary>The colour barrel on a blaster's root.</summary>
    public static ColorBarrelController BuildBarrel(Transform parent)
    {
        var node = ArtNodes.Node("Colour Barrel", parent);
        var barrel = node.AddComponent<ColorBarrelController>();
        barrel.barrelRenderer = ArtNodes.Model("Barrel", node.Transform, s_barrel.Value, s_wood.Value);
        return barrel;
    }

    private static Mesh BuildBars()
    {
        var b = new ToyMeshBuilder(1);
        for (var i = 0; i < BarCount; i++)
        {
            var angle = MathF.Tau * i / BarCount;
            var foot = new Vector3(MathF.Cos(angle) * CageRadius, 0f, MathF.Sin(angle) * CageRadius);
            b.Tube(0, 0, foot, foot + new Vector3(0f, CageHeight, 0f), 0.022f, 0.022f, 8);
        }

        b.Tube(0, 0, new Vector3(0f, CageHeight - 0.03f, 0f), new Vector3(0f, CageHeight + 0.02f, 0f), CageRadius + 0.03f, CageRadius + 0.03f, 24);
        return b.Build("Trap Bars");
    }

    /// <summary>Open: the bars are sunk (a tenth of their height); closed: standing. The moves last what the trap's timings say.</summary>
    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Shooter Trap");
        controller.AddState(TrapController.OpenIdleClip, 1f, loop: true).Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, scale: new Vector3(0f, -0.9f, 0f));
        controller.AddState(TrapController.CloseIdleClip, 1.2f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, scale: new Vector3(0.015f * MathF.Sin(t * MathF.Tau), 0f, 0.015f * MathF.Sin(t * MathF.Tau)));
        var open = TrapController.OpenGrowDelay + TrapController.OpenGrowDuration;
        controller.AddState(TrapController.OpenClip, open).Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, scale: new Vector3(0f, -0.9f * Smooth(t), 0f));
        var close = TrapController.CloseShrinkDelay + TrapController.CloseShrinkDuration;
        controller.AddState(TrapController.CloseClip, close).Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, scale: new Vector3(0f, -0.9f * (1f - Smooth(t)), 0f));
        return controller;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
