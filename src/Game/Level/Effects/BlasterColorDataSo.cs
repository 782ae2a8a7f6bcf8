using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// The blaster palette: per colour the body colours (main, shadow, highlight) and the materials of blasters,
/// hats, propellers, bullets, colour barrels and the particles of a blaster's end, plus the materials every
/// colour shares. Body materials are made from the two base materials on first request and kept for the run.
/// </summary>
public sealed class BlasterColorDataSo : SingletonScriptableObject<BlasterColorDataSo>
{
    private static readonly Func<BlasterColorProperty, ColorType> ColorOf = static entry => entry.colorType;

    private readonly HashSet<ColorType> _reportedMissing = new();

    public BlasterColorProperty[] blasterColors = DefaultEntries();

    /// <summary>The one link colour of hidden blasters.</summary>
    public Color hiddenConnectionColor = new(0.55f, 0.57f, 0.66f);

    [JsonIgnore]
    public Material? baseBlasterStaticBodyMaterial;

    [JsonIgnore]
    public Material? baseBlasterSkinnedBodyMaterial;

    [JsonIgnore]
    public Material? BlasterHiddenBodyMaterial { get; set; }

    [JsonIgnore]
    public Material? BlasterStaticBodyOutlineMaterial { get; set; }

    [JsonIgnore]
    public Material? IcedConnectionMaterial { get; set; }

    [JsonIgnore]
    public Material? BaseBlasterDieRingParticleMaterial { get; set; }

    [JsonIgnore]
    public Material? GoldenBlasterDieRingParticleMaterial { get; set; }

    [JsonIgnore]
    public Material? RainbowBlasterDieRingParticleMaterial { get; set; }

    [JsonIgnore]
    public Material? BaseBlasterDieDropletsParticleMaterial { get; set; }

    [JsonIgnore]
    public Material? GoldenBlasterDieDropletsParticleMaterial { get; set; }

    [JsonIgnore]
    public Material? RainbowBlasterDieDropletsParticleMaterial { get; set; }

    /// <summary>The first entry of that colour, or null.</summary>
    public BlasterColorProperty? GetDataByType(ColorType colorType) => PaletteLookup.Find(blasterColors, colorType, ColorOf);

    /// <summary>
    /// The body material of a colour for a static or an animated renderer: the entry's own when authored,
    /// otherwise a copy of the matching base material with the entry's three body colours, made once.
    /// </summary>
    public Material GetBodyMaterialByType(ColorType colorType, bool isSkinned)
    {
        var entry = Require(colorType);
        if (isSkinned) return entry.SkinnedBodyMaterial ??= MakeBodyMaterial(baseBlasterSkinnedBodyMaterial!, entry, "Skinned");
        return entry.StaticBodyMaterial ??= MakeBodyMaterial(baseBlasterStaticBodyMaterial!, entry, "Static");
    }

    /// <summary>
    /// The rainbow colour's body materials take the hue <paramref name="hue"/> (0 to 1): every rainbow blaster
    /// wears them, so all of them shimmer in step. Nothing happens without a rainbow entry or base materials.
    /// </summary>
    public void TintRainbowBodies(float hue)
    {
        if (GetDataByType(ColorType.Rainbow) is not { } entry || baseBlasterSkinnedBodyMaterial is null || baseBlasterStaticBodyMaterial is null) return;
        var color = Color.FromHsv(hue, 0.62f, 1f);
        var shadow = Color.FromHsv(hue + 0.06f, 0.75f, 0.72f);
        PaletteArt.SetBodyColors(GetBodyMaterialByType(ColorType.Rainbow, true), color, shadow, entry.specularColor);
        PaletteArt.SetBodyColors(GetBodyMaterialByType(ColorType.Rainbow, false), color, shadow, entry.specularColor);
    }

    public Color GetColorByType(ColorType colorType) => Require(colorType).color;

    public Color GetShadowColorByType(ColorType colorType) => Require(colorType).shadowColor;

    public Color GetSpecularColorByType(ColorType colorType) => Require(colorType).specularColor;

    /// <summary>Hidden blasters share one link colour whatever their colour (nothing is looked up for them).</summary>
    public Color GetConnectionColorByType(ColorType colorType, bool isHidden) => isHidden ? hiddenConnectionColor : Require(colorType).color;

    public Material GetHatMaterialByType(ColorType colorType) => Require(colorType).hatMaterial!;

    public Material GetPropellerMaterialByType(ColorType colorType) => Require(colorType).propellerMaterial!;

    /// <summary>The fading blade material; <see cref="PropellerFadeAlpha.High"/> and any other value give the most opaque one.</summary>
    public Material GetPropellerFadeMaterialByType(ColorType colorType, PropellerFadeAlpha alpha)
    {
        var entry = Require(colorType);
        return alpha switch
        {
            PropellerFadeAlpha.Low => entry.propellerLowAlphaMaterial!,
            PropellerFadeAlpha.Medium => entry.propellerMediumAlphaMaterial!,
            _ => entry.propellerHighAlphaMaterial!,
        };
    }

    public Gradient GetDieRingParticleColorByType(ColorType colorType) => Require(colorType).dieRingParticleColor!;

    public Gradient GetDieDropletParticleColorByType(ColorType colorType) => Require(colorType).dieDropletParticleColor!;

    public Material GetBulletMaterialByType(ColorType colorType) => Require(colorType).bulletMaterial!;

    public Material GetBulletTrailMaterialByType(ColorType colorType) => Require(colorType).bulletTrailMaterial!;

    public Material GetColorBarrelBaseMaterialByType(ColorType colorType) => Require(colorType).colorBarrelBaseMaterial!;

    public Material GetColorBarrelTopMaterialByType(ColorType colorType) => Require(colorType).colorBarrelTopMaterial!;

    public Material GetColorBarrelExplosionParticleMaterialByType(ColorType colorType) => Require(colorType).colorBarrelExplosionParticleMaterial!;

    protected override void OnLoaded()
    {
        baseBlasterStaticBodyMaterial ??= PaletteArt.Body("Blaster Body", Color.White, Color.Gray, Color.White);
        baseBlasterSkinnedBodyMaterial ??= PaletteArt.Body("Blaster Skinned Body", Color.White, Color.Gray, Color.White);
        var hidden = hiddenConnectionColor;
        BlasterHiddenBodyMaterial ??= PaletteArt.Body("Hidden Blaster Body", hidden, Color.Lerp(hidden, Color.Black, 0.35f), Color.Lerp(hidden, Color.White, 0.6f));
        BlasterStaticBodyOutlineMaterial ??= PaletteArt.Flat("Blaster Outline", new Color(0.12f, 0.1f, 0.18f));
        IcedConnectionMaterial ??= PaletteArt.Transparent("Iced Connection", new Color(0.72f, 0.9f, 1f), 0.8f);
        var gold = PaletteArt.ColorOf(ColorType.Golden);
        var rainbow = PaletteArt.ColorOf(ColorType.Rainbow);
        BaseBlasterDieRingParticleMaterial ??= PaletteArt.Glow("Blaster Die Ring", Color.White);
        GoldenBlasterDieRingParticleMaterial ??= PaletteArt.Glow("Golden Blaster Die Ring", gold);
        RainbowBlasterDieRingParticleMaterial ??= PaletteArt.Glow("Rainbow Blaster Die Ring", rainbow);
        BaseBlasterDieDropletsParticleMaterial ??= PaletteArt.Glow("Blaster Die Droplets", Color.White);
        GoldenBlasterDieDropletsParticleMaterial ??= PaletteArt.Glow("Golden Blaster Die Droplets", gold);
        RainbowBlasterDieDropletsParticleMaterial ??= PaletteArt.Glow("Rainbow Blaster Die Droplets", rainbow);
        foreach (var entry in blasterColors)
        {
            if (entry is null) continue;
            var name = entry.colorType.ToString();
            entry.hatMaterial ??= PaletteArt.Body("Hat " + name, entry.color, entry.shadowColor, entry.specularColor);
            entry.propellerMaterial ??= PaletteArt.Body("Propeller " + name, entry.color, entry.shadowColor, entry.specularColor);
            entry.propellerLowAlphaMaterial ??= PaletteArt.Transparent("Propeller Fade Low " + name, entry.color, 0.25f);
            entry.propellerMediumAlphaMaterial ??= PaletteArt.Transparent("Propeller Fade Medium " + name, entry.color, 0.5f);
            entry.propellerHighAlphaMaterial ??= PaletteArt.Transparent("Propeller Fade High " + name, entry.color, 0.75f);
            entry.dieRingParticleColor ??= PaletteArt.Burst(entry.color);
            entry.dieDropletParticleColor ??= PaletteArt.Burst(entry.shadowColor);
            entry.bulletMaterial ??= PaletteArt.Flat("Bullet " + name, entry.color);
            entry.bulletTrailMaterial ??= PaletteArt.Glow("Bullet Trail " + name, entry.color);
            entry.colorBarrelBaseMaterial ??= PaletteArt.Body("Colour Barrel " + name, entry.color, entry.shadowColor, entry.specularColor);
            entry.colorBarrelTopMaterial ??= PaletteArt.Body("Colour Barrel Top " + name, entry.specularColor, entry.color, Color.White);
            entry.colorBarrelExplosionParticleMaterial ??= PaletteArt.Glow("Colour Barrel Burst " + name, entry.color);
        }
    }

    private static Material MakeBodyMaterial(Material template, BlasterColorProperty entry, string kind)
    {
        var material = new Material(template) { Name = $"Blaster {kind} Body {entry.colorType}" };
        PaletteArt.SetBodyColors(material, entry.color, entry.shadowColor, entry.specularColor);
        return material;
    }

    /// <summary>The entry of a colour; a colour without one is logged once and served by the neutral entry.</summary>
    private BlasterColorProperty Require(ColorType colorType) => PaletteLookup.FindOrNeutral(blasterColors, colorType, ColorOf, _reportedMissing, "blaster");

    private static BlasterColorProperty[] DefaultEntries() =>
        PaletteArt.AllColors.Select(type => new BlasterColorProperty
        {
            colorType = type,
            color = PaletteArt.ColorOf(type),
            shadowColor = PaletteArt.ShadowOf(type),
            specularColor = PaletteArt.SpecularOf(type),
        }).ToArray();
}
