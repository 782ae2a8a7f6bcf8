using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The pilot's outfit over the blaster model: a round flying cap on the hat with a little mast, a two-bladed
/// propeller on top in the blaster's colour, three see-through blur discs that show the spinning blades in flight,
/// a soft ground shadow, and a bullet count on each side of the body for the docked pilot.
/// </summary>
public static class PilotArt
{
    /// <summary>Height of the propeller's hub over the model's ground, in model units.</summary>
    public const float HubHeight = 0.6f;

    /// <summary>Half the span of the propeller's blades.</summary>
    public const float BladeReach = 0.22f;

    private static readonly RuntimeLocal<Mesh> s_cap = new(static () => new ToyMeshBuilder(1)
        .Ellipsoid(0, 0, new Vector3(0f, 0.47f, 0.01f), new Vector3(0.14f, 0.07f, 0.14f), rings: 8, segments: 18)
        .Tube(0, 0, new Vector3(0f, 0.5f, 0.01f), new Vector3(0f, HubHeight - 0.01f, 0.01f), 0.018f, 0.014f, 10)
        .Build("Pilot Cap"));

    private static readonly RuntimeLocal<Mesh> s_propeller = new(static () => new ToyMeshBuilder(1)
        .Ellipsoid(0, 0, Vector3.Zero, new Vector3(0.03f, 0.022f, 0.03f), rings: 6, segments: 12)
        .Box(0, 0, new Vector3(BladeReach * 0.5f, 0f, 0f), new Vector3(BladeReach, 0.012f, 0.05f), 0.005f, Quat.Euler(12f, 0f, 0f))
        .Box(0, 0, new Vector3(-BladeReach * 0.5f, 0f, 0f), new Vector3(BladeReach, 0.012f, 0.05f), 0.005f, Quat.Euler(-12f, 0f, 0f))
        .Build("Pilot Propeller"));

    private static readonly RuntimeLocal<Mesh> s_disc = new(static () => new ToyMeshBuilder(1)
        .Tube(0, 0, new Vector3(0f, -0.002f, 0f), new Vector3(0f, 0.002f, 0f), 1f, 1f, 28)
        .Build("Pilot Blade Blur"));

    private static readonly RuntimeLocal<Material> s_shadow = new(static () => PaletteArt.Transparent("Pilot Shadow", new Color(0.05f, 0.04f, 0.12f), 0.28f));

    /// <summary>Puts the outfit on a pilot built on the blaster model under <paramref name="visual"/>.</summary>
    public static void Dress(PilotBlasterController pilot, Transform visual)
    {
        ArgumentNullException.ThrowIfNull(pilot);
        ArgumentNullException.ThrowIfNull(visual);
        var figure = ArtNodes.Node("Pilot Shooter", visual).Transform;
        pilot.pilotShooterTransform = figure;
        pilot.hatRenderer = ArtNodes.Model("Pilot Cap", figure, s_cap.Value, s_shadow.Value);
        var hub = ArtNodes.Node("Propeller Hub", visual, new Vector3(0f, HubHeight, 0.01f)).Transform;
        pilot.propellerRenderer = ArtNodes.Model("Propeller", hub, s_propeller.Value, s_shadow.Value);

        var blur = ArtNodes.Node("Blade Blur", pilot.propellerRenderer.Transform);
        pilot.propellerFadeBlades = blur;
        pilot.fadeBladesLowAlpha = [Disc(blur.Transform, "Blur Low", BladeReach, 0.004f)];
        pilot.fadeBladesMediumAlpha = [Disc(blur.Transform, "Blur Medium", BladeReach * 0.75f, 0.002f)];
        pilot.fadeBladesHighAlpha = [Disc(blur.Transform, "Blur High", BladeReach * 0.4f, 0f)];
        blur.SetActive(false);

        var shadow = ArtNodes.Model("Blob Shadow", visual, s_disc.Value, s_shadow.Value, new Vector3(0f, 0.004f, 0f));
        shadow.Transform.LocalScale = new Vector3(0.27f, 1f, 0.24f);
        pilot.blobShadowRenderer = shadow;

        pilot.leftSideText = BlasterArt.Label(visual, "Left Side Count", new Vector3(-0.27f, 0.2f, -0.12f), 0.26f);
        pilot.rightSideText = BlasterArt.Label(visual, "Right Side Count", new Vector3(0.27f, 0.2f, -0.12f), 0.26f);
    }

    private static MeshRenderer Disc(Transform parent, string name, float radius, float height)
    {
        var disc = ArtNodes.Model(name, parent, s_disc.Value, s_shadow.Value, new Vector3(0f, height, 0f));
        disc.Transform.LocalScale = new Vector3(radius, 1f, radius);
        return disc;
    }
}
