namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Values many subsystems share: the material properties the game's shaders expose, two numbers and the global
/// switches of the build.
/// </summary>
/// <remarks>
/// The engine addresses a material property by its name, so each shader property identifier is that name.
/// </remarks>
public static class Constants
{
    public const string ShaderBaseColorProp = "_BaseColor";
    public const string ShaderBaseMapProp = "_BaseMap";
    public const string ShaderBaseMapTilingProp = "_BaseMap_ST";
    public const string ShaderOutlineColorProp = "_OutlineColor";
    public const string ShaderOutlineWidthProp = "_OutlineWidth";
    public const string ShaderShadowColorProp = "_SColor";
    public const string ShaderSpecularColorProp = "_SpecularColor";
    public const string ShaderRimColorProp = "_RimColor";
    public const string ShaderIndirectSpecularColorProp = "_ReflectionColor";
    public const string ShaderEmissionMapProp = "_EmissionMap";
    public const string ShaderEmissionColorProp = "_EmissionColor";
    public const string ShaderEmissionMapTilingProp = "_EmissionMap_ST";
    public const string ShaderGiftWrapperCutProgressProp = "_GiftCutProgress";
    public const string ShaderShrinkingCoverColorProp = "_ShrinkingCoverColorA";
    public const string ShaderShrinkingCoverStripeOffsetProp = "_ShrinkingCoverStripeOffset";
    public const string ShaderBaseColorShiftValueProp = "_BaseColorShiftValue";
    public const string ShaderBaseColorShiftSaturationProp = "_BaseColorShiftSaturation";
    public const string ShaderBaseColorShiftBlendProp = "_BaseColorShiftBlend";
    public const string DamageProp = "_Damage";
    public const string ShaderDamageAmountProp = "_Damage";
    public const string ShaderOverlayVisibilityProp = "_OverlayVisibility";
    public const string ShaderCrackCoverageProp = "_FrozenCrackCoverage";
    public const string ShaderMainColorProp = "_MainColor";
    public const string ShaderBombColorProp = "_Color2";
    public const string ShaderBombColorFillProp = "_Color2Fill";
    public const string ShaderBombHighlightAmountProp = "_HighlightAmount";
    public const string ShaderBombBlurColorProp = "_FakeBlurColor";
    public const string ShaderChainLavaHeatProp = "_LavaHeat";
    public const string ShaderShieldBreakProp = "_ShieldBreak";
    public const string ShaderRandomPerParticleProp = "_RandomPerParticle";

    /// <summary>The board object's scale is the level record's object scale times this.</summary>
    public const float ObjectScaleMultiplier = 0.23f;

    /// <summary>Turns on the verbose logs of the analytics hub, the backend session and the timing spans.</summary>
    public static readonly bool VerboseLogging = true;

    /// <summary>How blasters fire: a bullet that flies to its target, in this build.</summary>
    public static readonly Play.Blasters.BlasterController.FireMode BlasterFireMode = Play.Blasters.BlasterController.FireMode.Normal;

    /// <summary>When true the level starts without its 1 s wait and screen transitions finish at once.</summary>
    public static readonly bool SkipTransitions = false;
}
