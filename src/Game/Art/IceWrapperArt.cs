/*
 * Builds the prefab for an ice wrapper: a root with the wrapper's controller and one child that
 * carries the mesh parts, the merged block and its health text. The template's lambda joins these
 * and hands the wrapper two further prefabs, for a hit and for a break, both made by the same
 * burst method with different counts, speeds and sizes. The shell's look comes from one material,
 * built from the ice colour.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The ice wrapper: a clear, pale blue shell over its cells, bright at its edges, with white frost cracks that
/// spread as it thaws; a glitter of frost at each hit and a burst of ice shards when it breaks.
/// </summary>
public static class IceWrapperArt
{
    public const string TemplateName = "IceWrapper";

    private static readonly Color Ice = Color.FromBytes(170, 226, 255);

    /// <summary>
    /// The renderer takes this as its shared material, so a change made to it shows on all wrappers
    /// that use it.
    /// </summary>
    private static readonly RuntimeLocal<Material> s_material = new(static () => CreateMaterial());

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var wrapper = root.AddComponent<IceWrapperController>();
        var body = ArtNodes.Node("Ice", root.Transform);
        // The filter gets no mesh here; this template sets up just the material and the parts
        // around it.
        body.AddComponent<MeshFilter>();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = s_material.Value;
        var block = body.AddComponent<MergedBlockController>();
        block.HealthTextTemplate = BoardLabelArt.HealthText();
        wrapper.mergedBlockController = block;
        wrapper.iceRenderer = renderer;
        wrapper.hitParticleTemplate = new Prefab("Ice Glitter", static () => Burst("Ice Glitter", 16, 1.5f, 0.08f).GameObject);
        wrapper.breakParticleTemplate = new Prefab("Ice Shards", static () => Burst("Ice Shards", 30, 4f, 0.14f).GameObject);
        return root;
    });

    private static ParticleSystem Burst(string name, int count, float speed, float size)
    {
        var holder = new GameObject(name + " Holder") { Layer = Layers.Board };
        var burst = BoardEffectArt.Burst(name, holder.Transform, Color.White, Ice, count, speed, size, 0.7f);
        // The burst must leave the holder before the holder is destroyed, because destroying an
        // object takes its children with it.
        burst.Transform.SetParent(null, worldPositionStays: false);
        EngineObject.DestroyImmediate(holder);
        return burst;
    }

    private static Material CreateMaterial()
    {
        var material = PaletteArt.Block("Ice", Ice.WithAlpha(0.5f), transparent: true);
        material.SetFloat(ShaderDefaults.RimStrengthProperty, 0.7f);
        material.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 1f, 1f, 0.9f));
        material.SetColor(ShaderDefaults.ReflectionColorProperty, new Color(0.85f, 0.95f, 1f, 0.5f));
        material.SetColor(ShaderDefaults.CrackColorProperty, new Color(1f, 1f, 1f, 0.95f));
        material.SetFloat(ShaderDefaults.CrackScaleProperty, 1.4f);
        return material;
    }
}
