using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A label of the tournament that reads otherwise in the pirate look.</summary>
public sealed class MidGameThemedText : Behaviour
{
    private bool _captured;
    private bool _listening;

    public Text? text { get; set; }

    public string pirateText { get; set; } = string.Empty;

    public string crownText { get; private set; } = string.Empty;

    public void Apply()
    {
        Capture();
        if (text is null) return;
        text.Value = MidGameLeaderboardManager.Instance?.CurrentTheme == MidGameTheme.Pirate ? pirateText : crownText;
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
        if (_captured || text is null) return;
        _captured = true;
        crownText = text.Value;
    }
}
