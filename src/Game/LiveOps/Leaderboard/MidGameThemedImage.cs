using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>An image of the tournament that takes its slot's picture in the current theme, and the pirate look's place and size.</summary>
public sealed class MidGameThemedImage : MidGameThemedView
{
    public Image? image { get; set; }

    public MidGameThemeSlot slot { get; set; }

    public Vector2 pirateOffset { get; set; }

    public float pirateScale { get; set; } = 1f;

    /// <summary>Objects shown only in the crown look.</summary>
    public GameObject[] crownOnlyObjects { get; set; } = [];

    public Vector2 crownPosition { get; private set; }

    public Vector3 crownScale { get; private set; } = Vector3.One;

    protected override bool CaptureCrownLook()
    {
        if (image is null) return false;
        if (image.Transform is RectTransform rt) crownPosition = rt.AnchoredPosition;
        crownScale = image.Transform.LocalScale;
        return true;
    }

    protected override void ApplyTheme(bool pirate)
    {
        if (image is not null)
        {
            image.Sprite = MidGameLeaderboardManager.Instance?.GetThemeSprite(slot);
            if (image.Transform is RectTransform rt) rt.AnchoredPosition = pirate ? crownPosition + pirateOffset : crownPosition;
            image.Transform.LocalScale = pirate ? crownScale * pirateScale : crownScale;
        }

        foreach (var crownOnly in crownOnlyObjects) crownOnly.SetActive(!pirate);
    }
}
