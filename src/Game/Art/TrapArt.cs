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
    private const float BarrelRadius = 0.28f, BarrelHeight = 0.56f;

    private static readonly RuntimeLocal<Mesh> s_barrel = new(BuildBarrelMesh);
    private static readonly RuntimeLocal<AnimatorController> s_barrelController = new(BuildBarrelController);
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

    /// <summary>
    /// The colour barrel on a blaster's root: a round-bellied toy barrel in its colour (slot 0), two steel hoops
    /// (slot 1) and a lid (slot 2), its count on its front, and the burst it opens with, in its colour.
    /// </summary>
    public static ColorBarrelController BuildBarrel(Transform parent)
    {
        var node = ArtNodes.Node("Colour Barrel", parent);
        var barrel = node.AddComponent<ColorBarrelController>();
        var body = ArtNodes.Node("Body", node.Transform);
        var renderer = ArtNodes.Model("Barrel", body.Transform, s_barrel.Value, s_wood.Value);
        renderer.SharedMaterials = [s_wood.Value, s_steel.Value, s_wood.Value];
        barrel.barrelRenderer = renderer;
        barrel.hpText = BlasterArt.Label(body.Transform, "Barrel Count", new Vector3(0f, BarrelHeight * 0.5f, -BarrelRadius - 0.04f), 0.3f);
        var burst = BoardEffectArt.Burst("Colour Barrel Burst", node.Transform, Color.White, Color.White, 26, 3.4f, 0.13f, 0.55f);
        burst.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        barrel.openParticle = burst;
        barrel.openParticlesToUpdateColor.Add(burst);
        var animator = node.AddComponent<Animator>();
        animator.Controller = s_barrelController.Value;
        node.AddComponent<ModelRig>().target = body.Transform;
        barrel.animator = animator;
        return barrel;
    }

    /// <summary>Staves that bulge at the middle, rims at both ends, two hoops and a lid with a knob.</summary>
    private static Mesh BuildBarrelMesh()
    {
        var b = new ToyMeshBuilder(3);
        const int Bands = 6;
        float RadiusAt(float y) => BarrelRadius * (0.86f + (0.14f * MathF.Sin(MathF.PI * y / BarrelHeight)));
        for (var i = 0; i < Bands; i++)
        {
            float y0 = BarrelHeight * i / Bands, y1 = BarrelHeight * (i + 1) / Bands;
            b.Tube(0, 0, new Vector3(0f, y0, 0f), new Vector3(0f, y1, 0f), RadiusAt(y0), RadiusAt(y1), 24, caps: i is 0 or Bands - 1);
        }

        foreach (var y in new[] { BarrelHeight * 0.22f, BarrelHeight * 0.78f })
        {
            var r = RadiusAt(y) + 0.012f;
            b.Tube(1, 0, new Vector3(0f, y - 0.025f, 0f), new Vector3(0f, y + 0.025f, 0f), r, r, 24);
        }

        b.Tube(2, 0, new Vector3(0f, BarrelHeight - 0.01f, 0f), new Vector3(0f, BarrelHeight + 0.03f, 0f), RadiusAt(BarrelHeight) - 0.015f, RadiusAt(BarrelHeight) - 0.04f, 24);
        b.Ellipsoid(2, 0, new Vector3(0f, BarrelHeight + 0.04f, 0f), new Vector3(0.06f, 0.035f, 0.06f), rings: 6, segments: 12);
        return b.Build("Colour Barrel");
    }

    /// <summary>Move leans into the step; a hit squashes and wobbles; the explosion swells and then bursts away to nothing.</summary>
    private static AnimatorController BuildBarrelController()
    {
        var controller = new AnimatorController("Colour Barrel");
        controller.AddState("None", 1f, loop: true);
        controller.AddState(ColorBarrelController.MoveClip, 0.25f).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, euler: new Vector3(-9f * MathF.Sin(t * MathF.PI), 0f, 0f));
        controller.AddState(ColorBarrelController.HitClip, 0.35f).Pose = static (a, t, w) =>
        {
            var fade = 1f - t;
            ModelRig.Of(a)?.Add(w, scale: new Vector3(0.12f, -0.14f, 0.12f) * MathF.Sin(t * MathF.PI) * fade, euler: new Vector3(0f, 0f, 10f * MathF.Sin(t * MathF.Tau * 2f) * fade));
        };
        var open = ColorBarrelController.OpenBurstDelay + ColorBarrelController.OpenSettleDelay;
        controller.AddState(ColorBarrelController.ExplosionClip, open).Pose = static (a, t, w) =>
        {
            // Shakes harder and harder, swells, and at the burst is gone.
            var burst = ColorBarrelController.OpenBurstDelay / (ColorBarrelController.OpenBurstDelay + ColorBarrelController.OpenSettleDelay);
            var swell = t < burst ? 0.25f * Smooth(t / burst) : -1f;
            ModelRig.Of(a)?.Add(w, scale: new Vector3(swell), euler: new Vector3(0f, 0f, 8f * t * MathF.Sin(t * 60f)));
        };
        return controller;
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
