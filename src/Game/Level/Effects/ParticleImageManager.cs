using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// Plays the bursts of icons (coins, booster icons) that start at a point of the 3D scene and fly to their
/// counter or button: it knows each kind's target and icon, takes a pooled burst, puts it on the screen where the
/// point shows and sizes it the same whatever the canvas's scaling. The boosters register their buttons as the
/// targets of their kinds.
/// </summary>
public sealed class ParticleImageManager : SingletonBehaviour<ParticleImageManager>
{
    /// <summary>One entry per kind; targets may be set while the game runs.</summary>
    public ParticleTargetData[] particleTargetData = [];

    /// <summary>Where bursts come from.</summary>
    public ParticleImagePool? pool;

    private Canvas? _canvas;

    /// <summary>The canvas the bursts are drawn on (the nearest one above the manager).</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>Icons of <paramref name="type"/> fly to <paramref name="target"/> from now on.</summary>
    public void SetTargetForParticleTargetData(ParticleImageType type, Transform? target)
    {
        if (Find(type) is { } entry) entry.Target = target;
    }

    /// <summary>A burst of <paramref name="type"/>'s icon from the world point <paramref name="position"/> to its target; returns it, or null when it cannot play.</summary>
    public ParticleImageController? Play(ParticleImageType type, Vector3 position)
    {
        if (Find(type) is not { } entry) return null;
        if (pool is null)
        {
            Log.Error($"{Name} has no pool of bursts; the {type} burst is not shown.", this);
            return null;
        }

        var burst = pool.Get();
        burst.Initialize(type);
        if (Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(position);
            burst.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        }

        var canvasScale = _canvas is not null ? _canvas.Transform.LocalScale.X : 1f;
        burst.Transform.LocalScale = new Vector3(canvasScale != 0f ? 1f / canvasScale : 1f);
        if (burst.ParticleImage is { } emitter)
        {
            emitter.AttractorTarget = entry.Target as RectTransform;
            if (entry.Icon is not null) burst.SetSpriteAndPreserveAspect(entry.Icon);
            emitter.Play();
        }

        return burst;
    }

    protected override void Awake()
    {
        base.Awake();
        _canvas = GetComponentInParent<Canvas>();
    }

    private ParticleTargetData? Find(ParticleImageType type)
    {
        foreach (var entry in particleTargetData)
        {
            if (entry is not null && entry.Type == type) return entry;
        }

        Log.Error($"{Name} has no flying-icon entry for {type}.", this);
        return null;
    }
}
