using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// Draws a chosen set of renderers a second time, after the scene, under one translucent colour: the dim
/// overlay. The renderers are marked by moving their objects to <see cref="TargetLayer"/> (the main camera
/// draws that layer as usual); while a dim is up, a pass enqueued for the main camera redraws that layer with
/// a copy of <see cref="baseMaterial"/>, whose alpha fades in and out. No material of the dimmed objects is
/// changed. A dim still up when its level is cleared ends there, so no pooled object carries the mark into the
/// next level.
/// </summary>
public sealed class RenderersOverlayEffect : SingletonBehaviour<RenderersOverlayEffect>
{
    /// <summary>The layer that marks renderers for the overlay pass.</summary>
    public const int TargetLayer = Layers.Dimmed;

    /// <summary>The overlay material every dim copies: it covers in its own colour alone.</summary>
    public Material? baseMaterial;

    private RenderPass? _renderPass;
    private Renderer[] _renderers = [];
    private int[] _rendererLayers = [];
    private Tween? _fadeTween;
    private CancellationTokenRegistration _levelEnd;
    private bool _listening;

    /// <summary>A dim is up (fading in, shown or fading out).</summary>
    public bool IsActive => _renderPass is not null;

    /// <summary>The overlay's current opacity (0 when no dim is up).</summary>
    public float CurrentAlpha => _renderPass?.material.Color.A ?? 0f;

    /// <summary>The renderers under the dim now.</summary>
    public IReadOnlyList<Renderer> DimmedRenderers => _renderers;

    /// <summary>The pass drawn for the main camera while a dim is up.</summary>
    public ScriptableRenderPass? ActivePass => _renderPass;

    /// <summary>
    /// Dims <paramref name="dimmed"/> under <paramref name="color"/>, fading its alpha in over
    /// <paramref name="fadeTime"/>; any dim up before ends at once first.
    /// </summary>
    public void Activate(Renderer[] dimmed, Color color, float fadeTime)
    {
        ArgumentNullException.ThrowIfNull(dimmed);
        Stop(0f);
        _renderers = dimmed;
        _rendererLayers = new int[dimmed.Length];
        for (var i = 0; i < dimmed.Length; i++)
        {
            var node = dimmed[i].GameObject;
            _rendererLayers[i] = node.Layer;
            node.Layer = TargetLayer;
        }

        var material = baseMaterial is not null ? new Material(baseMaterial) : new Material(ShaderNames.SolidColor, "Dim Overlay");
        material.Color = color.WithAlpha(0f);
        var pass = new RenderPass(material);
        _renderPass = pass;
        _fadeTween = Tween.To(() => pass.material.Color.A, alpha => pass.material.Color = pass.material.Color.WithAlpha(alpha), color.A, MathF.Max(0f, fadeTime));
        if (LevelAttempt.Current is { IsOpen: true } attempt) _levelEnd = attempt.Token.Register(() => Stop(0f));
    }

    /// <summary>Fades the dim out over <paramref name="fadeTime"/> (at once when 0 or less); a fade still running is finished first.</summary>
    public void Stop(float fadeTime)
    {
        if (_fadeTween is { IsActive: true } running) running.Complete();
        _fadeTween = null;
        if (_renderPass is not { } pass) return;
        if (fadeTime <= 0f)
        {
            DestroyPass();
            return;
        }

        _fadeTween = Tween.To(() => pass.material.Color.A, alpha => pass.material.Color = pass.material.Color.WithAlpha(alpha), 0f, fadeTime)
            .SetEase(Ease.InQuad)
            .OnComplete(DestroyPass);
    }

    protected override void Awake()
    {
        base.Awake();
        baseMaterial ??= new Material(ShaderNames.SolidColor, "Dim Overlay") { Color = Color.Black };
    }

    protected override void OnEnable()
    {
        _listening = true;
        RenderPipeline.Current.BeginCameraRendering += OnBeginCameraRendering;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        RenderPipeline.Current.BeginCameraRendering -= OnBeginCameraRendering;
    }

    protected override void OnDestroy()
    {
        if (_fadeTween is { IsActive: true } running) running.Kill();
        _fadeTween = null;
        if (_renderPass is not null) DestroyPass();
        base.OnDestroy();
    }

    private void OnBeginCameraRendering(Camera camera)
    {
        if (_renderPass is not null && ReferenceEquals(camera, Camera.Main)) RenderPipeline.Current.EnqueuePass(camera, _renderPass);
    }

    /// <summary>Puts every dimmed renderer still there back on its own layer and lets the pass go.</summary>
    private void DestroyPass()
    {
        _levelEnd.Dispose();
        _levelEnd = default;
        // Backwards, so two renderers on one object end on the layer the first one found.
        for (var i = _renderers.Length - 1; i >= 0; i--)
        {
            var renderer = _renderers[i];
            if (renderer.IsAlive()) renderer.GameObject.Layer = _rendererLayers[i];
        }

        if (_renderPass is { } pass) EngineObject.DestroyImmediate(pass.material);
        _renderPass = null;
        _renderers = [];
        _rendererLayers = [];
    }

    /// <summary>The overlay pass: the layer of the dimmed renderers, every queue, drawn over the scene with this dim's material.</summary>
    public sealed class RenderPass : ScriptableRenderPass
    {
        public const string PassName = "RenderersOverlayEffect";

        public RenderPass(Material material)
            : base(PassName)
        {
            this.material = material;
            Event = RenderPassEvent.BeforeRenderingPostProcessing;
            Filtering = FilteringSettings.AllQueues(1 << TargetLayer);
            OverrideMaterial = material;
        }

        /// <summary>This dim's copy of the overlay material.</summary>
        public readonly Material material;
    }
}
