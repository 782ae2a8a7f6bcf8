/*
 * Checks how values reach a draw: a renderer resolves a property from its per-slot block first,
 * then its whole-renderer block, then the material in that slot. The tests build renderers through
 * MakeRenderer, change one layer at a time and resolve the same names again, so a value leaking
 * between layers shows up. Version counters are read before a change and compared after it, as
 * they are the signal that something was edited. Later tests cover shader defaults, texture
 * tiling, pixel storage and render texture release. Errors are counted in the Logged list from the
 * fixture.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineFixture
{
    /// <summary>
    /// Gives the object a MeshFilter without a mesh, which is enough here because these tests
    /// resolve values and draw nothing. The material goes in through SharedMaterial, so two
    /// renderers made with one material hold the same instance.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void A_property_block_overrides_for_one_renderer_and_leaves_the_shared_material_alone()
    {
        var shared = new Material(ShaderNames.Lit);
        shared.SetColor("_Color", Color.Blue);
        shared.SetFloat("_Damage", 0.25f);
        // Taken after the material's own setup, so the comparison at the end catches a write
        // caused by the property block alone.
        var version = shared.Version;
        var a = MakeRenderer("A", shared);
        var b = MakeRenderer("B", shared);

        var block = new MaterialPropertyBlock();
        // The block is filled from the renderer, edited and handed back. The edits count for the
        // renderer only once SetPropertyBlock is called.
        a.GetPropertyBlock(block);
        block.SetColor("_Color", Color.Red);
        block.SetFloat("_Damage", 0.75f);
        a.SetPropertyBlock(block);

        Assert.Equal(Color.Red, a.ResolveColor("_Color"));
        Assert.Equal(0.75f, a.ResolveFloat("_Damage"));
        Assert.Equal(Color.Blue, b.ResolveColor("_Color"));
        Assert.Equal(0.25f, b.ResolveFloat("_Damage"));
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Equal(version, shared.Version);
        Assert.Same(shared, a.SharedMaterial);

        // The renderer keeps its own copy: editing the block afterwards changes nothing until it is set again.
        block.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Red, a.ResolveColor("_Color"));

        var readBack = new MaterialPropertyBlock();
        a.GetPropertyBlock(readBack);
        Assert.Equal(Color.Red, readBack.GetColor("_Color"));
        Assert.False(readBack.HasProperty("_Missing"));

        // Null removes the block, so the lookup falls through to the shared material's blue again.
        a.SetPropertyBlock(null);
        Assert.Equal(Color.Blue, a.ResolveColor("_Color"));
    }

    [Fact]
    public void A_block_for_one_material_slot_overrides_that_slot_alone_over_the_renderers_block()
    {
        var first = new Material(ShaderNames.Lit);
        var second = new Material(ShaderNames.Lit);
        first.SetFloat("_Damage", 0.1f);
        second.SetFloat("_Damage", 0.2f);
        var renderer = MakeRenderer("Two slots", first);
        // Replaces the single material with two slots, holding 0.1 and 0.2. The three sources of
        // _Damage all differ, so each resolved number tells which layer it came from.
        renderer.SharedMaterials = [first, second];
        var whole = new MaterialPropertyBlock();
        whole.SetFloat("_Damage", 0.5f);
        renderer.SetPropertyBlock(whole);

        var slot = new MaterialPropertyBlock();
        slot.SetFloat("_Damage", 0.9f);
        slot.SetColor("_Color", Color.Red);
        // Read after the renderer-wide block is set, so the rise checked below can only come from
        // the slot block.
        var version = renderer.Version;
        renderer.SetPropertyBlock(slot, 1);

        Assert.True(renderer.Version > version);
        // Slot 0 has no block of its own and takes 0.5 from the renderer's block, while slot 1
        // finds 0.9 in its own block first.
        Assert.Equal(0.5f, renderer.ResolveFloat("_Damage", 0));
        Assert.Equal(0.9f, renderer.ResolveFloat("_Damage", 1));
        Assert.Equal(Color.Red, renderer.ResolveColor("_Color", 1));
        Assert.Null(renderer.GetSlotPropertyBlock(0));
        var readBack = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(readBack, 1);
        Assert.Equal(0.9f, readBack.GetFloat("_Damage"));

        // Removing the slot's block hands the slot back to the renderer's block; a slot block alone still makes
        // the renderer its own draw.
        renderer.SetPropertyBlock(null, 1);
        Assert.Equal(0.5f, renderer.ResolveFloat("_Damage", 1));
        renderer.SetPropertyBlock(null);
        // With both blocks gone nothing is overridden. The slot block set next holds _Damage as
        // well as _Color, so it goes beyond colour.
        Assert.False(renderer.HasOverridesBeyondColor);
        renderer.SetPropertyBlock(slot, 0);
        Assert.True(renderer.HasOverridesBeyondColor);
        // Slot -1 does not stand for the whole renderer: slot 1 still reads 0.2 from its own
        // material, where a renderer-wide block would have given 0.9.
        renderer.SetPropertyBlock(slot, -1);
        Assert.Equal(0.2f, renderer.ResolveFloat("_Damage", 1));
    }

    /// <summary>
    /// The third value is the expected answer. No override or colour alone gives false; a vector
    /// other than the colour gives true, with or without a colour beside it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    public void Only_a_colour_override_lets_a_renderer_share_a_draw_and_asking_allocates_nothing(bool colour, bool otherVector, bool beyond)
    {
        var renderer = MakeRenderer("R", new Material(ShaderNames.Lit));
        var block = new MaterialPropertyBlock();
        if (colour) block.SetColor(Material.ColorProperty, Color.Red);
        if (otherVector) block.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        // The block is set even when neither flag is on, so the first row covers a renderer that
        // holds an empty block.
        renderer.SetPropertyBlock(block);

        Assert.Equal(beyond, renderer.HasOverridesBeyondColor);
        // Reading the property must cost zero allocated bytes, so an implementation that builds a
        // list or a closure to answer would fail here.
        Assert.Equal(0, Allocations.LeastOf(() => _ = renderer.HasOverridesBeyondColor));
    }

    [Fact]
    public void The_material_property_makes_a_private_copy_once()
    {
        var shared = new Material(ShaderNames.Unlit) { Color = Color.White };
        var a = MakeRenderer("A", shared);
        var b = MakeRenderer("B", shared);

        // The first read of Material replaces the renderer's material with a copy, which
        // SharedMaterial then returns too. Later reads give that same copy, so the read has a side
        // effect only once, and B keeps the original.
        var own = a.Material!;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(ShaderNames.Unlit, own.ShaderName);
    }

    [Fact]
    public void Materials_copy_every_value_and_default_the_queue_from_the_shader()
    {
        var texture = new Texture2D(2, 2);
        var original = new Material(ShaderNames.UnlitTransparent) { MainTexture = texture };
        original.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        original.SetFloat("_Damage", 0.5f);
        // Values are copied, so raising _Damage to 1 here leaves the original at 0.5. The texture
        // is copied as a reference: both materials point at the same Texture2D.
        var copy = new Material(original);
        copy.SetFloat("_Damage", 1f);

        Assert.Equal(RenderQueue.Transparent, original.RenderQueue);
        Assert.Equal(RenderQueue.Opaque, new Material(ShaderNames.Lit).RenderQueue);
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), copy.GetVector("_Offset"));
        Assert.Equal(0.5f, original.GetFloat("_Damage"));
        // The test never sets _Color, so it is there from construction. A name that was never
        // stored reports false and reads as 0 instead of throwing.
        Assert.True(copy.HasProperty("_Color"));
        Assert.False(copy.HasProperty("_Nothing"));
        Assert.Equal(0f, copy.GetFloat("_Nothing"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Materials_and_property_blocks_store_and_read_typed_values_alike(bool material)
    {
        // Both types go through the same delegates, so one body holds them to the same behaviour.
        var values = material ? Values.Of(new Material(ShaderNames.Lit)) : Values.Of(new MaterialPropertyBlock());
        var texture = new Texture2D(1, 1);
        // Each of the five writes below must add exactly one to the version, hence the check for
        // version + 5.
        var version = values.Version();

        values.SetInt("_Count", 3);
        // Reading a float as an int rounds: 2.6 comes back as 3, where a plain cast would give 2.
        values.SetFloat("_Almost", 2.6f);
        values.SetColor("_Tint", new Color(1f, 0.5f, 0.25f, 0.75f));
        values.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        values.SetTexture("_Mask", texture);

        Assert.Equal(version + 5, values.Version());
        Assert.Equal(3, values.GetInt("_Count"));
        Assert.Equal(3f, values.GetFloat("_Count"));
        Assert.Equal(3, values.GetInt("_Almost"));
        // A colour is a vector under the same name, and the other way round.
        Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 0.75f), values.GetVector("_Tint"));
        Assert.Equal(new Color(1f, 2f, 3f, 4f), values.GetColor("_Offset"));
        Assert.Same(texture, values.GetTexture("_Mask"));
        Assert.True(values.Has("_Mask"));

        // Missing values read as nothing, and a value of one kind is not there as another.
        Assert.Equal(0f, values.GetFloat("_Tint"));
        Assert.Equal(0, values.GetInt("_Missing"));
        // _Count exists but holds a number, so asking for a colour gives Clear, just as a missing
        // name would.
        Assert.Equal(Color.Clear, values.GetColor("_Count"));
        Assert.Equal(Vector4.Zero, values.GetVector("_Missing"));
        Assert.Null(values.GetTexture("_Count"));
        Assert.False(values.Has("_Missing"));
    }

    /// <summary>
    /// Holds one delegate per operation, so a test can drive a Material or a MaterialPropertyBlock
    /// without the two sharing a base type or interface.
    /// </summary>
    private sealed record Values(
        Func<int> Version,
        Func<string, bool> Has,
        Action<string, int> SetInt,
        Func<string, int> GetInt,
        Action<string, float> SetFloat,
        Func<string, float> GetFloat,
        Action<string, Color> SetColor,
        Func<string, Color> GetColor,
        Action<string, Vector4> SetVector,
        Func<string, Vector4> GetVector,
        Action<string, Texture?> SetTexture,
        Func<string, Texture?> GetTexture)
    {
        /// <summary>
        /// Version is wrapped in a lambda so that it is read afresh on each call; passing its value
        /// would freeze it at creation. The rest are method groups bound to this instance.
        /// </summary>
        public static Values Of(Material m) => new(() => m.Version, m.HasProperty, m.SetInt, m.GetInt, m.SetFloat, m.GetFloat,
            m.SetColor, m.GetColor, m.SetVector, m.GetVector, m.SetTexture, m.GetTexture);

        public static Values Of(MaterialPropertyBlock b) => new(() => b.Version, b.HasProperty, b.SetInt, b.GetInt, b.SetFloat, b.GetFloat,
            b.SetColor, b.GetColor, b.SetVector, b.GetVector, b.SetTexture, b.GetTexture);
    }

    [Fact]
    public void A_material_carries_its_shaders_defaults_and_gains_a_new_shaders_missing_ones()
    {
        var soft = new Material(ShaderNames.SoftLit);
        Assert.Equal(1f, soft.GetFloat(ShaderDefaults.VertexColorWeightProperty));
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), soft.GetVector(ShaderDefaults.MainTextureTransformProperty));
        // The expected number is looked up in ShaderDefaults, so tuning that default does not
        // break the test.
        Assert.Equal(ShaderDefaults.Float(ShaderNames.SoftLit, ShaderDefaults.RimStrengthProperty), soft.GetFloat(ShaderDefaults.RimStrengthProperty));

        var lit = new Material(ShaderNames.Lit);
        Assert.False(lit.HasProperty(ShaderDefaults.VertexColorWeightProperty));
        // Set before the shader changes. The switch to SoftLit adds only what is missing: the
        // vertex colour weight arrives as 1, while this 0.9 is kept.
        lit.SetFloat(ShaderDefaults.RimStrengthProperty, 0.9f);
        lit.ShaderName = ShaderNames.SoftLit;
        Assert.Equal(1f, lit.GetFloat(ShaderDefaults.VertexColorWeightProperty));
        Assert.Equal(0.9f, lit.GetFloat(ShaderDefaults.RimStrengthProperty));
        // Null means the shader has no default for the property, which is different from a default
        // of 0.
        Assert.Null(ShaderDefaults.Float(ShaderNames.Lit, ShaderDefaults.RimStrengthProperty));
    }

    [Fact]
    public void Texture_tiling_and_offset_share_one_vector_and_default_to_the_whole_texture()
    {
        var material = new Material(ShaderNames.Unlit);
        Assert.Equal(Vector2.One, material.GetTextureScale("_BaseMap"));
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("_BaseMap"));

        material.SetTextureScale("_BaseMap", new Vector2(0.25f, 0.5f));
        material.SetTextureOffset("_BaseMap", new Vector2(0.75f, 0.25f));

        Assert.Equal(new Vector2(0.25f, 0.5f), material.GetTextureScale("_BaseMap"));
        Assert.Equal(new Vector2(0.75f, 0.25f), material.GetTextureOffset("_BaseMap"));
        // Scale fills x and y, offset fills z and w, under the texture name plus "_ST". Setting
        // one half must therefore keep the other.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 0.25f), material.GetVector("_BaseMap_ST"));
    }

    [Fact]
    public void Texture_pixels_are_rgba_rows_from_the_bottom_and_apply_bumps_the_version()
    {
        var texture = new Texture2D(2, 2);
        var version = texture.Version;
        texture.SetPixel(1, 0, Color.Red);
        // Writing a pixel alone does not raise the version; Apply does. Code that watches the
        // version sees pixel edits only after Apply.
        Assert.Equal(version, texture.Version);
        texture.Apply();
        Assert.True(texture.Version > version);
        // Four bytes per pixel in rows of two: pixel (1, 0) starts at (0 × 2 + 1) × 4 = 4.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.PixelData.Slice(4, 4).ToArray());
        Assert.Equal(Color.Red, texture.GetPixel(1, 0));

        // Three colours cannot fill four pixels, so the call is refused and the red pixel stays.
        // The read at (5, 5) is outside the texture and gives Clear. These two bad calls account
        // for the two errors counted.
        texture.SetPixels(new Color[3]);
        Assert.Equal(Color.Red, texture.GetPixel(1, 0));
        Assert.Equal(Color.Clear, texture.GetPixel(5, 5));
        Assert.Equal(2, Logged.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Releasing_a_render_texture_tells_the_renderer_once()
    {
        var target = new RenderTexture(64, 32, 16);
        var released = 0;
        target.Released += _ => released++;
        target.Release();
        // A repeated release must not raise the event again. The depth setting can still be read
        // afterwards.
        target.Release();
        Assert.Equal(1, released);
        Assert.False(target.IsCreated);
        Assert.Equal(16, target.Depth);
    }
}
