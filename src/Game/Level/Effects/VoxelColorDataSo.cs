using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The voxel palette: one entry per colour, the one material every ordinary voxel shares (its colour lives in
/// the mesh's vertex colours), the golden voxel's material, the destruction effects' materials and the coin and
/// jewel icons. The coloured voxel meshes are made on first request and kept for the run, so all voxels of one
/// colour share one mesh and all ordinary voxels one material: they draw batched, one draw per colour.
/// </summary>
public sealed class VoxelColorDataSo : SingletonScriptableObject<VoxelColorDataSo>
{
    private static readonly Func<VoxelColorProperty, ColorType> ColorOf = static entry => entry.colorType;

    private readonly HashSet<ColorType> _reportedMissing = new();

    public VoxelColorProperty[] voxelColors = DefaultEntries();

    [JsonIgnore]
    public Mesh? baseVoxelMesh;

    [JsonIgnore]
    public Material? BaseVoxelMaterial { get; set; }

    [JsonIgnore]
    public Material? GoldenVoxelMaterial { get; set; }

    [JsonIgnore]
    public Material? BaseVoxelDestructionParticleTrailMaterial { get; set; }

    [JsonIgnore]
    public Material? GoldenVoxelDestructionParticleTrailMaterial { get; set; }

    [JsonIgnore]
    public Material? BaseVoxelDestructionGlowParticleMaterial { get; set; }

    [JsonIgnore]
    public Material? GoldenVoxelDestructionGlowParticleMaterial { get; set; }

    [JsonIgnore]
    public Gradient? BaseVoxelDestructionGlowParticleColorOverLifetime { get; set; }

    [JsonIgnore]
    public Gradient? GoldenVoxelDestructionGlowParticleColorOverLifetime { get; set; }

    [JsonIgnore]
    public Sprite? GoldenVoxelCoinSprite { get; set; }

    [JsonIgnore]
    public Sprite? JewelHeistSprite { get; set; }

    /// <summary>The first entry of that colour, or null.</summary>
    public VoxelColorProperty? GetData(ColorType colorType) => PaletteLookup.Find(voxelColors, colorType, ColorOf);

    /// <summary>
    /// The mesh of a voxel of that colour: a copy of <see cref="baseVoxelMesh"/> whose every vertex carries the
    /// colour, taken to linear light and stored at 8 bits a channel. Made once per colour. A colour without an
    /// entry is logged (once) and gets the uncoloured base mesh.
    /// </summary>
    public Mesh GetVoxelMesh(ColorType colorType)
    {
        var baseMesh = baseVoxelMesh ?? throw new InvalidOperationException("The voxel palette has no base voxel mesh.");
        var entry = GetData(colorType);
        if (entry is null)
        {
            if (_reportedMissing.Add(colorType)) Log.Error($"The voxel palette has no entry for {colorType}; its voxels are drawn uncoloured.");
            return baseMesh;
        }

        if (entry.VoxelMesh.IsAlive()) return entry.VoxelMesh!;
        var colors = new Color[baseMesh.VertexCount];
        Array.Fill(colors, ToVertexColor(entry.color));
        var mesh = baseMesh.Clone(baseMesh.Name + " " + colorType);
        mesh.SetColors(colors);
        entry.VoxelMesh = mesh;
        return mesh;
    }

    /// <summary>A display colour as a vertex colour: r, g and b to linear light, every channel quantised to 8 bits (halves to even).</summary>
    public static Color ToVertexColor(Color color)
    {
        var linear = color.ToLinear();
        var (r, g, b, a) = linear.ToBytes();
        return Color.FromBytes(r, g, b, a);
    }

    protected override void OnLoaded()
    {
        baseVoxelMesh ??= VoxelArt.BaseMesh();
        BaseVoxelMaterial ??= VoxelArt.VoxelMaterial();
        GoldenVoxelMaterial ??= VoxelArt.GoldenMaterial();
        var gold = PaletteArt.ColorOf(ColorType.Golden);
        BaseVoxelDestructionParticleTrailMaterial ??= PaletteArt.Glow("Voxel Destruction Trail", Color.White);
        GoldenVoxelDestructionParticleTrailMaterial ??= PaletteArt.Glow("Golden Voxel Destruction Trail", gold);
        BaseVoxelDestructionGlowParticleMaterial ??= PaletteArt.Glow("Voxel Destruction Glow", Color.White);
        GoldenVoxelDestructionGlowParticleMaterial ??= PaletteArt.Glow("Golden Voxel Destruction Glow", gold);
        BaseVoxelDestructionGlowParticleColorOverLifetime ??= PaletteArt.Burst(Color.White);
        GoldenVoxelDestructionGlowParticleColorOverLifetime ??= PaletteArt.Burst(gold);
        GoldenVoxelCoinSprite ??= SpriteLibrary.Current.Get("coin");
        JewelHeistSprite ??= SpriteLibrary.Current.Get("gem");
        foreach (var entry in voxelColors)
        {
            if (entry is null) continue;
            var name = entry.colorType.ToString();
            entry.shrinkingCoverMaterial ??= PaletteArt.ShrinkingCover("Shrinking Cover " + name, entry.color);
            entry.shrinkingCoverTopMaterial ??= PaletteArt.Block("Shrinking Cover Top " + name, Color.Lerp(entry.color, Color.White, 0.25f));
            entry.hiddenChestLockMaterial ??= PaletteArt.Glossy("Hidden Chest Lock " + name, entry.color);
            entry.destructionParticleMaterial ??= entry.colorType == ColorType.Golden ? VoxelArt.GoldenMaterial() : PaletteArt.Solid("Voxel Destruction " + name, entry.color);
        }
    }

    private static VoxelColorProperty[] DefaultEntries() =>
        PaletteArt.AllColors.Select(type => new VoxelColorProperty
        {
            colorType = type,
            color = PaletteArt.ColorOf(type),
            bombOutlineColor = PaletteArt.OutlineOf(type),
        }).ToArray();
}
