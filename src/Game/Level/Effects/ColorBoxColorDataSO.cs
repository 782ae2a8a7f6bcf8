using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The colour-box palette: per colour the box body, its planks (the colour over warm wood) and their splinters.</summary>
public sealed class ColorBoxColorDataSO : SingletonScriptableObject<ColorBoxColorDataSO>
{
    private static readonly Color Wood = new(0.78f, 0.56f, 0.34f);
    private static readonly Func<ColorBoxColorProperty, ColorType> ColorOf = static entry => entry.colorType;

    private readonly HashSet<ColorType> _reportedMissing = new();

    public ColorBoxColorProperty[] colors = PaletteArt.AllColors.Select(type => new ColorBoxColorProperty { colorType = type }).ToArray();

    /// <summary>The first entry of that colour, or null.</summary>
    public ColorBoxColorProperty? GetDataByType(ColorType colorType) => PaletteLookup.Find(colors, colorType, ColorOf);

    public Material GetBodyMaterial(ColorType colorType) => Require(colorType).bodyMaterial!;

    public Material GetPlankBodyMaterial(ColorType colorType) => Require(colorType).plankBodyMaterial!;

    public Material GetParticleMaterial(ColorType colorType) => Require(colorType).particleMaterial!;

    protected override void OnLoaded()
    {
        foreach (var entry in colors)
        {
            if (entry is null) continue;
            var color = PaletteArt.ColorOf(entry.colorType);
            var name = entry.colorType.ToString();
            entry.bodyMaterial ??= PaletteArt.CrackedBody("Colour Box " + name, color, Color.Lerp(Wood, Color.Black, 0.55f));
            var plank = Color.Lerp(Wood, color, 0.7f);
            entry.plankBodyMaterial ??= PaletteArt.Body("Colour Box Plank " + name, plank, Color.Lerp(plank, Color.Black, 0.35f), Color.Lerp(plank, Color.White, 0.5f));
            entry.particleMaterial ??= PaletteArt.Solid("Colour Box Splinter " + name, plank);
        }
    }

    /// <summary>The entry of a colour; a colour without one is logged once and served by the neutral entry.</summary>
    private ColorBoxColorProperty Require(ColorType colorType) => PaletteLookup.FindOrNeutral(colors, colorType, ColorOf, _reportedMissing, "colour-box");
}
