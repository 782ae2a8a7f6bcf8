using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>An image of the tournament that takes its slot's picture in the current theme, and the pirate look's place and size.</summary>
public sealed class MidGameThemedImage : Behaviour
{
    private bool _captured;
    private bool _listening;

    public Image? image { get; set; }

    public MidGameThemeSlot slot { get; set; }

    public Vector2 pirateOffset { get; set; }

    public float pirateScale { get; set; } = 1f;

    /// <summary>Objects shown only in the crown look.</summary>
    public GameObject[] crownOnlyObjects { get; set; } = [];

    public Vector2 crownPosition { get; private set; }

    public Vector3 crownScale { get; private set; } = Vector3.One;

    public void Apply()
    {
        Capture();
        var pirate = MidGameLeaderboardManager.Instance?.CurrentTheme == MidGameTheme.Pirate;
        if (image is not null)
        {
            image.Sprite = MidGameLeaderboardManager.Instance?.GetThemeSprite(slot);
            if (image.Transform is RectTransform rt) rt.AnchoredPosition = pirate ? crownPosition + pirateOffset : crownPosition;
            image.Transform.LocalScale = pirate ? crownScale * pirateScale : crownScale;
        }

        foreach (var crownOnly in crownOnlyObjects) crownOnly.SetActive(!pirate);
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

    // The crown look's geometry is what the image was made with.
    private void Capture()
    {
        if (_captured || image is null) return;
        _captured = true;
        if (image.Transform is RectTransform rt) crownPosition = rt.AnchoredPosition;
        crownScale = image.Transform.LocalScale;
    }
}
