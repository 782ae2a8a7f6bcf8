using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A rectangle of the tournament's layout that moves and resizes for the pirate look.</summary>
public sealed class MidGameThemedRect : Behaviour
{
    private bool _captured;
    private bool _listening;

    public RectTransform? rect { get; set; }

    public Vector2 pirateOffset { get; set; }

    public Vector2 pirateSize { get; set; }

    public Vector2 crownPosition { get; private set; }

    public Vector2 crownSize { get; private set; }

    public void Apply()
    {
        Capture();
        if (rect is null) return;
        var pirate = MidGameLeaderboardManager.Instance?.CurrentTheme == MidGameTheme.Pirate;
        rect.AnchoredPosition = pirate ? crownPosition + pirateOffset : crownPosition;
        rect.SizeDelta = pirate ? pirateSize : crownSize;
    }

    protected override void Awake() => Capture();

    protected override void OnEnable()
    {
        Apply();
        if (_listening) return;
        _listening = true;
        MidGameLeaderboardManager.OnThemeChanged += Apply;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        MidGameLeaderboardManager.OnThemeChanged -= Apply;
    }

    private void Capture()
    {
        if (_captured || rect is null) return;
        _captured = true;
        crownPosition = rect.AnchoredPosition;
        crownSize = rect.SizeDelta;
    }
}
