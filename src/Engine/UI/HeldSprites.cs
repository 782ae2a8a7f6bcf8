using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace VoxelVolley.Engine;

/// <summary>
/// Sprites by name, kept only while something else holds the sprite or its texture (an image on a screen, a
/// material, a particle system): a painted picture that no screen shows any more is let go with its pixels, and
/// painted again when it is next asked for. Not thread-safe; callers that share one across threads lock it.
/// </summary>
public sealed class HeldSprites
{
    private readonly Dictionary<string, WeakReference<Texture>> _textures = new(StringComparer.Ordinal);

    // A texture keeps its sprites (several when they share it): whoever holds only the texture still finds the same
    // sprite by its name.
    private readonly ConditionalWeakTable<Texture, Dictionary<string, Sprite>> _sprites = new();

    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite)
    {
        sprite = null;
        return _textures.TryGetValue(name, out var weak)
            && weak.TryGetTarget(out var texture)
            && texture.IsAlive()
            && _sprites.TryGetValue(texture, out var byName)
            && byName.TryGetValue(name, out sprite);
    }

    public void Keep(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (_textures.TryGetValue(name, out var weak)) weak.SetTarget(sprite.Texture);
        else _textures[name] = new WeakReference<Texture>(sprite.Texture);
        _sprites.GetOrCreateValue(sprite.Texture)[name] = sprite;
    }

    public void Remove(string name) => _textures.Remove(name);
}
