using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>One colour of the blaster palette: the body colours and the materials of everything that wears it.</summary>
public sealed class BlasterColorProperty
{
    public ColorType colorType;

    public Color color;

    public Color shadowColor;

    public Color specularColor;

    /// <summary>The body material of a blaster drawn with a static renderer; made on first use when not authored.</summary>
    [JsonIgnore]
    public Material? StaticBodyMaterial;

    /// <summary>The body material of a blaster drawn with an animated renderer; made on first use when not authored.</summary>
    [JsonIgnore]
    public Material? SkinnedBodyMaterial;

    [JsonIgnore]
    public Material? hatMaterial;

    [JsonIgnore]
    public Material? propellerMaterial;

    [JsonIgnore]
    public Material? propellerLowAlphaMaterial;

    [JsonIgnore]
    public Material? propellerMediumAlphaMaterial;

    [JsonIgnore]
    public Material? propellerHighAlphaMaterial;

    [JsonIgnore]
    public Gradient? dieRingParticleColor;

    [JsonIgnore]
    public Gradient? dieDropletParticleColor;

    [JsonIgnore]
    public Material? bulletMaterial;

    [JsonIgnore]
    public Material? bulletTrailMaterial;

    [JsonIgnore]
    public Material? colorBarrelBaseMaterial;

    [JsonIgnore]
    public Material? colorBarrelTopMaterial;

    [JsonIgnore]
    public Material? colorBarrelExplosionParticleMaterial;
}
