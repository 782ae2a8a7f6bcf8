using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>One colour of the colour-box palette: the box, its plank layers and the splinters they break into.</summary>
public sealed class ColorBoxColorProperty
{
    public ColorType colorType;

    [JsonIgnore]
    public Material? bodyMaterial;

    [JsonIgnore]
    public Material? plankBodyMaterial;

    [JsonIgnore]
    public Material? particleMaterial;
}
