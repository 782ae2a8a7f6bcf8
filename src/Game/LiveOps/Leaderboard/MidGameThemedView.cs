using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// A part of the tournament's screens that looks otherwise in the pirate theme. It keeps its crown look as it was
/// made, applies the current theme whenever it is enabled and again on every theme notice while it stays enabled;
/// a view disabled meanwhile catches up when it is enabled again.
/// </summary>
public abstract class MidGameThemedView : Behaviour
{
    private bool _captured;
    private bool _listening;

    /// <summary>The current theme is the pirate one.</summary>
    protected static bool IsPirate => MidGameLeaderboardManager.Instance?.CurrentTheme == MidGameTheme.Pirate;

    /// <summary>Shows the current theme.</summary>
    public void Apply()
    {
        if (!_captured && CaptureCrownLook()) _captured = true;
        if (_captured) ApplyTheme(IsPirate);
    }

    /// <summary>Keeps the crown look the view was made with; false while the view has nothing to keep yet.</summary>
    protected abstract bool CaptureCrownLook();

    protected abstract void ApplyTheme(bool pirate);

    protected override void Awake()
    {
        if (!_captured && CaptureCrownLook()) _captured = true;
    }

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
}
