using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineFixture
{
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
        var version = shared.Version;
        var a = MakeRenderer("A", shared);
        var b = MakeRenderer("B", shared);

        var block = new MaterialPropertyBlock();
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

        a.SetPropertyBlock(null);
        Assert.Equal(Color.Blue, a.ResolveColor("_Color"));
    }

    [Fact]
    public void The_material_property_makes_a_private_copy_once()
    {
        var shared = new Material(ShaderNames.Unlit) { Color = Color.White };
        var a = MakeRenderer("A", shared);
        var b = MakeRenderer("B", shared);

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
        var copy = new Material(original);
        copy.SetFloat("_Damage", 1f);

        Assert.Equal(RenderQueue.Transparent, original.RenderQueue);
        Assert.Equal(RenderQueue.Opaque, new Material(ShaderNames.Lit).RenderQueue);
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), copy.GetVector("_Offset"));
        Assert.Equal(0.5f, original.GetFloat("_Damage"));
        Assert.True(copy.HasProperty("_Color"));
        Assert.False(copy.HasProperty("_Nothing"));
        Assert.Equal(0f, copy.GetFloat("_Nothing"));
    }

    [Fact]
    public void Texture_pixels_are_rgba_rows_from_the_bottom_and_apply_bumps_the_version()
    {
        var texture = new Texture2D(2, 2);
        var version = texture.Version;
        texture.SetPixel(1, 0, Color.Red);
        Assert.Equal(version, texture.Version);
        texture.Apply();
        Assert.True(texture.Version > version);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.PixelData.Slice(4, 4).ToArray());
        Assert.Equal(Color.Red, texture.GetPixel(1, 0));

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
        target.Release();
        Assert.Equal(1, released);
        Assert.False(target.IsCreated);
        Assert.Equal(16, target.Depth);
    }
}
