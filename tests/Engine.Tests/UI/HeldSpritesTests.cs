/*
 * Checks the lifetime rules of a sprite cache that does not itself keep its entries alive. An
 * entry can be found while something else holds the sprite or its texture, and is lost after
 * garbage collection, removal or destruction of the texture. The collection test creates its
 * sprite in Paint, drops everything but the chosen holder, and forces a collection before looking
 * it up.
 */
using System.Runtime.CompilerServices;
using VoxelVolley.Engine;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class HeldSpritesTests
{
    public enum Holder
    {
        Sprite,
        Texture,
        Nothing,
    }

    [Theory]
    [InlineData(Holder.Sprite, true)]
    [InlineData(Holder.Texture, true)]
    [InlineData(Holder.Nothing, false)]
    public void A_sprite_is_found_while_it_or_its_texture_is_held(Holder holder, bool found)
    {
        var cache = new HeldSprites();
        var (held, painted) = Paint(cache, "coin", holder);
        Collect();

        Assert.Equal(found, cache.TryGet("coin", out var sprite));
        // Must be the very sprite that was kept, not an equal copy. In the Texture case the test
        // holds no strong reference to the sprite, so the texture has to keep it alive.
        if (found) Assert.True(painted.TryGetTarget(out var first) && ReferenceEquals(first, sprite));
        // Stops the runtime from treating the holder as dead before the lookup above.
        GC.KeepAlive(held);
    }

    [Fact]
    public void Names_sharing_a_texture_each_find_their_own_sprite()
    {
        var cache = new HeldSprites();
        var texture = new Texture2D(8, 4, "Sheet");
        // Both sprites cut a 4 x 4 half out of one texture, so a lookup by texture alone would mix
        // them up.
        var left = new Sprite("left", texture, new Rect(0f, 0f, 4f, 4f));
        var right = new Sprite("right", texture, new Rect(4f, 0f, 4f, 4f));
        cache.Keep("left", left);
        cache.Keep("right", right);

        Assert.True(cache.TryGet("left", out var a) && ReferenceEquals(a, left));
        Assert.True(cache.TryGet("right", out var b) && ReferenceEquals(b, right));
    }

    [Fact]
    public void A_sprite_whose_texture_was_destroyed_or_removed_is_not_found()
    {
        var cache = new HeldSprites();
        var destroyed = new Sprite("a", new Texture2D(2, 2, "a"));
        var removed = new Sprite("b", new Texture2D(2, 2, "b"));
        cache.Keep("a", destroyed);
        cache.Keep("b", removed);

        EngineObject.DestroyImmediate(destroyed.Texture);
        cache.Remove("b");

        Assert.False(cache.TryGet("a", out _));
        Assert.False(cache.TryGet("b", out _));
        Assert.False(cache.TryGet("never kept", out _));
    }

    /// <summary>
    /// Inlining could leave the sprite reachable from the caller's frame during the collection, and
    /// the Nothing case would then still find it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (object? Held, WeakReference<Sprite> Painted) Paint(HeldSprites cache, string name, Holder holder)
    {
        var sprite = new Sprite(name, new Texture2D(16, 16, name));
        cache.Keep(name, sprite);
        object? held = holder switch
        {
            Holder.Sprite => sprite,
            Holder.Texture => sprite.Texture,
            _ => null,
        };
        return (held, new WeakReference<Sprite>(sprite));
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass reclaims objects that had to wait for their finalizers to run.
        GC.Collect();
    }
}
