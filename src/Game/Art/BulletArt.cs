/*
 * Builds the bullet prefab, a white pellet flattened along z with a tapering trail, and hands both
 * renderers to the bullet's controller; the trail's colours are not set here but come from a
 * separate per-colour gradient lookup.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>The bullet: a bright round pellet of its colour, turned to the camera, with a short glowing trail.</summary>
public static class BulletArt
{
    public const string TemplateName = "Bullet";

    private static readonly RuntimeLocal<Mesh> s_pellet = new(static () => new ToyMeshBuilder(1).Ellipsoid(0, 0, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.06f), rings: 8, segments: 14).Build("Bullet Pellet"));
    private static readonly RuntimeLocal<Dictionary<ColorType, Gradient>> s_trails = new(static () => new());

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName);
        var bullet = root.AddComponent<BulletController>();
        var pellet = ArtNodes.Model("Pellet", root.Transform, s_pellet.Value, PaletteArt.Flat("Bullet", Color.White));
        bullet.bulletRenderer = pellet;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.12f;
        trail.MinVertexDistance = 0.03f;
        trail.WidthMultiplier = 0.13f;
        // The curve scales the width multiplier, so the trail narrows evenly from 0.13 through
        // 0.065 halfway to nothing.
        trail.WidthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        bullet.trailRenderer = trail;
        return root;
    });

    /// <summary>The trail's colour over its length for a colour: the colour fading out, made once per colour.</summary>
    public static Gradient TrailGradient(ColorType colorType, Color color)
    {
        var cache = s_trails.Value;
        // The key is the colour type alone: the first colour passed for a type fixes its gradient,
        // and a different colour passed later for that type has no effect.
        if (cache.TryGetValue(colorType, out var gradient)) return gradient;
        // Starts 40% of the way to white, so a channel of 0.5 begins at 0.7 and returns to 0.5 as
        // alpha falls from 0.9 to 0.
        gradient = new Gradient(
            [new GradientColorKey(Color.Lerp(color, Color.White, 0.4f), 0f), new GradientColorKey(color, 1f)],
            [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f)]);
        cache[colorType] = gradient;
        return gradient;
    }
}
