using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// The bubble that lists a tapped chest's rewards for a moment: sized by their count, above the chest when it
/// sits in the lowest quarter of the screen and below it otherwise, with its pointer on the chest's side.
/// </summary>
public sealed class SeasonPassChestViewer : Behaviour
{
    public const float Offset = 200f;
    public const float LowViewport = 0.25f;
    public const float GrowDuration = 0.2f;
    public const float HoldDuration = 0.5f;

    private bool _subscribed;

    public List<SeasonPassUnClaimedReward> unClaimedRewardsObject { get; set; } = new();

    public GameObject? nozzleUp { get; set; }

    public GameObject? nozzleDown { get; set; }

    public RectTransform? rectTransform { get; set; }

    public Sequence? viewSequence { get; private set; }

    public Camera? mainCamera { get; private set; }

    /// <summary>The bubble's size for <paramref name="count"/> rewards.</summary>
    public static Vector2 GetPanelSize(int count) => count switch
    {
        1 => new Vector2(200f, 200f),
        2 => new Vector2(300f, 200f),
        3 => new Vector2(400f, 200f),
        4 => new Vector2(300f, 350f),
        _ => new Vector2(400f, 350f),
    };

    /// <summary>Whether a chest at viewport height <paramref name="viewportY"/> opens its bubble above itself.</summary>
    public static bool OpensAbove(float viewportY) => viewportY < LowViewport;

    public void Show(List<SeasonPassSo.SeasonReward> rewards, Transform origin)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(origin);
        var panel = rectTransform ?? Transform as RectTransform;
        if (panel is null) return;
        foreach (var slot in unClaimedRewardsObject) slot.Init(null);
        for (var i = 0; i < rewards.Count && i < unClaimedRewardsObject.Count; i++) unClaimedRewardsObject[i].Init(rewards[i]);
        panel.SizeDelta = GetPanelSize(rewards.Count);
        var above = OpensAbove(ViewportY(origin.Position));
        panel.Position = origin.Position;
        panel.AnchoredPosition += new Vector2(0f, above ? Offset : -Offset);
        nozzleDown?.SetActive(above);
        nozzleUp?.SetActive(!above);
        viewSequence?.Kill();
        panel.LocalScale = Vector3.Zero;
        viewSequence = Tween.Sequence()
            .Append(panel.ScaleTo(1f, GrowDuration))
            .AppendInterval(HoldDuration)
            .Append(panel.ScaleTo(0f, GrowDuration))
            .SetLink(GameObject);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnChestViewRequested += Show;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnChestViewRequested -= Show;
    }

    protected override void Start() => mainCamera = Camera.Main;

    private float ViewportY(Vector3 world)
    {
        var screen = RectTransformUtility.WorldToScreenPoint(null, world);
        var camera = mainCamera ?? Camera.Main;
        if (camera is not null) return camera.ScreenToViewportPoint(new Vector3(screen, 0f)).Y;
        return Screen.Height > 0 ? screen.Y / Screen.Height : 0.5f;
    }
}
