using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The jewel palette: the materials a heist jewel can wear, one picked at random for each jewel.</summary>
public sealed class JewelHeistColorDataSo : SingletonScriptableObject<JewelHeistColorDataSo>
{
    private static readonly ColorType[] JewelColors = [ColorType.Red, ColorType.Blue, ColorType.Green, ColorType.Purple, ColorType.Turquoise, ColorType.Pink];

    [JsonIgnore]
    public Material[] jewelHeistColors = Array.Empty<Material>();

    /// <summary>One of the materials, each as likely (none when the palette is empty).</summary>
    public Material? GetRandomMaterial()
    {
        if (jewelHeistColors.Length == 0)
        {
            Log.Error("The jewel palette has no materials.");
            return null;
        }

        return jewelHeistColors[GameRandom.Range(0, jewelHeistColors.Length)];
    }

    protected override void OnLoaded()
    {
        if (jewelHeistColors.Length > 0) return;
        jewelHeistColors = JewelColors.Select(type =>
        {
            var material = PaletteArt.Body("Jewel " + type, PaletteArt.ColorOf(type), PaletteArt.ShadowOf(type), Color.White);
            material.SetFloat(ShaderDefaults.RimStrengthProperty, 0.6f);
            return material;
        }).ToArray();
    }
}
