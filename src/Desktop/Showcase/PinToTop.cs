using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop;

/// <summary>Keeps a text label centred near the top of the screen as the window is resized.</summary>
public sealed class PinToTop : Behaviour
{
    public float Margin { get; set; } = 70f;

    protected override void Start() => Pin();

    protected override void LateUpdate() => Pin();

    private void Pin()
    {
        var label = GetComponent<TextLabel>();
        if (label is not null) label.ScreenPosition = new Vector2(Screen.Width * 0.5f, Screen.Height - Margin);
    }
}
