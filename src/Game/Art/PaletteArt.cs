using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The game's colours and the palette materials made from them. Each colour is a bright, saturated display
/// (sRGB) value chosen to read as its name on the light and the dark theme; colours that sit close to each other
/// (the reds, the violets, the greens) are kept apart far enough that the sets used together in a level stay
/// clearly different (<see cref="Level.Effects.ColorSetRule"/>). Shadow and highlight colours are derived, so
/// one table sets the look of voxels, blasters, bullets and boxes alike.
/// </summary>
public static class PaletteArt
{
    /// <summary>Indexed by <see cref="ColorType"/>.</summary>
    private static readonly Color[] BaseColors =
    [
        Hex(0xA7ADB8), // None: stone grey
        Hex(0xDDB47E), // Beige
        Hex(0x2A2A33), // Black
        Hex(0x2F7BF5), // Blue
        Hex(0x8B5A2B), // Brown
        Hex(0x1E8C4A), // DarkGreen
        Hex(0x4CCB3C), // Green
        Hex(0xFF8A1F), // Orange
        Hex(0xFF6FAE), // Pink
        Hex(0x8E44E0), // Purple
        Hex(0xEE2E3A), // Red
        Hex(0x22D3C5), // Turquoise
        Hex(0xFFD62E), // Yellow
        Hex(0xF5F5F7), // White
        Hex(0xA0A6B0), // Gray
        Hex(0x5E636E), // DarkGray
        Hex(0xB9A0F5), // Lilac
        Hex(0xF3DFB0), // Champagne
        Hex(0x86102A), // DarkRed
        Hex(0x9BD64B), // Greenish
        Hex(0xFFB05C), // Orangish
        Hex(0xFFC21A), // Golden
        Hex(0xFF5AD9), // Rainbow
        Hex(0xFF8E80), // PowderCoral
        Hex(0xA8C3A0), // SageMist
        Hex(0xD9D2FF), // IcyLavender
        Hex(0xB5E61D), // AppleLime
        Hex(0xB07CFF), // IcyViolet
        Hex(0xC9A24A), // AntiqueGold
        Hex(0x116A73), // MidnightTeal
        Hex(0x2456D6), // SapphireBlue
        Hex(0xB0306E), // Mulberry
        Hex(0x7868B0), // NightLavender
    ];

    /// <summary>Every colour type, in value order.</summary>
    public static IReadOnlyList<ColorType> AllColors { get; } = Enum.GetValues<ColorType>();

    /// <summary>The colour itself, in display space.</summary>
    public static Color ColorOf(ColorType colorType) =>
        (uint)colorType < (uint)BaseColors.Length ? BaseColors[(int)colorType] : BaseColors[(int)ColorType.None];

    /// <summary>The colour of the side of a body turned from the light: deeper and a little more saturated.</summary>
    public static Color ShadowOf(ColorType colorType) => Shade(ColorOf(colorType), 0.64f, 1.08f);

    /// <summary>The highlight on a shiny body: the colour washed towards white.</summary>
    public static Color SpecularOf(ColorType colorType) => Color.Lerp(ColorOf(colorType), Color.White, 0.6f);

    /// <summary>The line round a bomb: darker than its colour so the edge reads.</summary>
    public static Color OutlineOf(ColorType colorType) => Shade(ColorOf(colorType), 0.45f, 1.1f);

    /// <summary>A soft-lit material of one colour, its vertex colours ignored.</summary>
    public static Material Solid(string name, Color color)
    {
        var material = new Material(ShaderNames.SoftLit, name) { Color = color };
        material.SetFloat(ShaderDefaults.VertexColorWeightProperty, 0f);
        return material;
    }

    /// <summary>A special block's material (cracks, fill, stripes and gloss by name) in one colour.</summary>
    public static Material Block(string name, Color color, bool transparent = false)
    {
        var material = new Material(transparent ? ShaderNames.BlockTransparent : ShaderNames.Block, name) { Color = Color.White };
        material.SetColor(ShaderDefaults.BaseColorProperty, color);
        return material;
    }

    /// <summary>A block with a soft gloss (padlocks, lids).</summary>
    public static Material Glossy(string name, Color color)
    {
        var material = Block(name, color);
        material.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 1f, 1f, 0.6f));
        return material;
    }

    /// <summary>A block whose cracks show in <paramref name="crack"/> (a colour box's wood splitting).</summary>
    public static Material CrackedBody(string name, Color color, Color crack)
    {
        var material = Glossy(name, color);
        material.SetColor(ShaderDefaults.CrackColorProperty, crack.WithAlpha(0.9f));
        material.SetFloat(ShaderDefaults.CrackScaleProperty, 1.3f);
        return material;
    }

    /// <summary>A shrinking cover's sleeve: its colour crossed by lighter stripes that slide as it shrinks.</summary>
    public static Material ShrinkingCover(string name, Color color)
    {
        var material = Block(name, color);
        material.SetColor(ShaderDefaults.StripeColorProperty, Color.Lerp(color, Color.White, 0.45f).WithAlpha(0.7f));
        material.SetFloat(ShaderDefaults.StripeFrequencyProperty, 1.4f);
        return material;
    }

    /// <summary>A body material in the blaster style: its own colour with its shadow and highlight colours named for the shader.</summary>
    public static Material Body(string name, Color color, Color shadow, Color specular)
    {
        var material = Solid(name, color);
        SetBodyColors(material, color, shadow, specular);
        return material;
    }

    /// <summary>Sets the three body colours (and the engine's main colour, which the renderer draws with).</summary>
    public static void SetBodyColors(Material material, Color color, Color shadow, Color specular)
    {
        material.Color = color;
        material.SetColor(Constants.ShaderBaseColorProp, color);
        material.SetColor(Constants.ShaderShadowColorProp, shadow);
        material.SetColor(Constants.ShaderSpecularColorProp, specular);
    }

    /// <summary>An unlit see-through material of one colour.</summary>
    public static Material Transparent(string name, Color color, float alpha) =>
        new(ShaderNames.UnlitTransparent, name) { Color = color.WithAlpha(alpha) };

    /// <summary>A glowing material that adds its colour onto what is behind (sparks, trails, glows).</summary>
    public static Material Glow(string name, Color color) => new(ShaderNames.Additive, name) { Color = color };

    /// <summary>An unlit material of one colour (bullets: bright whatever the light).</summary>
    public static Material Flat(string name, Color color) => new(ShaderNames.Unlit, name) { Color = color };

    /// <summary>A burst's colour over its life: the colour, brightening a touch and fading out.</summary>
    public static Gradient Burst(Color color) => new(
        [new GradientColorKey(Color.Lerp(color, Color.White, 0.35f), 0f), new GradientColorKey(color, 0.4f), new GradientColorKey(color, 1f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.5f), new GradientAlphaKey(0f, 1f)]);

    private static Color Shade(Color color, float value, float saturation)
    {
        var grey = (color.R + color.G + color.B) / 3f;
        var saturated = Color.LerpUnclamped(new Color(grey, grey, grey), color, saturation);
        return new Color(Math.Clamp(saturated.R * value, 0f, 1f), Math.Clamp(saturated.G * value, 0f, 1f), Math.Clamp(saturated.B * value, 0f, 1f), color.A);
    }

    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
