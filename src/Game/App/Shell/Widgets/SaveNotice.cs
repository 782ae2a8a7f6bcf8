using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// Tells the player, once, when their progress can no longer be written to disk (a full disk, a read-only
/// folder), and once more when saving works again. The game goes on in the meantime and every save retries, so
/// nothing is lost as long as the game runs until the trouble ends.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string FailingText = "Your progress cannot be saved: the disk is full or read-only. The game keeps trying.";
    public const string WorksAgainText = "Saving works again: your progress is safe.";
    public const string FailingIcon = "cross";
    public const string WorksAgainIcon = "check";

    private FilePreferenceStore? _store;

    /// <summary>The toast that shows the message.</summary>
    public AlertTextController? Toast { get; set; }

    public Text? Message { get; set; }

    public Image? Icon { get; set; }

    /// <summary>The text shown last; null before anything was shown.</summary>
    public string? Shown { get; private set; }

    protected override void Start()
    {
        _store = EngineRuntime.Current.Preferences as FilePreferenceStore;
        if (_store is null) return;
        _store.SaveProblemChanged += OnSaveProblemChanged;
        if (_store.SaveProblem is not null) Show(FailingText, FailingIcon);
    }

    protected override void OnDestroy()
    {
        if (_store is not null) _store.SaveProblemChanged -= OnSaveProblemChanged;
    }

    private void OnSaveProblemChanged(string? problem)
    {
        // A save on quit may report from the host's quit path; the toast is drawn on the main loop.
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null || runtime.App.IsQuitting) return;
        if (problem is null) Show(WorksAgainText, WorksAgainIcon);
        else Show(FailingText, FailingIcon);
    }

    private void Show(string text, string icon)
    {
        Shown = text;
        if (Message is not null) Message.Value = text;
        if (Icon is not null) Icon.Sprite = SpriteLibrary.Current.Get(icon);
        Toast?.Show();
    }
}
