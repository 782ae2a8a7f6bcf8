using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// Keeps the backdrop behind the board as wide as the camera's view and a margin: a landscape window sees further
/// to the sides than the portrait one the backdrop is made for, and would otherwise show the bare clear colour
/// there as light bands at its edges.
/// </summary>
public sealed class BackdropFit : Behaviour
{
    /// <summary>How far past the view's edges the backdrop reaches, as a share of the view's half-width.</summary>
    public const float Margin = 1.1f;

    public Camera? Camera { get; set; }

    private float _madeWidth;

    protected override void Start()
    {
        _madeWidth = Transform.LocalScale.X;
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (Camera is not { } camera || _madeWidth <= 0f) return;
        var scale = Transform.LocalScale;
        var width = MathF.Max(_madeWidth, camera.OrthographicSize * camera.Aspect * Margin);
        if (MathF.Abs(width - scale.X) > 1e-4f) Transform.LocalScale = scale with { X = width };
    }
}
