using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>A board object the dim overlay can darken: it names the renderers that make up its body.</summary>
public interface IDimEffectTarget
{
    /// <summary>The object's node.</summary>
    Transform Transform { get; }

    /// <summary>Adds the renderers the dim should darken.</summary>
    void GetDimmableRenderers(HashSet<Renderer> renderers);
}
