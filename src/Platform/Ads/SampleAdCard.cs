/*
 * Builds a full-screen countdown card in code and runs it until its time is up.
 * SampleAdService.Show calls Open, which lays out the backdrop, labels and dial, then attaches the
 * component and hands it the two texts and the ring that change later. Update then subtracts frame
 * time and has Refresh redraw them. At zero it destroys the card and invokes the callback, through
 * which the service clears CurrentCard and reports the reward.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Platform.Ads;

/// <summary>
/// The full-screen card a sample ad shows: a test label, the placement it was asked for, and a ring that counts
/// the seconds down. It sits above everything the game draws, takes every tap, and closes itself when the count
/// reaches zero.
/// </summary>
public sealed class SampleAdCard : Behaviour
{
    /// <summary>Above every canvas of the game, the input blocker included.</summary>
    public const int SortingOrder = 5000;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f, 1f);
    private static readonly Color Accent = Color.FromBytes(255, 200, 40);

    /// <summary>
    /// Doubles as the running flag: non-null while the countdown runs, null before Open sets it and
    /// after the end.
    /// </summary>
    private Action? _onFinished;
    private float _remaining;
    /// <summary>
    /// Full countdown in seconds, the divisor for the ring's fill.
    /// </summary>
    private float _length;
    private Text? _count;
    private Text? _caption;
    private Image? _ring;

    /// <summary>Seconds left on the countdown.</summary>
    public float Remaining => _remaining;

    public AdInfo? Ad { get; private set; }

    /// <summary>
    /// Holds the text shown on the card, so a null or empty request reads "no placement" here.
    /// </summary>
    public string Placement { get; private set; } = string.Empty;

    /// <summary>Builds and shows the card; <paramref name="onFinished"/> runs once, when the countdown has ended.</summary>
    public static SampleAdCard Open(AdInfo ad, string? placement, float seconds, Action onFinished)
    {
        var root = RectTransform.Create("Sample Ad");
        root.Stretch();
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var back = root.GameObject.AddComponent<Image>();
        back.Color = Backdrop;
        // Only the backdrop takes raycasts; the Image and Label helpers turn them off, so taps on
        // the artwork land here too.
        back.RaycastTarget = true;

        var library = SpriteLibrary.Current;
        var glow = Rect("Glow", root, new Vector2(1200f, 1200f), new Vector2(0f, 180f));
        Image(glow, library.Get("glow"), new Color(0.35f, 0.5f, 1f, 0.35f));
        var badge = Rect("Badge", root, new Vector2(420f, 96f), new Vector2(0f, 640f));
        Image(badge, library.Get("button"), Accent).Type = ImageType.Sliced;
        Label(Rect("Label", badge, new Vector2(420f, 96f), new Vector2(0f, 4f)), "TEST AD", 50f, new Color(0.2f, 0.12f, 0.02f));
        Label(Rect("Title", root, new Vector2(900f, 120f), new Vector2(0f, 420f)), "Sample Rewarded Video", 64f, Color.White);
        var placementText = string.IsNullOrEmpty(placement) ? "no placement" : placement;
        Label(Rect("Placement", root, new Vector2(900f, 80f), new Vector2(0f, 330f)), $"{ad.NetworkName}  ·  {placementText}", 40f, new Color(0.7f, 0.76f, 0.95f));

        var dial = Rect("Dial", root, new Vector2(360f, 360f), new Vector2(0f, 20f));
        Image(dial, library.Get("circle"), new Color(1f, 1f, 1f, 0.08f));
        var ring = Image(Rect("Ring", dial, new Vector2(360f, 360f), Vector2.Zero), library.Get("ring"), Accent);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // The "5" is overwritten by Refresh before Open returns; the length passed in decides the
        // first number shown.
        var count = Label(Rect("Count", dial, new Vector2(300f, 200f), Vector2.Zero), "5", 150f, Color.White);
        var caption = Label(Rect("Caption", root, new Vector2(900f, 90f), new Vector2(0f, -260f)), string.Empty, 46f, Color.White);
        Label(Rect("Note", root, new Vector2(900f, 160f), new Vector2(0f, -560f)), "This is a sample ad of the local ad service.\nNo real ad network was reached.", 34f, new Color(0.6f, 0.64f, 0.8f));

        var card = root.GameObject.AddComponent<SampleAdCard>();
        card.Ad = ad;
        card.Placement = placementText;
        card._onFinished = onFinished;
        // A zero or negative length becomes half a second, which also keeps Refresh from dividing
        // by zero.
        card._length = MathF.Max(0.5f, seconds);
        card._remaining = card._length;
        card._count = count;
        card._caption = caption;
        card._ring = ring;
        card.Refresh();
        return card;
    }

    protected override void Update()
    {
        if (_onFinished is null) return;
        // Unscaled time keeps the countdown independent of the game's time scale.
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining > 0f)
        {
            Refresh();
            return;
        }

        // Clearing the field before the call makes any later Update stop at the guard, so the
        // reward cannot be reported twice.
        var finished = _onFinished;
        _onFinished = null;
        Destroy(GameObject);
        finished();
    }

    private void Refresh()
    {
        // Rounds up, so 4.2 s left shows 5, and 0.3 s shows 1 with the singular caption.
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, _remaining));
        _count!.Value = seconds.ToString(CultureInfo.InvariantCulture);
        _caption!.Value = seconds == 1 ? "Reward in 1 second" : $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} seconds";
        // With a length of 5 s and 2 s left, the ring is filled to 0.4.
        _ring!.FillAmount = _length <= 0f ? 0f : Math.Clamp(_remaining / _length, 0f, 1f);
    }

    /// <summary>
    /// The 0.5 vectors centre the element on its parent, making position an offset from the
    /// parent's middle.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform parent, Vector2 size, Vector2 position)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
        return rt;
    }

    private static Image Image(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(RectTransform rt, string value, float size, Color color)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        // Lets a long placement name run past its rectangle on one line instead of wrapping.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }
}
