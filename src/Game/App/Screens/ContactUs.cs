using System.Globalization;
using System.Numerics;
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The support form: the player's message (5 to 2,000 characters once trimmed) goes to our game server's support
/// route with what support needs to follow it up: level and round, platform, build, the level record, the last ad
/// records and the last warnings and errors of the log (secrets taken out). One send at a time; the form says how
/// it went on its status line, and after a sent message shows its mark and closes.
/// </summary>
public sealed class ContactUs : Behaviour
{
    public const int MinMessageLength = 5;
    public const int MaxMessageLength = 2000;

    public const string EmptyStatus = "Please enter a message.";
    public const string TooShortStatus = "Message is too short.";
    public const string TooLongStatus = "Message is too long.";
    public const string SendingStatus = "Sending...";
    public const string SentStatus = "Your message has been sent.";

    public const string ErrorTitle = "Error";
    public const string ErrorButton = "OK";

    /// <summary>A failed send tells the player no more than this; what went wrong is in the log.</summary>
    public const string SendFailedMessage = "Couldn't send message. Please check your connection and try again.";

    public const string UnknownLevel = "Unknown";

    private Sequence? _successSequence;

    public Button? contactUs { get; set; }

    public Button? close { get; set; }

    public Button? send { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public InputField? message { get; set; }

    public Text? nakamaUserIDText { get; set; }

    public VersionDataSo versionData { get; set; } = VersionDataSo.Current;

    public Text? status { get; set; }

    public RectTransform? successInfo { get; set; }

    public TweenController? successCheck { get; set; }

    public int logEntryCount { get; set; } = RecentLogRecorder.Capacity;

    public int stackTraceLineLimit { get; set; } = 8;

    public int maxLogBlockChars { get; set; } = 8000;

    public bool includeWarnings { get; set; } = true;

    /// <summary>The recorder whose entries go with the message.</summary>
    public RecentLogRecorder recorder { get; set; } = RecentLogRecorder.Shared;

    public bool isSending { get; private set; }

    public Sequence? statusSequence { get; private set; }

    public bool IsShown => canvasGroup is { Alpha: > 0f };

    /// <summary>The running platform's name as the support message gives it.</summary>
    public static string PlatformName => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Other";

    /// <summary>
    /// The whole support message: the player's text, " -- Info: [LV n]-[RND r]-[platform]-[version (build)]-[level]",
    /// then the recorder's log block and the last ad records.
    /// </summary>
    public static string ComposeBody(string text, long level, long round, string platform, VersionDataSo version, string levelLabel, Action<StringBuilder> appendLogs, IReadOnlyList<string> adRecords)
    {
        var body = new StringBuilder(8192);
        body.Append(text)
            .Append(" -- Info: [LV ").Append(level.ToString(CultureInfo.InvariantCulture)).Append(']')
            .Append("-[RND ").Append(round.ToString(CultureInfo.InvariantCulture)).Append(']')
            .Append("-[").Append(platform).Append(']')
            .Append("-[").Append(version.versionCode).Append(" (").Append(version.buildNumber).Append(")]")
            .Append("-[").Append(levelLabel).Append(']');
        appendLogs(body);
        if (adRecords.Count > 0)
        {
            body.Append("\n\nLast ads:");
            foreach (var record in adRecords) body.Append("\n- ").Append(record);
        }

        return body.ToString();
    }

    /// <summary>The level record being played: "name vN" and "/variant" in an A/B test; "Unknown" without one.</summary>
    public static string LevelLabel(LevelManager? levels)
    {
        if (levels is null) return UnknownLevel;
        var attempt = levels.GetAttemptInfo();
        if (attempt.Level is { } record)
        {
            var label = string.Format(CultureInfo.InvariantCulture, "{0} v{1}", record.name, record.Version);
            return string.IsNullOrEmpty(attempt.LevelVariant) ? label : label + "/" + attempt.LevelVariant;
        }

        return levels.CurrentLevel is { } current ? string.Format(CultureInfo.InvariantCulture, "{0} v{1}", current.name, current.Version) : UnknownLevel;
    }

    /// <summary>The refusal of a message, or null when it may be sent.</summary>
    public static string? Check(string trimmed) =>
        string.IsNullOrWhiteSpace(trimmed) ? EmptyStatus
        : trimmed.Length < MinMessageLength ? TooShortStatus
        : trimmed.Length > MaxMessageLength ? TooLongStatus
        : null;

    public void Show()
    {
        nakamaUserIDText.SetValue("ID: " + HiroController.Instance?.UserID);
        if (successInfo is not null) successInfo.LocalScale = Vector3.Zero;
        if (successCheck is not null) successCheck.Enabled = false;
        canvasGroup?.SetVisibility(true).BlockInputDuringAnimation();

        statusSequence?.Kill();
        status?.GameObject.SetActive(false);
        isSending = false;
    }

    public void Hide()
    {
        if (successCheck is not null) successCheck.Enabled = false;
        message?.DeactivateInputField();
        if (canvasGroup is { BlocksRaycasts: true } form) form.SetVisibility(false).BlockInputDuringAnimation();
    }

    /// <summary>Shows <paramref name="text"/> on the status line: it pops up, stays a moment and goes.</summary>
    public void SetStatus(string text)
    {
        statusSequence?.Kill();
        if (status is null) return;
        var line = status.RectTransform;
        status.Value = text;
        status.GameObject.SetActive(true);
        line.LocalScale = Vector3.Zero;
        statusSequence = Tween.Sequence()
            .Append(line.ScaleTo(1f, 0.25f))
            .AppendInterval(1.5f)
            .Append(line.ScaleTo(0f, 0.25f))
            .AppendCallback(() => status.GameObject.SetActive(false))
            .SetUpdate(true)
            .SetLink(GameObject);
    }

    /// <summary>Starts <see cref="SendAsync"/> without waiting; what escapes it is logged.</summary>
    public void Send() => HiroController.RunDetached(SendAsync);

    /// <summary>Checks and sends the message; a second press while one is on its way does nothing.</summary>
    public async Task SendAsync()
    {
        if (isSending) return;
        var text = (message?.Value ?? string.Empty).Trim();
        if (Check(text) is { } refusal)
        {
            SetStatus(refusal);
            return;
        }

        var label = LevelLabel(LevelManager.Instance);
        isSending = true;
        SetStatus(SendingStatus);
        var body = ComposeBody(
            text,
            LevelManager.LevelNumber.Value,
            LevelManager.RoundNumber.Value,
            PlatformName,
            versionData,
            label,
            sb => recorder.AppendTo(sb, logEntryCount, stackTraceLineLimit, maxLogBlockChars, includeWarnings),
            ZelvAdLogicManager.LastAdRecords.ToList());
        SetInteractable(false);
        try
        {
            var nakama = HiroController.Instance?.Nakama is { IsInitialized: true } signedIn ? signedIn : throw new InvalidOperationException("The game server is not signed in.");
            await nakama.RateAppAsync(0, body);
            SetStatus(SentStatus);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            isSending = false;
            SetInteractable(true);
            GenericDialog.Instance?.Show(ErrorTitle, SendFailedMessage, ErrorButton, null);
            return;
        }

        isSending = false;
        SetInteractable(true);
        message?.SetTextWithoutNotify(string.Empty);
        if (successCheck is not null) successCheck.Enabled = true;
        _successSequence?.Kill();
        var sequence = Tween.Sequence();
        if (successInfo is not null) sequence.Append(successInfo.ScaleTo(1f, 0.2f));
        _successSequence = sequence.AppendInterval(2f).AppendCallback(Hide).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    protected override void Awake()
    {
        status?.GameObject.SetActive(false);
        if (message is not null) message.CharacterLimit = MaxMessageLength + 200;
    }

    protected override void Start()
    {
        contactUs?.OnClick.AddListener(Show);
        close?.OnClick.AddListener(Hide);
        send?.OnClick.AddListener(Send);
    }

    protected override void OnDestroy()
    {
        contactUs?.OnClick.RemoveListener(Show);
        close?.OnClick.RemoveListener(Hide);
        send?.OnClick.RemoveListener(Send);
    }

    private void SetInteractable(bool interactable)
    {
        if (canvasGroup is not null) canvasGroup.Interactable = interactable;
    }
}
