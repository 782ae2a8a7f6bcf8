using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>One colour of the voxel palette: the colour and the materials of the voxel-family objects in it.</summary>
public sealed class VoxelColorProperty
{
    public ColorType colorType;

    /// <summary>The colour in display space; voxel meshes carry it in their vertex colours.</summary>
    public Color color;

    public Color bombOutlineColor;

    [JsonIgnore]
    public Material? shrinkingCoverMaterial;

    [JsonIgnore]
    public Material? shrinkingCoverTopMaterial;

    [JsonIgnore]
    public Material? hiddenChestLockMaterial;

    [JsonIgnore]
    public Material? destructionParticleMaterial;

    /// <summary>Fed to the shader's colour-shift inputs by the large voxel.</summary>
    public float colorShiftSaturation = 1f;

    public float colorShiftValue = 1f;

    /// <summary>The coloured voxel mesh, made on first request and kept for the run.</summary>
    [JsonIgnore]
    public Mesh? VoxelMesh;

    /// <summary>The entry's title in an asset editor: the colour's name.</summary>
    public string GetFoldoutTitle() => colorType.ToString();
}
