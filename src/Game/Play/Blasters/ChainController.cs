using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// One link of a chain between chained blasters. When its chain breaks it glows hot, then tumbles away from its
/// place while it shrinks, and goes.
/// </summary>
public sealed class ChainController : Behaviour
{
    /// <summary>How hot a chain part glows, 0 cold to 1 glowing; kept on the part's property block.</summary>
    public const string ChainHeatProperty = "_ChainHeat";

    public const float HeatDuration = 0.5f, DriftDuration = 0.5f, ShrinkDuration = 0.25f;

    /// <summary>The colour a glowing chain part takes at full heat.</summary>
    public static readonly Color HotColor = new(1f, 0.52f, 0.16f);

    public Renderer? chainRenderer;

    private readonly MaterialPropertyBlock _heatBlock = new();
    private Sequence? _breakSequence;

    public bool IsBreaking => _breakSequence is not null;

    /// <summary>Sets the heat of a chain part: its property block (<paramref name="block"/>, kept by the part) carries the value and the glow it gives the part's colour.</summary>
    public static void SetHeat(Renderer? renderer, MaterialPropertyBlock block, float heat)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (renderer?.SharedMaterial is not { } material) return;
        block.SetFloat(ChainHeatProperty, heat);
        block.SetColor(Material.ColorProperty, Color.Lerp(material.Color, HotColor, heat));
        renderer.SetPropertyBlock(block);
    }

    /// <summary>The heat a chain part shows now.</summary>
    public static float HeatOf(Renderer? renderer)
    {
        if (renderer is null) return 0f;
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.HasFloat(ChainHeatProperty) ? block.GetFloat(ChainHeatProperty) : 0f;
    }

    /// <summary>The link breaks: it heats up, then drifts off by up to one unit on each axis while it shrinks, and goes.</summary>
    public void Break()
    {
        if (_breakSequence is not null) return;
        var node = Transform;
        var drift = node.LocalPosition + new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        _breakSequence = LevelAttempt.Track(Tween.Sequence()
            .Append(Tween.Float(0f, 1f, HeatDuration, heat => SetHeat(chainRenderer, _heatBlock, heat)).SetEase(Ease.OutCubic))
            .Append(node.LocalMoveTo(drift, DriftDuration).SetEase(Ease.OutCubic))
            .Join(node.ScaleTo(0f, ShrinkDuration))
            .AppendCallback(this, static link => link.Destroy())
            .SetLink(GameObject));
    }

    /// <summary>The link goes at once.</summary>
    public void Destroy()
    {
        if (GameObject.IsAlive()) DestroyImmediate(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_breakSequence is { IsActive: true } running) running.Kill();
    }
}
